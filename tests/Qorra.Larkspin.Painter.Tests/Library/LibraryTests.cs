/*
 * Checks how the library divides pictures into pages, places promotion tiles, locks pictures and
 * recovers from damaged files, a missing video or a lost connection. The theories at the top call
 * the static arithmetic of MainUiHandler directly; the other tests open the library through
 * PainterRig and call the handler's methods as its buttons would. A page loads over several
 * frames, so a test waits for IsLoadingPage to clear before it reads the cells. Progress, locks
 * and the current folder live in PlayerPrefs and the static GameConfig, which the rig prepares.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Painter.Tests;

/// <summary>The library's paging, promotion tiles and locks, on the shipped pictures (61 per category).</summary>
public sealed class LibraryTests : IDisposable
{
    /// <summary>
    /// Leaves out the rig's own picture 900, so the grid is tested on the shipped pictures. The
    /// rig's default ads never fill, which the video tests below rely on.
    /// </summary>
    private readonly PainterRig rig = new(writePicture: false);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Pictures, pictures per page, expected pages. The count rounds up, so 60 at 30 a page gives 2
    /// and 61 gives 3, but an empty category still has one page.
    /// </summary>
    public static TheoryData<int, int, int> PageCounts => new()
    {
        { 61, 30, 3 },
        { 62, 30, 3 },
        { 60, 30, 2 },
        { 1, 30, 1 },
        { 0, 30, 1 },
    };

    /// <summary>
    /// Laid end to end, the page ranges must give 0, 1, 2 and so on in order, so a gap, a repeat or
    /// an overlap at a page border fails. The end of a range is exclusive.
    /// </summary>
    [Theory]
    [MemberData(nameof(PageCounts))]
    public void Pages_show_every_picture_exactly_once(int pictures, int perPage, int pages)
    {
        Assert.Equal(pages, MainUiHandler.PagesFor(pictures, perPage));
        var shown = new List<int>();
        for (int p = 0; p < pages; p++)
        {
            var (start, end) = MainUiHandler.PageRange(p, pictures, perPage);
            for (int i = start; i < end; i++) shown.Add(i);
        }
        Assert.Equal(Enumerable.Range(0, pictures), shown);
    }

    /// <summary>
    /// Six cells hold one tile and five pictures, and a started group gets its tile too: 30
    /// pictures need 6 tiles, so 36 cells, while 6 pictures need 2 tiles, so 8 cells.
    /// </summary>
    [Theory]
    [InlineData(30, 36)]
    [InlineData(1, 2)]
    [InlineData(5, 6)]
    [InlineData(6, 8)]
    [InlineData(0, 0)]
    public void A_grid_has_a_promotion_tile_every_sixth_position(int pictures, int cells)
    {
        Assert.Equal(cells, MainUiHandler.CellsFor(pictures, 6));
    }

    /// <summary>
    /// Here m counts from one, so pictures 3 and 6 are the cells numbered 2 and 5 in the grid. Any
    /// one of the three flags is enough to open the picture.
    /// </summary>
    [Theory]
    [InlineData(3, false, false, false, true)]
    [InlineData(6, false, false, false, true)]
    [InlineData(4, false, false, false, false)]
    [InlineData(3, true, false, false, false)]
    [InlineData(3, false, true, false, false)]
    [InlineData(3, false, false, true, false)]
    public void Every_third_picture_is_locked_until_unlocked_started_or_finished(int m, bool unlocked, bool complete, bool edited, bool locked)
    {
        Assert.Equal(locked, MainUiHandler.IsLocked(m, unlocked, complete, edited));
    }

    /// <summary>
    /// The view's list also holds inactive cells; dropping them leaves the current page in grid
    /// order, so an index into the result is a grid position.
    /// </summary>
    private static List<MainScreenView.GridCell> Shown(MainUiHandler h) => h.view.cells.Where(c => c.rect.SceneObject.ActiveSelf).ToList();

    [Fact]
    public void Paging_through_a_category_shares_its_pictures_evenly_and_reaches_the_last_one()
    {
        var h = rig.OpenLibrary();
        Assert.Equal(3, h.MaxPages);

        var first = Shown(h);
        // The game's own grid carries no house ads for itself.
        Assert.DoesNotContain(first, c => c.IsPromo);
        // The 61 pictures are spread over 3 pages as 21, 21 and 19, rather than 30, 30 and a last
        // page with a single picture.
        Assert.Equal(Enumerable.Range(0, 21), first.Select(c => c.Number));
        Assert.Equal([2, 5, 8], first.Where(c => c.Locked).Select(c => c.Number).Take(3));

        h.LoadNextPage();
        Assert.True(rig.Host.WaitUntil(() => !h.IsLoadingPage));
        Assert.Equal(Enumerable.Range(21, 21), Shown(h).Select(c => c.Number));

        h.LoadNextPage();
        Assert.True(rig.Host.WaitUntil(() => !h.IsLoadingPage));
        Assert.Equal(Enumerable.Range(42, 19), Shown(h).Select(c => c.Number));
        Assert.Equal(2, h.Page);

        // Past the last page it stays there.
        h.LoadNextPage();
        Assert.True(rig.Host.WaitUntil(() => !h.IsLoadingPage));
        Assert.Equal(2, h.Page);
        // The text counts pages from one, Page from zero.
        Assert.Equal("Page 3 / 3", h.view.pageText.Text);
    }

    [Fact]
    public void With_promotions_on_a_tile_stands_at_every_sixth_position_and_they_carry_on_across_pages()
    {
        // This counter is static and carries on from page to page, so it must start at zero for
        // the image numbers below to hold.
        MainUiHandler.adsId = 0;
        var h = rig.OpenLibrary();
        // The library opened without promotions; the page has to be loaded again for the new value
        // to show.
        h.PromoAds = 30000;
        h.loadImages();
        Assert.True(rig.Host.WaitUntil(() => !h.IsLoadingPage));

        var first = Shown(h);
        // 21 pictures take 5 tiles, so 26 cells: the last tile stands at 24 with one picture after
        // it.
        Assert.Equal([0, 6, 12, 18, 24], first.Select((c, i) => (c, i)).Where(x => x.c.IsPromo).Select(x => x.i));
        Assert.Equal(Enumerable.Range(0, 21), first.Where(c => !c.IsPromo).Select(c => c.Number));

        h.LoadNextPage();
        Assert.True(rig.Host.WaitUntil(() => !h.IsLoadingPage));
        // Nine promotion images: the second page goes on from the sixth and wraps.
        Assert.Equal([5, 6, 7, 8, 0], Shown(h).Where(c => c.IsPromo).Select(c => c.Number));
    }

    [Fact]
    public void The_page_of_each_category_is_kept_and_restored()
    {
        var h = rig.OpenLibrary();
        h.LoadNextPage();
        Assert.True(rig.Host.WaitUntil(() => !h.IsLoadingPage));
        h.onCategoreyClick(1);
        Assert.True(rig.Host.WaitUntil(() => !h.IsLoadingPage));
        Assert.Equal("Spooky Night", GameConfig.folderName);
        // The second category starts on its own first page, not on the page left open in the first
        // one.
        Assert.Equal(0, h.Page);

        Assert.Equal(1, PlayerPrefs.GetInt(GameConfig.PageKey(0)));
        h.onCategoreyClick(0);
        Assert.True(rig.Host.WaitUntil(() => !h.IsLoadingPage));
        Assert.Equal(Enumerable.Range(21, 21), Shown(h).Where(c => !c.IsPromo).Select(c => c.Number));
    }

    [Theory]
    [InlineData(600, 1000, 0)]
    [InlineData(600, 1000, 13)]
    [InlineData(600, 1000, 20)]
    [InlineData(1280, 800, 7)]
    [InlineData(1280, 800, 20)]
    public void Back_from_painting_the_row_just_opened_stands_whole_in_view_and_takes_the_first_click(int width, int height, int cell)
    {
        // The old rig must go before the new one is built, because Dispose resets static state
        // that the new rig sets up. xUnit disposes the field again after the test, so
        // PainterRig.Dispose has to bear a second call.
        rig.Dispose();
        using var sized = new PainterRig(width, height, writePicture: false);
        var h = sized.OpenLibrary();
        // Set through the first handler, the index has to survive the reload and reach the handler
        // that the second OpenLibrary returns.
        h.LastCellIndex = cell;

        // The painting screen loads the library again when the player leaves it.
        h = sized.OpenLibrary();
        sized.Host.Step();

        var (top, bottom) = h.view.RowInView(cell);
        // Zero and the viewport's height bound the visible part; half a pixel either way allows
        // for rounding.
        Assert.True(top >= -0.5f && bottom <= h.view.gridViewport.Height + 0.5f,
            $"row of cell {cell} at {top}..{bottom} in a viewport {h.view.gridViewport.Height} high");
        Assert.False(h.view.AnyPanelShown, "nothing stands between the first click and the grid");
    }

    [Fact]
    public void A_damaged_copy_in_the_data_folder_opens_from_the_shipped_picture_and_is_mended()
    {
        rig.Host.ExpectError("is not a PNG or JPEG image");
        var copy = PainterFiles.Downloaded("Halloween", PainterFiles.Large, 1);
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        File.WriteAllBytes(copy, [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        var layout = PainterFiles.Downloaded("Halloween", PainterFiles.Layout, 1);
        Directory.CreateDirectory(Path.GetDirectoryName(layout)!);
        // JSON cut off after its first key, so the layout is as unreadable as the image.
        File.WriteAllText(layout, "{\"width\":");
        GameConfig.regionNumber = 1;

        var r = rig.OpenPainter();

        Assert.True(r.IsReady);
        // Equal files show that the copy itself was replaced, not merely passed over while
        // loading.
        Assert.Equal(File.ReadAllBytes(PainterFiles.Shipped("Halloween", PainterFiles.Large, 1)), File.ReadAllBytes(copy));
        Assert.Equal(File.ReadAllText(PainterFiles.Shipped("Halloween", PainterFiles.Layout, 1)), File.ReadAllText(layout));
    }

    [Fact]
    public void A_picture_that_cannot_be_read_at_all_is_told_in_the_library_before_any_ad()
    {
        rig.Dispose();
        using var withAds = new PainterRig(ads: "{\"fillRate\": 1, \"latencySeconds\": 0.1}");
        withAds.Host.ExpectError("is not a PNG or JPEG image");
        // Number 900 lies beyond the 61 shipped pictures, so there is no shipped one to fall back
        // on.
        File.WriteAllBytes(PainterFiles.Downloaded(PainterRig.Folder, PainterFiles.Large, PainterRig.Number), [0x89, 0x50, 0x4E, 0x47, 1, 2]);
        var h = withAds.OpenLibrary();
        // An ad has to be ready first, or its absence below would prove nothing.
        Assert.True(withAds.Host.StepUntil(Dunmoor.AdsMediation.instance!.IsInterstitialReadyForAnyNetwork, 600), "no interstitial loaded");
        GameConfig.regionNumber = PainterRig.Number;

        h.LoadPainting(showAd: true);

        Assert.True(withAds.Host.WaitUntil(() => h.view.toast.Current == MainUiHandler.CannotOpenMessage));
        Assert.Null(Dunmoor.AdsMediation.instance!.Presenter.Showing);
        // Gives a late ad or scene change time to show itself before the last checks.
        withAds.Host.StepSeconds(1f);
        Assert.Equal(rig.Library.Name, SceneManager.ActiveScene.Name);
        Assert.False(h.view.loadingPanel.IsShown);
        Assert.True(h.clickEnabled);
    }

    [Fact]
    public void Share_the_game_puts_a_link_to_its_page_on_the_clipboard_and_says_so()
    {
        var h = rig.OpenLibrary();
        h.onShareGameClick();
        rig.Host.StepFrames(2);

        Assert.EndsWith(PainterServices.GamePage, rig.Device.Clipboard);
        Assert.Equal(MainUiHandler.ShareGameMessage, h.view.toast.Current);
    }

    [Fact]
    public void An_empty_category_shows_an_empty_page_without_dividing_by_zero()
    {
        var h = rig.OpenLibrary();
        // Emptied only after opening, since OpenLibrary waits for at least one active cell.
        h.maximumImagesAvailable = 0;
        h.MaxPages = MainUiHandler.PagesFor(0, 30);
        h.loadImages();
        Assert.True(rig.Host.WaitUntil(() => !h.IsLoadingPage));
        rig.Host.Step();

        Assert.Empty(Shown(h));
        // A float division of zero by zero gives NaN instead of throwing, so the scroll position
        // is checked for it.
        Assert.False(float.IsNaN(h.view.gridScroll.VerticalNormalizedPosition));
    }

    [Fact]
    public void A_locked_picture_asks_for_a_video_and_stays_locked_without_one()
    {
        var h = rig.OpenLibrary();
        int position = h.view.cells.FindIndex(c => c.rect.SceneObject.ActiveSelf && c.Locked);
        h.onRegionButtonClick(position);
        rig.Host.StepSeconds(0.5f);
        Assert.True(h.view.unlockPanel.IsShown);

        h.onWatchVideo();
        rig.Host.StepFrames(2);
        Assert.Equal("Video  Not  Available", h.view.toast.Current);
        Assert.Equal(rig.Library.Name, SceneManager.ActiveScene.Name);

        // A watched video unlocks it for good and opens it without an interstitial.
        h.videoCallback(true);
        // The first locked cell has Number 2, and its key counts from one, hence 3. The callback
        // is called directly because the rig's ads never offer a video.
        Assert.Equal(1, PlayerPrefs.GetInt(GameConfig.UnlockedKey(GameConfig.folderName, 3)));
        Assert.True(rig.Host.WaitUntil(() => rig.Painting.IsActive));
    }

    [Fact]
    public void A_skipped_video_leaves_the_picture_locked()
    {
        var h = rig.OpenLibrary();
        int position = h.view.cells.FindIndex(c => c.rect.SceneObject.ActiveSelf && c.Locked);
        h.onRegionButtonClick(position);
        h.videoCallback(false);
        rig.Host.StepFrames(2);
        Assert.Equal("Watch  Complete  Video", h.view.toast.Current);
        Assert.Equal(0, PlayerPrefs.GetInt(GameConfig.UnlockedKey(GameConfig.folderName, 3)));
    }

    [Fact]
    public void First_ten_saved_thumbnails_are_forgotten_with_their_progress_before_first10_is_set()
    {
        // Leaves a thumbnail, one filled square and the edited mark for picture 2; all must be in
        // place before the library opens, because opening it clears them.
        var thumb = PainterFiles.SavedThumbnail("Halloween", 2);
        Directory.CreateDirectory(Path.GetDirectoryName(thumb)!);
        File.WriteAllBytes(thumb, PainterRig.Artwork().EncodePng());
        PlayerPrefs.SetInt(GameConfig.SubRegionKey("Halloween", 2, 0, 0), 1);
        PlayerPrefs.SetInt(GameConfig.EditedKey("Halloween", 2), 1);

        rig.OpenLibrary();

        Assert.False(File.Exists(thumb));
        Assert.False(PlayerPrefs.HasKey(GameConfig.SubRegionKey("Halloween", 2, 0, 0)));
        Assert.False(PlayerPrefs.HasKey(GameConfig.EditedKey("Halloween", 2)));
        Assert.Equal(1, PlayerPrefs.GetInt(GameConfig.First10Key));
    }

    [Fact]
    public void Back_in_the_library_returns_to_the_picture_by_number_scene_instead_of_quitting()
    {
        rig.OpenLibrary();
        rig.Host.Back();
        rig.Host.StepFrames(2);
        Assert.Equal(rig.Exit.Name, SceneManager.ActiveScene.Name);
        Assert.False(rig.Host.HasQuit);
    }

    [Fact]
    public void The_connectivity_panel_appears_after_15_seconds_offline_then_every_30()
    {
        rig.Device.Reachable = false;
        var h = rig.OpenLibrary();
        // Opening took a little game time of its own: count from here. The check ticks once a second, so
        // each expectation allows for a tick's phase.
        GameConfig.CurrentInterneTimeCheck = 0;
        // The panel is still hidden at 13.9 s and open by 15.1 s. After DownloadLater the longer
        // wait applies: hidden at 28.8 s, open by 30 s.
        rig.Host.StepSeconds(13.9f, 0.05f);
        Assert.False(h.view.connectivityPanel.IsShown);
        rig.Host.StepSeconds(1.2f, 0.05f);
        Assert.True(h.view.connectivityPanel.IsShown);
        h.DownloadLater();
        rig.Host.StepSeconds(28.8f, 0.05f);
        Assert.False(h.view.connectivityPanel.IsShown);
        rig.Host.StepSeconds(1.2f, 0.05f);
        Assert.True(h.view.connectivityPanel.IsShown);
    }
}
