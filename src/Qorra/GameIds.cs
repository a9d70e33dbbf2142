namespace Qorra;

/// <summary>
/// The ids screens, popups and currencies are registered and looked up by, in one place for the framework, the
/// game, automation and tests. A new screen, popup or currency adds its id here.
/// </summary>
public static class GameIds
{
    public static class Currencies
    {
        public const string Coins = "coins";
        public const string Hints = "hints";
        /// <summary>Boosters: the wand and the splash.</summary>
        public const string Wands = "wands";
        public const string Splashes = "splashes";
    }

    public static class Screens
    {
        public const string Main = "main";
        public const string Game = "game";
        /// <summary>Sub screens of <see cref="Main"/>.</summary>
        public const string Library = "library";
        public const string MyWorks = "my_works";
        public const string Daily = "daily";
    }

    public static class Popups
    {
        public const string LevelSelected = "level_selected";
        public const string Store = "store";
        /// <summary>The progress (or refusal) of a picture being imported.</summary>
        public const string Import = "import";
        public const string Permissions = "permissions";
        public const string Settings = "settings";
        public const string OutOfHints = "OutOfHints";
        public const string AdBreak = "AdBreak";
        /// <summary>The reward-granted confirmation.</summary>
        public const string RewardGranted = "reward_ad_granted";
        /// <summary>Says what saved data could not be restored.</summary>
        public const string DataLost = "data_lost";
        /// <summary>Asks before quitting or deleting.</summary>
        public const string Confirm = "confirm";
        /// <summary>How to colour, on the first picture a player opens.</summary>
        public const string ColouringGuide = "colouring_guide";
        /// <summary>What the confirm popup closes with when the player confirms.</summary>
        public const string ConfirmedAnswer = "confirmed";
    }

    /// <summary>What the store popup is opened with: the section it scrolls to.</summary>
    public static class StoreSections
    {
        public const string Coins = "currency";
        public const string Hints = "hints";
    }
}
