namespace Qorra;

/// <summary>
/// The ads object, when one exists. The framework asks it only through here, so without ads an interstitial
/// request does nothing and readiness reads false.
/// </summary>
public static class AdsHook
{
    public static IAdsMediation? Instance { get; set; }

    /// <summary>Raised when rewarded-ad availability may have changed (an ad loaded or closed, ads switched off).</summary>
    public static event Action? RewardedAvailabilityChanged;

    public static bool IsInterstitialReadyForAnyNetwork() => Instance?.IsInterstitialReadyForAnyNetwork() ?? false;

    public static void ShowInterstial() => Instance?.ShowInterstial();

    public static bool IsRewardedVideoReadyForAnyNetwork() => Instance?.IsRewardedVideoReadyForAnyNetwork() ?? false;

    /// <summary>False (and no callback) when there is no ads object.</summary>
    public static bool ShowRewardedVideo(Action<bool> rewardCallback)
    {
        var ads = Instance;
        if (ads == null) return false;
        ads.ShowRewardedVideo(rewardCallback);
        return true;
    }

    public static void NotifyRewardedAvailabilityChanged() => RewardedAvailabilityChanged?.Invoke();
}
