namespace Qorra;

/// <summary>
/// The part of the ads object that the framework and the game call. Every request has one outcome: a
/// rewarded video tells its callback once whether the reward was earned (false at once when nothing shows),
/// an interstitial tells its callback once that it closed (at once when nothing shows).
/// </summary>
public interface IAdsMediation
{
    bool IsInterstitialReadyForAnyNetwork();

    /// <summary>Shows an interstitial if one is ready.</summary>
    void ShowInterstial();

    /// <summary>Shows an interstitial if one is ready; <paramref name="onClosed"/> runs when it closes, or at once.</summary>
    void ShowInterstial(Action onClosed)
    {
        ShowInterstial();
        onClosed();
    }

    bool IsRewardedVideoReadyForAnyNetwork();

    /// <summary>Shows a rewarded video; the callback is told once whether the reward was earned.</summary>
    void ShowRewardedVideo(Action<bool> rewardCallback);

    /// <summary>
    /// Whether the latest rewarded video asked for came on screen: a false outcome with this false is a video
    /// that could not be shown, not one the player skipped.
    /// </summary>
    bool LastRewardedWasShown => true;

    void ShowBanner() { }

    void HideBanner() { }

    /// <summary>Where the banner is; null when no banner is shown.</summary>
    AdsBanner? Banner => null;

    /// <summary>
    /// The banner's slot once ads serve this run, shown or not yet (still loading, reloading, hidden behind a
    /// full-screen ad): a screen that keeps this room free does not move when the banner comes and goes.
    /// </summary>
    AdsBanner? BannerSlot => Banner;

    /// <summary>A full-screen ad is on show (or closed in this frame): keys and clicks of the frame are its own.</summary>
    bool IsShowingFullScreenAd => false;
}
