using System.Collections;
using System.Globalization;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// "AdBreak": counts down from 4, shows an interstitial, then thanks the player; Done pays the hints and
/// starts the next ad-break count. The count runs only while the player can see it. It never holds the
/// player: with no interstitial to show it goes straight to the thanks view, and closed any other way (the
/// back key, the close icon) it lets go of the ad and starts the next count; the thanks view pays its hints
/// however it is closed.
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

    /// <summary>
    /// The player can see the count: the window is in front, no full-screen ad covers the game and no other
    /// popup is drawn over this one (a "Hints added!" opened over it, say).
    /// </summary>
    public bool IsSeen =>
        !Application.IsPaused && !AdsHook.IsShowingFullScreenAd && !(PopupManager.Exists && PopupManager.Instance!.IsCovered(this));

    private IEnumerator CountDown()
    {
        while (countDown > 1)
        {
            yield return SecondsSeen(1f);
            countDown--;
            ShowCount();
        }
        yield return SecondsSeen(AdDelaySeconds);
        while (!IsSeen) yield return null;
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

    /// <summary>Waits until the count has been seen for this long: a frame counts when it began with the popup seen.</summary>
    private IEnumerator SecondsSeen(float seconds)
    {
        double left = seconds;
        while (left > 0)
        {
            bool seen = IsSeen;
            yield return null;
            if (seen && !Application.IsPaused) left -= Time.DeltaTime;
        }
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
        if (!thanking || CurrentState is State.Hidden or State.Hidding) return;
        Pay();
        ScreenManager.Instance?.setupAdBreakRoutine();
        Hide(false);
    }

    /// <summary>The thanks view promises the hint: it is paid once, whichever way the view is closed.</summary>
    private void Pay()
    {
        if (paid) return;
        paid = true;
        CurrencyManager.Instance?.Give(currencyId, hintsToReward);
    }

    protected override void OnHiding(bool cancelled)
    {
        base.OnHiding(cancelled);
        StopCountdown();
        ReleaseAd();
        bool restart = !paid;
        if (thanking) Pay();
        thanking = false;
        // Closed before Done: the count that opened us has ended, so start the next one or there is none.
        if (restart && ScreenManager.Exists && ScreenManager.Instance!.CurrentScreenId == GameIds.Screens.Game)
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
