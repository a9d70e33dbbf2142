namespace Qorra;

/// <summary>The part of the ads object that the framework calls: interstitial readiness and showing.</summary>
public interface IAdsMediation
{
    bool IsInterstitialReadyForAnyNetwork();

    void ShowInterstial();
}
