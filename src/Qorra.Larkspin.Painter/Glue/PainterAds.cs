using Dunmoor;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// The ads calls the painter makes, over the makers' ads object: readiness of a rewarded video, showing one
/// (its handler hears once whether the reward was earned), interstitials and the banner. Without an ads
/// object no video is ready, a video request answers false at once and the rest does nothing.
/// </summary>
public static class PainterAds
{
    private static AdsMediation? Ads => AdsMediation.instance is { IsDestroyed: false } ads ? ads : null;

    /// <summary>Makes the persistent ads object unless the process has one (the scene loader's one-time set-up).</summary>
    public static void CreateAdsObject() => AdsManager.CreateAdsOnce(null);

    public const string VideoNotShown = "The video could not be shown.";

    public static bool IsRewardedVideoReady() => Ads?.IsRewardedVideoReadyForAnyNetwork() ?? false;

    /// <summary>Whether the latest video asked for came on screen: false with a false outcome is a failed display, not a skip.</summary>
    public static bool LastVideoWasShown => Ads?.LastRewardedWasShown ?? false;

    public static void ShowRewardedVideo(Action<bool> onResult)
    {
        var ads = Ads;
        if (ads == null)
        {
            onResult(false);
            return;
        }
        AdsMediation.rewardCallBack.Add(onResult);
        ads.ShowRewardedVideo();
    }

    public static void ShowInterstial() => Ads?.ShowInterstial();

    /// <summary>A full-screen ad has this frame's keys and clicks (the rule the picture-by-number screens use too).</summary>
    public static bool OwnsInput => AdsMediation.OwnsInput;

    public static void ShowBanner() => Ads?.ShowBanner();

    public static void HideBanner() => Ads?.HideBanner();
}
