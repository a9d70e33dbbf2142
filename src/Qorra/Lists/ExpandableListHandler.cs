/*
 * Setup creates one empty placeholder per data object, and ListWindow then decides from the scroll
 * position which of them hold a pooled view, calling back AddListItem and RemoveListItem.
 * ExpandListItem and CollapseListItem animate a placeholder's height and the container's position
 * together; the scroll view is disabled meanwhile, and the FollowLayout routine updates the window
 * in its place. IsExpandingOrCollapsing ties these together: it rejects new requests, keeps the
 * routine running and is cleared when the animation finishes.
 */
using System.Collections;
using System.Numerics;
using Qorra.Engine;

namespace Qorra;

/// <summary>
/// A vertical recycled list in which one item at a time can grow to a taller height. Growing and shrinking
/// are animated and the list scrolls so the changed item ends up centred, never past either end.
/// </summary>
public sealed class ExpandableListHandler<T> where T : class
{
    private readonly List<T> dataObjects;
    private readonly Template listItemTemplate;
    private readonly UiRect listContainer;
    private readonly ScrollView listScrollRect;
    private readonly float expandAnimDuration;
    private readonly ObjectPool listItemPool;
    private readonly List<UiRect> listItemPlaceholders = [];
    private readonly ListWindow window;
    /// <summary>
    /// -1 while no item is expanded; otherwise set as soon as the expansion starts, not when it
    /// ends.
    /// </summary>
    private int expandedItemIndex = -1;
    /// <summary>
    /// The target height of the expanded item; read only while expandedItemIndex is not -1.
    /// </summary>
    private float expandedHeight;

    public ExpandableListHandler(List<T> dataObjects, Template listItemTemplate, UiRect listContainer, ScrollView listScrollRect,
        float expandAnimDuration)
    {
        this.dataObjects = dataObjects;
        this.listItemTemplate = listItemTemplate;
        this.listContainer = listContainer;
        this.listScrollRect = listScrollRect;
        this.expandAnimDuration = expandAnimDuration;
        var poolContainer = ObjectPool.CreatePoolContainer(listContainer.SceneObject, "pool_container");
        listItemPool = new ObjectPool(listItemTemplate, 0, poolContainer, PoolBehaviour.ByActivation);
        window = new ListWindow(listItemPlaceholders, listContainer, listScrollRect,
            () => listItemPlaceholders.Count, AddListItem, RemoveListItem);
    }

    public Action<ExpandableListItem<T>>? OnItemCreated { get; set; }

    public bool IsExpandingOrCollapsing { get; private set; }

    public int TopItemIndex => window.Top;

    public int BottomItemIndex => window.Bottom;

    public int ExpandedItemIndex => expandedItemIndex;

    public IReadOnlyList<UiRect> Placeholders => listItemPlaceholders;

    /// <summary>The template's rect size; its height is the collapsed height.</summary>
    public Vector2 ListItemSize => listItemTemplate.Prototype.GetComponent<UiRect>()?.SizeDelta ?? Vector2.Zero;

    private float CollapsedHeight => ListItemSize.Y;

    /// <summary>
    /// Call it once: a second call would append another full set of placeholders. The count is
    /// fixed here, so dataObjects must not get shorter afterwards, because AddListItem indexes it
    /// by placeholder.
    /// </summary>
    public void Setup()
    {
        listScrollRect.OnValueChanged.AddListener(OnListScrolled);
        var size = ListItemSize;
        for (int i = 0; i < dataObjects.Count; i++)
        {
            var obj = new SceneObject("list_item");
            var rect = obj.AddComponent<UiRect>();
            obj.SetParent(listContainer.SceneObject, false);
            rect.SizeDelta = size;
            listItemPlaceholders.Add(rect);
        }
        LayoutRebuilder.ForceRebuild(listContainer);
        Reset();
    }

    public void Reset()
    {
        listContainer.AnchoredPosition = Vector2.Zero;
        foreach (var p in listItemPlaceholders) RemoveListItem(p);
        LayoutRebuilder.ForceRebuild(listContainer);
        expandedItemIndex = -1;
        UpdateList(true);
    }

    public void Refresh()
    {
        for (int i = window.Top; i <= window.Bottom && i >= 0 && i < listItemPlaceholders.Count; i++)
        {
            var view = ViewOf(listItemPlaceholders[i]);
            if (view == null) continue;
            view.IsExpanded = i == expandedItemIndex;
            view.Setup(dataObjects[i], view.IsExpanded);
        }
    }

    public void ExpandListItem(int index, float extraHeight)
    {
        if (IsExpandingOrCollapsing || index < 0 || index >= listItemPlaceholders.Count) return;
        // The busy flag is still false here, or CollapseListItem would refuse. It leaves
        // expandedItemIndex at the old item, which ScrollToMiddle needs below.
        if (expandedItemIndex != -1) CollapseListItem(expandedItemIndex, true);
        IsExpandingOrCollapsing = true;
        var placeholder = listItemPlaceholders[index];
        float h = CollapsedHeight + extraHeight;
        // Runs before the two fields change, since it subtracts the height that an old expanded
        // item further up is about to lose.
        ScrollToMiddle(placeholder, h, index);
        expandedItemIndex = index;
        expandedHeight = h;
        var anim = UIAnimation.Height(placeholder, h, expandAnimDuration);
        anim.style = UIAnimation.Style.EaseOut;
        anim.startOnFirstFrame = true;
        FreezeScrollUntil(anim);
        anim.Play();
        RoutineStarter.Start(FollowLayout());
        var view = ViewOf(placeholder);
        // There is no view when the item is scrolled out of sight; AddListItem sets the property
        // once one is placed.
        if (view != null) view.IsExpanded = true;
    }

    /// <summary>
    /// With isExpandingNewItem only the shrinking is started here; the caller scrolls, freezes the
    /// list and takes over expandedItemIndex, and its animation clears the busy flag.
    /// </summary>
    public void CollapseListItem(int index, bool isExpandingNewItem)
    {
        if (IsExpandingOrCollapsing || index != expandedItemIndex) return;
        IsExpandingOrCollapsing = true;
        var placeholder = listItemPlaceholders[index];
        var anim = UIAnimation.Height(placeholder, CollapsedHeight, expandAnimDuration);
        anim.style = UIAnimation.Style.EaseOut;
        anim.startOnFirstFrame = true;
        // Looks the view up when the animation ends, as the placeholder may have lost or changed
        // its view by then.
        anim.OnAnimationFinished.Add(_ => ViewOf(placeholder)?.Collapsed());
        if (!isExpandingNewItem)
        {
            ScrollToMiddle(placeholder, CollapsedHeight, index);
            expandedItemIndex = -1;
            FreezeScrollUntil(anim);
            RoutineStarter.Start(FollowLayout());
        }
        anim.Play();
        var view = ViewOf(placeholder);
        if (view != null) view.IsExpanded = false;
    }

    private void FreezeScrollUntil(UIAnimation anim)
    {
        listScrollRect.StopMovement();
        listScrollRect.Enabled = false;
        anim.OnAnimationFinished.Add(_ =>
        {
            // Lay out the final heights first, or the scroll view would clamp to last frame's content size.
            LayoutRebuilder.ForceRebuild(listContainer);
            listScrollRect.Enabled = true;
            IsExpandingOrCollapsing = false;
        });
    }

    private IEnumerator FollowLayout()
    {
        // UpdateList runs after the end-of-frame wait, so views are added and recycled as the
        // heights change although the scroll view is disabled.
        while (IsExpandingOrCollapsing)
        {
            listContainer.GetComponent<LayoutGroup>()?.SetDirty();
            yield return WaitEndOfFrame.Instance;
            UpdateList(false);
        }
    }

    internal void ScrollToMiddle(UiRect placeholder, float height, int index)
    {
        float c = listContainer.AnchoredPosition.Y;
        float v = listScrollRect.Viewport.Rect.Height;
        float p = placeholder.AnchoredPosition.Y;
        float h = placeholder.Rect.Height;
        float s = CollapsedHeight;
        // The centre the item will have at its new height: its top edge plus half of height. With
        // a top at 500, a height of 300, c = 400 and v = 600, m is 650 and g is -50, so the list
        // moves to 350 and shows 350 to 950 around 650.
        float m = height / 2 + (-p - h / 2);
        if (expandedItemIndex != -1 && expandedItemIndex < index) m -= expandedHeight - s;
        float g = m - (c + v / 2);
        // Too tall to centre: this puts the item's top edge at the top of the viewport.
        if (height > v) g = g + v / 2 - height / 2;
        if (g > 0)
        {
            // The container has not grown yet, so when nothing was expanded the coming extra
            // height is added to the scroll limit.
            float contentHeight = listContainer.Rect.Height + (expandedItemIndex == -1 ? height - s : 0);
            g = Math.Min(g, contentHeight - c - v);
        }
        // Also catches content shorter than the viewport, where the limit above makes g negative:
        // at c = 0 it becomes 0.
        if (g < 0 && c < -g) g = -c;
        var anim = UIAnimation.PositionY(listContainer, c + g, expandAnimDuration);
        anim.style = UIAnimation.Style.EaseOut;
        anim.startOnFirstFrame = true;
        anim.Play();
    }

    internal void OnListScrolled(Vector2 position) => UpdateList(false);

    internal void UpdateList(bool reset)
    {
        if (reset) window.FillFromStart();
        else window.Update();
    }

    internal void AddListItem(int index, UiRect placeholder, bool addingOnTop)
    {
        var obj = listItemPool.GetObject(placeholder.SceneObject, out bool instantiated);
        SetPlaceholderSize(index, placeholder, addingOnTop);
        var view = obj.GetComponent<ExpandableListItem<T>>();
        if (view == null)
        {
            Log.Error("[ExpandableListHandler] The list item template has no ExpandableListItem component.");
            return;
        }
        var rect = view.RectT ?? obj.AddComponent<UiRect>();
        // Stretched to the placeholder, so the view follows its height during the animation.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        view.Index = index;
        view.ExpandableListHandler = this;
        var data = dataObjects[index];
        if (instantiated)
        {
            OnItemCreated?.Invoke(view);
            view.Initialize(data);
        }
        view.IsExpanded = index == expandedItemIndex;
        view.Setup(data, view.IsExpanded);
    }

    private void SetPlaceholderSize(int index, UiRect placeholder, bool addingOnTop)
    {
        float height = index == expandedItemIndex ? expandedHeight : CollapsedHeight;
        // Above the shown items a height change would shift them, so the container moves by the
        // same difference: from 100 to 300 adds 200 to Y.
        if (addingOnTop)
        {
            var pos = listContainer.AnchoredPosition;
            listContainer.AnchoredPosition = pos with { Y = pos.Y + (height - placeholder.Rect.Height) };
        }
        placeholder.SizeDelta = placeholder.SizeDelta with { Y = height };
        listContainer.GetComponent<LayoutGroup>()?.SetDirty();
    }

    internal void RemoveListItem(UiRect placeholder)
    {
        if (placeholder.SceneObject.ChildCount != 1) return;
        var child = placeholder.SceneObject.GetChild(0);
        // Taking the child out leaves ChildCount at 0, which ListWindow reads as free; Removed
        // runs after the view is parked.
        ObjectPool.ReturnObjectToPool(child);
        child.GetComponent<ExpandableListItem<T>>()?.Removed();
    }

    private static ExpandableListItem<T>? ViewOf(UiRect placeholder) =>
        placeholder.SceneObject.ChildCount == 1 ? placeholder.SceneObject.GetChild(0).GetComponent<ExpandableListItem<T>>() : null;
}
