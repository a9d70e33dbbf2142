/*
 * Gives code outside the builders one place to look up where a scene object sits in the tree. Each
 * path is a compile-time constant that extends its parent's path with "/" and the child's name, so
 * moving a shared parent such as Screens, SubScreens or a popup's panel moves everything below it.
 * The nesting itself is written out here: when a builder puts an object under another parent, the
 * path has to be edited to match, as the compiler checks only that the names exist.
 */
namespace Qorra.Larkspin;

/// <summary>
/// Paths ("root/child/…") of the scene objects that automation and the end-to-end tests address, made of the names
/// the builders give those objects: renaming one changes its path here, removing one fails to compile.
/// </summary>
public static class LarkspinPaths
{
    /// <summary>
    /// The root that Screens and Popups hang from, so a path starts with the canvas's own name:
    /// Popups comes out as "larkspin_canvas/popups". As public constants these values are copied
    /// into assemblies that use them, which must be rebuilt after a rename.
    /// </summary>
    public const string Canvas = LarkspinScene.CanvasName;
    public const string Screens = Canvas + "/" + LarkspinScene.ScreensName;
    public const string Popups = Canvas + "/" + LarkspinScene.PopupsName;

    public const string MainScreen = Screens + "/" + MainScreenBuilder.RootName;
    public const string MainTopBar = MainScreen + "/" + MainScreenBuilder.TopBarName;
    public const string StoreButton = MainTopBar + "/" + MainScreenBuilder.TopBarClusterName + "/" + MainScreenBuilder.CoinGroupName + "/" + MainScreenBuilder.StoreButtonName;
    public const string NavBar = MainScreen + "/" + NavBarName;
    /// <summary>
    /// No slash stands between the prefix and the screen id: together they are the name of a single
    /// tab object. This is the tab to press; the sub screen has its own path in Library.
    /// </summary>
    public const string LibraryTab = NavBar + "/" + MainScreenBuilder.NavTabsName + "/" + MainScreenBuilder.NavTabPrefix + GameIds.Screens.Library;
    public const string DailyTab = NavBar + "/" + MainScreenBuilder.NavTabsName + "/" + MainScreenBuilder.NavTabPrefix + GameIds.Screens.Daily;
    /// <summary>
    /// "view", "content" and "text" are literals, so renaming those objects in the daily screen's
    /// builder neither changes this path nor breaks the build; edit them here too. SubScreens is
    /// declared further down, which is fine for constants.
    /// </summary>
    public const string DailyOpenToday = SubScreens + "/" + DailyScreenBuilder.RootName + "/view/content/" + DailyScreenBuilder.CardName + "/text/" + DailyScreenBuilder.CardButtonName;
    public const string MyWorksTab = NavBar + "/" + MainScreenBuilder.NavTabsName + "/" + MainScreenBuilder.NavTabPrefix + GameIds.Screens.MyWorks;
    /// <summary>
    /// Same prefix as the other tabs, but the suffix comes from MainScreenBuilder instead of the
    /// screen ids, since this tab opens another scene.
    /// </summary>
    public const string PaintTab = NavBar + "/" + MainScreenBuilder.NavTabsName + "/" + MainScreenBuilder.NavTabPrefix + MainScreenBuilder.PaintTab;
    public const string SubScreens = MainScreen + "/" + MainScreenBuilder.SubScreensName;
    /// <summary>
    /// Append "/" and GridViewName to reach this sub screen's grid; GridViewName and NavBarName are
    /// bare names, not paths from the root.
    /// </summary>
    public const string Library = SubScreens + "/" + MainScreenBuilder.LibraryName;
    public const string AddPictureButton = Library + "/" + MainScreenBuilder.AddPictureButtonName;
    public const string AddPictureEmptyButton = Library + "/" + MainScreenBuilder.MyPicturesEmptyName + "/" + MainScreenBuilder.AddPictureEmptyButtonName;
    public const string CategoryStrip = Library + "/" + MainScreenBuilder.CategoryStripName;

    /// <summary>The scrolling grid's viewport, a child of each sub screen of the main screen.</summary>
    public const string GridViewName = MainScreenBuilder.GridViewName;
    /// <summary>The bottom navigation bar, a child of the main screen.</summary>
    public const string NavBarName = MainScreenBuilder.NavBarName;

    public const string GameScreen = Screens + "/" + GameScreenBuilder.RootName;
    public const string PictureArea = GameScreen + "/" + GameScreenBuilder.PictureAreaName;
    public const string BackButton = GameScreen + "/" + GameScreenBuilder.TopBarName + "/" + GameScreenBuilder.BackButtonName;
    public const string HintButton = GameScreen + "/" + GameScreenBuilder.GameplayName + "/" + GameScreenBuilder.HintButtonName;
    public const string CompleteSheet = GameScreen + "/" + GameScreenBuilder.CompleteSheetName;
    public const string CompletePanel = CompleteSheet + "/" + GameScreenBuilder.CompletePanelName;
    /// <summary>
    /// The sheet's buttons sit under its content object, a sibling of CompletePanel, so they are
    /// not found below the panel's path.
    /// </summary>
    public const string SaveButton = CompleteSheet + "/" + GameScreenBuilder.CompleteContentName + "/" + GameScreenBuilder.SaveButtonName;
    public const string ReplayButton = CompleteSheet + "/" + GameScreenBuilder.CompleteContentName + "/" + GameScreenBuilder.ReplayButtonName;
    public const string LibraryButton = CompleteSheet + "/" + GameScreenBuilder.CompleteContentName + "/" + GameScreenBuilder.LibraryButtonName;

    public const string RewardAdButton = GameScreen + "/" + GameScreenBuilder.GameplayName + "/" + RewardsBuilder.BadgeName;
    public const string RewardTimer = GameScreen + "/" + GameScreenBuilder.GameplayName + "/" + RewardsBuilder.TimerName;

    /// <summary>
    /// Popup paths share one shape: popup name, fit object, panel, then the contents.
    /// </summary>
    public const string OutOfHintsPanel = Popups + "/" + RewardsBuilder.OutOfHintsName + "/" + PopupBuilder.FitName + "/" + PopupBuilder.PanelName;
    public const string WatchForHintsButton = OutOfHintsPanel + "/" + RewardsBuilder.WatchButtonName;
    public const string HintsStoreButton = OutOfHintsPanel + "/" + RewardsBuilder.StoreButtonName;
    public const string HintForCoinsButton = OutOfHintsPanel + "/" + RewardsBuilder.CoinsButtonName;
    public const string RewardGrantedOkButton = Popups + "/" + RewardsBuilder.RewardGrantedName + "/" + PopupBuilder.FitName + "/" + PopupBuilder.PanelName + "/" + RewardsBuilder.OkButtonName;
    /// <summary>
    /// One level deeper than other popup buttons: Done belongs to a group inside the panel.
    /// </summary>
    public const string AdBreakDoneButton = Popups + "/" + RewardsBuilder.AdBreakName + "/" + PopupBuilder.FitName + "/" + PopupBuilder.PanelName + "/" + RewardsBuilder.PostAdsBreakName + "/" + RewardsBuilder.DoneButtonName;

    public const string GuidePanel = Popups + "/" + PopupBuilder.GuideName + "/" + PopupBuilder.FitName + "/" + PopupBuilder.PanelName;
    public const string GuideNextButton = GuidePanel + "/" + PopupBuilder.GuideNextButtonName;
    public const string GuideSkipButton = GuidePanel + "/" + PopupBuilder.GuideSkipButtonName;

    public const string SelectLevelPanel = Popups + "/" + PopupBuilder.SelectLevelName + "/" + PopupBuilder.FitName + "/" + PopupBuilder.PanelName;
    /// <summary>
    /// Continue and View are in the panel's normal group, the two unlock buttons in its locked
    /// group.
    /// </summary>
    public const string ContinueButton = SelectLevelPanel + "/" + PopupBuilder.NormalGroupName + "/" + PopupBuilder.ContinueButtonName;
    public const string ViewButton = SelectLevelPanel + "/" + PopupBuilder.NormalGroupName + "/" + PopupBuilder.ViewButtonName;
    /// <summary>
    /// One confirm popup serves several questions, among them quitting and the select-level popup's
    /// Delete, so this path alone doesn't tell which is being asked.
    /// </summary>
    public const string ConfirmPanel = Popups + "/" + PopupBuilder.ConfirmName + "/" + PopupBuilder.FitName + "/" + PopupBuilder.PanelName;
    public const string ConfirmButton = ConfirmPanel + "/" + PopupBuilder.ConfirmButtonName;
    public const string KeepButton = ConfirmPanel + "/" + PopupBuilder.KeepButtonName;
    public const string UnlockButton = SelectLevelPanel + "/" + PopupBuilder.LockedGroupName + "/" + PopupBuilder.UnlockButtonName;
    public const string UnlockVideoButton = SelectLevelPanel + "/" + PopupBuilder.LockedGroupName + "/" + PopupBuilder.UnlockVideoButtonName;

    /// <summary>The lasting "Progress can't be saved" notice (on the toast canvas, over everything).</summary>
    public const string SaveNotice = LarkspinScene.ToastCanvasName + "/" + LarkspinScene.ToastLayerName + "/" + LarkspinScene.SaveNoticeName;
    public const string DataLostOkButton = Popups + "/" + PopupBuilder.DataLostName + "/" + PopupBuilder.FitName + "/" + PopupBuilder.PanelName + "/" + PopupBuilder.OkButtonName;

    /// <summary>The store's "watch a video" card of the coins section.</summary>
    public const string StoreCoinsOffer = Popups + "/" + PopupBuilder.StoreName + "/" + PopupBuilder.FitName + "/" + PopupBuilder.PanelName + "/"
        + PopupBuilder.StoreListName + "/" + PopupBuilder.StoreContentName + "/" + PopupBuilder.CoinsSectionName + "_" + PopupBuilder.OfferName;
}
