namespace Qorra;

/// <summary>
/// The ads object, when one exists. The framework asks it only through here, so without ads an interstitial
/// request does nothing and readiness reads false.
/// </summary>
public static class AdsHook
{
    public static IAdsMediation? Instance { get; set; }

    public static bool IsInterstitialReadyForAnyNetwork() => Instance?.IsInterstitialReadyForAnyNetwork() ?? false;

    public static void ShowInterstial() => Instance?.ShowInterstial();
}
