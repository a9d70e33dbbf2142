using Qorra.Engine;

namespace Qorra;

/// <summary>
/// Tells the player, once, what could not be restored from their saved data (and where the damaged file is
/// kept): the losses the savers reported go into one popup as soon as the popups are ready.
/// </summary>
public sealed class DataLossNotice : Component
{
    public string popupId = "";

    /// <summary>Whether to open the preference store at once, so a damaged one is found (and told) at start.</summary>
    public bool checkPreferences = true;

    private bool started;

    protected override void OnStart()
    {
        if (checkPreferences) _ = PlayerPrefs.Store;
    }

    protected override void OnUpdate()
    {
        // The popups hide themselves in their first frame: the notice waits for the next one.
        if (!started)
        {
            started = true;
            return;
        }
        if (!StorageNotices.HasLoss || !PopupManager.Exists) return;
        var losses = StorageNotices.TakeLosses();
        if (losses.Count == 0) return;
        PopupManager.Instance!.Show(popupId, [string.Join("\n\n", losses)]);
    }
}
