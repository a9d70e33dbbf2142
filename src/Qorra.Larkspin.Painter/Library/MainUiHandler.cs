using System.Collections;
using System.Globalization;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// The painter's library: a bar of categories and, for the selected one, a paged grid of thumbnails
/// with promotion tiles mixed in. Every third picture is locked until a rewarded video is watched; a started
/// or finished picture asks whether to continue or restart; then the painting scene loads behind a loading
/// bar. Music and sound switches, rating, social and privacy links and a periodic connectivity check too.
/// </summary>
public sealed class MainUiHandler : Component
{
    public const string CannotOpenMessage = "This picture could not be opened.";

    /// <summary>Store package identifiers of the makers' other apps, one per promotion image.</summary>
    public static readonly string[] PromoPackages =
    [
        "com.qorra.fizzmarlow", "com.qorra.larkspin.mosaic", "com.qorra.dunmoor.sudoku", "com.qorra.larkspin.dots",
        "com.qorra.dunmoor.solitaire", "com.qorra.larkspin.pixel", "com.qorra.dunmoor.mahjong", "com.qorra.larkspin.garden",
        "com.qorra.dunmoor.words",
    ];

    public static MainUiHandler? Instance { get; private set; }

    /// <summary>Next promotion entry; carries on across grids and scene loads.</summary>
    public static int adsId;

    public List<string> category_names = [];
    public int maximumVisibleImages = 30;
    public int maximumImagesAvailable;
    public int adOffset = 6;
    public int PromoAds = 30000;
    public List<string> inHousePromoUrls = [];

    public MainScreenView view = null!;
    public int MaxPages;
    public int scrollIndex, adCounter;
    public bool clickEnabled = true;

    /// <summary>Thumbnails of the page are being read; the grid shows placeholders meanwhile.</summary>
    public bool IsLoadingPage { get; private set; }

    private RoutineHandle? pageLoad, opening;
    private int pendingUnlockNumber;

    public int Page
    {
        get => PlayerPrefs.GetInt(GameConfig.PageKey(GameConfig.categoryIndex), 0);
        set => PlayerPrefs.SetInt(GameConfig.PageKey(GameConfig.categoryIndex), value);
    }

    public int LastCellIndex
    {
        get => PlayerPrefs.GetInt(GameConfig.LastCellIndexKey(GameConfig.categoryIndex), 0);
        set => PlayerPrefs.SetInt(GameConfig.LastCellIndexKey(GameConfig.categoryIndex), value);
    }

    protected override void OnCreated()
    {
        // The first library of the process starts the copy of the pictures; it outlives the scene.
        if (PainterDownload.Instance is not { IsDestroyed: false }) PainterDownload.Create();
        Instance = this;
    }

    protected override void OnStart()
    {
        // While the library shows, what the first painting of the process runs.
        PainterWarmup.Start();
        if (category_names.Count == 0) category_names = PainterFiles.Categories();
        GameConfig.categoryIndex = Math.Clamp(GameConfig.categoryIndex, 0, Math.Max(0, category_names.Count - 1));
        if (category_names.Count > 0) GameConfig.folderName = category_names[GameConfig.categoryIndex];
        maximumImagesAvailable = PainterFiles.PictureCount(GameConfig.folderName);
        MaxPages = PagesFor(maximumImagesAvailable, maximumVisibleImages);
        view.BuildCategories(category_names, GameConfig.categoryIndex, onCategoreyClick);
        inHousePromoUrls = [.. PromoPackages];
        view.HideAllCells();

        if (GameConfig.isInitilized)
        {
            // Back from painting: the icons already hold the new progress thumbnail. No loading panel for
            // the moment it takes: its veil swallowed the first click on the grid.
            loadInScroller("default");
        }
        else
        {
            if (SoundManager.instance is not { IsDestroyed: false }) SoundManager.Create();
            GameConfig.isInitilized = true;
            loadImages();
        }
        GameConfig.resetRegionProgress = false;
        SoundManager.instance?.playBgSound();
        view.ShowSwitches();
        StartRoutine(ConnectivityCheck());
    }

    /// <summary>
    /// Pages needed for every picture to appear: a last, partly filled page counts too, and there is always
    /// at least one page.
    /// </summary>
    public static int PagesFor(int pictures, int perPage) => Math.Max(1, (pictures + Math.Max(1, perPage) - 1) / Math.Max(1, perPage));

    /// <summary>
    /// The picture indices of a page: start up to the page's end, every picture once. The pictures are shared
    /// out evenly over the pages, so a last page never holds a lone picture (61 at 30 a page: 21, 21, 19).
    /// </summary>
    public static (int start, int end) PageRange(int page, int pictures, int perPage)
    {
        int pages = PagesFor(pictures, perPage);
        int even = (pictures + pages - 1) / pages;
        int start = page * even;
        int end = Math.Min(pictures, (page + 1) * even);
        return start < end ? (start, end) : (0, 0);
    }

    /// <summary>Grid positions of a page of n pictures: the pictures and a promotion tile at every adOffset-th position.</summary>
    public static int CellsFor(int n, int adOffset) => n + (n + adOffset - 2) / Math.Max(1, adOffset - 1);

    public void loadImages()
    {
        RestartRoutine(ref pageLoad, LoadPage());
    }

    private IEnumerator LoadPage()
    {
        IsLoadingPage = true;
        Resources.ClearCache();
        foreach (var t in GameConfig.regionIcons) t.Dispose();
        GameConfig.regionIcons = [];
        GameConfig.folderName = category_names.Count > 0 ? category_names[GameConfig.categoryIndex] : GameConfig.folderName;
        view.HideAllCells();
        var folder = GameConfig.folderName;
        int page = Math.Clamp(Page, 0, MaxPages - 1);
        if (page != Page) Page = page;
        var (start, end) = PageRange(page, maximumImagesAvailable, maximumVisibleImages);
        bool first10 = PlayerPrefs.GetInt(GameConfig.First10Key, 0) == 1;
        var forget = new List<int>();
        var sources = new List<(int index, string? path)>();
        for (int i = start; i < end; i++)
        {
            int m = i + 1;
            var saved = PainterFiles.SavedThumbnail(folder, m);
            if (File.Exists(saved))
            {
                if (i > 9 || first10)
                {
                    sources.Add((i, saved));
                    continue;
                }
                forget.Add(m);
            }
            sources.Add((i, PainterFiles.Find(folder, PainterFiles.Small, m)));
        }
        foreach (var m in forget) ForgetProgress(folder, m);
        // Decoding a page of thumbnails is too much for one frame: it runs on workers.
        var decode = Task.Run(() => sources.AsParallel().AsOrdered()
            .Select(s => Shrunk(PainterFiles.LoadPng(s.path, s.index.ToString(CultureInfo.InvariantCulture))) ?? Placeholder(s.index))
            .ToList());
        while (!decode.IsCompleted) yield return null;
        if (folder != GameConfig.folderName) yield break;
        GameConfig.regionIcons = decode.Result;
        if (page == 0) PlayerPrefs.SetInt(GameConfig.First10Key, 1);
        IsLoadingPage = false;
        loadInScroller(null);
        // The grid is up: the painting screen's fonts and pictures are made while the player looks at it.
        while (PainterWarmup.WarmNextNumberSize(view.CanvasScale)) yield return null;
    }

    /// <summary>Side of a grid thumbnail in memory: a cell is at most about 340 canvas units wide.</summary>
    public const int ThumbnailSide = 256;

    // A page holds thirty of them on the CPU and on the GPU: at 512 × 512 that would be 60 MB.
    private static Texture? Shrunk(Texture? t)
    {
        if (t == null || t.Width <= ThumbnailSide && t.Height <= ThumbnailSide) return t;
        var small = t.Resized(ThumbnailSide, ThumbnailSide);
        small.Name = t.Name;
        t.Dispose();
        return small;
    }

    private static Texture Placeholder(int index)
    {
        var t = new Texture(2, 2) { Name = index.ToString(CultureInfo.InvariantCulture) };
        t.Fill((Color32)Look.Border);
        t.Apply();
        return t;
    }

    /// <summary>Deletes a picture's saved thumbnail and progress keys (one of the first ten, before "First10").</summary>
    private static void ForgetProgress(string folder, int m)
    {
        try
        {
            File.Delete(PainterFiles.SavedThumbnail(folder, m));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[MainUiHandler] loadImages: the thumbnail of {folder} {m} could not be deleted: {e.Message}");
        }
        for (int j = 0; j < 100; j++)
        for (int k = 0; k < 100; k++)
        {
            var key = GameConfig.SubRegionKey(folder, m, j, k);
            if (PlayerPrefs.HasKey(key)) PlayerPrefs.DeleteKey(key);
        }
        PlayerPrefs.DeleteKey(GameConfig.EditedKey(folder, m));
        PlayerPrefs.DeleteKey(GameConfig.CompleteKey(folder, m));
    }

    /// <summary>Fills the grid from the icons: promotion tiles at every adOffset-th position, pictures between.</summary>
    public void loadInScroller(string? status)
    {
        view.SetGridVisible(false);
        adCounter = 0;
        int n = GameConfig.regionIcons.Count;
        int cells = CellsFor(n, adOffset);
        view.EnsureCells(cells);
        view.HideAllCells();
        var folder = GameConfig.folderName;
        for (int s = 0; s < cells; s++)
        {
            if (s % adOffset == 0 && adCounter < PromoAds)
            {
                view.ShowPromo(s, adsId);
                adCounter++;
                adsId = (adsId + 1) % Math.Max(1, inHousePromoUrls.Count);
                continue;
            }
            int pos = s - adCounter;
            if (pos >= n) break;
            var icon = GameConfig.regionIcons[pos];
            int index = int.TryParse(icon.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) ? parsed : pos;
            int m = index + 1;
            bool complete = PlayerPrefs.GetInt(GameConfig.CompleteKey(folder, m), 0) == 1;
            bool edited = PlayerPrefs.GetInt(GameConfig.EditedKey(folder, m), 0) == 1;
            bool unlocked = PlayerPrefs.GetInt(GameConfig.UnlockedKey(folder, m), 0) == 1;
            view.ShowPicture(s, index, pos, icon, complete, IsLocked(m, unlocked, complete, edited), edited && !complete);
        }
        view.SetGridVisible(true);
        // The row of the cell opened last stands whole in view (an empty page stays at the top).
        view.ScrollToCell(n == 0 ? -1 : Math.Min(LastCellIndex, cells - 1));
        view.SetPage(Page, MaxPages);
        if (status != null) view.SetCategoryScroll(GameConfig.categoriesScrollVal);
    }

    /// <summary>Every third picture is locked until unlocked by a video, started or finished.</summary>
    public static bool IsLocked(int m, bool unlocked, bool complete, bool edited) => m % 3 == 0 && !unlocked && !complete && !edited;

    protected override void OnUpdate()
    {
        var (top, bottom) = view.ScrollEnds();
        view.SetPagerButtons(top && Page != 0, bottom && MaxPages != Page + 1);
        // Keys under a full-screen ad are the ad's (Esc closes it), as on the picture-by-number screens.
        if (PainterAds.OwnsInput) return;
        if (Input.BackPressed) OnDeviceBack();
        if (view.AnyPanelShown || IsLoadingPage) return;
        if (Input.GetKeyDown(Key.PageDown) || Input.GetKeyDown(Key.Right)) LoadNextPage();
        else if (Input.GetKeyDown(Key.PageUp) || Input.GetKeyDown(Key.Left)) LoadPreviousPage();
    }

    public void LoadNextPage()
    {
        if (Page < MaxPages - 1) Page++;
        LastCellIndex = 0;
        loadImages();
    }

    public void LoadPreviousPage()
    {
        if (Page > 0) Page--;
        LastCellIndex = 0;
        loadImages();
    }

    public void onCategoreyClick(int index)
    {
        SoundManager.Play(SoundManager.Click);
        if (index == GameConfig.categoryIndex || index < 0 || index >= category_names.Count) return;
        view.SelectCategory(index);
        GameConfig.categoryIndex = index;
        GameConfig.folderName = category_names[index];
        maximumImagesAvailable = PainterFiles.PictureCount(GameConfig.folderName);
        MaxPages = PagesFor(maximumImagesAvailable, maximumVisibleImages);
        loadImages();
    }

    /// <summary>A grid cell: a promotion opens its store page; a picture is opened, offered or unlocked.</summary>
    public void onRegionButtonClick(int cellPosition)
    {
        if (!clickEnabled || IsLoadingPage) return;
        SoundManager.Play(SoundManager.Click);
        GameConfig.categoriesScrollVal = view.CategoryScroll();
        LastCellIndex = cellPosition;
        var cell = view.Cell(cellPosition);
        if (cell.IsPromo)
        {
            int promo = cell.Number;
            if (promo >= 0 && promo < inHousePromoUrls.Count) PainterServices.OpenUrl(PainterServices.StoreAddress + inHousePromoUrls[promo]);
            return;
        }
        clickEnabled = false;
        GameConfig.folderName = category_names.Count > 0 ? category_names[GameConfig.categoryIndex] : GameConfig.folderName;
        GameConfig.regionNumber = cell.Number + 1;
        GameConfig.regionIndex = cell.IconPosition;
        int m = GameConfig.regionNumber;
        var folder = GameConfig.folderName;
        bool complete = PlayerPrefs.GetInt(GameConfig.CompleteKey(folder, m), 0) == 1;
        bool edited = PlayerPrefs.GetInt(GameConfig.EditedKey(folder, m), 0) == 1;
        if (cell.Locked)
        {
            pendingUnlockNumber = m;
            view.ShowUnlock(cell.Icon, completeCallback);
        }
        else if (complete || edited) view.ShowChoice(cell.Icon, completeCallback);
        else LoadPainting(showAd: true);
    }

    /// <summary>A panel has finished showing: cells react again.</summary>
    public void completeCallback() => clickEnabled = true;

    public void onContinueRestartClick(int selection)
    {
        SoundManager.Play(SoundManager.Click);
        if (selection == 1) GameConfig.resetRegionProgress = true;
        LoadPainting(showAd: true);
    }

    public void onChoiceCloseClick()
    {
        if (!clickEnabled || view.ratePanel.IsShown) return;
        view.HideOverlay();
    }

    public void onWatchVideo()
    {
        SoundManager.Play(SoundManager.Click);
        if (!PainterAds.IsRewardedVideoReady())
        {
            view.toast.Show("Video  Not  Available");
            return;
        }
        PainterAds.ShowRewardedVideo(videoCallback);
    }

    public void videoCallback(bool completed)
    {
        if (completed)
        {
            PlayerPrefs.SetInt(GameConfig.UnlockedKey(GameConfig.folderName, pendingUnlockNumber), 1);
            LoadPainting(showAd: false);
        }
        else view.toast.Show(PainterAds.LastVideoWasShown ? "Watch  Complete  Video" : PainterAds.VideoNotShown);
    }

    /// <summary>The painting scene loads behind the loading bar, after an interstitial when asked.</summary>
    public void LoadPainting(bool showAd)
    {
        if (opening != null && !opening.IsDone) return;
        opening = StartRoutine(LoadPaintingRoutine(showAd));
    }

    private IEnumerator LoadPaintingRoutine(bool showAd)
    {
        string folder = GameConfig.folderName;
        int number = GameConfig.regionNumber;
        var read = PictureLoader.Prefetch(folder, number);
        view.HideOverlay();
        view.ShowLoadingPanel(0);
        // The picture is read before any ad: one that cannot be opened is told here, not under the ad.
        while (!read.IsCompleted)
        {
            view.SetLoadingFill(0.5f);
            yield return null;
        }
        if (!read.IsCompletedSuccessfully || read.Result.Error != null)
        {
            Log.Warning($"[MainUiHandler] LoadPainting: {folder} {number}: {(read.IsCompletedSuccessfully ? read.Result.Error : read.Exception?.Message)}");
            PictureLoader.Forget(folder, number);
            view.HideLoadingPanel();
            clickEnabled = true;
            view.toast.Show(CannotOpenMessage);
            yield break;
        }
        if (showAd) PainterAds.ShowInterstial();
        // The picture is in memory: building the scene is all that is left, and it takes less than a frame.
        // Loaded at the end of this frame rather than staged for a frame as an asynchronous load is.
        view.SetLoadingFill(1f);
        PainterLinks.Current.Painting.Load();
    }

    public void toogleMusicSound(int type)
    {
        SoundManager.Play(SoundManager.Click);
        var key = type == 0 ? GameConfig.MusicKey : GameConfig.SoundKey;
        int value = PlayerPrefs.GetInt(key, 0) == 1 ? 0 : 1;
        PlayerPrefs.SetInt(key, value);
        if (type == 0)
        {
            if (value == 1) SoundManager.instance?.stopBgSound();
            else SoundManager.instance?.playBgSound();
        }
        view.ShowSwitches();
    }

    public void onRateClick()
    {
        PainterServices.OpenUrl(PainterServices.StorePage);
        GameConfig.SetRateGame();
    }

    public void onRatePanelClick(int selection)
    {
        SoundManager.Play(SoundManager.Click);
        if (selection == 0) onRateClick();
        view.ratePanel.Hide();
        view.HideOverlay();
    }

    public void onLikeClick()
    {
        SoundManager.Play(SoundManager.Click);
        if (PainterServices.IsPackageInstalled(PainterServices.SocialPackage) && PainterServices.OpenUrl(PainterServices.SocialAppLink)) return;
        PainterServices.OpenUrl(PainterServices.SocialWebPage);
    }

    public const string ShareGameMessage = "A link to Fizzmarlow is on your clipboard: paste it to a friend.";

    /// <summary>
    /// Share the game, as the desktop can: an invitation with the game's page on the clipboard, and a word
    /// that it is there.
    /// </summary>
    public void onShareGameClick()
    {
        SoundManager.Play(SoundManager.Click);
        PainterServices.SetClipboard(Dunmoor.ShareGame.Message + PainterServices.GamePage);
        Dunmoor.GameAnalytics.NewDesignEvent("Share Game");
        view.toast.Show(ShareGameMessage);
    }

    public void OpenPrivacyPolicy() => PainterServices.OpenUrl(PainterServices.PrivacyPolicy);

    public void OpenTermsOfUse() => PainterServices.OpenUrl(PainterServices.PrivacyPolicy);

    public void DownloadLater() => view.connectivityPanel.Hide();

    private IEnumerator ConnectivityCheck()
    {
        while (true)
        {
            yield return new WaitSeconds(1f);
            GameConfig.CurrentInterneTimeCheck++;
            if (GameConfig.CurrentInterneTimeCheck < GameConfig.InternetTimeout) continue;
            if (!PainterServices.IsReachable()) view.connectivityPanel.Show();
            GameConfig.InternetTimeout = 30;
            GameConfig.CurrentInterneTimeCheck = 0;
        }
    }

    private void OnDeviceBack()
    {
        if (view.AnyPanelShown)
        {
            if (view.ratePanel.IsShown) onRatePanelClick(1);
            else if (view.connectivityPanel.IsShown) DownloadLater();
            else if (!view.loadingPanel.IsShown)
            {
                clickEnabled = true;
                onChoiceCloseClick();
            }
            return;
        }
        // On the desktop the back key leaves the painter for the picture-by-number library; it never quits.
        BackToLibrary();
    }

    /// <summary>Leaves the painter for the picture-by-number scene; the painter's music stops on the way.</summary>
    public void BackToLibrary()
    {
        SoundManager.Play(SoundManager.Click);
        SoundManager.instance?.stopBgSound();
        PainterLinks.Current.Exit.Load();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }
}
