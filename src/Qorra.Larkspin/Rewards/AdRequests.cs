using Qorra.Engine;
namespace Qorra.Larkspin;

/// <summary>
/// What the reward flows ask of the ads object, in one place: readiness, a rewarded video whose outcome
/// reaches the handler once, an interstitial with its close, and the player-facing answer when no video is
/// ready.
/// </summary>
internal static class AdRequests
{
    public static string VideoNotAvailable => Tr.T("ads.video_not_available");
    public static string VideoNotShown => Tr.T("ads.video_not_shown");
    public const float ToastSeconds = 1.5f;

    public static bool RewardedReady => AdsHook.IsRewardedVideoReadyForAnyNetwork();

    public static bool InterstitialReady => AdsHook.IsInterstitialReadyForAnyNetwork();

    public static void SayNotAvailable() => Toast.current?.Show(VideoNotAvailable, ToastSeconds);

    public static void SayNotShown() => Toast.current?.Show(VideoNotShown, ToastSeconds);

    /// <summary>
    /// Asks for a rewarded video through the shared list: the handler takes itself off the list on every call
    /// and hears the outcome once, however often the ad layer reports (a mediation back end reports the reward
    /// and then the close). A video that never came on screen is told to the player ("The video could not be
    /// shown.") and answers false here, so the caller leaves its offer where it was; true when the video
    /// showed or is still to report.
    /// </summary>
    public static bool ShowRewarded(Action<bool> handler)
    {
        bool reported = false, notShown = false;
        Action<bool>? subscriber = null;
        subscriber = earned =>
        {
            AdsHook.rewardCallBack.Remove(subscriber!);
            if (reported) return;
            reported = true;
            if (!earned && !AdsHook.LastRewardedWasShown)
            {
                notShown = true;
                SayNotShown();
            }
            handler(earned);
        };
        AdsHook.rewardCallBack.Add(subscriber);
        AdsHook.ShowRewardedVideo();
        return !notShown;
    }

    /// <summary>Asks for an interstitial; <paramref name="onClosed"/> hears when it has closed.</summary>
    public static void ShowInterstitial(Action onClosed)
    {
        AdsHook.interstitialCallBack.Add(onClosed);
        AdsHook.ShowInterstial();
    }

    /// <summary>Takes a handler that has not been called yet off the list.</summary>
    public static void ForgetInterstitial(Action onClosed) => AdsHook.interstitialCallBack.Remove(onClosed);
}
