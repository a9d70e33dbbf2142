using System.Collections;
using System.Globalization;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// "AdBreak": counts down from 4, shows an interstitial, then thanks the player; Done pays the hints and
/// starts the next ad-break count. It never holds the player: with no interstitial to show it goes straight
/// to the thanks view, and closed any other way (the back key, the close icon) it lets go of the ad and
/// starts the next count.
/// </summary>
public sealed class AdBreakPopup : Popup
{
    public const int CountFrom = 4;
    public const float AdDelaySeconds = 0.5f;

    public string currencyId = "";
    public SceneObject? preAdsBreak;
    public SceneObject? postAdsBreak;
    public UiText? countDownText;
    public int countDown = CountFrom;
    public int hintsToReward;

    private RoutineHandle? countdownRoutine;
    private bool waitingForAd;
    private bool thanking;
    private bool paid;

    /// <summary>Whether the thanks view (with Done) is up.</summary>
    public bool IsThanking => thanking;

    protected override void OnShowing(object[]? inData)
    {
        base.OnShowing(inData);
        countDown = CountFrom;
        ShowCount();
        preAdsBreak?.SetActive(true);
        postAdsBreak?.SetActive(false);
        thanking = false;
        paid = false;
        StopCountdown();
        ReleaseAd();
        if (SceneObject.ActiveInHierarchy) countdownRoutine = StartRoutine(CountDown());
    }

    private void ShowCount()
    {
        if (countDownText != null) countDownText.Text = countDown.ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator CountDown()
    {
        // Opened under another full-screen ad (a rewarded video the player is watching): count once it has
        // closed, so the player sees the countdown and its interstitial is not refused for the other ad.
        if (AdsHook.IsShowingFullScreenAd) yield return new WaitUntil(() => !AdsHook.IsShowingFullScreenAd);
        while (countDown > 1)
        {
            yield return new WaitSeconds(1f);
            countDown--;
            ShowCount();
        }
        yield return new WaitSeconds(AdDelaySeconds);
        if (AdsHook.IsShowingFullScreenAd) yield return new WaitUntil(() => !AdsHook.IsShowingFullScreenAd);
        countdownRoutine = null;
        // Nothing to show would mean no close to wait for: move on instead of holding the player at 1.
        if (!AdRequests.InterstitialReady)
        {
            ShowThanks();
            yield break;
        }
        waitingForAd = true;
        AdRequests.ShowInterstitial(OnInterstitialComplete);
    }

    public void OnInterstitialComplete()
    {
        if (!waitingForAd) return;
        ReleaseAd();
        ShowThanks();
    }

    private void ShowThanks()
    {
        preAdsBreak?.SetActive(false);
        postAdsBreak?.SetActive(true);
        thanking = true;
    }

    /// <summary>Done: pays once, starts the next ad-break count, closes.</summary>
    public void OnDoneClick()
    {
        if (!thanking || paid || CurrentState is State.Hidden or State.Hidding) return;
        paid = true;
        CurrencyManager.Instance?.Give(currencyId, hintsToReward);
        ScreenManager.Instance?.setupAdBreakRoutine();
        Hide(false);
    }

    protected override void OnHiding(bool cancelled)
    {
        base.OnHiding(cancelled);
        StopCountdown();
        ReleaseAd();
        thanking = false;
        // Closed before Done: the count that opened us has ended, so start the next one or there is none.
        if (!paid && ScreenManager.Exists && ScreenManager.Instance!.CurrentScreenId == GameIds.Screens.Game)
            ScreenManager.Instance.setupAdBreakRoutine();
    }

    private void StopCountdown()
    {
        if (countdownRoutine != null) StopRoutine(countdownRoutine);
        countdownRoutine = null;
    }

    private void ReleaseAd()
    {
        if (waitingForAd) AdRequests.ForgetInterstitial(OnInterstitialComplete);
        waitingForAd = false;
    }
}
