namespace Qorra.Engine;

/// <summary>
/// The lasting notice of a scene: shows <see cref="banner"/> with "Progress can't be saved: …" while any save
/// or preference write is failing, and hides it once one succeeds. While preference writes fail it also tries
/// them again every <see cref="retrySeconds"/>, so they land even when the player does nothing more.
/// </summary>
public sealed class StorageNoticeBanner : Component
{
    public SceneObject? banner;
    public UiText? text;
    public float retrySeconds = 2f;

    private int shownVersion = -1;
    private float sinceRetry;

    protected override void OnStart() => Refresh();

    protected override void OnUpdate()
    {
        if (StorageNotices.IsFailing(PrefsStore.NoticeSource))
        {
            sinceRetry += Time.UnscaledDeltaTime;
            if (sinceRetry >= retrySeconds)
            {
                sinceRetry = 0;
                PlayerPrefs.RetryPendingWrites();
            }
        }
        if (StorageNotices.Version != shownVersion) Refresh();
    }

    /// <summary>The notice as the storage state is now.</summary>
    public void Refresh()
    {
        shownVersion = StorageNotices.Version;
        string? problem = StorageNotices.SaveProblem;
        if (problem != null && text != null) text.Text = problem;
        banner?.SetActive(problem != null);
    }

    /// <summary>Whether the notice is up.</summary>
    public bool IsShown => banner != null && banner.ActiveInHierarchy;
}
