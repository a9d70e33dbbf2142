/*
 * Holds the library screen's widgets and turns plain values into what they show, while clicks are
 * passed on to the handler. The scene's builders fill the public fields first; after that a page
 * is shown by growing the cell pool with EnsureCells, clearing it with HideAllCells and filling
 * positions with ShowPicture or ShowPromo. Cells are reused from page to page, so a cell's
 * position is fixed while its content changes. The column count and cell size follow the window
 * through laidOutVersion, checked each update and again before a scroll position is set. OnUpdate
 * also follows the running download's progress.
 */
using System.Globalization;
using System.Numerics;
using Qorra.Engine;
using static Qorra.Engine.UiBuild;
using static Qorra.Larkspin.Painter.PainterUi;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// What the library shows: the category tabs, the grid cells (thumbnail, complete and lock badges, or a
/// promotion image), the pager, the bottom bar's switches and the panels. The behaviour is the handler's.
/// </summary>
public sealed class MainScreenView : Component
{
    /// <summary>
    /// The scene builder insets the grid by these heights: 200 + 120 = 320 at the top and 160 + 120
    /// = 280 at the bottom. Changing one moves the grid and the bars together.
    /// </summary>
    public const float TopBarHeight = 200f, CategoryHeight = 120f, PagerHeight = 120f, BottomBarHeight = 160f;
    public const float GridSpacing = 32f;

    /// <summary>Room on each side of a category's name inside its tab; the row of tabs starts half of it before the margin.</summary>
    public const float TabPadding = 32f;

    /// <summary>One grid position.</summary>
    public sealed class GridCell
    {
        public required UiRect rect;
        public required UiImage thumb;
        public required SceneObject complete, locked, started;
        /// <summary>
        /// Decides how Number is to be read, as both kinds of content use the same cell.
        /// </summary>
        public bool IsPromo;
        /// <summary>
        /// The promotion's number when IsPromo is set, otherwise the picture's index.
        /// </summary>
        public int Number;
        /// <summary>
        /// Set by ShowPicture alone, so it has a meaning only while IsPromo is false.
        /// </summary>
        public int IconPosition;
        public bool Locked;
        public Texture? Icon;
    }

    public MainUiHandler handler = null!;
    public UiRect tabs = null!;
    public ScrollView tabScroll = null!;
    public ScrollView gridScroll = null!;
    public UiRect gridViewport = null!;
    public GridLayout grid = null!;
    public UiText pageText = null!;
    public SceneObject prevButton = null!, nextButton = null!;
    public PainterPanel unlockPanel = null!, choicePanel = null!, ratePanel = null!, connectivityPanel = null!, loadingPanel = null!;
    public UiImage unlockPreview = null!, choicePreview = null!;
    public UiImage loadingFill = null!;
    public PainterToast toast = null!;
    public UiImage musicIcon = null!, soundIcon = null!;
    public UiImage downloadBar = null!;
    public SceneObject downloadRow = null!;
    /// <summary>
    /// The index in this list is the cell's position, which its click callback has captured, so
    /// cells must not be reordered or removed.
    /// </summary>
    public readonly List<GridCell> cells = [];
    /// <summary>
    /// In the order of the names given to BuildCategories, so the index here is the one handed to
    /// onClick.
    /// </summary>
    private readonly List<(UiText text, SceneObject underline)> categoryTabs = [];
    /// <summary>
    /// The Screen.Version the grid was last laid out for; -1 stands for no layout yet.
    /// </summary>
    private int laidOutVersion = -1;

    public bool AnyPanelShown => unlockPanel.IsShown || choicePanel.IsShown || ratePanel.IsShown
        || connectivityPanel.IsShown || loadingPanel.IsShown;

    public GridCell Cell(int position) => cells[position];

    /// <summary>Pixels per canvas unit of the library's canvas (the painting screen's canvases match it).</summary>
    public float CanvasScale => gridViewport.Canvas?.ScaleFactor ?? 1f;

    public void BuildCategories(List<string> names, int selected, Action<int> onClick)
    {
        // Runs backwards because destroying a child at once shifts the ones after it; the indices
        // still to visit stay valid.
        for (int i = tabs.SceneObject.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(tabs.SceneObject.GetChild(i));
        categoryTabs.Clear();
        // A tab's width is estimated from the length of its name plus 2 * 32 = 64 units of
        // padding, and is at least 160, so names estimated at 96 units or less get tabs of equal
        // width.
        for (int i = 0; i < names.Count; i++)
        {
            // The tabs' row lays them out at the widths of their names.
            float width = Math.Max(160, names[i].Length * Look.Body * 0.56f + 2 * TabPadding);
            var tab = Slot(tabs.SceneObject, names[i], new Vector2(width, CategoryHeight));
            var hit = Image(tab, Color.Clear, receivesInput: true);
            var text = Text(Fill(tab.SceneObject, "text"), names[i], Look.Body, Look.TextSecondary);
            text.Wrap = false;
            var underline = Rect(tab.SceneObject, "underline", new UiAnchor(Min: new Vector2(0.2f, 0), Max: new Vector2(0.8f, 0), Pivot: new Vector2(0.5f, 0)),
                position: new Vector2(0, 14), size: new Vector2(0, 8));
            Rounded(underline, Look.Pumpkin, 4);
            // The callback needs its own copy: the loop variable is shared by all the closures,
            // and each tab would otherwise report names.Count.
            int index = i;
            Button(tab, hit, () => onClick(index));
            categoryTabs.Add((text, underline.SceneObject));
        }
        // Lays the row out now instead of later, so that the strip already has the new tabs'
        // widths when this method returns.
        LayoutRebuilder.ForceRebuild(tabs);
        SelectCategory(selected);
    }

    /// <summary>
    /// Changes only the look and does not call onClick. An index outside the list, such as -1,
    /// leaves no tab highlighted.
    /// </summary>
    public void SelectCategory(int index)
    {
        for (int i = 0; i < categoryTabs.Count; i++)
        {
            categoryTabs[i].text.Color = i == index ? Look.Pumpkin : Look.TextSecondary;
            categoryTabs[i].underline.SetActive(i == index);
        }
    }

    public float CategoryScroll() => tabScroll.HorizontalNormalizedPosition;

    public void SetCategoryScroll(float value) => tabScroll.HorizontalNormalizedPosition = value;

    /// <summary>Makes sure there are at least n cells (a page and its promotion tiles).</summary>
    public void EnsureCells(int n)
    {
        while (cells.Count < n) cells.Add(MakeCell(cells.Count));
    }

    /// <summary>
    /// Makes a hidden cell with its badges; ShowPicture or ShowPromo fills and shows it. The click
    /// reports the grid position, not the picture's index, so the receiver has to look up the
    /// cell's current content.
    /// </summary>
    private GridCell MakeCell(int position)
    {
        var rect = new SceneObject("cell_" + position.ToString(CultureInfo.InvariantCulture), grid.SceneObject).AddComponent<UiRect>();
        var face = Rounded(rect, Look.Panel, 24, receivesInput: true);
        var thumbRect = Fill(rect.SceneObject, "thumb", 16);
        var thumb = Image(thumbRect, Color.White);
        thumb.PreserveAspect = true;
        var complete = Rect(thumbRect.SceneObject, "complete", UiAnchor.TopRight.Centred, position: new Vector2(-20, -20), size: new Vector2(64, 64));
        Image(complete, Look.Slime, PainterArt.Disc());
        Icon(Fill(complete.SceneObject, "tick", 12), "tick");
        var locked = Fill(thumbRect.SceneObject, "lock");
        Rounded(locked, Color.Black.WithAlpha(0.5f), 12);
        Icon(Centered(locked.SceneObject, "padlock", 0, 20, 96, 96), "lock");
        var pill = Rect(locked.SceneObject, "video", UiAnchor.Bottom, position: new Vector2(0, 16), size: new Vector2(150, 60));
        Rounded(pill, Look.Pumpkin, 30);
        Icon(Fill(pill.SceneObject, "play", 10), "play-video");
        var started = Rect(thumbRect.SceneObject, "started", UiAnchor.TopRight.Centred, position: new Vector2(-20, -20), size: new Vector2(28, 28));
        Image(started, Look.Pumpkin, PainterArt.Disc());
        var cell = new GridCell { rect = rect, thumb = thumb, complete = complete.SceneObject, locked = locked.SceneObject, started = started.SceneObject };
        Button(rect, face, () => handler.onRegionButtonClick(position));
        rect.SceneObject.SetActive(false);
        return cell;
    }

    /// <summary>
    /// Hides the badges too, which ShowPromo relies on. The cells keep their data and stay in the
    /// pool.
    /// </summary>
    public void HideAllCells()
    {
        foreach (var c in cells)
        {
            c.rect.SceneObject.SetActive(false);
            c.complete.SetActive(false);
            c.locked.SetActive(false);
            c.started.SetActive(false);
        }
    }

    /// <summary>
    /// The badges are not touched here: call HideAllCells before filling a page, or a cell that
    /// last showed a finished or locked picture keeps its marks over the promotion. The position
    /// must already exist through EnsureCells.
    /// </summary>
    public void ShowPromo(int position, int promo)
    {
        var c = cells[position];
        c.IsPromo = true;
        c.Number = promo;
        c.Locked = false;
        c.Icon = null;
        c.rect.SceneObject.Name = promo.ToString(CultureInfo.InvariantCulture);
        c.thumb.Sprite = PainterArt.Promo(promo);
        c.rect.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Sets each badge both on and off, so nothing of the cell's earlier content stays visible. The
    /// cell object is named after the picture's index and the thumbnail object after iconPosition.
    /// The position must already exist.
    /// </summary>
    public void ShowPicture(int position, int index, int iconPosition, Texture icon, bool complete, bool locked, bool started)
    {
        var c = cells[position];
        c.IsPromo = false;
        c.Number = index;
        c.IconPosition = iconPosition;
        c.Locked = locked;
        c.Icon = icon;
        c.rect.SceneObject.Name = index.ToString(CultureInfo.InvariantCulture);
        c.thumb.SceneObject.Name = iconPosition.ToString(CultureInfo.InvariantCulture);
        c.thumb.Sprite = new Sprite(icon, name: icon.Name);
        c.complete.SetActive(complete);
        c.locked.SetActive(locked);
        c.started.SetActive(started);
        c.rect.SceneObject.SetActive(true);
    }

    public void SetGridVisible(bool visible) => gridViewport.SceneObject.SetActive(visible);

    /// <summary>
    /// 1 is the top of the grid and 0 its bottom. The layout comes first because the normalized
    /// position is relative to the content's height, and stopping the movement keeps a running
    /// fling from carrying the grid away from the new position.
    /// </summary>
    public void SetScroll(float vertical)
    {
        EnsureLaidOut();
        gridScroll.StopMovement();
        gridScroll.VerticalNormalizedPosition = vertical;
    }

    /// <summary>
    /// Scrolls the grid so that the row of a cell stands whole in the viewport, in its middle when there is
    /// room (back from painting, the row just opened is the one the player looks for).
    /// </summary>
    public void ScrollToCell(int position)
    {
        EnsureLaidOut();
        gridScroll.StopMovement();
        float content = grid.Rect.Height, view = gridViewport.Height;
        // Content that fits, with one unit of tolerance, goes to the top; this also keeps the
        // division below away from a zero or tiny divisor.
        if (content <= view + 1 || position < 0)
        {
            gridScroll.VerticalNormalizedPosition = 1;
            return;
        }
        int row = position / Math.Max(1, grid.ConstraintCount);
        float rowTop = grid.Padding.Top + row * (grid.CellSize.Y + grid.Spacing.Y);
        // Worked example: position 7 in 3 columns is row 2. With top padding 20, cells of 300 and
        // spacing 32, rowTop is 20 + 2 * 332 = 684. In a view of 1000 over content of 2000 the
        // offset is 684 + 150 - 500 = 334, giving 1 - 0.334 = 0.666. The clamp holds the first and
        // last rows at the ends.
        float offset = rowTop + grid.CellSize.Y / 2 - view / 2;
        gridScroll.VerticalNormalizedPosition = 1 - Math.Clamp(offset / (content - view), 0, 1);
    }

    /// <summary>The top of the cell's row and its bottom, in viewport units down from the viewport's top.</summary>
    public (float top, float bottom) RowInView(int position)
    {
        int row = position / Math.Max(1, grid.ConstraintCount);
        float rowTop = grid.Padding.Top + row * (grid.CellSize.Y + grid.Spacing.Y);
        // Turns the normalized position back into units: 0.666 with 1000 units of overflow is 334
        // scrolled, so a row at 684 with cells of 300 is seen from 350 to 650. Content shorter
        // than the viewport counts as not scrolled.
        float scrolled = (1 - gridScroll.VerticalNormalizedPosition) * Math.Max(0, grid.Rect.Height - gridViewport.Height);
        return (rowTop - scrolled, rowTop - scrolled + grid.CellSize.Y);
    }

    /// <summary>
    /// Cells may have been shown or the window resized since the last update, so the grid's height
    /// is brought up to date here before it is used for scrolling.
    /// </summary>
    private void EnsureLaidOut()
    {
        if (laidOutVersion != Screen.Version) LayoutGrid();
        LayoutRebuilder.ForceRebuild(grid.Rect);
    }

    /// <summary>Whether the grid is scrolled to its top and to its bottom (both when it does not scroll).</summary>
    public (bool top, bool bottom) ScrollEnds()
    {
        // The same one-unit tolerance as in ScrollToCell. Below, the ends are ranges rather than
        // exact values, so a scroll that stops just short still counts.
        if (grid.Rect.Height <= gridViewport.Height + 1) return (true, true);
        float v = gridScroll.VerticalNormalizedPosition;
        return (v > 0.95f, v < 0.1f);
    }

    /// <summary>
    /// page counts from 0 and pages is the total: page 0 of 3 reads "Page 1 / 3".
    /// </summary>
    public void SetPage(int page, int pages) =>
        pageText.Text = $"Page {(page + 1).ToString(CultureInfo.InvariantCulture)} / {pages.ToString(CultureInfo.InvariantCulture)}";

    public void SetPagerButtons(bool previous, bool next)
    {
        if (prevButton.ActiveSelf != previous) prevButton.SetActive(previous);
        if (nextButton.ActiveSelf != next) nextButton.SetActive(next);
    }

    /// <summary>
    /// A null icon leaves the preview's sprite as it is. The callback is stored before Show so that
    /// it is in place when the panel opens; each call replaces the one before.
    /// </summary>
    public void ShowUnlock(Texture? icon, Action onShown)
    {
        if (icon != null) unlockPreview.Sprite = new Sprite(icon);
        unlockPanel.onShown = onShown;
        unlockPanel.Show();
    }

    public void ShowChoice(Texture? icon, Action onShown)
    {
        if (icon != null) choicePreview.Sprite = new Sprite(icon);
        choicePanel.onShown = onShown;
        choicePanel.Show();
    }

    /// <summary>
    /// Closes just the two picture panels and lets the handler take clicks again; the rate,
    /// connection and loading panels are left alone.
    /// </summary>
    public void HideOverlay()
    {
        unlockPanel.Hide();
        choicePanel.Hide();
        handler.clickEnabled = true;
    }

    /// <summary>
    /// The fill is set first so that the panel does not appear with the amount of an earlier load.
    /// </summary>
    public void ShowLoadingPanel(float fill)
    {
        loadingFill.FillAmount = fill;
        loadingPanel.Show();
    }

    public void SetLoadingFill(float fill) => loadingFill.FillAmount = fill;

    public void HideLoadingPanel() => loadingPanel.Hide();

    /// <summary>
    /// A stored 1 means off, and a missing key reads as 0, so both switches start on. Call this
    /// after changing a setting, as OnUpdate does not refresh the icons.
    /// </summary>
    public void ShowSwitches()
    {
        bool musicOff = PlayerPrefs.GetInt(GameConfig.MusicKey, 0) == 1, soundOff = PlayerPrefs.GetInt(GameConfig.SoundKey, 0) == 1;
        musicIcon.Sprite = PainterArt.Icon(musicOff ? "music-off" : "music");
        soundIcon.Sprite = PainterArt.Icon(soundOff ? "sound-off" : "sound");
    }

    /// <summary>
    /// Lays the grid out again when the window has changed, then shows the download row only while
    /// a download exists and is not done.
    /// </summary>
    protected override void OnUpdate()
    {
        if (laidOutVersion != Screen.Version) LayoutGrid();
        var download = PainterDownload.Instance;
        bool busy = download is { IsDone: false };
        if (downloadRow.ActiveSelf != busy) downloadRow.SetActive(busy);
        if (!busy) return;
        // The copy runs on a thread: follow its progress every frame.
        GameLoop.RequestFrame();
        downloadBar.FillAmount = download!.Progress;
    }

    /// <summary>Three columns in a portrait window, more in a landscape one; cells fill the width.</summary>
    private void LayoutGrid()
    {
        laidOutVersion = Screen.Version;
        float width = gridViewport.Width;
        if (width <= 0) return;
        // The division is cut to whole columns: a width of 1000 with landscape columns of 300
        // gives 3. A narrow landscape window still gets at least the portrait count.
        int columns = Screen.Width > Screen.Height
            ? Math.Max(PainterTuning.Library.PortraitColumns, (int)(width / PainterTuning.Library.LandscapeColumnWidth))
            : PainterTuning.Library.PortraitColumns;
        // What is left after both margins and the gaps is shared equally. For example, a width of
        // 1080 with margins of 40 and 3 columns gives (1080 - 80 - 64) / 3 = 312.
        float cell = (width - 2 * Look.Margin - (columns - 1) * GridSpacing) / columns;
        grid.ConstraintCount = columns;
        grid.CellSize = new Vector2(cell, cell);
    }
}
