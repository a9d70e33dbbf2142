using System.Numerics;
using Qorra.Engine;
using static Qorra.Larkspin.Painter.PainterUi;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// The painter's library scene "Main", assembled in code: top bar with the way back to the picture-by-number
/// library, the category bar, the paged grid, the pager, the bottom bar with switches and links, the panels.
/// </summary>
public static class MainScene
{
    public const string Name = "Main";

    public static void Build(Scene scene)
    {
        _ = scene;
        var canvas = Canvas("painter_main", 0);
        var root = canvas.SceneObject;
        root.SetActive(false);
        Sky(root);
        var screen = Fill(root, "screen");
        screen.SceneObject.AddComponent<BannerInset>();
        var view = screen.SceneObject.AddComponent<MainScreenView>();
        var handler = screen.SceneObject.AddComponent<MainUiHandler>();
        view.handler = handler;
        handler.view = view;
        var loader = screen.SceneObject.AddComponent<sceneloader>();

        BuildTopBar(screen.SceneObject, handler);
        BuildCategories(screen.SceneObject, view);
        BuildGrid(screen.SceneObject, view);
        BuildPager(screen.SceneObject, view, handler);
        BuildBottomBar(screen.SceneObject, view, handler);
        MainPopups.Build(Fill(root, "popups").SceneObject, view, handler);

        var toastCanvas = Canvas("painter_main_toast", 5);
        view.toast = PainterScene.BuildToast(toastCanvas.SceneObject, MainScreenView.BottomBarHeight + MainScreenView.PagerHeight);
        loader.toast = view.toast;
        root.SetActive(true);
    }

    private static void BuildTopBar(SceneObject screen, MainUiHandler handler)
    {
        var bar = Rect(screen, "top_bar", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, MainScreenView.TopBarHeight));
        float y = -MainScreenView.TopBarHeight / 2;
        var left = new Vector2(0, 1);
        IconButton(Rect(bar.SceneObject, "back_button", left, left, new Vector2(0.5f), new Vector2(PainterLook.Margin + 50, y), new Vector2(100, 100)),
            "back", handler.BackToLibrary);
        Icon(Rect(bar.SceneObject, "logo", left, left, new Vector2(0.5f), new Vector2(PainterLook.Margin + 170, y), new Vector2(80, 80)), "brush");
        var title = Rect(bar.SceneObject, "title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(0, y), Vector2.Zero);
        title.OffsetMin = new Vector2(PainterLook.Margin + 230, y - 50);
        title.OffsetMax = new Vector2(-PainterLook.Margin, y + 50);
        var text = Text(title, "Painter", PainterLook.Title, PainterLook.Text, bold: true, TextAnchor.MiddleLeft);
        text.BestFit = true;
        text.BestFitMinSize = 32;
        text.BestFitMaxSize = (int)PainterLook.Title;
    }

    private static void BuildCategories(SceneObject screen, MainScreenView view)
    {
        var strip = Rect(screen, "category_bar", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -MainScreenView.TopBarHeight),
            new Vector2(0, MainScreenView.CategoryHeight));
        Image(strip, Color.Clear, receivesInput: true);
        strip.SceneObject.AddComponent<ClipRect>();
        var scroll = strip.SceneObject.AddComponent<ScrollView>();
        scroll.Vertical = false;
        var tabs = Rect(strip.SceneObject, "tabs", Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        scroll.Content = tabs;
        view.tabs = tabs;
        view.tabScroll = scroll;

        // The first start's copy of the pictures, as a slim bar under the tabs while it runs.
        var row = Rect(screen, "download", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1),
            new Vector2(0, -MainScreenView.TopBarHeight - MainScreenView.CategoryHeight), new Vector2(-2 * PainterLook.Margin, 44));
        Text(Inset(row.SceneObject, "label", 0, 0, 0, 16), "Preparing pictures…", 26, PainterLook.TextSecondary, alignment: TextAnchor.MiddleLeft);
        var track = Rect(row.SceneObject, "track", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 10));
        Rounded(track, PainterLook.Panel, 5);
        view.downloadBar = Rounded(Fill(track.SceneObject, "fill"), PainterLook.Pumpkin, 5);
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
        var gridRect = Rect(viewport.SceneObject, "grid", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var grid = gridRect.SceneObject.AddComponent<GridLayout>();
        grid.Spacing = new Vector2(MainScreenView.GridSpacing, MainScreenView.GridSpacing);
        grid.Padding = new Padding(PainterLook.Margin, PainterLook.Margin, 24, 24);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.CellSize = new Vector2(300, 300);
        gridRect.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = gridRect;
        view.gridScroll = scroll;
        view.gridViewport = viewport;
        view.grid = grid;
    }

    private static void BuildPager(SceneObject screen, MainScreenView view, MainUiHandler handler)
    {
        var row = Rect(screen, "pager", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, MainScreenView.BottomBarHeight),
            new Vector2(0, MainScreenView.PagerHeight));
        view.pageText = Text(Centered(row.SceneObject, "page", 0, 0, 360, 60), "Page 1 / 1", 36, PainterLook.TextSecondary);
        var prev = Centered(row.SceneObject, "previous_page", -260, 0, 96, 96);
        IconButton(prev, "previous", () => { SoundManager.Play(SoundManager.Click); handler.LoadPreviousPage(); });
        var next = Centered(row.SceneObject, "next_page", 260, 0, 96, 96);
        IconButton(next, "next", () => { SoundManager.Play(SoundManager.Click); handler.LoadNextPage(); });
        view.prevButton = prev.SceneObject;
        view.nextButton = next.SceneObject;
    }

    private static void BuildBottomBar(SceneObject screen, MainScreenView view, MainUiHandler handler)
    {
        var bar = Rect(screen, "bottom_bar", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, MainScreenView.BottomBarHeight));
        // Only the top corners are rounded: the panel runs past the bottom edge.
        Rounded(Rect(bar.SceneObject, "panel", Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0, -40), new Vector2(0, 80)), PainterLook.Panel, 40, receivesInput: true);
        var strip = Rect(bar.SceneObject, "buttons", new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f), Vector2.Zero, new Vector2(960, 0));
        float[] xs = [-400, -260, -120, 20];
        var music = Centered(strip.SceneObject, "music_button", xs[0], 0, 110, 110);
        IconButton(music, "music", () => handler.toogleMusicSound(0));
        view.musicIcon = music.SceneObject.Find("icon")!.GetComponent<UiImage>()!;
        var sound = Centered(strip.SceneObject, "sound_button", xs[1], 0, 110, 110);
        IconButton(sound, "sound", () => handler.toogleMusicSound(1));
        view.soundIcon = sound.SceneObject.Find("icon")!.GetComponent<UiImage>()!;
        var rate = Centered(strip.SceneObject, "rate_button", xs[2], 0, 110, 110);
        var rateFace = Image(rate, PainterLook.Panel, PainterArt.Disc());
        Image(Fill(rate.SceneObject, "icon", 24), PainterLook.Candle, PainterArt.Star());
        Button(rate, rateFace, () => { SoundManager.Play(SoundManager.Click); view.ratePanel.Show(); });
        var like = Centered(strip.SceneObject, "like_button", xs[3], 0, 110, 110);
        var likeFace = Image(like, PainterLook.Panel, PainterArt.Disc());
        Image(Fill(like.SceneObject, "icon", 26), PainterLook.Danger, PainterArt.Heart());
        Button(like, likeFace, handler.onLikeClick);
        var links = Centered(strip.SceneObject, "privacy_link", 300, 0, 320, 80);
        var linkHit = Image(links, Color.Clear, receivesInput: true);
        Text(Fill(links.SceneObject, "text"), "Privacy · Terms", PainterLook.Caption, PainterLook.TextSecondary);
        Button(links, linkHit, handler.OpenPrivacyPolicy);
    }
}
