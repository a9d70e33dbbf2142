using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// Scene glue of the painter's scenes: makes the persistent ads object once per process and
/// offers ad test controls (interstitial, rewarded video, banner).
/// </summary>
public sealed class @sceneloader : Component
{
    public UiButton? videoButton;
    public PainterToast? toast;

    protected override void OnCreated()
    {
        // Its own flag: the library's first-visit flag says whether the sound object exists, not the ads object.
        if (GameConfig.adsInitialized) return;
        PainterAds.CreateAdsObject();
        GameConfig.adsInitialized = true;
    }

    public void interstialAd() => PainterAds.ShowInterstial();

    public void showBanner() => PainterAds.ShowBanner();

    public void hideBanner() => PainterAds.HideBanner();

    public void videoAd()
    {
        if (!PainterAds.IsRewardedVideoReady())
        {
            toast?.Show("Video Not Available");
            return;
        }
        if (videoButton != null) videoButton.Interactable = false;
        PainterAds.ShowRewardedVideo(videoCallback);
    }

    public void videoCallback(bool completed)
    {
        if (videoButton != null) videoButton.Interactable = true;
        toast?.Show(completed ? "You have been Rewarded" : PainterAds.LastVideoWasShown ? "Video Skipped" : PainterAds.VideoNotShown);
    }
}
