using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// A popup of the painter's scenes: a dimming veil and a rounded panel that zooms in with an overshoot and
/// fades out. Shown and hidden through its opacity group, so a hidden panel takes no input.
/// </summary>
public sealed class PainterPanel : Component
{
    public const float ShowSeconds = 0.3f, HideSeconds = 0.2f;

    /// <summary>The name of the panel's body, the parent of its contents.</summary>
    public const string BodyName = "panel";

    public UiRect panel = null!;
    public Action? onShown;
    private OpacityGroup? group;

    public bool IsShown { get; private set; }

    private OpacityGroup Group => group ??= GetComponent<OpacityGroup>() ?? AddComponent<OpacityGroup>();

    protected override void OnCreated()
    {
        if (!IsShown) SceneObject.SetActive(false);
    }

    public void Show()
    {
        IsShown = true;
        SceneObject.SetActive(true);
        SceneObject.SetAsLastSibling();
        Tween.KillAll(Group);
        Group.Alpha = 0;
        Group.Interactable = true;
        Group.ReceivesInput = true;
        Tween.Alpha(Group, 1, ShowSeconds * 0.6f, Ease.OutQuad);
        Tween.KillAll(panel);
        panel.LocalScale = new Vector3(0.85f, 0.85f, 1);
        Tween.Scale(panel, 1, ShowSeconds, Ease.OutBack).OnComplete(() => onShown?.Invoke());
    }

    public void Hide()
    {
        if (!IsShown) return;
        IsShown = false;
        Group.Interactable = false;
        Group.ReceivesInput = false;
        Tween.KillAll(Group);
        Tween.Alpha(Group, 0, HideSeconds, Ease.OutQuad).OnComplete(() =>
        {
            if (!IsShown) SceneObject.SetActive(false);
        });
    }

    /// <summary>
    /// Builds a hidden popup over the whole parent: the veil, and a panel of the given size centred on it
    /// with corner radius 40, returned for its contents.
    /// </summary>
    public static PainterPanel Build(SceneObject parent, string name, Vector2 size, out UiRect body)
    {
        var root = UiBuild.Fill(parent, name);
        UiBuild.Image(root, Color.Black.WithAlpha(PainterTuning.VeilAlpha), receivesInput: true);
        body = PainterUi.Centered(root.SceneObject, BodyName, 0, 0, size.X, size.Y);
        PainterUi.Rounded(body, Look.Panel, 40, receivesInput: true);
        var p = root.SceneObject.AddComponent<PainterPanel>();
        p.panel = body;
        return Wiring.Checked(p);
    }
}
