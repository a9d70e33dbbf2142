using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// How this scene tunes its components, each value beside its reason; the components keep their own defaults
/// and the builders only wire. Colours and type sizes are in <see cref="Look"/>.
/// </summary>
public static class LarkspinTuning
{
    /// <summary>Screens and sub screens slide in and out this long, eased out.</summary>
    public const float SwipeSeconds = 0.35f;

    /// <summary>Popups fade and zoom in with an overshoot over this long.</summary>
    public const float PopupZoomSeconds = 0.3f;

    /// <summary>Room around a finished picture rendered for saving and sharing, in canvas units.</summary>
    public const float ScreenshotMargin = 40;

    /// <summary>The picture area of the game screen.</summary>
    public static class Picture
    {
        /// <summary>Room kept free around the picture so its edges never touch the bars.</summary>
        public const float EdgePadding = 32;

        /// <summary>
        /// The view allows maxScale + 1/s (picture shrunk to fit by s) or maxScale − s (shown at s = 1). In the
        /// default window a 1024-pixel picture fits at about s = 1, so 6 gives five times the fitted size: enough
        /// for the smallest shipped regions to be tapped and their numbers read.
        /// </summary>
        public const float MaxScale = 6f;

        /// <summary>No frame: the line art has its own outline.</summary>
        public const float BorderSize = 0;

        public static readonly Color NumberColor = new(0.35f, 0.32f, 0.42f, 1f);

        /// <summary>
        /// Shipped labels are 3-70 picture pixels, most under 40: the big regions are numbered as soon as the
        /// picture opens, and every label is shown by 70% of the way to full zoom.
        /// </summary>
        public const float MaxNumberSize = 40, MinNumberSize = 10, NumberStartAppearing = 1f, NumberEndAppearing = 0.3f;

        public static void ApplyTo(PictureArea area)
        {
            area.edgePadding = EdgePadding;
            area.maxScale = MaxScale;
            area.regionMaterial = new Material(LarkspinMaterials.Region, "region-highlight");
            area.borderSize = BorderSize;
            area.numberTextFont = Look.Bold;
            area.numberTextColor = NumberColor;
            area.maxNumberSize = MaxNumberSize;
            area.minNumberSize = MinNumberSize;
            area.numberStartAppearing = NumberStartAppearing;
            area.numberEndAppearing = NumberEndAppearing;
        }
    }

    /// <summary>What the reward flows pay and when the badge changes its look.</summary>
    /// <summary>The picture of the day.</summary>
    public static class Daily
    {
        /// <summary>Coins for finishing a day's picture, once per day.</summary>
        public const int CoinsToAward = 20;

        /// <summary>Pixels across a day's picture: as many regions as a medium shipped picture.</summary>
        public const int PictureSize = 1024;

        /// <summary>Thumbnail pixels of today's card and of a calendar day.</summary>
        public const int CardPreviewPixels = 512, CellPreviewPixels = 128;

        public const string NotMadeMessage = "This day's picture could not be made.";
    }

    /// <summary>The wand and the splash.</summary>
    public static class Boosters
    {
        /// <summary>Each kind a new player is given.</summary>
        public const int StartingAmount = 2;

        /// <summary>Coins for one more when none are left.</summary>
        public const int PriceInCoins = 30;

        /// <summary>The splash's reach, as a share of the picture's width.</summary>
        public const float SplashRadiusShare = 0.07f;

        public const string WandTitle = "The wand", SplashTitle = "The splash";
        public const string WandMessage = "Tap a region: it and every region of the same colour touching it are coloured at once.";
        public const string SplashMessage = "Tap anywhere: every region within a small circle around the tap is coloured, whatever its colour.";
    }

    public static class Rewards
    {
        /// <summary>A video from the out-of-hints popup pays as much as the store's hints offer.</summary>
        public const int OutOfHintsReward = 3;

        /// <summary>Less for the timer button: it comes by itself, again and again.</summary>
        public const int TimerReward = 2;

        /// <summary>A hint bought with coins, the way to one without a network: about a finished picture's pay.</summary>
        public const int HintPriceInCoins = 25;

        /// <summary>A thank-you for sitting through an ad break.</summary>
        public const int AdBreakReward = 1;

        /// <summary>The badge wears its watch-a-video look from the last hint on, before the player runs out.</summary>
        public const int BadgeThreshold = 1;

        public static string GrantedTitle => Tr.T("hints.granted.title");

        public static string GrantedMessage(int hints) => Tr.N("store.received_hints", hints);

        public static void ApplyTo(RewardAdButton badge)
        {
            badge.currencyId = GameIds.Currencies.Hints;
            badge.currencyShowTheshold = BadgeThreshold;
        }

        public static void ApplyTo(OutOfHints popup)
        {
            popup.currencyId = GameIds.Currencies.Hints;
            popup.amountToReward = OutOfHintsReward;
            popup.hintPriceInCoins = HintPriceInCoins;
            popup.showRewardGrantedPopup = true;
            popup.rewardGrantedPopupId = GameIds.Popups.RewardGranted;
            popup.rewardGrantedPopupTitle = GrantedTitle;
            popup.rewardGrantedPopupMessage = GrantedMessage(OutOfHintsReward);
        }

        /// <summary>The timer's times come from <see cref="RewardTimings.Current"/> (the command line may shorten them).</summary>
        public static void ApplyTo(RewardedAdTimer timer)
        {
            timer.currencyId = GameIds.Currencies.Hints;
            timer.amountToReward = TimerReward;
            timer.appearDelayTime = RewardTimings.Current.TimerAppearSeconds;
            timer.fillDelayTime = RewardTimings.Current.TimerDrainSeconds;
            timer.rewardGrantedPopupId = GameIds.Popups.RewardGranted;
            timer.rewardGrantedPopupTitle = GrantedTitle;
            timer.rewardGrantedPopupMessage = GrantedMessage(TimerReward);
        }

        public static void ApplyTo(AdBreakPopup popup)
        {
            popup.currencyId = GameIds.Currencies.Hints;
            popup.hintsToReward = AdBreakReward;
        }
    }
}
