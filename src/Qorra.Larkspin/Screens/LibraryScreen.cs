using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// Every picture by category: a strip of tabs ("All" first) over a recycled grid of thumbnails. A tap on a
/// thumbnail goes to the game manager.
/// </summary>
public sealed class LibraryScreen : Screen
{
    public const string CatalogueErrorTitle = "The library could not be read";
    public const string CatalogueErrorMessage = "Its catalogue file is damaged or missing. Reinstalling the game brings it back.";

    public Template? categoryListItemTemplate;
    public SceneObject? categoryListContainer;
    public Template? levelListItemTemplate;
    public GridLayout? levelListContainer;
    public ScrollView? levelListScrollRect;

    /// <summary>Shown in place of the grid when the catalogue could not be read.</summary>
    public SceneObject? catalogueErrorState;

    /// <summary>Shown over the empty grid of "My pictures": how to add a picture of one's own.</summary>
    public SceneObject? myPicturesEmptyState;

    /// <summary>Over the empty grid of a pack still to come: its download's progress, or that it will be tried again.</summary>
    public PackStatePanel? packState;

    /// <summary>The sideways-scrolling strip of tabs, brought round to a tab chosen from elsewhere.</summary>
    public ScrollView? categoryStripScroll;

    private ObjectPool? categoryListItemPool;
    private RecyclableListHandler<LevelData>? levelListHandler;
    private List<CategoryListItem> activeCategoryListItems = [];
    private int activeCategoryIndex;
    private CategoryData? selectedCategory;
    private GameEventManager? subscribedEvents;

    public int ActiveCategoryIndex => activeCategoryIndex;

    public IReadOnlyList<CategoryListItem> CategoryListItems => activeCategoryListItems;

    public RecyclableListHandler<LevelData>? LevelListHandler => levelListHandler;

    public override void Initialize()
    {
        base.Initialize();
        // While the library shows, what the first open of a picture runs: the game screen first.
        CodeWarmup.Start("game screen",
            [typeof(GameScreen), typeof(PictureArea), typeof(PictureCreator), typeof(PictureImage), typeof(PictureScrollArea),
             typeof(ColorNumbersText), typeof(StrokeColoring), typeof(TapFeedback), typeof(ColorList), typeof(ColorListItem)],
            typeof(GameScreen).Assembly, typeof(Screen).Assembly);
        activeCategoryListItems = [];
        if (categoryListItemTemplate != null && categoryListContainer != null)
            categoryListItemPool = new ObjectPool(categoryListItemTemplate, 1, categoryListContainer, PoolBehaviour.ByActivation);
        if (levelListContainer != null) Utilities.SetGridCellSize(levelListContainer);
        SetupCategoryList();
        SetupLibraryList();
        // An unreadable catalogue is not an empty library: say so.
        catalogueErrorState?.SetActive(GameManager.Instance?.CatalogueProblem != null);
        subscribedEvents = GameEventManager.Instance;
        if (subscribedEvents != null)
        {
            subscribedEvents.RegisterEventHandler(GameEventManager.LevelPlayedEvent, OnLevelGameEvent);
            subscribedEvents.RegisterEventHandler(GameEventManager.LevelCompletedEvent, OnLevelGameEvent);
            subscribedEvents.RegisterEventHandler(GameEventManager.LevelProgressDeletedEvent, OnLevelGameEvent);
            subscribedEvents.RegisterEventHandler(GameEventManager.LevelUnlockedEvent, OnLevelGameEvent);
            subscribedEvents.RegisterEventHandler(GameEventManager.MyPicturesChangedEvent, OnMyPicturesChanged);
            subscribedEvents.RegisterEventHandler(GameEventManager.PacksChangedEvent, OnPacksChanged);
        }
    }

    protected override void OnDestroyed()
    {
        if (subscribedEvents == null || subscribedEvents.IsDestroyed) return;
        subscribedEvents.UnRegisterEventHandler(GameEventManager.LevelPlayedEvent, OnLevelGameEvent);
        subscribedEvents.UnRegisterEventHandler(GameEventManager.LevelCompletedEvent, OnLevelGameEvent);
        subscribedEvents.UnRegisterEventHandler(GameEventManager.LevelProgressDeletedEvent, OnLevelGameEvent);
        subscribedEvents.UnRegisterEventHandler(GameEventManager.LevelUnlockedEvent, OnLevelGameEvent);
        subscribedEvents.UnRegisterEventHandler(GameEventManager.MyPicturesChangedEvent, OnMyPicturesChanged);
        subscribedEvents.UnRegisterEventHandler(GameEventManager.PacksChangedEvent, OnPacksChanged);
    }

    private static List<CategoryData> Categories => GameManager.Instance?.Categories ?? [];

    private void SetupCategoryList()
    {
        categoryListItemPool?.ReturnAllObjectsToPool();
        activeCategoryListItems.Clear();
        var categories = Categories;
        if (categoryListItemPool != null && categoryListContainer != null)
        {
            for (int i = 0; i <= categories.Count; i++)
            {
                var item = categoryListItemPool.GetObject<CategoryListItem>(categoryListContainer);
                if (item == null) continue;
                item.SceneObject.SetAsLastSibling();
                activeCategoryListItems.Add(item);
                item.Setup(i == 0 ? Tr.T("library.category.all") : categories[i - 1].Title);
                item.SetSelected(false);
                item.Index = i;
                item.OnListItemClicked = OnCategoryListItemSelected;
            }
        }
        SetCategoryListItemSelected(0);
    }

    private void SetCategoryListItemSelected(int index)
    {
        if (activeCategoryIndex >= 0 && activeCategoryIndex < activeCategoryListItems.Count)
            activeCategoryListItems[activeCategoryIndex].SetSelected(false);
        if (index >= 0 && index < activeCategoryListItems.Count)
        {
            activeCategoryListItems[index].SetSelected(true);
            activeCategoryIndex = index;
            selectedCategory = index > 0 && index <= Categories.Count ? Categories[index - 1] : null;
        }
    }

    public void OnCategoryListItemSelected(int index, object? data)
    {
        if (index == activeCategoryIndex) return;
        SetCategoryListItemSelected(index);
        SetupLibraryList();
        // A tab chosen while half under the fade comes wholly into view.
        ScrollTabIntoView(index);
    }

    /// <summary>Room kept at the strip's cut ends for their fades (canvas units), right and left.</summary>
    public float stripFadeWidth = 90f, stripLeftRoom = 90f;

    /// <summary>
    /// Scrolls the strip as little as it takes for the tab to be wholly in view, clear of the fade at the right
    /// end and of the cut at the left; a tab already in view stays where it is.
    /// </summary>
    public void ScrollTabIntoView(int index)
    {
        if (categoryStripScroll is not { } scroll || scroll.Content is not { } content || scroll.GetComponent<UiRect>() is not { } viewport) return;
        if (index < 0 || index >= activeCategoryListItems.Count || activeCategoryListItems[index].RectT is not { } tab) return;
        LayoutRebuilder.ForceRebuild(content);
        float s = viewport.Canvas?.ScaleFactor ?? 1f;
        var view = viewport.WorldBounds;
        var box = content.WorldBounds;
        var t = tab.WorldBounds;
        float overflow = box.Width - view.Width;
        if (overflow <= 0.5f) return;
        float left = view.XMin + stripLeftRoom * s, right = view.XMax - stripFadeWidth * s;
        float shift = 0;
        if (t.XMax > right) shift = right - t.XMax;
        if (t.XMin + shift < left) shift = left - t.XMin;
        if (shift == 0) return;
        // How far the content is scrolled, in pixels from its left end, after the shift.
        float scrolled = view.XMin - box.XMin - shift;
        scroll.StopMovement();
        scroll.HorizontalNormalizedPosition = Math.Clamp(scrolled / overflow, 0f, 1f);
    }

    /// <summary>Rebuilds the grid for the selected tab, from the top.</summary>
    public void SetupLibraryList()
    {
        var manager = GameManager.Instance;
        if (manager == null) return;
        var categories = manager.Categories;
        if (activeCategoryIndex > categories.Count) return;
        var list = activeCategoryIndex == 0 ? manager.AllLevels : categories[activeCategoryIndex - 1].levels;
        myPicturesEmptyState?.SetActive(activeCategoryIndex > 0 && categories[activeCategoryIndex - 1] == manager.MyPicturesCategory && list.Count == 0);
        packState?.Show(activeCategoryIndex > 0 ? categories[activeCategoryIndex - 1] : null);
        if (levelListHandler != null)
        {
            levelListHandler.UpdateDataObjects(list);
            return;
        }
        if (levelListItemTemplate == null || levelListContainer == null || levelListScrollRect == null) return;
        levelListHandler = new RecyclableListHandler<LevelData>(list, levelListItemTemplate, levelListContainer.Rect, levelListScrollRect)
        {
            OnListItemClicked = level => GameManager.Instance?.LevelSelected(level),
        };
        levelListHandler.Setup();
    }

    public override void OnShowing()
    {
        levelListHandler?.Refresh();
        if (!gameScreenWarmed) StartRoutine(WarmGameScreen());
    }

    private bool gameScreenWarmed;

    /// <summary>
    /// The game screen made ready to draw while the library stands still: a step a frame once the list has
    /// not moved for a quarter of a second, paused while it moves, so none of it lands in a scroll or a drag.
    /// </summary>
    private System.Collections.IEnumerator WarmGameScreen()
    {
        gameScreenWarmed = true;
        if (GameLoop.Current?.Renderer is not { } renderer || SceneObject.FindObjectOfType<GameScreen>(includeInactive: true) is not { } game)
            yield break;
        using var steps = ScreenWarmup.Steps(game.SceneObject, renderer).GetEnumerator();
        var scroll = levelListScrollRect;
        var last = scroll?.NormalizedPosition ?? default;
        float still = 0;
        while (true)
        {
            yield return null;
            var now = scroll?.NormalizedPosition ?? default;
            bool moving = scroll is { IsDragging: true } || (scroll?.Velocity.LengthSquared() ?? 0) > 1 || now != last;
            last = now;
            still = moving ? 0 : still + Time.UnscaledDeltaTime;
            if (still < 0.25f) continue;
            if (!steps.MoveNext()) yield break;
        }
    }

    /// <summary>Selects the tab of a category (and scrolls the strip to it); false when it has none.</summary>
    public bool ShowCategory(CategoryData category)
    {
        int index = Categories.IndexOf(category) + 1;
        if (index <= 0) return false;
        if (index != activeCategoryIndex)
        {
            SetCategoryListItemSelected(index);
            SetupLibraryList();
        }
        ScrollTabIntoView(index);
        return true;
    }

    // Pictures came or went: the grid of the selected tab shows the list as it is now.
    private void OnMyPicturesChanged(string eventId, object[] data) => SetupLibraryList();

    // A pack was listed or came: its tab joins the strip (or fills), and the tab the player was on stays selected.
    private void OnPacksChanged(string eventId, object[] data)
    {
        var shown = selectedCategory;
        if (activeCategoryListItems.Count != Categories.Count + 1) SetupCategoryList();
        var now = shown == null ? null : Categories.Contains(shown) ? shown : Categories.FirstOrDefault(c => c.displayName == shown.displayName);
        if (now == null || !ShowCategory(now)) SetupLibraryList();
        else if (now != shown) SetupLibraryList();
    }

    private void OnLevelGameEvent(string eventId, object[] data) => levelListHandler?.Refresh();

    /// <summary>The grid changed its column count (the window was resized): lay the thumbnails out again.</summary>
    public void OnGridResized() => levelListHandler?.Relayout();
}
