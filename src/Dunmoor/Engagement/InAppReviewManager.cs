using System.Collections;
using Qorra.Engine;

namespace Dunmoor;

/// <summary>
/// The review-request counter of the install: at most <see cref="totalRequestCap"/> requests are ever made,
/// counted in the preference store under <see cref="AskedKey"/>. The desktop has no review prompt, so a
/// request is logged and waits its second.
/// </summary>
public sealed class InAppReviewManager : Component
{
    public const string AskedKey = "IN_APP_REVIEW_ASKED";

    public static InAppReviewManager? Instance;

    public int totalRequestCap = 3;

    protected override void OnStart()
    {
        if (Instance is { IsDestroyed: false }) return;
        Instance = this;
        SceneObject.KeepAcrossScenes();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public void AskForReview()
    {
        int asked = PlayerPrefs.GetInt(AskedKey, 0);
        if (asked >= totalRequestCap)
        {
            Log.Info("Requests count exceeded...");
            return;
        }
        StartRoutine(ReviewRoutine());
        PlayerPrefs.SetInt(AskedKey, asked + 1);
        PlayerPrefs.Save();
    }

    private static IEnumerator ReviewRoutine()
    {
        Log.Info("[InAppReviewManager] A review was asked for; the desktop shows no review prompt");
        yield return new WaitSeconds(1f);
    }
}
