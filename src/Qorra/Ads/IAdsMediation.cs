namespace Qorra;

/// <summary>The part of the ads object that the framework calls.</summary>
public interface IAdsMediation
{
    bool IsInterstitialReadyForAnyNetwork();

    void ShowInterstial();

    bool IsRewardedVideoReadyForAnyNetwork();

    /// <summary>Shows a rewarded video; the callback is told once whether the reward was earned.</summary>
    void ShowRewardedVideo(Action<bool> rewardCallback);
}
