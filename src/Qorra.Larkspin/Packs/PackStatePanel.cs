using System.Numerics;
using Qorra.Engine;
using Qorra.Larkspin.Import;

namespace Qorra.Larkspin;

/// <summary>
/// Shown in the library over a pack's tab while its pictures are still to come: a bar filling with the
/// download, or, when it failed, that it will be tried again later.
/// </summary>
public sealed class PackStatePanel : Component
{
    public static string DownloadingText => Tr.T("packs.downloading");
    public static string WaitingText => Tr.T("packs.waiting");
    public static string FailedText => Tr.T("packs.failed");

    public UiText? message;
    public UiRect? barFill;
    public SceneObject? bar;

    private PackEntry? shown;

    /// <summary>Follows the selected tab: on for a pack still to come, off otherwise.</summary>
    public void Show(CategoryData? category)
    {
        shown = category == null ? null : PackManager.Instance?.PendingPackOf(category);
        SceneObject.SetActive(shown != null);
        if (shown != null) OnUpdate();
    }

    protected override void OnUpdate()
    {
        if (shown == null || PackManager.Instance is not { } packs) return;
        float? fraction = packs.FractionOf(shown.Id);
        bool failed = fraction == null && packs.HasFailed(shown.Id);
        message!.Text = failed ? FailedText : fraction != null ? DownloadingText : WaitingText;
        bar!.SetActive(!failed);
        barFill!.AnchorMax = new Vector2(fraction ?? 0, 1);
    }
}
