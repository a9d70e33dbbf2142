/*
 * Fills a dialog from the currency settings passed as the first item of the show data. OnShowing
 * stores them and sets the texts and buttons, and from then on UpdateRewardAdButton runs again at
 * each change in ad availability. A click closes the popup before the ad is requested, and an
 * earned reward ends in OnRewardGranted.
 */
using Qorra.Engine;

namespace Qorra;

/// <summary>Presents a currency's not-enough settings: title, message, a store button and a reward-ad button.</summary>
public sealed class NotEnoughCurrencyPopup : Popup
{
    public UiText? titleText;
    public UiText? messageText;
    public UiText? rewardButtonText;
    public SceneObject? storeButton;
    public SceneObject? buttonsContainer;
    public SceneObject? rewardAdButton;

    private CurrencyInfo.Settings? settings;

    public CurrencyInfo.Settings? Settings => settings;

    protected override void OnCreated()
    {
        // Subscribed from creation to destruction, not per showing, so the event can arrive before
        // any settings exist; UpdateRewardAdButton returns early then.
        AdsHook.RewardedAvailabilityChanged += UpdateRewardAdButton;
    }

    protected override void OnDestroyed()
    {
        AdsHook.RewardedAvailabilityChanged -= UpdateRewardAdButton;
    }

    protected override void OnShowing(object[]? inData)
    {
        if (inData is not { Length: > 0 } || inData[0] is not CurrencyInfo.Settings s)
        {
            Log.Error("[NotEnoughCurrencyPopup] OnShowing: the input data must hold the currency's settings");
            return;
        }
        settings = s;
        if (titleText != null) titleText.Text = s.popupTitleText;
        if (messageText != null) messageText.Text = s.popupMessageText;
        if (rewardButtonText != null) rewardButtonText.Text = s.rewardButtonText;
        storeButton?.SetActive(s.popupHasStoreButton);
        // Depends on what the currency offers, not on ad readiness, so the availability event only
        // has to switch the button inside it.
        buttonsContainer?.SetActive(s.popupHasStoreButton || s.popupHasRewardAdButton);
        UpdateRewardAdButton();
    }

    /// <summary>Shown only when the currency offers it and a rewarded ad is ready.</summary>
    private void UpdateRewardAdButton()
    {
        if (rewardAdButton == null || settings == null) return;
        rewardAdButton.SetActive(settings.popupHasRewardAdButton && AdsHook.IsRewardedVideoReadyForAnyNetwork());
    }

    /// <summary>The reward-ad button: closes the popup and asks for the ad.</summary>
    public void OnRewardAdButtonClicked()
    {
        // The callback keeps this showing's settings, even if the popup is shown for another
        // currency before the ad ends.
        var s = settings;
        Hide(false);
        if (s == null) return;
        AdsHook.ShowRewardedVideo(earned =>
        {
            if (earned) OnRewardGranted(s);
        });
    }

    internal static void OnRewardGranted(CurrencyInfo.Settings s)
    {
        // Given before the popup is opened, so the grant does not depend on a popup manager
        // existing.
        CurrencyManager.Instance?.Give(s.rewardCurrencyId, s.rewardAmount);
        if (PopupManager.Exists)
            PopupManager.Instance!.Show(s.rewardAdGrantedPopupId, [s.rewardAdGrantedPopupTitle, s.rewardAdGrantedPopupMessage]);
    }
}
