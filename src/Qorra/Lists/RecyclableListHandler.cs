/*
 * Setup and UpdateDataObjects first match the placeholders to the data, then Reset scrolls to the
 * start and lets ListWindow place views. From then on each scroll event goes through UpdateList to
 * the window, which calls AddListItem and RemoveListItem; these move views between the pool and
 * the placeholders. Refresh updates the shown views in place, and Relayout rebuilds the layout
 * around the current top entry. Handlers for created and clicked items must be set before Setup to
 * reach the first views.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra;

/// <summary>
/// Shows a long list in a scroll view with views only for the visible entries. The content holds one empty
/// placeholder per data object (laid out by its layout group, so scroll range and positions are those of the
/// whole list); pooled views sit in the visible placeholders and go back to the pool when they scroll away.
/// </summary>
public sealed class RecyclableListHandler<T> where T : class
{
    private List<T> dataObjects;
    private readonly Template listItemTemplate;
    private readonly UiRect listContainer;
    private readonly ScrollView listScrollRect;
    private readonly ObjectPool listItemPool;
    private readonly List<UiRect> listItemPlaceholders = [];
    private readonly ListWindow window;

    public RecyclableListHandler(List<T> dataObjects, Template listItemTemplate, UiRect listContainer, ScrollView listScrollRect)
    {
        this.dataObjects = dataObjects;
        this.listItemTemplate = listItemTemplate;
        this.listContainer = listContainer;
        this.listScrollRect = listScrollRect;
        var poolContainer = ObjectPool.CreatePoolContainer(listContainer.SceneObject, "pool_container");
        listItemPool = new ObjectPool(listItemTemplate, 0, poolContainer, PoolBehaviour.ByActivation);
        // The count reads the field, not the constructor parameter of the same name, so a list
        // swapped in by UpdateDataObjects is seen. Taking the smaller count keeps views out of
        // surplus placeholders.
        window = new ListWindow(listItemPlaceholders, listContainer, listScrollRect,
            () => Math.Min(this.dataObjects.Count, listItemPlaceholders.Count), AddListItem, RemoveListItem);
    }

    public Action<RecyclableListItem<T>>? OnListItemCreated { get; set; }

    public Action<T>? OnListItemClicked { get; set; }

    public int TopItemIndex => window.Top;

    public int BottomItemIndex => window.Bottom;

    public IReadOnlyList<UiRect> Placeholders => listItemPlaceholders;

    public ObjectPool Pool => listItemPool;

    /// <summary>The template's rect size: every placeholder's size.</summary>
    public Vector2 ListItemSize => listItemTemplate.Prototype.GetComponent<UiRect>()?.SizeDelta ?? Vector2.Zero;

    public void Setup()
    {
        listScrollRect.OnValueChanged.AddListener(OnListScrolled);
        SyncPlaceholdersObjects();
        LayoutRebuilder.ForceRebuild(listContainer);
        Reset();
    }

    public void UpdateDataObjects(List<T> newDataObjects)
    {
        dataObjects = newDataObjects;
        SyncPlaceholdersObjects();
        Reset();
    }

    public void Reset()
    {
        listContainer.AnchoredPosition = Vector2.Zero;
        // ListWindow adds views only to placeholders without a child, so the shown ones are
        // emptied first to have Setup run for the new data. Inactive placeholders are emptied too.
        RemoveAllListItems();
        LayoutRebuilder.ForceRebuild(listContainer);
        window.FillFromStart();
    }

    /// <summary>
    /// Lays the list out again (the cells changed size or columns) keeping the entry at the top of the view
    /// where it was, instead of going back to the start.
    /// </summary>
    public void Relayout()
    {
        int top = window.Top;
        float fraction = 0;
        if (top >= 0 && top < listItemPlaceholders.Count && listItemPlaceholders[top].Rect.Height > 0)
        {
            var p = listItemPlaceholders[top];
            float itemTop = -p.AnchoredPosition.Y - p.Rect.Height / 2;
            // How far the viewport's top edge is into the entry, in entry heights. With a top at
            // 500, a height of 100 and the scroll at 530 it is 0.3; if the entry then lies at 800
            // and is 200 high, y becomes 860.
            fraction = (listContainer.AnchoredPosition.Y - itemTop) / p.Rect.Height;
        }
        else top = 0;
        listScrollRect.StopMovement();
        RemoveAllListItems();
        LayoutRebuilder.ForceRebuild(listContainer);
        float y = 0;
        if (top < listItemPlaceholders.Count)
        {
            var p = listItemPlaceholders[top];
            y = -p.AnchoredPosition.Y - p.Rect.Height / 2 + fraction * p.Rect.Height;
        }
        float room = listContainer.Rect.Height - listScrollRect.Viewport.Rect.Height;
        // Room is negative when the content is shorter than the viewport, and Math.Clamp throws if
        // its maximum is below its minimum.
        y = Math.Clamp(y, 0, Math.Max(0, room));
        listContainer.AnchoredPosition = new Vector2(listContainer.AnchoredPosition.X, y);
        // The clamp may have moved the old top entry out of view, so the window searches from it
        // for a visible one.
        window.FillAround(top);
    }

    public void Refresh()
    {
        // Bottom can be smaller than Top after a jump for which the window found no visible entry.
        if (window.Top < 0 || window.Bottom < window.Top) return;
        for (int i = window.Top; i <= window.Bottom && i < listItemPlaceholders.Count; i++)
        {
            var view = ViewOf(listItemPlaceholders[i]);
            if (view != null && i < dataObjects.Count) view.Refresh(dataObjects[i]);
        }
    }

    internal void OnListScrolled(Vector2 position) => UpdateList(false);

    /// <summary>
    /// Placeholders are added or switched off, never removed: with 10 of them and 7 entries, 7 to 9
    /// go inactive; 12 entries later reactivate all 10 and add 2.
    /// </summary>
    internal void SyncPlaceholdersObjects()
    {
        int n = Math.Min(dataObjects.Count, listItemPlaceholders.Count);
        for (int i = 0; i < n; i++) listItemPlaceholders[i].SceneObject.SetActive(true);
        var size = ListItemSize;
        while (listItemPlaceholders.Count < dataObjects.Count)
        {
            var obj = new SceneObject("list_item");
            var rect = obj.AddComponent<UiRect>();
            obj.SetParent(listContainer.SceneObject, false);
            rect.SizeDelta = size;
            listItemPlaceholders.Add(rect);
        }
        for (int i = dataObjects.Count; i < listItemPlaceholders.Count; i++) listItemPlaceholders[i].SceneObject.SetActive(false);
    }

    internal void RemoveAllListItems()
    {
        foreach (var p in listItemPlaceholders) RemoveListItem(p);
    }

    internal void UpdateList(bool reset)
    {
        if (reset) window.FillFromStart();
        else window.Update();
    }

    internal void AddListItem(int index, UiRect placeholder, bool addingOnTop)
    {
        var obj = listItemPool.GetObject(placeholder.SceneObject, out bool instantiated);
        var view = obj.GetComponent<RecyclableListItem<T>>();
        if (view == null)
        {
            Log.Error("[RecyclableListHandler] The list item template has no RecyclableListItem component.");
            return;
        }
        var data = dataObjects[index];
        view.Index = index;
        // Checked at each placing, so a handler set later reaches only views placed after that.
        // Data is renewed each time because the view is reused.
        if (OnListItemClicked != null)
        {
            view.Data = data;
            view.OnListItemClicked = OnItemClicked;
        }
        if (instantiated)
        {
            OnListItemCreated?.Invoke(view);
            view.Initialize(data);
        }
        view.Setup(data);
    }

    internal void RemoveListItem(UiRect placeholder)
    {
        if (placeholder.SceneObject.ChildCount != 1) return;
        var child = placeholder.SceneObject.GetChild(0);
        // Moves the view out of the placeholder, which makes it free for ListWindow to fill again.
        ObjectPool.ReturnObjectToPool(child);
        child.GetComponent<RecyclableListItem<T>>()?.Removed();
    }

    internal void OnItemClicked(int index, object? dataObject)
    {
        // Drops a click whose data is null or not a T.
        if (dataObject is T t) OnListItemClicked?.Invoke(t);
    }

    private static RecyclableListItem<T>? ViewOf(UiRect placeholder) =>
        placeholder.SceneObject.ChildCount == 1 ? placeholder.SceneObject.GetChild(0).GetComponent<RecyclableListItem<T>>() : null;
}
