using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// "OutOfHints": a rewarded video for hints, a hint bought with coins (the way that needs no network), or the way
/// to the store's hints section. An offer that cannot be taken now (no video ready, too few coins) is shown
/// greyed with the reason rather than lit.
/// </summary>
public sealed class OutOfHints : Popup
{
    public const string AnalyticsEvent = "ScreenHintAdReward";

    public string currencyId = "";
    public int amountToReward;
    public bool showRewardGrantedPopup;
    public string rewardGrantedPopupId = "";
    public string rewardGrantedPopupTitle = "";
    public string rewardGrantedPopupMessage = "";

    public int hintPriceInCoins = 25;
    public static string NoVideoLabel => Tr.T("hints.no_video");

    public UiButton? watchButton;
    public UiText? watchLabel;
    public UiButton? coinsButton;
    private string watchOffer = "";

    public static string CoinsOfferLabel(int price) => Tr.N("hints.for_coins", price);

    /// <summary>The title, and its two wordings: the badge opens the popup whatever the amount.</summary>
    public UiText? titleText;
    public string titleWhenOut = Tr.T("hints.out.title");
    public string titleWithHints = Tr.T("hints.more.title");

    protected override void OnShowing(object[]? inData)
    {
        base.OnShowing(inData);
        int amount = CurrencyManager.Exists ? CurrencyManager.Instance!.GetAmount(currencyId) : 0;
        if (titleText != null) titleText.Text = amount > 0 ? titleWithHints : titleWhenOut;
        if (watchLabel != null && watchOffer.Length == 0) watchOffer = watchLabel.Text;
        RefreshOffers();
    }

    // A video can become ready (or the coins change) while the popup is open.
    protected override void OnUpdate() => RefreshOffers();

    private void RefreshOffers()
    {
        bool video = AdRequests.RewardedReady;
        if (watchButton != null && watchButton.Interactable != video) watchButton.Interactable = video;
        string label = video ? watchOffer : NoVideoLabel;
        if (watchLabel != null && watchOffer.Length > 0 && watchLabel.Text != label) watchLabel.Text = label;
        int coins = CurrencyManager.Exists ? CurrencyManager.Instance!.GetAmount(GameIds.Currencies.Coins) : 0;
        bool affordable = coins >= hintPriceInCoins;
        if (coinsButton != null && coinsButton.Interactable != affordable) coinsButton.Interactable = affordable;
    }

    public void OnBuyHintWithCoinsClick()
    {
        var currency = CurrencyManager.Exists ? CurrencyManager.Instance! : null;
        if (currency == null || currency.GetAmount(GameIds.Currencies.Coins) < hintPriceInCoins) return;
        if (!currency.TrySpend(GameIds.Currencies.Coins, hintPriceInCoins)) return;
        currency.Give(currencyId, 1);
        Hide(false);
        Toast.current?.Show(BoughtMessage, AdRequests.ToastSeconds);
    }

    public static string BoughtMessage => Tr.N("store.received_hints", 1);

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

    /// <summary>
    /// AdRequests.ShowRewarded passes on one outcome per request, so repeated ad reports cannot pay
    /// amountToReward twice.
    /// </summary>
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
