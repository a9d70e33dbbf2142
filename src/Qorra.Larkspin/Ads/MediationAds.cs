using Dunmoor;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// The framework's ads seam over the makers' kit: every request goes to <see cref="AdsMediation.instance"/>
/// (answering "nothing shown" at once while there is none), and the kit's banner, full-screen and
/// availability notices are passed on to <see cref="AdsHook"/>. <see cref="Install"/> also points the
/// framework's analytics at the kit's analytics file.
/// </summary>
public sealed class MediationAds : IAdsMediation
{
    private static MediationAds? installed;

    private MediationAds() { }

    /// <summary>Makes the kit the game's ads object and analytics sink (once per process).</summary>
    public static void Install()
    {
        if (installed == null)
        {
            installed = new MediationAds();
            AdsMediation.BannerChanged += AdsHook.NotifyBannerChanged;
            AdsMediation.FullScreenAdOpened += _ => AdsHook.NotifyFullScreenAd(true);
            AdsMediation.FullScreenAdClosed += _ => AdsHook.NotifyFullScreenAd(false);
            AdsMediation.RewardedAvailabilityChanged += AdsHook.NotifyRewardedAvailabilityChanged;
        }
        AdsHook.Instance = installed;
        Analytics.Service = KitAnalytics.Instance;
    }

    private static AdsMediation? Ads => AdsMediation.instance is { IsDestroyed: false } ads ? ads : null;

    public bool IsInterstitialReadyForAnyNetwork() => Ads?.IsInterstitialReadyForAnyNetwork() ?? false;

    public void ShowInterstial() => Ads?.ShowInterstial();

    public void ShowInterstial(Action onClosed)
    {
        var ads = Ads;
        if (ads == null)
        {
            onClosed();
            return;
        }
        AdsMediation.interstitialCallBack.Add(onClosed);
        ads.ShowInterstial();
    }

    public bool IsRewardedVideoReadyForAnyNetwork() => Ads?.IsRewardedVideoReadyForAnyNetwork() ?? false;

    public void ShowRewardedVideo(Action<bool> rewardCallback)
    {
        var ads = Ads;
        if (ads == null)
        {
            rewardCallback(false);
            return;
        }
        AdsMediation.rewardCallBack.Add(rewardCallback);
        ads.ShowRewardedVideo();
    }

    public bool LastRewardedWasShown => Ads?.LastRewardedWasShown ?? false;

    public void ShowBanner() => Ads?.ShowBanner();

    public void HideBanner() => Ads?.HideBanner();

    public AdsBanner? Banner => Ads is { IsBannerShown: true } ads ? new AdsBanner(ads.BannerPixelRect.Height, ads.BannerAtTop) : null;

    // Once a network serves the run its banner is on its way (it shows when it loads): its slot is kept from then on.
    public AdsBanner? BannerSlot => Banner ?? (Ads is { HasBackEnd: true } ads ? new AdsBanner(AdPresenter.BannerHeight, ads.BannerAtTop) : null);

    public bool IsShowingFullScreenAd => AdsMediation.OwnsInput;
}
