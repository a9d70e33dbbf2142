namespace Qorra.Larkspin;

/// <summary>
/// What the reward flows ask of the ads object, in one place: readiness, a rewarded video whose outcome
/// reaches the handler once, and the player-facing answer when no video is ready.
/// </summary>
internal static class AdRequests
{
    public const string VideoNotAvailable = "Video ad not available.";
    public const float ToastSeconds = 1.5f;

    public static bool RewardedReady => AdsHook.IsRewardedVideoReadyForAnyNetwork();

    public static bool InterstitialReady => AdsHook.IsInterstitialReadyForAnyNetwork();

    public static void SayNotAvailable() => Toast.current?.Show(VideoNotAvailable, ToastSeconds);

    /// <summary>
    /// Asks for a rewarded video; the handler hears the outcome once, however often the ad layer reports.
    /// False when there is no ads object (then the handler is never called).
    /// </summary>
    public static bool ShowRewarded(Action<bool> handler)
    {
        bool reported = false;
        return AdsHook.ShowRewardedVideo(earned =>
        {
            if (reported) return;
            reported = true;
            handler(earned);
        });
    }

    private static readonly List<Action> interstitialClosed = [];

    /// <summary>Asks for an interstitial; <paramref name="onClosed"/> hears when it has closed (and forgets itself).</summary>
    public static void ShowInterstitial(Action onClosed)
    {
        if (!interstitialClosed.Contains(onClosed)) interstitialClosed.Add(onClosed);
        AdsHook.ShowInterstial();
    }

    public static void ForgetInterstitial(Action onClosed) => interstitialClosed.Remove(onClosed);

    /// <summary>The ads object's word that an interstitial closed.</summary>
    public static void NotifyInterstitialClosed()
    {
        foreach (var handler in interstitialClosed.ToArray())
        {
            interstitialClosed.Remove(handler);
            handler();
        }
    }
}
