using System.Collections;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>The painter's message pill: its first child's text is set, it shows for 1.5 s and hides.</summary>
public sealed class PainterToast : Component
{
    public const float Duration = 1.5f;

    private RoutineHandle? showing;
    private SceneObject? pill;

    /// <summary>The shown text, "" while hidden.</summary>
    public string Current { get; private set; } = "";

    /// <summary>The object shown and hidden (the pill under this host, which keeps running while it is hidden).</summary>
    public SceneObject Pill => pill ??= SceneObject.ChildCount > 0 ? SceneObject.GetChild(0) : SceneObject;

    protected override void OnCreated()
    {
        if (SceneObject.ChildCount > 0) Pill.SetActive(false);
    }

    /// <summary>Shows the message at the end of the frame, replacing one still on screen.</summary>
    public void Show(string message)
    {
        RestartRoutine(ref showing, ShowRoutine(message));
    }

    private IEnumerator ShowRoutine(string message)
    {
        yield return WaitEndOfFrame.Instance;
        var text = Pill.GetComponentInChildren<UiText>(includeInactive: true);
        if (text != null) text.Text = message;
        Current = message;
        Pill.SetActive(true);
        yield return new WaitSeconds(Duration);
        Pill.SetActive(false);
        Current = "";
    }
}
