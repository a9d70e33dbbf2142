namespace Qorra;

/// <summary>
/// The ads object, when one exists. The framework and the game ask it only through here. Without ads an
/// interstitial request answers "closed" at once, a rewarded request answers false at once, readiness reads
/// false and there is no banner.
///
/// <see cref="rewardCallBack"/> and <see cref="interstitialCallBack"/> are the shared subscriber lists: a caller
/// adds its handler, asks for the ad, and removes the handler inside it. The handlers in a list when an ad is
/// asked for belong to that ad: each is called once with its outcome and then dropped from the list.
/// </summary>
public static class AdsHook
{
    public static IAdsMediation? Instance
    {
        get => instance;
        set
        {
            instance = value;
            // Rects that keep clear of the banner read its room from here.
            BannerInset.RoomSource = () => RoomOf(Banner);
            BannerInset.SlotRoomSource = () => RoomOf(BannerSlot);
        }
    }

    private static IAdsMediation? instance;

    private static (float Bottom, float Top) RoomOf(AdsBanner? banner) =>
        banner is { } b ? (b.AtTop ? (0f, b.HeightPixels) : (b.HeightPixels, 0f)) : (0f, 0f);

    /// <summary>Subscribers to the outcome of the next rewarded video asked for (true: the reward was earned).</summary>
    public static readonly List<Action<bool>> rewardCallBack = [];

    /// <summary>Subscribers to the closing of the next interstitial asked for.</summary>
    public static readonly List<Action> interstitialCallBack = [];

    /// <summary>Raised when rewarded-ad availability may have changed (an ad loaded or closed, ads switched off).</summary>
    public static event Action? RewardedAvailabilityChanged;

    /// <summary>Raised when the banner was shown, hidden or moved, or the window changed under it.</summary>
    public static event Action? BannerChanged;

    /// <summary>Raised when a full-screen ad opens.</summary>
    public static event Action? FullScreenAdShown;

    /// <summary>Raised when a full-screen ad closes.</summary>
    public static event Action? FullScreenAdClosed;

    public static bool IsInterstitialReadyForAnyNetwork() => Instance?.IsInterstitialReadyForAnyNetwork() ?? false;

    /// <summary>Shows an interstitial if one is ready; the subscribers in <see cref="interstitialCallBack"/> hear when it closes.</summary>
    public static void ShowInterstial()
    {
        var handlers = Take(interstitialCallBack);
        var ads = Instance;
        if (ads == null) Call(handlers);
        else if (handlers.Length == 0) ads.ShowInterstial();
        else ads.ShowInterstial(() => Call(handlers));
    }

    /// <summary>Shows an interstitial; <paramref name="onClosed"/> runs once, when it closes or at once when none shows.</summary>
    public static void ShowInterstial(Action onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        interstitialCallBack.Add(onClosed);
        ShowInterstial();
    }

    public static bool IsRewardedVideoReadyForAnyNetwork() => Instance?.IsRewardedVideoReadyForAnyNetwork() ?? false;

    /// <summary>Shows a rewarded video; the subscribers in <see cref="rewardCallBack"/> hear once whether it was earned.</summary>
    public static void ShowRewardedVideo()
    {
        var handlers = Take(rewardCallBack);
        var ads = Instance;
        if (ads == null) Call(handlers, false);
        else ads.ShowRewardedVideo(earned => Call(handlers, earned));
    }

    /// <summary>
    /// Shows a rewarded video; <paramref name="rewardCallback"/> is told once whether the reward was earned
    /// (false at once when there is no ads object, which is also what this returns).
    /// </summary>
    public static bool ShowRewardedVideo(Action<bool> rewardCallback)
    {
        ArgumentNullException.ThrowIfNull(rewardCallback);
        var ads = Instance;
        if (ads == null)
        {
            rewardCallback(false);
            return false;
        }
        ads.ShowRewardedVideo(rewardCallback);
        return true;
    }

    /// <summary>Whether the latest rewarded video asked for came on screen (false without an ads object).</summary>
    public static bool LastRewardedWasShown => Instance?.LastRewardedWasShown ?? false;

    public static void ShowBanner() => Instance?.ShowBanner();

    public static void HideBanner() => Instance?.HideBanner();

    /// <summary>The banner on show, or null.</summary>
    public static AdsBanner? Banner => Instance?.Banner;

    /// <summary>The banner's slot once ads serve this run, whether the banner shows yet or not; null without ads.</summary>
    public static AdsBanner? BannerSlot => Instance?.BannerSlot;

    public static bool IsShowingFullScreenAd => Instance?.IsShowingFullScreenAd ?? false;

    public static void NotifyRewardedAvailabilityChanged() => RewardedAvailabilityChanged?.Invoke();

    public static void NotifyBannerChanged() => BannerChanged?.Invoke();

    public static void NotifyFullScreenAd(bool shown)
    {
        if (shown) FullScreenAdShown?.Invoke();
        else FullScreenAdClosed?.Invoke();
    }

    private static T[] Take<T>(List<T> shared)
    {
        var taken = shared.ToArray();
        shared.Clear();
        return taken;
    }

    private static void Call(Action[] handlers)
    {
        foreach (var h in handlers) h();
    }

    private static void Call(Action<bool>[] handlers, bool earned)
    {
        foreach (var h in handlers) h(earned);
    }
}
