/*
 * Drives the whole scene on a headless host and checks the start state, opening and leaving a
 * level, the quit question, the tabs, the layout at several window sizes, and rendered pixels.
 * Each test builds its own SceneRig and disposes it, since the managers it reads are static
 * instances. Input goes in through the host or the managers, and the host is then stepped so that
 * transitions have run before state or bounds are read. The layout test rests on three helpers:
 * one finds a rectangle by path, the other two compare world bounds.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class LarkspinSceneTests
{
    [Fact]
    public void The_scene_has_its_managers_screens_popups_and_toast_and_starts_on_the_library()
    {
        using var rig = new SceneRig();
        var screens = rig.Screens.screens;
        Assert.Equal(["main", "game"], screens.Select(s => s.Id));
        Assert.IsType<GameScreen>(screens[1]);
        Assert.Equal(GameIds.Screens.Main, rig.Screens.CurrentScreenId);
        Assert.Equal("library", rig.Find<MainScreen>().CurrentSubScreen!.Id);
        // The comparison is ordered, so adding, removing or moving a popup in the scene's list
        // fails here until this list follows.
        Assert.Equal(["level_selected", "store", "permissions", "settings", "OutOfHints", "AdBreak", "import", "confirm", "colouring_guide", "data_lost", "reward_ad_granted"], rig.Popups.popupInfos.Select(p => p.popupId));
        Assert.All(rig.Popups.popupInfos, p => Assert.Equal(Popup.State.Hidden, p.popup!.CurrentState));
        Assert.NotNull(Toast.current);
        Assert.NotNull(ScreenshotManager.Instance);
        Assert.NotNull(ShareManager.Instance);
        Assert.NotEmpty(rig.Game.AllLevels);
        Assert.Equal(LarkspinScene.StartingCoins, rig.Currency.GetAmount(GameIds.Currencies.Coins));
        Assert.Equal(LarkspinScene.StartingHints, rig.Currency.GetAmount(GameIds.Currencies.Hints));
        // A scene that builds with every part in place still fails if anything was logged as an
        // error on the way.
        Assert.Empty(rig.host.Log.Errors);
    }

    [Fact]
    public void Tapping_a_fresh_thumbnail_starts_its_level_and_back_returns_to_the_library()
    {
        using var rig = new SceneRig();
        rig.WaitForLoads();
        // The first placeholder must stand for AllLevels[0]: the Assert.Same after the tap depends
        // on the grid keeping that order.
        var first = rig.Library.LevelListHandler!.Placeholders[0];
        var centre = first.WorldBounds.Center;
        rig.host.Tap(centre.X, centre.Y);
        rig.host.StepSeconds(0.5f);
        Assert.Equal(GameIds.Screens.Game, rig.Screens.CurrentScreenId);
        Assert.Same(rig.Game.AllLevels[0], rig.Game.ActiveLevelData);
        // Loading can run on after the screen has switched, so this polls until the colour list
        // has items, and only then is the loading indicator expected to be gone.
        Assert.True(rig.host.WaitUntil(() => rig.GameScreen.colorList!.Items.Count > 0));
        Assert.False(rig.GameScreen.levelLoadingIndicator!.ActiveSelf);

        rig.host.Back();
        rig.host.StepSeconds(0.5f);
        Assert.Equal(GameIds.Screens.Main, rig.Screens.CurrentScreenId);
        Assert.Null(rig.Game.ActiveLevelData);
        Assert.Empty(rig.host.Log.Errors);
    }

    [Theory]
    [InlineData(false)] // Stay
    [InlineData(true)]  // Quit
    public void Back_on_the_home_screen_asks_before_it_quits(bool quit)
    {
        using var rig = new SceneRig();
        rig.host.Back();
        rig.host.StepSeconds(0.4f);
        // Assert.Single hands back its one element, so this line fails on no popup, on two, and on
        // one of another type.
        var confirm = Assert.IsType<ConfirmPopup>(Assert.Single(rig.Popups.ActivePopups));
        Assert.Equal("Quit Fizzmarlow?", confirm.titleText!.Text);
        Assert.Equal(("Quit", "Stay"), (confirm.confirmText!.Text, confirm.keepText!.Text));
        Assert.False(Application.QuitRequested);

        // The text's parent is the button itself, so the tap lands in the middle of the button and
        // not of its label.
        var button = (quit ? confirm.confirmText : confirm.keepText).SceneObject.Parent!.GetComponent<UiRect>()!.WorldBounds.Center;
        rig.host.Tap(button.X, button.Y);
        Assert.Equal(quit, Application.QuitRequested);
        // The Quit case ends here; the steps below need an app that is still running, with the
        // question answered by Stay.
        if (quit) return;
        rig.host.StepSeconds(0.4f);
        Assert.Empty(rig.Popups.ActivePopups);
        // Back again while it asks closes the question instead of quitting.
        rig.host.Back();
        rig.host.StepSeconds(0.4f);
        rig.host.Back();
        rig.host.StepSeconds(0.4f);
        Assert.Empty(rig.Popups.ActivePopups);
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void Switching_tabs_selects_one_nav_button_at_a_time()
    {
        using var rig = new SceneRig();
        var main = rig.Find<MainScreen>();
        var worksTab = main.subScreens.Single(s => s.screen!.Id == GameIds.Screens.MyWorks);
        var (library, works) = (main.subScreens[0].navButton!, worksTab.navButton!);
        // Read while My Works is still unselected, because the raised position is checked relative
        // to this resting height.
        float restY = works.Icon!.AnchoredPosition.Y;
        Assert.True(library.IsSelected);
        Assert.False(works.IsSelected);

        main.ShowSubScreen(GameIds.Screens.MyWorks);
        // The second call asks for the tab that is already selected. If it raised the icon again,
        // the icon would end at restY plus twice RaiseBy and the position check below would fail.
        main.ShowSubScreen(GameIds.Screens.MyWorks);
        rig.host.StepSeconds(0.5f);
        Assert.Equal(GameIds.Screens.MyWorks, main.CurrentSubScreen!.Id);
        Assert.True(works.IsSelected);
        Assert.False(library.IsSelected);
        Assert.Equal(restY + MainScreenSubNavButton.RaiseBy, works.Icon.AnchoredPosition.Y, 3);
        Assert.True(works.highlightIcon!.Enabled);
        Assert.False(library.highlightIcon!.Enabled);
        Assert.Equal(1f, worksTab.screen!.CG.Alpha);
        Assert.False(main.subScreens[0].screen!.CG.ReceivesInput);
    }

    private static void AssertInside(Rect screen, UiRect r)
    {
        var b = r.WorldBounds;
        // Half a unit absorbs rounding in the layout: on a screen 1080 wide, a right edge at
        // 1080.4 passes and one at 1080.6 fails.
        const float slack = 0.5f;
        Assert.True(b.XMin >= screen.XMin - slack && b.XMax <= screen.XMax + slack && b.YMin >= screen.YMin - slack && b.YMax <= screen.YMax + slack,
            $"{r.SceneObject.Name} {b} leaves the screen {screen}");
    }

    /// <summary>
    /// Compares each pair once, so four rectangles make six checks. There is no slack here, unlike
    /// in AssertInside; Rect.Overlaps alone decides about edges that touch.
    /// </summary>
    private static void AssertApart(params UiRect[] rects)
    {
        for (int i = 0; i < rects.Length; i++)
        for (int j = i + 1; j < rects.Length; j++)
            Assert.False(rects[i].WorldBounds.Overlaps(rects[j].WorldBounds), $"{rects[i].SceneObject.Name} {rects[i].WorldBounds} overlaps {rects[j].SceneObject.Name} {rects[j].WorldBounds}");
    }

    /// <summary>
    /// The path is relative to root. The null-forgiving operators check nothing, so a misspelt name
    /// ends in a null reference and not in a readable assertion message.
    /// </summary>
    private static UiRect Named(SceneObject root, string path) => root.Find(path)!.GetComponent<UiRect>()!;

    /// <summary>
    /// Two of the five sizes, 1280x800 and 1920x1080, are wider than tall and take the landscape
    /// branches. One rig goes through all the stages in order: main screen, game screen, popups
    /// over the game, completed picture.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(600, 1000)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(360, 600)]
    public void Nothing_overlaps_or_leaves_the_window(int width, int height)
    {
        using var rig = new SceneRig(width, height);
        var screen = new Rect(0, 0, width, height);
        rig.host.StepFrames(2);

        var main = rig.Find<MainScreen>().SceneObject;
        var bar = main.Find("top_bar")!;
        var top = new[] { "logo", "title", "right_cluster/coin_group/store_button", "right_cluster/coin_group/coin_pill", "right_cluster/hint_pill", "right_cluster/settings_button" }.Select(n => Named(bar, n)).ToArray();
        AssertApart(top);
        foreach (var r in top) AssertInside(screen, r);
        var title = bar.Find("title")!.GetComponent<UiText>()!;
        // The overlap checks see only the title's box, so text too wide for it would go unnoticed;
        // its preferred width is therefore compared with the box, with one unit allowed.
        Assert.True(title.Layout.PreferredWidth <= Named(bar, "title").Width + 1, "the title fits its room");
        foreach (var tab in new[] { "bottom_navigation/tabs/nav_library", "bottom_navigation/tabs/nav_my_works" })
        {
            AssertInside(screen, Named(main, tab));
            // Every tab is labelled, the selected one or not.
            Assert.True(main.Find(tab + "/label")!.ActiveInHierarchy, tab + " has no label");
            AssertInside(Named(main, tab).WorldBounds, Named(main, tab + "/label"));
        }
        bool landscape = width > height;
        var nav = Named(main, "bottom_navigation");
        var gridView = Named(main, "sub_screens/library/grid_view");
        if (landscape)
        {
            // A rail down the left; the top bar and the grid (full height below the bar) beside it.
            Assert.True(nav.Height > nav.Width, "the navigation is a rail in a landscape window");
            foreach (var beside in new[] { Named(main, "top_bar"), gridView })
                Assert.True(nav.WorldBounds.XMax <= beside.WorldBounds.XMin + 0.5f, $"the rail overlaps {beside.SceneObject.Name}");
            // Y grows upwards, so a YMin of 0 means the grid reaches the window's bottom edge; the
            // last argument compares to one decimal place.
            Assert.Equal(0f, gridView.WorldBounds.YMin, 1);
        }
        else Assert.Equal(0f, nav.WorldBounds.YMin, 1);
        var grid = rig.Library.levelListContainer!;
        // The expected column count comes from the canvas's own width, which can differ from the
        // window's width in pixels when the canvas is scaled.
        Assert.Equal(AdaptiveGridColumns.ColumnsFor(rig.Find<MainScreen>().RectT!.Canvas!.Rect.Width), grid.ConstraintCount);
        Assert.Equal(grid.CellSize.X, grid.CellSize.Y);

        // Play returns only once the level is loaded and the colour list is filled; the palette
        // check below reads Items[0] and needs that.
        rig.Play(rig.Game.AllLevels[0]);
        var game = rig.GameScreen.SceneObject;
        var back = Named(game, "top_bar/back_button");
        var hint = Named(game, "gameplay_ui/hint_button");
        var badge = Named(game, "gameplay_ui/reward_ad_button");
        var timerSpot = Named(game, "gameplay_ui/reward_timer_target");
        AssertApart(back, hint, badge, timerSpot);
        foreach (var r in new[] { back, hint, badge, timerSpot }) AssertInside(screen, r);
        var palette = Named(game, "gameplay_ui/palette");
        var area = Named(game, "picture_scroll_area");
        AssertInside(screen, palette);
        AssertApart(palette, area, Named(game, "top_bar"));
        if (landscape)
        {
            // A column at the right; the picture takes the full height under the top bar.
            Assert.True(palette.Height > palette.Width, "the palette is a column in a landscape window");
            Assert.Equal(0f, area.WorldBounds.YMin, 1);
            var first = rig.GameScreen.colorList!.Items[0].GetComponent<UiRect>()!;
            AssertInside(palette.WorldBounds, first);
        }
        // This reference is kept to the end of the test, where the same container is measured
        // again after the level is completed.
        var picture = rig.GameScreen.pictureArea!.PictureContainer!;
        AssertInside(Named(game, "picture_scroll_area").WorldBounds, picture);
        // The timer button stands in the top bar: clear of the picture at the fit, and at any zoom.
        AssertInside(Named(game, "top_bar").WorldBounds, timerSpot);
        AssertApart(timerSpot, area);

        // Every popup panel fits the window, whatever its shape.
        foreach (var info in rig.Popups.popupInfos)
        {
            // The level popup needs a level, here the first locked one, and First throws if none
            // is locked. Each other popup is handed the same single string, whether it reads it or
            // not.
            rig.Popups.Show(info.popupId, info.popupId == GameIds.Popups.LevelSelected ? [rig.Game.AllLevels.First(l => l.locked), true] : ["Storage"]);
            // The panel is measured only after its opening has had half a second to run; the equal
            // wait after closing keeps this popup from still being active when the next one is
            // shown.
            rig.host.StepSeconds(0.5f);
            AssertInside(screen, info.popup!.animContainer!);
            rig.Popups.CloseActivePopup();
            rig.host.StepSeconds(0.5f);
        }

        // The completion sheet's buttons stay in the window and clear of the back button.
        var level = rig.Game.ActiveLevelData!;
        // Colouring each region that has a colour completes the picture, which brings up the
        // sheet. Regions with a negative colorIndex have no entry in the colour list to select, so
        // they are skipped.
        foreach (var r in level.LevelFileData!.regions)
            if (r.colorIndex >= 0) rig.Colour(r);
        rig.host.StepSeconds(0.6f);
        var save = Named(game, "level_complete_ui/content/save_button");
        var replay = Named(game, "level_complete_ui/content/replay_button");
        var library = Named(game, "level_complete_ui/content/back_button");
        foreach (var r in new[] { save, replay, library, Named(game, "level_complete_ui/content/title") }) AssertInside(screen, r);
        // Here back is the top bar's button found earlier and library is the sheet's own, although
        // both objects are named back_button.
        AssertApart(save, replay, library, back);
        // The finished picture is fitted into what the sheet leaves: never under the top bar or the sheet.
        AssertApart(picture, Named(game, "top_bar"));
        AssertApart(picture, Named(game, "level_complete_ui"));
        AssertInside(screen, picture);
    }

    [Fact]
    public void Screenshots_of_the_library_and_of_a_shipped_picture()
    {
        using var rig = new SceneRig();
        // Without this wait, the capture could show a loading spinner in the first cell where the
        // line art is expected.
        rig.WaitForLoads();
        // Nothing compares the saved image; the pixel check works on the separate capture below.
        rig.host.Screenshot("/tmp/fizz-library.png");
        var shot = rig.host.Capture();
        // The first thumbnail shows its line art: dark lines on white inside the first cell.
        var cell = rig.Library.LevelListHandler!.Placeholders[0].WorldBounds;
        // Samples every third pixel, starting 30 pixels in from the cell's edges so that its
        // border does not count. A cell 300 pixels wide gives 80 samples per row.
        int dark = 0, light = 0;
        for (int y = (int)cell.YMin + 30; y < (int)cell.YMax - 30; y += 3)
        for (int x = (int)cell.XMin + 30; x < (int)cell.XMax - 30; x += 3)
        {
            var p = shot.GetPixel(x, y);
            // All three channels must be under 60 for dark or over 230 for light; greys and clear
            // colours fall in neither count.
            if (p.R < 60 && p.G < 60 && p.B < 60) dark++;
            else if (p.R > 230 && p.G > 230 && p.B > 230) light++;
        }
        // A blank white cell fails with no dark samples, and a black one fails because light must
        // outnumber dark.
        Assert.True(dark > 50 && light > dark, $"dark {dark}, light {light}");

        rig.Play(rig.Game.AllLevels[0]);
        rig.host.Screenshot("/tmp/fizz-game.png");
        Assert.Empty(rig.host.Log.Errors);
    }
}
