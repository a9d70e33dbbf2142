using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>"OutOfHints": a rewarded video for hints, or the way to the store's hints section.</summary>
public sealed class OutOfHints : Popup
{
    public const string AnalyticsEvent = "ScreenHintAdReward";

    public string currencyId = "";
    public int amountToReward;
    public bool showRewardGrantedPopup;
    public string rewardGrantedPopupId = "";
    public string rewardGrantedPopupTitle = "";
    public string rewardGrantedPopupMessage = "";

    /// <summary>The title, and its two wordings: the badge opens the popup whatever the amount.</summary>
    public UiText? titleText;
    public string titleWhenOut = "Out of hints";
    public string titleWithHints = "More hints";

    protected override void OnShowing(object[]? inData)
    {
        base.OnShowing(inData);
        int amount = CurrencyManager.Exists ? CurrencyManager.Instance!.GetAmount(currencyId) : 0;
        if (titleText != null) titleText.Text = amount > 0 ? titleWithHints : titleWhenOut;
    }

    public void OnHintsWithAdClick()
    {
        if (!AdRequests.RewardedReady)
        {
            AdRequests.SayNotAvailable();
            return;
        }
        // Closed once the video is on: one that could not be shown leaves the offer open, with the reason.
        if (AdRequests.ShowRewarded(OnAdComplete)) Hide(false);
    }

    private void OnAdComplete(bool isSuccess)
    {
        if (!isSuccess) return;
        Analytics.DesignEvent(AnalyticsEvent);
        CurrencyManager.Instance?.Give(currencyId, amountToReward);
        if (showRewardGrantedPopup && PopupManager.Exists)
            PopupManager.Instance!.Show(rewardGrantedPopupId, [rewardGrantedPopupTitle, rewardGrantedPopupMessage]);
    }

    public void OnBuyHintsClick()
    {
        Hide(false);
        if (PopupManager.Exists) PopupManager.Instance!.Show(GameIds.Popups.Store, [GameIds.StoreSections.Hints]);
    }
}
