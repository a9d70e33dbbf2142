using System.Numerics;
using Qorra.Engine;
using static Qorra.Engine.UiBuild;
using static Qorra.Larkspin.Painter.PainterUi;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// The painter's library scene, assembled in code: top bar with the way back to the picture-by-number
/// library, the category bar, the paged grid, the pager, the bottom bar with switches and links, the panels.
/// </summary>
public static class MainScene
{
    // Object names on the paths PainterPaths exports.
    internal const string RootName = "painter_main", ScreenName = "screen", PopupsName = "popups", TopBarName = "top_bar",
        BackButtonName = "back_button", PagerName = "pager", PreviousPageName = "previous_page", NextPageName = "next_page",
        BottomBarName = "bottom_bar", ShareGameName = "share_game_button";

    public static void Build(Scene scene)
    {
        _ = scene;
        var canvas = Canvas(RootName, 0);
        var root = canvas.SceneObject;
        root.SetActive(false);
        Sky(root);
        var screen = Fill(root, ScreenName);
        screen.SceneObject.AddComponent<BannerInset>();
        var view = screen.SceneObject.AddComponent<MainScreenView>();
        var handler = screen.SceneObject.AddComponent<MainUiHandler>();
        // Every promotion image is a house ad for this very game: none are mixed into its own grid.
        handler.PromoAds = 0;
        view.handler = handler;
        handler.view = view;
        var loader = screen.SceneObject.AddComponent<sceneloader>();
        screen.SceneObject.AddComponent<PainterHouseAds>();

        BuildTopBar(screen.SceneObject, handler);
        BuildCategories(screen.SceneObject, view);
        BuildGrid(screen.SceneObject, view);
        BuildPager(screen.SceneObject, view, handler);
        BuildBottomBar(screen.SceneObject, view, handler);
        MainPopups.Build(Fill(root, PopupsName).SceneObject, view, handler);

        var toastCanvas = Canvas("painter_main_toast", 5);
        view.toast = PainterScene.BuildToast(toastCanvas.SceneObject, MainScreenView.BottomBarHeight + MainScreenView.PagerHeight);
        PainterScene.BuildSaveNotice(toastCanvas.SceneObject, MainScreenView.TopBarHeight + 12);
        loader.toast = view.toast;
        Wiring.Checked(view, nameof(MainScreenView.cells));
        Wiring.Checked(handler, nameof(MainUiHandler.category_names), nameof(MainUiHandler.inHousePromoUrls));
        Wiring.Checked(loader, nameof(sceneloader.videoButton));
        root.SetActive(true);
    }

    private static void BuildTopBar(SceneObject screen, MainUiHandler handler)
    {
        var bar = TopBand(screen, TopBarName, 0, MainScreenView.TopBarHeight);
        // One row between the margins: the way back, the logo and the title taking the room left over.
        var row = bar.SceneObject.AddComponent<HorizontalLayout>();
        row.Padding = new Padding(Look.Margin, Look.Margin, 0, 0);
        row.ControlChildWidth = true;
        row.ChildAlignment = TextAnchor.MiddleLeft;

        IconButton(Slot(bar.SceneObject, BackButtonName, new Vector2(100, 100)), "back", handler.BackToLibrary);
        Slot(bar.SceneObject, "back_gap", new Vector2(30, 0));
        Icon(Slot(bar.SceneObject, "logo", new Vector2(80, 80)), "brush");
        Slot(bar.SceneObject, "logo_gap", new Vector2(20, 0));
        var title = Slot(bar.SceneObject, "title", new Vector2(0, 100));
        title.Pivot = new Vector2(0, 0.5f);
        title.SceneObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        var text = Text(title, "Painter", Look.Title, Look.Text, bold: true, TextAnchor.MiddleLeft);
        text.BestFit = true;
        text.BestFitMinSize = 32;
        text.BestFitMaxSize = (int)Look.Title;
    }

    private static void BuildCategories(SceneObject screen, MainScreenView view)
    {
        var strip = TopBand(screen, "category_bar", MainScreenView.TopBarHeight, MainScreenView.CategoryHeight);
        // The tabs sit between the margins less the tabs' own padding.
        var (scroll, tabs) = TabStrip.Build(strip, Look.Margin - MainScreenView.TabPadding / 2, fillHeight: false);
        view.tabs = tabs;
        view.tabScroll = scroll;

        // The first start's copy of the pictures, as a slim bar under the tabs while it runs.
        var row = Rect(screen, "download", UiAnchor.TopStretch,
            position: new Vector2(0, -MainScreenView.TopBarHeight - MainScreenView.CategoryHeight), size: new Vector2(-2 * Look.Margin, 44));
        Text(Inset(row.SceneObject, "label", 0, 0, 0, 16), "Preparing pictures…", 26, Look.TextSecondary, alignment: TextAnchor.MiddleLeft);
        var track = BottomBand(row.SceneObject, "track", 0, 10);
        Rounded(track, Look.Panel, 5);
        view.downloadBar = Rounded(Fill(track.SceneObject, "fill"), Look.Pumpkin, 5);
        view.downloadBar.Type = ImageType.Filled;
        view.downloadBar.FillMethod = FillMethod.Horizontal;
        view.downloadRow = row.SceneObject;
        row.SceneObject.SetActive(false);
    }

    private static void BuildGrid(SceneObject screen, MainScreenView view)
    {
        var viewport = Inset(screen, "grid_view", 0, 0, MainScreenView.TopBarHeight + MainScreenView.CategoryHeight,
            MainScreenView.BottomBarHeight + MainScreenView.PagerHeight);
        Image(viewport, Color.Clear, receivesInput: true);
        viewport.SceneObject.AddComponent<ClipRect>();
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var gridRect = Rect(viewport.SceneObject, "grid", UiAnchor.TopStretch);
        var grid = gridRect.SceneObject.AddComponent<GridLayout>();
        grid.Spacing = new Vector2(MainScreenView.GridSpacing, MainScreenView.GridSpacing);
        grid.Padding = new Padding(Look.Margin, Look.Margin, PainterTuning.Library.GridPaddingY, PainterTuning.Library.GridPaddingY);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // The first layout puts the real cell size and column count in place for the window.
        grid.ConstraintCount = PainterTuning.Library.PortraitColumns;
        grid.CellSize = new Vector2(PainterTuning.Library.FirstCellSize);
        gridRect.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = gridRect;
        view.gridScroll = scroll;
        view.gridViewport = viewport;
        view.grid = grid;
    }

    private static void BuildPager(SceneObject screen, MainScreenView view, MainUiHandler handler)
    {
        var row = BottomBand(screen, PagerName, MainScreenView.BottomBarHeight, MainScreenView.PagerHeight);
        // Fixed places either side of the page text, not a layout row: the text stays centred while a button is hidden.
        view.pageText = Text(Centered(row.SceneObject, "page", 0, 0, 360, 60), "Page 1 / 1", 36, Look.TextSecondary);
        var prev = Centered(row.SceneObject, PreviousPageName, -260, 0, 96, 96);
        IconButton(prev, "previous", () => { SoundManager.Play(SoundManager.Click); handler.LoadPreviousPage(); });
        var next = Centered(row.SceneObject, NextPageName, 260, 0, 96, 96);
        IconButton(next, "next", () => { SoundManager.Play(SoundManager.Click); handler.LoadNextPage(); });
        view.prevButton = prev.SceneObject;
        view.nextButton = next.SceneObject;
    }

    private static void BuildBottomBar(SceneObject screen, MainScreenView view, MainUiHandler handler)
    {
        var bar = BottomBand(screen, BottomBarName, 0, MainScreenView.BottomBarHeight);
        // Only the top corners are rounded: the panel runs past the bottom edge.
        Rounded(Rect(bar.SceneObject, "panel", UiAnchor.Stretch, position: new Vector2(0, -40), size: new Vector2(0, 80)), Look.Panel, 40, receivesInput: true);
        // A centred strip, so a wide window does not push the buttons to its far edges: the switches and the
        // two buttons in one row, then the links.
        var strip = Rect(bar.SceneObject, "buttons", UiAnchor.CentreStretch, size: new Vector2(1000, 0));
        var stripRow = strip.SceneObject.AddComponent<HorizontalLayout>();
        stripRow.Padding = new Padding(20, 20, 0, 0);
        stripRow.Spacing = 40;
        stripRow.ControlChildWidth = true;
        stripRow.ChildAlignment = TextAnchor.MiddleLeft;
        var buttons = Row(strip.SceneObject, "round_buttons", height: 104, spacing: 24);
        var size = new Vector2(104, 104);
        var music = Slot(buttons.SceneObject, "music_button", size);
        IconButton(music, "music", () => handler.toogleMusicSound(0));
        view.musicIcon = music.SceneObject.Find("icon")!.GetComponent<UiImage>()!;
        var sound = Slot(buttons.SceneObject, "sound_button", size);
        IconButton(sound, "sound", () => handler.toogleMusicSound(1));
        view.soundIcon = sound.SceneObject.Find("icon")!.GetComponent<UiImage>()!;
        var rate = Slot(buttons.SceneObject, "rate_button", size);
        var rateFace = Image(rate, Look.Panel, PainterArt.Disc());
        Image(Fill(rate.SceneObject, "icon", 24), Look.Coin, PainterArt.Star());
        Button(rate, rateFace, () => { SoundManager.Play(SoundManager.Click); view.ratePanel.Show(); });
        var like = Slot(buttons.SceneObject, "like_button", size);
        var likeFace = Image(like, Look.Panel, PainterArt.Disc());
        Image(Fill(like.SceneObject, "icon", 26), Look.Danger, PainterArt.Heart());
        Button(like, likeFace, handler.onLikeClick);
        IconButton(Slot(buttons.SceneObject, ShareGameName, size), "share", handler.onShareGameClick);
        var links = Slot(strip.SceneObject, "privacy_link", new Vector2(300, 80));
        var linkHit = Image(links, Color.Clear, receivesInput: true);
        Text(Fill(links.SceneObject, "text"), "Privacy · Terms", Look.Caption, Look.TextSecondary);
        Button(links, linkHit, handler.OpenPrivacyPolicy);
    }
}
