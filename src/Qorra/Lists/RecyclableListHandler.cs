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
    private int topItemIndex;
    private int bottomItemIndex;

    public RecyclableListHandler(List<T> dataObjects, Template listItemTemplate, UiRect listContainer, ScrollView listScrollRect)
    {
        this.dataObjects = dataObjects;
        this.listItemTemplate = listItemTemplate;
        this.listContainer = listContainer;
        this.listScrollRect = listScrollRect;
        var poolContainer = ObjectPool.CreatePoolContainer(listContainer.SceneObject, "pool_container");
        listItemPool = new ObjectPool(listItemTemplate, 0, poolContainer, PoolBehaviour.ByActivation);
    }

    public Action<RecyclableListItem<T>>? OnListItemCreated { get; set; }

    public Action<T>? OnListItemClicked { get; set; }

    public int TopItemIndex => topItemIndex;

    public int BottomItemIndex => bottomItemIndex;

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
        RemoveAllListItems();
        LayoutRebuilder.ForceRebuild(listContainer);
        topItemIndex = 0;
        bottomItemIndex = FillList(0, 1);
    }

    public void Refresh()
    {
        if (topItemIndex < 0 || bottomItemIndex < topItemIndex) return;
        for (int i = topItemIndex; i <= bottomItemIndex && i < listItemPlaceholders.Count; i++)
        {
            var view = ViewOf(listItemPlaceholders[i]);
            if (view != null && i < dataObjects.Count) view.Refresh(dataObjects[i]);
        }
    }

    internal void OnListScrolled(Vector2 position) => UpdateList(false);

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
        if (reset)
        {
            topItemIndex = 0;
            bottomItemIndex = FillList(0, 1);
            return;
        }
        RecycleList();
        topItemIndex = FillList(topItemIndex, -1);
        bottomItemIndex = FillList(bottomItemIndex, 1);
    }

    internal int FillList(int startIndex, int indexInc)
    {
        int last = startIndex;
        for (int i = startIndex; i >= 0 && i < dataObjects.Count && i < listItemPlaceholders.Count; i += indexInc)
        {
            var placeholder = listItemPlaceholders[i];
            if (!IsVisible(i, placeholder)) break;
            if (placeholder.SceneObject.ChildCount == 0) AddListItem(i, placeholder, false);
            last = i;
        }
        return last;
    }

    internal void RecycleList()
    {
        if (listItemPlaceholders.Count == 0) return;
        for (int i = topItemIndex; i <= bottomItemIndex && i < listItemPlaceholders.Count; i++)
        {
            var p = listItemPlaceholders[i];
            if (IsVisible(i, p)) break;
            if (p.SceneObject.ChildCount > 0)
            {
                RemoveListItem(p);
                topItemIndex++;
            }
        }
        for (int i = bottomItemIndex; i >= topItemIndex && i >= 0; i--)
        {
            if (i >= listItemPlaceholders.Count) continue;
            var p = listItemPlaceholders[i];
            if (IsVisible(i, p)) break;
            if (p.SceneObject.ChildCount > 0)
            {
                RemoveListItem(p);
                bottomItemIndex--;
            }
        }
        if (bottomItemIndex >= topItemIndex) return;

        // The scroll jumped past every shown item: find a new anchor in the direction of the jump.
        int count = Math.Min(dataObjects.Count, listItemPlaceholders.Count);
        if (count == 0) return;
        int start = topItemIndex >= 0 && topItemIndex < count ? topItemIndex : bottomItemIndex;
        if (start < 0 || start >= count) return;
        float c = listContainer.AnchoredPosition.Y;
        int step = c > -listItemPlaceholders[start].AnchoredPosition.Y ? 1 : -1;
        for (int i = start; i >= 0 && i < count; i += step)
        {
            if (IsVisible(i, listItemPlaceholders[i]))
            {
                topItemIndex = bottomItemIndex = i;
                return;
            }
        }
    }

    internal bool IsVisible(int index, UiRect placeholder)
    {
        float c = listContainer.AnchoredPosition.Y;
        float v = listScrollRect.Viewport.Rect.Height;
        float p = placeholder.AnchoredPosition.Y;
        float h = placeholder.Rect.Height;
        return -p - h / 2 < c + v && h / 2 - p > c;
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
        ObjectPool.ReturnObjectToPool(child);
        child.GetComponent<RecyclableListItem<T>>()?.Removed();
    }

    internal void OnItemClicked(int index, object? dataObject)
    {
        if (dataObject is T t) OnListItemClicked?.Invoke(t);
    }

    private static RecyclableListItem<T>? ViewOf(UiRect placeholder) =>
        placeholder.SceneObject.ChildCount == 1 ? placeholder.SceneObject.GetChild(0).GetComponent<RecyclableListItem<T>>() : null;
}
