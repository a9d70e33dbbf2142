using System.Globalization;
using System.Runtime.CompilerServices;
using Dunmoor;
using Qorra.Engine.Desktop;

namespace Fizzmarlow.Dev;

/// <summary>
/// What the end-to-end tests ask about the ads through the automation channel: the network, which ads are
/// ready, the full-screen ad on show and whether it offers its close button, and the banner's rect in
/// window pixels (origin bottom left). The ad's buttons are reached by path under "AdsMediation".
/// </summary>
internal static class AdsAutomation
{
    [ModuleInitializer]
    internal static void Register()
    {
        AutomationState.Set("ad-network", () => Ads is { HasBackEnd: true } a ? a.NetworkSelected : "none");
        AutomationState.Set("ads-ready", Ready);
        AutomationState.Set("ad", () => Ads?.Presenter.Showing?.ToString().ToLowerInvariant() ?? "none");
        AutomationState.Set("ad-close", () => Ads?.Presenter.CloseButton != null ? "yes" : "no");
        // Seconds left on a rewarded video's countdown (0 once earned, or with no video).
        AutomationState.Set("ad-seconds", () => (Ads?.Presenter.SecondsLeft ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        AutomationState.Set("banner", Banner);
    }

    private static AdsMediation? Ads => AdsMediation.instance is { IsDestroyed: false } ads ? ads : null;

    /// <summary>"rewarded interstitial app-open", the kinds ready now, or "none".</summary>
    private static string Ready()
    {
        var ads = Ads;
        if (ads == null) return "none";
        var kinds = new List<string>();
        if (ads.IsRewardedVideoReadyForAnyNetwork()) kinds.Add("rewarded");
        if (ads.IsInterstitialReadyForAnyNetwork()) kinds.Add("interstitial");
        if (ads.Wrapper.IsAppOpenAdAvailable()) kinds.Add("app-open");
        return kinds.Count == 0 ? "none" : string.Join(' ', kinds);
    }

    private static string Banner()
    {
        var ads = Ads;
        if (ads is not { IsBannerShown: true }) return "none";
        var r = ads.BannerPixelRect;
        return string.Create(CultureInfo.InvariantCulture, $"{r.X:0.##} {r.Y:0.##} {r.Width:0.##} {r.Height:0.##}");
    }
}
