namespace Qorra;

/// <summary>A configured currency: its id, what a new player starts with, and how a failed spend is presented.</summary>
public sealed class CurrencyInfo
{
    public string id = "";
    public int startingAmount;
    public Settings settings = new();

    public sealed class Settings
    {
        public bool showNotEnoughCurrencyPopup;
        public string notEnoughCurrencyPopupId = "";
        public string popupTitleText = "";
        public string popupMessageText = "";
        public bool popupHasStoreButton;
        public bool popupHasRewardAdButton;
        public string rewardButtonText = "";
        public string rewardCurrencyId = "";
        public int rewardAmount;
        public bool showRewardAdGrantedPopup;
        public string rewardAdGrantedPopupId = "";
        public string rewardAdGrantedPopupTitle = "";
        public string rewardAdGrantedPopupMessage = "";
    }
}
