/*
 * Keeps a list of pictures taken from the game manager and shows it through a filter in a recycled
 * grid. Initialize loads the list once and then subscribes to the played, completed and
 * progress-deleted events, whose handlers edit that list in place instead of asking the manager
 * again. Each change of list or filter ends in UpdateHandler, which rebuilds the filtered list,
 * the pills and the empty state, then creates the grid handler or updates the existing one. A tap
 * on a thumbnail goes back to the game manager.
 */
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>The pictures the player has started or finished, finished ones first.</summary>
public sealed class MyWorksScreen : Screen
{
    public Template? listItemTemplate;
    public GridLayout? listContainer;
    public ScrollView? listScrollRect;

    /// <summary>Shown instead of the grid while the list is empty.</summary>
    public SceneObject? emptyState;

    /// <summary>Which of the pictures the grid shows.</summary>
    public enum Filter { All, InProgress, Finished }

    /// <summary>The filter's pills, in <see cref="Filter"/> order; the chosen one is lit.</summary>
    public List<UiImage> filterPills = [];

    private List<LevelData> myWorksLevelDatas = [];
    /// <summary>
    /// One instance for the screen's lifetime, cleared and refilled in place, so the grid handler
    /// must be told after each refill.
    /// </summary>
    private readonly List<LevelData> shown = [];
    private Filter filter;
    private RecyclableListHandler<LevelData>? listHandler;
    /// <summary>
    /// Kept from Initialize so that OnDestroyed unregisters from the same manager that was
    /// registered with.
    /// </summary>
    private GameEventManager? subscribedEvents;

    public IReadOnlyList<LevelData> MyWorksLevelDatas => myWorksLevelDatas;

    /// <summary>What the grid shows: the list through the filter.</summary>
    public IReadOnlyList<LevelData> ShownLevelDatas => shown;

    public Filter CurrentFilter => filter;

    public void SetFilter(Filter value)
    {
        filter = value;
        listScrollRect?.StopMovement();
        UpdateHandler();
        // Set last, so the position applies to the newly filtered content.
        if (listScrollRect != null) listScrollRect.VerticalNormalizedPosition = 1;
    }

    public RecyclableListHandler<LevelData>? ListHandler => listHandler;

    public override void Initialize()
    {
        base.Initialize();
        if (listContainer != null) Utilities.SetGridCellSize(listContainer);
        SetupLibraryList();
        subscribedEvents = GameEventManager.Instance;
        if (subscribedEvents != null)
        {
            subscribedEvents.RegisterEventHandler(GameEventManager.LevelPlayedEvent, OnLevelPlayedEvent);
            subscribedEvents.RegisterEventHandler(GameEventManager.LevelCompletedEvent, OnLevelCompletedEvent);
            subscribedEvents.RegisterEventHandler(GameEventManager.LevelProgressDeletedEvent, OnLevelDeletedEvent);
        }
    }

    protected override void OnDestroyed()
    {
        if (subscribedEvents == null || subscribedEvents.IsDestroyed) return;
        subscribedEvents.UnRegisterEventHandler(GameEventManager.LevelPlayedEvent, OnLevelPlayedEvent);
        subscribedEvents.UnRegisterEventHandler(GameEventManager.LevelCompletedEvent, OnLevelCompletedEvent);
        subscribedEvents.UnRegisterEventHandler(GameEventManager.LevelProgressDeletedEvent, OnLevelDeletedEvent);
    }

    public void SetupLibraryList()
    {
        var manager = GameManager.Instance;
        if (manager == null) return;
        manager.GetMyWorksLevelDatas(out myWorksLevelDatas);
        UpdateHandler();
    }

    private void UpdateHandler()
    {
        shown.Clear();
        foreach (var level in myWorksLevelDatas)
        {
            bool done = level.LevelSaveData.isCompleted;
            // Finished keeps a picture when true == done, InProgress when false == done: a
            // completed picture under InProgress gives false == true and is left out.
            if (filter == Filter.All || (filter == Filter.Finished) == done) shown.Add(level);
        }
        for (int i = 0; i < filterPills.Count; i++)
            filterPills[i].Color = i == (int)filter ? Look.Pumpkin : Look.Panel;
        // Tests the unfiltered list: a filter that matches nothing leaves a bare grid without this
        // state.
        emptyState?.SetActive(myWorksLevelDatas.Count == 0);
        if (listHandler != null)
        {
            listHandler.UpdateDataObjects(shown);
            return;
        }
        // With a part missing the handler stays null, and the next update tries again.
        if (listItemTemplate == null || listContainer == null || listScrollRect == null) return;
        listHandler = new RecyclableListHandler<LevelData>(shown, listItemTemplate, listContainer.Rect, listScrollRect)
        {
            OnListItemClicked = level => GameManager.Instance?.LevelSelected(level),
        };
        listHandler.Setup();
    }

    /// <summary>
    /// An empty payload or one of another type gives null, and the event handlers then do nothing.
    /// </summary>
    private static LevelData? LevelOf(object[] data) => data.Length > 0 ? data[0] as LevelData : null;

    private void OnLevelPlayedEvent(string eventId, object[] data)
    {
        if (LevelOf(data) is not { } level) return;
        // Goes to the end, behind the finished pictures.
        myWorksLevelDatas.Add(level);
        UpdateHandler();
    }

    private void OnLevelCompletedEvent(string eventId, object[] data)
    {
        if (LevelOf(data) is not { } level) return;
        // Removed before it is inserted, so it moves instead of appearing twice: completing C in
        // A, B, C gives C, A, B. A picture not in the list is simply put first.
        myWorksLevelDatas.Remove(level);
        myWorksLevelDatas.Insert(0, level);
        UpdateHandler();
    }

    private void OnLevelDeletedEvent(string eventId, object[] data)
    {
        if (LevelOf(data) is not { } level) return;
        myWorksLevelDatas.Remove(level);
        UpdateHandler();
    }

    /// <summary>
    /// The events keep the list current, so the grid is only refreshed here.
    /// </summary>
    public override void OnShowing() => listHandler?.Refresh();

    /// <summary>The grid changed its column count: lay the thumbnails out again.</summary>
    public void OnGridResized() => listHandler?.Relayout();
}
