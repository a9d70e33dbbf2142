/*
 * Assembles the home screen's object tree and connects its parts to the actions the caller hands
 * in. Build lays the top bar, then an area holding the library, daily and my-works sub screens,
 * then the navigation bar, whose buttons it pairs with the sub screens by position. The library
 * and my-works screens get their scrolling grids from one shared method. Orient finds the bars and
 * tabs again by object name and rewrites their anchors for portrait or landscape, so object names,
 * child order and the size constants tie it to the methods that build the tree.
 */
using System.Numerics;
using Qorra.Engine;
using static Qorra.Larkspin.LarkspinUi;

namespace Qorra.Larkspin;

/// <summary>Builds the home screen "main": top bar, the library and my-works sub screens, the bottom bar.</summary>
internal static class MainScreenBuilder
{
    /// <summary>
    /// Used twice: as the height of the top bar and as the top inset of the sub screens' area, so
    /// the two stay flush when it changes.
    /// </summary>
    public const float TopBarHeight = 200f;
    /// <summary>
    /// Besides the bar's own height, this is the extra bottom padding of the grids in portrait, and
    /// half of it lifts the empty and error states to the middle of the room above the bar.
    /// </summary>
    public const float NavBarHeight = 180f;
    /// <summary>
    /// In landscape this is both the rail's width and the left offset of the top bar and sub
    /// screens; sharing it keeps them from overlapping the rail.
    /// </summary>
    public const float NavRailWidth = 180f;

    /// <summary>Width of the centred strip of the bottom bar's four tabs.</summary>
    public const float NavStripWidth = 1000f;

    /// <summary>Height of one tab in the landscape rail.</summary>
    public const float NavRailTabHeight = 200f;
    /// <summary>
    /// Sets the strip, both fades, the tab template and the top of the library grid, which must all
    /// agree for the grid to start right under the strip.
    /// </summary>
    public const float CategoryStripHeight = 120f;
    /// <summary>
    /// Also the room left after the last tab, so that tab can be scrolled clear of the fade.
    /// </summary>
    public const float CategoryFadeWidth = 90f;
    public const float GridSpacing = 32f;

    // Object names on the paths LarkspinPaths exports.
    internal const string RootName = "main_screen", SubScreensName = "sub_screens", TopBarName = "top_bar",
        GridViewName = "grid_view", NavBarName = "bottom_navigation", NavTabsName = "tabs", NavTabPrefix = "nav_",
        TopBarClusterName = "right_cluster", CoinGroupName = "coin_group", StoreButtonName = "store_button",
        CoinPillName = "coin_pill", HintPillName = "hint_pill", SettingsButtonName = "settings_button",
        MyPicturesEmptyName = "my_pictures_empty", LibraryName = "library", CategoryStripName = "category_strip", AddPictureButtonName = "add_picture",
        AddPictureEmptyButtonName = "add_picture_button";

    /// <summary>
    /// Must stay below CategoryStripHeight: the button is centred in the strip by half the
    /// difference, here (120 − 96) / 2 = 12 above and below.
    /// </summary>
    public const float AddPictureButtonSize = 96f;
    public static string AddPictureLabel => Tr.T("library.add_picture");

    public static string MyPicturesEmptyTitle => Tr.T("library.my_pictures_empty.title");
    public static string MyPicturesEmptyMessage => Tr.T("library.my_pictures_empty.body");

    /// <summary>The Paint tab opens the painter's library, a scene of its own.</summary>
    public const string PaintTab = "paint";

    /// <summary>
    /// The link is looked up when the tab is tapped, not while the screen is being built.
    /// </summary>
    private static void OpenPainter() => LarkspinLinks.Current.PainterLibrary.Load();

    /// <summary>
    /// Gives back the finished main screen. The three actions go to the top bar unchanged:
    /// openStore serves both the store button and the coins pill, openStoreHints the hints pill.
    /// </summary>
    public static MainScreen Build(SceneObject parent, Action openStore, Action openStoreHints, Action openSettings)
    {
        var rect = Fill(parent, RootName);
        var main = rect.SceneObject.AddComponent<MainScreen>();
        main.id = GameIds.Screens.Main;
        ConfigureSwipe(main);

        BuildTopBar(rect.SceneObject, openStore, openStoreHints, openSettings);

        // The bottom inset is 0, so the sub screens reach the screen's bottom edge behind the
        // navigation bar; what they show must keep clear of the bar by itself, as the grids do
        // with their padding.
        var area = Inset(rect.SceneObject, SubScreensName, 0, 0, TopBarHeight, 0);
        var library = BuildLibrary(area.SceneObject);
        var daily = DailyScreenBuilder.Build(area.SceneObject);
        var myWorks = BuildMyWorks(area.SceneObject);

        // Needs main already made, because the tab actions call ShowSubScreen on it. The indexes
        // below follow the order of the tabs array in BuildNavBar: 0 library, 1 daily, 2 my works.
        // Reordering that array without changing these lines would pair a button with the wrong
        // screen.
        var nav = BuildNavBar(rect.SceneObject, main);
        main.subScreens.Add(new MainScreen.SubScreen(library, nav[0]));
        main.subScreens.Add(new MainScreen.SubScreen(daily, nav[1]));
        main.subScreens.Add(new MainScreen.SubScreen(myWorks, nav[2]));
        Wiring.Checked(library);
        Wiring.Checked(myWorks);
        rect.SceneObject.AddComponent<OrientationLayout>().apply = landscape => Orient(rect.SceneObject, landscape);
        return Wiring.Checked(main);
    }

    /// <summary>
    /// Portrait: the navigation is a bar along the bottom. Landscape: a rail down the left side, the tabs
    /// stacked, and the top bar, category strip and grid take the rest, the grid the full height.
    /// </summary>
    private static void Orient(SceneObject screen, bool landscape)
    {
        // Just the X of each OffsetMin changes, to 180 in landscape and back to 0 in portrait. Y
        // is written back as it was, so the heights set while building survive repeated turns.
        float rail = landscape ? NavRailWidth : 0;
        var bar = screen.Find(TopBarName)!.GetComponent<UiRect>()!;
        bar.OffsetMin = new Vector2(rail, bar.OffsetMin.Y);
        var area = screen.Find(SubScreensName)!.GetComponent<UiRect>()!;
        area.OffsetMin = new Vector2(rail, area.OffsetMin.Y);

        // These lookups rely on the names given in BuildNavBar. "panel" is a plain literal in both
        // places, so renaming one alone makes the lookup fail here.
        var nav = screen.Find(NavBarName)!.GetComponent<UiRect>()!;
        var face = nav.SceneObject.Find("panel")!.GetComponent<UiRect>()!;
        var tabs = nav.SceneObject.Find(NavTabsName)!.GetComponent<UiRect>()!;
        // Each child of the strip counts as a tab, Paint included, so n is 4. Any other object put
        // under the strip would take a cell and shrink the rest.
        int n = tabs.SceneObject.ChildCount;
        if (landscape)
        {
            Place(nav, UiAnchor.LeftStretch, Vector2.Zero, new Vector2(NavRailWidth, 0));
            // Rounded on the right only: the face runs past the left edge.
            Place(face, UiAnchor.Stretch, new Vector2(-80, 0), Vector2.Zero);
            // The tabs form a block centred on the rail's height, n × 200 tall: four tabs reach
            // from −400 to 400 around the middle, 800 in all, however tall the window is.
            Place(tabs, new UiAnchor(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f)), new Vector2(0, -n * NavRailTabHeight / 2), new Vector2(0, n * NavRailTabHeight / 2));
        }
        else
        {
            Place(nav, UiAnchor.BottomStretch, Vector2.Zero, new Vector2(0, NavBarHeight));
            // The lower edge goes 80 past the bar's bottom, which hides the lower rounded corners;
            // the left edge returns to 0, undoing the landscape offset.
            Place(face, UiAnchor.Stretch, new Vector2(0, -80), Vector2.Zero);
            Place(tabs, UiAnchor.CentreStretch, new Vector2(-NavStripWidth / 2, 0), new Vector2(NavStripWidth / 2, 0));
        }
        // Cells are fractions of the strip. Y grows upwards, so the landscape rows are counted
        // from 1 down: with four tabs, i = 0 gets 0.75 to 1, the top, and i = 3 gets 0 to 0.25. In
        // portrait i = 0 gets the leftmost quarter. The float casts matter, since i / n in whole
        // numbers would give 0 for each tab.
        for (int i = 0; i < n; i++)
        {
            var tab = tabs.SceneObject.GetChild(i).GetComponent<UiRect>()!;
            var cell = landscape
                ? new UiAnchor(new Vector2(0, 1 - (i + 1f) / n), new Vector2(1, 1 - (float)i / n), new Vector2(0.5f))
                : UiAnchor.Column((float)i / n, (i + 1f) / n);
            Place(tab, cell, Vector2.Zero, Vector2.Zero);
        }

        // The grids scroll under the bottom bar in portrait; beside the rail they need no room below.
        foreach (var grid in screen.GetComponentsInChildren<GridLayout>(includeInactive: true))
            grid.Padding = new Padding(Look.Margin, Look.Margin, Look.Margin, (landscape ? 0 : NavBarHeight) + Look.Margin);
    }

    /// <summary>
    /// Places a rect by its edges, not by position and size as Rect does. The anchor goes first
    /// because the offsets are measured from it; applying it afterwards with zero position and size
    /// would wipe them out.
    /// </summary>
    private static void Place(UiRect r, UiAnchor anchor, Vector2 offsetMin, Vector2 offsetMax)
    {
        anchor.Apply(r, Vector2.Zero, Vector2.Zero);
        r.OffsetMin = offsetMin;
        r.OffsetMax = offsetMax;
    }

    /// <summary>
    /// Changes the screen's own show and hide transitions in place, so both must exist before the
    /// call. Showing and hiding get the same duration and easing.
    /// </summary>
    public static void ConfigureSwipe(Screen screen)
    {
        foreach (var t in new[] { screen.showTransition, screen.hideTransition })
        {
            t.animate = true;
            t.animationType = TransitionInfo.Type.Swipe;
            t.animationDuration = LarkspinTuning.SwipeSeconds;
            t.animationStyle = UIAnimation.Style.EaseOut;
        }
    }

    private static void BuildTopBar(SceneObject screen, Action openStore, Action openStoreHints, Action openSettings)
    {
        var bar = TopBand(screen, TopBarName, 0, TopBarHeight);
        // One row between the margins: the logo, the title taking the room left over, and the right-hand cluster.
        var row = bar.SceneObject.AddComponent<HorizontalLayout>();
        // The sides are padded and the top and bottom are not, so children centre on the full 200
        // of the bar.
        row.Padding = new Padding(Look.Margin, Look.Margin, 0, 0);
        row.ControlChildWidth = true;
        row.ChildAlignment = TextAnchor.MiddleLeft;

        Icon(Slot(bar.SceneObject, "logo", new Vector2(80, 80)), "pumpkin");
        // The gaps are empty slots because they differ, 12 after the logo and 24 before the
        // cluster, and the row sets no spacing of its own.
        Slot(bar.SceneObject, "logo_gap", new Vector2(12, 0));
        var title = Slot(bar.SceneObject, "title", new Vector2(0, 100));
        title.Pivot = new Vector2(0, 0.5f);
        // From a base width of 0 the title grows into what is left. The fixed parts take 80 + 12 +
        // 24 and the cluster 88 + 8 + 190 + 20 + 150 + 20 + 96 = 572, 688 together, so a 1080-wide
        // canvas leaves 392 less the two margins. Widening a pill takes room from the title.
        title.SceneObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        Slot(bar.SceneObject, "title_gap", new Vector2(24, 0));

        // The store button beside the coins pill it refills, then the hints pill and the settings button.
        var cluster = Row(bar.SceneObject, TopBarClusterName, height: 96, spacing: 20);
        var coinGroup = Row(cluster.SceneObject, CoinGroupName, height: 96, spacing: 8);
        IconButton(Slot(coinGroup.SceneObject, StoreButtonName, new Vector2(88, 88)), "store", openStore);
        Pill(Slot(coinGroup.SceneObject, CoinPillName, new Vector2(190, 96)), "coin", GameIds.Currencies.Coins, Look.Coin, openStore);
        Pill(Slot(cluster.SceneObject, HintPillName, new Vector2(150, 96)), "hint", GameIds.Currencies.Hints, Look.Text, openStoreHints);
        IconButton(Slot(cluster.SceneObject, SettingsButtonName, new Vector2(96, 96)), "settings", openSettings);

        var text = Text(title, Tr.T("app.name"), Look.Title, Look.Text, bold: true, TextAnchor.MiddleLeft);
        // The title's room depends on the window and the name on the language, so the text may
        // shrink to 32 to fit.
        text.BestFit = true;
        text.BestFitMinSize = 32;
        text.BestFitMaxSize = (int)Look.Title;
    }

    /// <summary>A balance pill: icon 56 and the amount in 44 bold, following the currency; a tap runs the action.</summary>
    public static UiButton Pill(UiRect rect, string icon, string currencyId, Color amountColor, Action? onClick, Color? faceColor = null)
    {
        // A light rim round a dark face: the pill stands out wherever the background gradient is.
        float radius = rect.SizeDelta.Y / 2;
        // The radius comes from SizeDelta, so the rect needs its fixed height before this call. A
        // 96-high pill gets a rim of radius 48 and a face inset by 3 with radius 45; taking 3 off
        // both keeps the rim evenly thick round the ends.
        var face = Rounded(rect, Look.Border, radius);
        Rounded(Fill(rect.SceneObject, "face", 3), faceColor ?? Look.Background, radius - 3);
        var iconRect = Rect(rect.SceneObject, "icon", UiAnchor.Left, position: new Vector2(20, 0), size: new Vector2(56, 56));
        Icon(iconRect, icon);
        // The left inset of 84 is the icon's 20 + 56 and a gap of 8. With 20 on the right, a
        // 150-wide pill leaves 46 for the digits and a 190-wide one 86, so long balances need the
        // shrinking set below.
        var amountRect = Inset(rect.SceneObject, "amount", 84, 20, 0, 0);
        var amount = Text(amountRect, "0", 44, amountColor, bold: true);
        amount.BestFit = true;
        amount.BestFitMinSize = 24;
        amount.BestFitMaxSize = 44;
        var currency = amountRect.SceneObject.AddComponent<CurrencyText>();
        currency.currencyId = currencyId;
        return Button(rect, face, onClick);
    }

    /// <summary>
    /// Returned with its fields filled but not yet checked; Build checks it after the navigation is
    /// wired.
    /// </summary>
    private static LibraryScreen BuildLibrary(SceneObject area)
    {
        var rect = Fill(area, LibraryName);
        var library = rect.SceneObject.AddComponent<LibraryScreen>();
        library.id = GameIds.Screens.Library;
        ConfigureSwipe(library);

        // The category strip scrolls sideways, leaving room at its end for "Add a picture…".
        var strip = TopBand(rect.SceneObject, CategoryStripName, 0, CategoryStripHeight);
        // Stops the strip one button and one margin short of the right edge. The right fade is
        // placed at the same X, so the two expressions must change together.
        strip.OffsetMax = new Vector2(-(AddPictureButtonSize + Look.Margin), strip.OffsetMax.Y);
        var (stripScroll, tabs) = TabStrip.Build(strip, Look.Margin - CategoryListItem.TextPadding, fillHeight: true, endPadding: CategoryFadeWidth);
        library.categoryStripScroll = stripScroll;
        library.stripFadeWidth = CategoryFadeWidth;
        library.stripLeftRoom = CategoryFadeWidth;
        library.categoryListContainer = tabs.SceneObject;
        library.categoryListItemTemplate = CategoryTabTemplate();
        // Where the strip is cut it fades out, so a tab half shown reads as "there is more".
        var fade = Rect(rect.SceneObject, "category_fade", UiAnchor.TopRight,
            position: new Vector2(-(AddPictureButtonSize + Look.Margin), 0), size: new Vector2(CategoryFadeWidth, CategoryStripHeight));
        fade.Pivot = new Vector2(1, 1);
        // The sky's colour at the strip's height (it runs from the background at the bottom to the panel at the top).
        Image(fade, Color.Lerp(Look.Background, Look.Panel, 0.86f), LarkspinArt.SideFade());
        // And at the left once the strip is scrolled from its start: the same fade turned round.
        var leftFade = Rect(rect.SceneObject, "category_fade_left", UiAnchor.TopLeft, position: Vector2.Zero, size: new Vector2(CategoryFadeWidth, CategoryStripHeight));
        // The pivot sits on the rect's right edge at X = 0, so unscaled it would cover −90 to 0,
        // off the screen. The scale of −1 turns it about that pivot, so it covers 0 to 90 with its
        // gradient reversed. Another pivot would move it out of place.
        leftFade.Pivot = new Vector2(1, 1);
        leftFade.LocalScale = new Vector3(-1, 1, 1);
        // Same colour mix as the right fade; change both together or the two ends of the strip
        // will differ.
        Image(leftFade, Color.Lerp(Look.Background, Look.Panel, 0.86f), LarkspinArt.SideFade());
        var fades = rect.SceneObject.AddComponent<StripFades>();
        fades.strip = stripScroll;
        fades.leftFade = leftFade.SceneObject;
        fades.rightFade = fade.SceneObject;
        Wiring.Checked(fades);
        // The button stands half a margin in from the right edge. As the strip ends a full margin
        // plus the button's width from that edge, the other half margin separates them.
        var add = Rect(rect.SceneObject, AddPictureButtonName, UiAnchor.TopRight,
            position: new Vector2(-Look.Margin / 2, -(CategoryStripHeight - AddPictureButtonSize) / 2), size: new Vector2(AddPictureButtonSize));
        add.Pivot = new Vector2(1, 1);
        IconButton(add, "plus", ChoosePicture);

        var (grid, scroll) = BuildGrid(rect.SceneObject, CategoryStripHeight, library.OnGridResized);
        library.levelListContainer = grid;
        library.levelListScrollRect = scroll;
        library.levelListItemTemplate = LevelItemBuilder.Template();

        var error = Centered(rect.SceneObject, "catalogue_error", 0, NavBarHeight / 2, 900, 520);
        var ghost = Centered(error.SceneObject, "ghost", 0, 140, 240, 240);
        Icon(ghost, "ghost");
        var heading = Centered(error.SceneObject, "heading", 0, -40, 900, 64);
        var headingText = Text(heading, LibraryScreen.CatalogueErrorTitle, Look.Heading, Look.Text, bold: true);
        headingText.BestFit = true;
        headingText.BestFitMinSize = 28;
        headingText.BestFitMaxSize = (int)Look.Heading;
        var body = Centered(error.SceneObject, "body", 0, -150, 860, 110);
        Text(body, LibraryScreen.CatalogueErrorMessage, 36, Look.TextSecondary);
        error.SceneObject.SetActive(false);
        library.catalogueErrorState = error.SceneObject;
        library.myPicturesEmptyState = MyPicturesEmptyState(rect.SceneObject);
        library.packState = PackStateBuilder.Build(rect.SceneObject);
        return library;
    }

    /// <summary>The empty "My pictures" tab says how a picture of one's own gets there.</summary>
    private static SceneObject MyPicturesEmptyState(SceneObject library)
    {
        // The offset is 90 − 60 = 30 upwards: the middle of the room between the category strip
        // above and the navigation bar below.
        var empty = Centered(library, MyPicturesEmptyName, 0, NavBarHeight / 2 - CategoryStripHeight / 2, 900, 520);
        Icon(Centered(empty.SceneObject, "icon", 0, 140, 240, 240), "my-works");
        var heading = Text(Centered(empty.SceneObject, "heading", 0, -40, 900, 64), MyPicturesEmptyTitle, Look.Heading, Look.Text, bold: true);
        heading.BestFit = true;
        heading.BestFitMinSize = 28;
        heading.BestFitMaxSize = (int)Look.Heading;
        var body = Text(Centered(empty.SceneObject, "body", 0, -160, 860, 130), MyPicturesEmptyMessage, 36, Look.TextSecondary);
        body.Wrap = true;
        // The button's centre is 320 below the middle, past the box's lower edge at 260. It still
        // shows because the box has no ClipRect.
        PillButton(Centered(empty.SceneObject, AddPictureEmptyButtonName, 0, -320, 520, 110), AddPictureLabel, ButtonStyle.Primary, ChoosePicture, "plus");
        empty.SceneObject.SetActive(false);
        return empty.SceneObject;
    }

    /// <summary>
    /// Shared by the plus button and the empty state's button. Without an import manager a tap does
    /// nothing.
    /// </summary>
    private static void ChoosePicture()
    {
        if (PictureImportManager.Exists) PictureImportManager.Instance!.ChooseAndImport();
    }

    private static MyWorksScreen BuildMyWorks(SceneObject area)
    {
        var rect = Fill(area, "my_works");
        var works = rect.SceneObject.AddComponent<MyWorksScreen>();
        works.id = GameIds.Screens.MyWorks;
        ConfigureSwipe(works);

        var (grid, scroll) = BuildGrid(rect.SceneObject, WorksFilterHeight, works.OnGridResized);
        BuildWorksFilter(rect.SceneObject, works);
        works.listContainer = grid;
        works.listScrollRect = scroll;
        works.listItemTemplate = LevelItemBuilder.Template();

        var empty = Centered(rect.SceneObject, "empty_state", 0, NavBarHeight / 2, 900, 460);
        var ghost = Centered(empty.SceneObject, "ghost", 0, 110, 240, 240);
        Icon(ghost, "ghost");
        var heading = Centered(empty.SceneObject, "heading", 0, -60, 900, 64);
        Text(heading, Tr.T("works.empty.title"), Look.Heading, Look.Text, bold: true);
        var body = Centered(empty.SceneObject, "body", 0, -130, 900, 50);
        Text(body, Tr.T("works.empty.body"), 36, Look.TextSecondary);
        works.emptyState = empty.SceneObject;
        return works;
    }

    /// <summary>
    /// Height of the filter band and top of the grid below it, so the pills never cover the first
    /// row.
    /// </summary>
    public const float WorksFilterHeight = 120f;

    /// <summary>All / In progress / Finished: three pills over the My Works grid.</summary>
    private static void BuildWorksFilter(SceneObject screen, MyWorksScreen works)
    {
        var row = TopBand(screen, "filter", 0, WorksFilterHeight);
        (string label, MyWorksScreen.Filter f)[] pills = [(Tr.T("works.filter.all"), MyWorksScreen.Filter.All), (Tr.T("works.filter.in_progress"), MyWorksScreen.Filter.InProgress), (Tr.T("works.filter.finished"), MyWorksScreen.Filter.Finished)];
        float x = Look.Margin;
        foreach (var (label, f) in pills)
        {
            // The width is estimated from the number of characters, not measured: 3 characters
            // give 3 × 22 + 64 = 130, and the next pill starts 146 further right. A larger caption
            // size or wider letters need a new factor.
            float w = label.Length * 22 + 64;
            var pill = Rect(row.SceneObject, "filter_" + f.ToString().ToLowerInvariant(), UiAnchor.Left, position: new Vector2(x, 0), size: new Vector2(w, 80));
            pill.Pivot = new Vector2(0, 0.5f);
            var face = Rounded(pill, Look.Panel, 40, receivesInput: true);
            Text(Fill(pill.SceneObject, "label"), label, Look.Caption, Look.Text, bold: true);
            // f is a fresh variable on each pass, so each pill keeps its own filter.
            Button(pill, face, () => works.SetFilter(f));
            works.filterPills.Add(face);
            x += w + 16;
        }
    }

    /// <summary>A vertically scrolling grid of square cells below <paramref name="top"/>, down to the screen bottom.</summary>
    private static (GridLayout grid, ScrollView scroll) BuildGrid(SceneObject screen, float top, Action onResized)
    {
        // The viewport stays fixed while the grid inside it moves.
        var viewport = Inset(screen, GridViewName, 0, 0, top, 0);
        // Invisible, but it receives input, so a drag that starts in a gap between cells still
        // lands on the viewport.
        Image(viewport, Color.Clear, receivesInput: true);
        viewport.SceneObject.AddComponent<ClipRect>();
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var gridRect = Rect(viewport.SceneObject, "grid", UiAnchor.TopStretch);
        var grid = gridRect.SceneObject.AddComponent<GridLayout>();
        grid.Spacing = new Vector2(GridSpacing, GridSpacing);
        // The bottom padding lets the last row scroll up clear of the navigation bar. Orient
        // replaces the whole padding, so a change here must be made there too.
        grid.Padding = new Padding(Look.Margin, Look.Margin, Look.Margin, NavBarHeight + Look.Margin);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        // Three cells and two gaps take 3 × 300 + 2 × 32 = 964, which leaves 116 of a 1080-wide
        // canvas for the side margins.
        grid.CellSize = new Vector2(300, 300);
        // The grid hangs from the top and takes its height from its rows; the scroll view needs
        // that height to know how far it can go.
        gridRect.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = gridRect;
        var columns = viewport.SceneObject.AddComponent<AdaptiveGridColumns>();
        columns.grid = grid;
        columns.onResized = onResized;
        return (grid, scroll);
    }

    private static Template CategoryTabTemplate() => new("category_tab", root =>
    {
        var rect = root.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(200, CategoryStripHeight);
        root.AddComponent<LayoutElement>().PreferredWidth = 200;
        // Makes the full tab tappable, not just its letters.
        Image(rect, Color.Clear, receivesInput: true);
        var item = root.AddComponent<CategoryListItem>();
        var textRect = Fill(root, "text");
        var text = Text(textRect, "", Look.Body, Look.TextSecondary);
        text.Wrap = false;
        var underline = Rect(root, "underline", new UiAnchor(Min: new Vector2(0.2f, 0), Max: new Vector2(0.8f, 0), Pivot: new Vector2(0.5f, 0)), position: new Vector2(0, 16), size: new Vector2(0, 8));
        Rounded(underline, Look.Pumpkin, 4);
        underline.SceneObject.SetActive(false);
        // Built by hand and not with the Button helper, because the text is the button's graphic
        // here; that is why the click sound is added separately.
        var button = root.AddComponent<UiButton>();
        button.TargetGraphic = text;
        root.AddComponent<ButtonSound>().soundId = GameSounds.Click;
        item.uiButton = button;
        item.categoryText = text;
        item.underlineObject = underline.SceneObject;
        item.normalColor = Look.TextSecondary;
        item.selectedColor = Look.Pumpkin;
        Wiring.Checked(item);
    });

    private static MainScreenSubNavButton[] BuildNavBar(SceneObject screen, MainScreen main)
    {
        var bar = BottomBand(screen, NavBarName, 0, NavBarHeight);
        // Only the top corners are rounded: the panel runs past the bottom edge.
        var face = Rect(bar.SceneObject, "panel", UiAnchor.Stretch, position: new Vector2(0, -40), size: new Vector2(0, 80));
        Rounded(face, Look.Panel, 40, receivesInput: true);
        // The tabs share a centred strip, so a wide window does not push them to its far edges.
        var strip = Rect(bar.SceneObject, NavTabsName, UiAnchor.CentreStretch, size: new Vector2(NavStripWidth, 0));
        // The last tab is no sub screen: it opens the painter's own library scene.
        (string id, string icon, string label)[] tabs =
            [(GameIds.Screens.Library, "library", Tr.T("nav.library")), (GameIds.Screens.Daily, "", Tr.T("nav.daily")), (GameIds.Screens.MyWorks, "my-works", Tr.T("nav.my_works")), (PaintTab, "brush", Tr.T("nav.paint"))];
        // One shorter than tabs because Paint has no entry. This works while Paint is last: placed
        // earlier, it would leave a null in its slot and the last tab would write past the end.
        var result = new MainScreenSubNavButton[tabs.Length - 1];
        for (int i = 0; i < tabs.Length; i++)
        {
            var (id, icon, label) = tabs[i];
            var tab = Rect(strip.SceneObject, NavTabPrefix + id, UiAnchor.Column(i / (float)tabs.Length, (i + 1) / (float)tabs.Length));
            var hit = Image(tab, Color.Clear, receivesInput: true);
            // The clear image over the whole cell takes the tap. id belongs to this pass of the
            // loop, so each action opens its own sub screen.
            Button(tab, hit, id == PaintTab ? OpenPainter : () => main.ShowSubScreen(id));

            var iconRect = Rect(tab.SceneObject, "icon", UiAnchor.Bottom.Centred, position: new Vector2(0, 80), size: new Vector2(88, 88));
            iconRect.LocalScale = new Vector3(MainScreenSubNavButton.DeselectedScale, MainScreenSubNavButton.DeselectedScale, 1);
            // A child of the icon's rect, so it scales along with the icon when the tab's state
            // changes its size.
            var highlightRect = Centered(iconRect.SceneObject, "highlight", 0, 0, 170, 104);
            var highlight = Rounded(highlightRect, Look.Pumpkin.WithAlpha(0.2f), 52);
            highlight.Enabled = false;
            var glyph = Fill(iconRect.SceneObject, "glyph");
            // The calendar is drawn in code; the others are shipped icons.
            if (id == GameIds.Screens.Daily) Image(glyph, Color.White, DailyArt.CalendarIcon()).PreserveAspect = true;
            else Icon(glyph, icon);

            var labelRect = Rect(tab.SceneObject, "label", UiAnchor.BottomStretch.Centred, position: new Vector2(0, 34), size: new Vector2(0, 56));
            var labelText = Text(labelRect, label, Look.Caption, Look.TextSecondary);
            // One line: a long name (German, Russian) shrinks a little rather than wrapping under the icon. The box
            // is taller than the line so only the width makes it shrink.
            labelText.Wrap = false;
            labelText.BestFit = true;
            labelText.BestFitMinSize = (int)(Look.Caption * 0.7f);
            labelText.BestFitMaxSize = (int)Look.Caption;

            // Not a sub screen: it always looks like an unselected tab.
            if (id == PaintTab) continue;
            // The tab starts in its unselected look, with small icon, highlight off and secondary
            // text; this component holds the parts and both label colours needed to switch it.
            var nav = tab.SceneObject.AddComponent<MainScreenSubNavButton>();
            nav.Icon = iconRect;
            nav.highlightIcon = highlight;
            nav.label = labelRect.SceneObject;
            nav.labelText = labelText;
            nav.labelColor = Look.Text;
            nav.labelDeselectedColor = Look.TextSecondary;
            result[i] = Wiring.Checked(nav);
        }
        return result;
    }
}
