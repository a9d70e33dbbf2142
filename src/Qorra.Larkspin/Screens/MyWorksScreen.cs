/*
 * Lists the player's levels in a recycled grid and keeps them in step with game events. Initialize
 * loads the list from GameManager, then subscribes to the played, completed and deleted events.
 * Each handler edits myWorksLevelDatas and calls UpdateHandler, which passes the list to the grid;
 * OnDestroyed removes the subscriptions.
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

    private List<LevelData> myWorksLevelDatas = [];
    private RecyclableListHandler<LevelData>? listHandler;
    /// <summary>
    /// Kept so that OnDestroyed unregisters from the very instance that Initialize registered with.
    /// </summary>
    private GameEventManager? subscribedEvents;

    public IReadOnlyList<LevelData> MyWorksLevelDatas => myWorksLevelDatas;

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
        // Replaces the whole list, dropping earlier edits by the event handlers; without a manager
        // the old list stays.
        manager.GetMyWorksLevelDatas(out myWorksLevelDatas);
        UpdateHandler();
    }

    private void UpdateHandler()
    {
        // Set before the early returns below, so it is right even when no grid can be built.
        emptyState?.SetActive(myWorksLevelDatas.Count == 0);
        // The handler is built once and afterwards only given new data. If a template, container
        // or scroll view is missing, nothing is built and the next call tries again.
        if (listHandler != null)
        {
            listHandler.UpdateDataObjects(myWorksLevelDatas);
            return;
        }
        if (listItemTemplate == null || listContainer == null || listScrollRect == null) return;
        listHandler = new RecyclableListHandler<LevelData>(myWorksLevelDatas, listItemTemplate, listContainer.Rect, listScrollRect)
        {
            OnListItemClicked = level => GameManager.Instance?.LevelSelected(level),
        };
        listHandler.Setup();
    }

    /// <summary>
    /// Null for an empty array or a first item of another type; the event handlers then ignore the
    /// event.
    /// </summary>
    private static LevelData? LevelOf(object[] data) => data.Length > 0 ? data[0] as LevelData : null;

    private void OnLevelPlayedEvent(string eventId, object[] data)
    {
        if (LevelOf(data) is not { } level) return;
        myWorksLevelDatas.Add(level);
        UpdateHandler();
    }

    private void OnLevelCompletedEvent(string eventId, object[] data)
    {
        if (LevelOf(data) is not { } level) return;
        // Removed first so the level moves instead of being listed twice: completing C in [A, B,
        // C] gives [C, A, B]. Remove does nothing if the level is absent, and the insert still
        // adds it.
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

    public override void OnShowing() => listHandler?.Refresh();

    /// <summary>The grid changed its column count: lay the thumbnails out again.</summary>
    public void OnGridResized() => listHandler?.Relayout();
}
