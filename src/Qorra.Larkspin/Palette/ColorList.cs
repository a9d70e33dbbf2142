using System.Numerics;
using Qorra;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// The palette strip: one pooled item per palette colour of the active level, exactly one selected, finished
/// colours hidden, and the selection moving on (wrapping around) when the selected colour is finished.
/// </summary>
public sealed class ColorList : Component
{
    public Template? colorListItemTemplate;
    public SceneObject? colorListContainer;

    /// <summary>How long the swatches after a finished one take to close its gap (and it to shrink away).</summary>
    public const float SlideSeconds = 0.25f;

    private readonly List<(ColorListItem item, float time)> leaving = [];
    private readonly List<(ColorListItem item, Vector2 from)> sliding = [];
    private float slideTime, padFrom;
    private bool padded;
    private Padding restPadding;
    private RoutineHandle? slideRoutine;

    /// <summary>True while swatches are still sliding into a finished colour's gap.</summary>
    public bool IsSliding => slideRoutine is { IsRunning: true };

    private ObjectPool? colorListItemPool;
    private List<ColorListItem> colorListItems = [];
    private bool initialized;

    public int SelectedColorIndex { get; private set; }

    /// <summary>The single subscriber told about a new selection.</summary>
    public Action<int>? OnColorSelected;

    public IReadOnlyList<ColorListItem> Items => colorListItems;

    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        colorListItems = [];
        colorListItemTemplate ??= ColorListItem.CreateTemplate();
        colorListItemPool = new ObjectPool(colorListItemTemplate, 1, colorListContainer ?? SceneObject, PoolBehaviour.ByActivation);
    }

    private ColorListItem TakeItem()
    {
        var obj = colorListItemPool!.GetObject();
        // Strip order is sibling order.
        obj.SetAsLastSibling();
        return obj.GetComponent<ColorListItem>() ?? obj.AddComponent<ColorListItem>();
    }

    private static void ReturnItem(ColorListItem item)
    {
        // A pending "hide in half a second" must not hit the item once it shows another level's colour.
        item.CancelInvokes();
        ObjectPool.ReturnObjectToPool(item.SceneObject);
    }

    public void Setup(int selectedColorIndex)
    {
        _ = selectedColorIndex;
        if (!initialized) Initialize();
        Clear();
        var level = PictureLevelSource.Current.ActiveLevelData;
        var file = level == null ? null : PictureLevelSource.Current.GetLevelFileData(level.Id);
        if (level != null && file != null)
        {
            for (int i = 0; i < file.colors.Count; i++)
            {
                var item = TakeItem();
                colorListItems.Add(item);
                item.Setup(file.colors[i], i + 1);
                CheckCompleted(i, true);
                item.Index = i;
                item.OnListItemClicked = OnColorListItemClicked;
                item.OnLeave = BeginLeave;
            }
            if (GetComponent<ScrollView>() is { } scroll)
            {
                scroll.StopMovement();
                if (scroll.Horizontal) scroll.HorizontalNormalizedPosition = 0;
                if (scroll.Vertical) scroll.VerticalNormalizedPosition = 1;
            }
        }
        int index = CheckAndFindUncloredIndex(-1);
        SelectedColorIndex = index;
        if (index < colorListItems.Count) colorListItems[index].SetSelected(true);
    }

    public void Clear()
    {
        EndSlide();
        foreach (var item in colorListItems) ReturnItem(item);
        colorListItems.Clear();
        SelectedColorIndex = 0;
    }

    private bool IsComplete(int colorIndex)
    {
        var level = PictureLevelSource.Current.ActiveLevelData;
        if (level == null) return false;
        var source = PictureLevelSource.Current;
        return LevelData.IsColorComplete(source.GetLevelFileData(level.Id), source.GetLevelSaveData(level.Id), colorIndex);
    }

    private bool HasActiveLevel => PictureLevelSource.Current.ActiveLevelData != null;

    public void CheckCompleted(int colorIndex, bool fromStart)
    {
        if (!HasActiveLevel || colorIndex < 0 || colorIndex >= colorListItems.Count) return;
        UpdateProgress(colorIndex);
        if (IsComplete(colorIndex)) colorListItems[colorIndex].SetCompleted(fromStart);
    }

    /// <summary>Sets the swatch's ring from how many of its colour's regions are coloured.</summary>
    public void UpdateProgress(int colorIndex)
    {
        var level = PictureLevelSource.Current.ActiveLevelData;
        if (level == null || colorIndex < 0 || colorIndex >= colorListItems.Count) return;
        if (colorListItems[colorIndex].progress is not { } progress) return;
        var source = PictureLevelSource.Current;
        var (coloured, total) = SwatchProgress.Count(source.GetLevelFileData(level.Id), source.GetLevelSaveData(level.Id), colorIndex);
        progress.SetProgress(coloured, total);
    }

    public void CheckAndFindUncloredIndexHelper(int colorIndex)
    {
        if (!HasActiveLevel || colorIndex < 0 || colorIndex >= colorListItems.Count) return;
        if (IsComplete(colorIndex)) CheckAndFindUncloredIndex(colorIndex);
    }

    /// <summary>Selects the next unfinished colour after colorIndex, wrapping around; returns its index.</summary>
    public int CheckAndFindUncloredIndex(int colorIndex)
    {
        for (int i = colorIndex + 1; i < colorListItems.Count; i++)
        {
            if (IsComplete(i)) continue;
            OnColorListItemClicked(i, null);
            return i;
        }
        if (colorIndex >= 1)
        {
            for (int i = 0; i <= colorIndex - 1; i++)
            {
                if (IsComplete(i)) continue;
                OnColorListItemClicked(i, null);
                return i;
            }
            return colorIndex;
        }
        return 0;
    }

    public void OnColorListItemClicked(int index, object? data)
    {
        _ = data;
        if (index == SelectedColorIndex) return;
        if (SelectedColorIndex >= colorListItems.Count) return;
        if (index < 0 || index >= colorListItems.Count) return;
        colorListItems[SelectedColorIndex].SetSelected(false);
        colorListItems[index].SetSelected(true);
        SelectedColorIndex = index;
        OnColorSelected?.Invoke(index);
        ScrollIntoView(colorListItems[index]);
    }

    /// <summary>Keeps the selected swatch visible when the selection moves by itself or by a number key.</summary>
    private void ScrollIntoView(ColorListItem item)
    {
        if (GetComponent<ScrollView>() is not { Content: { } content } scroll) return;
        var view = scroll.Viewport.WorldBounds;
        var b = item.GetComponent<UiRect>()?.WorldBounds;
        if (b == null) return;
        // A row in a portrait window, a column in a landscape one.
        float dx = 0, dy = 0;
        if (scroll.Horizontal)
        {
            if (b.Value.XMin < view.XMin) dx = view.XMin - b.Value.XMin;
            else if (b.Value.XMax > view.XMax) dx = view.XMax - b.Value.XMax;
        }
        if (scroll.Vertical)
        {
            if (b.Value.YMax > view.YMax) dy = view.YMax - b.Value.YMax;
            else if (b.Value.YMin < view.YMin) dy = view.YMin - b.Value.YMin;
        }
        if (dx == 0 && dy == 0) return;
        scroll.StopMovement();
        var p = content.Transform.Position;
        content.Transform.Position = new Vector3(p.X + dx, p.Y + dy, p.Z);
    }

    // Both line layouts may be on the container (row or column by the window's shape); the enabled one counts.
    private LayoutGroup? Group =>
        colorListContainer?.GetComponent<HorizontalLayout>() is { Enabled: true } row ? row
        : colorListContainer?.GetComponent<VerticalLayout>() is { Enabled: true } column ? column : null;

    /// <summary>
    /// Takes a finished swatch out of the layout and slides the ones after it from where they were drawn to
    /// their new places, so nothing jumps under a pointer that is about to press.
    /// </summary>
    private void BeginLeave(ColorListItem item)
    {
        if (colorListContainer?.GetComponent<UiRect>() is not { } content || Group is not { } group)
        {
            item.DisableObject();
            return;
        }
        // Where every swatch is drawn now, slides under way included.
        var before = new Dictionary<ColorListItem, Vector2>();
        foreach (var other in colorListItems)
            if (other != item && other.SceneObject.ActiveSelf && !other.IsLeaving && other.RectT is { } r)
                before[other] = r.AnchoredPosition + other.SlideOffset;
        var sizeBefore = content.Rect.Size;
        if (!padded) restPadding = group.Padding;
        padded = true;

        item.BeginLeaving();
        leaving.Add((item, 0f));
        group.Padding = restPadding;
        LayoutRebuilder.ForceRebuild(content);
        // The strip keeps its length while the gap closes, so a strip scrolled to its end does not jump either.
        var shrink = sizeBefore - content.Rect.Size;
        padFrom = group is VerticalLayout ? shrink.Y : shrink.X;
        group.Padding = PaddedBy(padFrom);
        LayoutRebuilder.ForceRebuild(content);

        sliding.Clear();
        foreach (var (other, was) in before)
        {
            var offset = was - other.RectT!.AnchoredPosition;
            other.SlideOffset = offset;
            if (offset != Vector2.Zero) sliding.Add((other, offset));
        }
        slideTime = 0;
        if (!IsSliding) slideRoutine = StartRoutine(Slide());
    }

    private Padding PaddedBy(float extra)
    {
        var p = restPadding;
        if (Group is VerticalLayout) p.Bottom += extra;
        else p.Right += extra;
        return p;
    }

    private System.Collections.IEnumerator Slide()
    {
        while (true)
        {
            yield return null;
            float dt = Time.DeltaTime;
            slideTime += dt;
            float e = Easing.Evaluate(Ease.InOutSine, Math.Min(1, slideTime / SlideSeconds));
            foreach (var (item, from) in sliding) item.SlideOffset = from * (1 - e);
            if (Group is { } group)
            {
                group.Padding = PaddedBy(padFrom * (1 - e));
                KeepStripCovered();
            }
            for (int i = leaving.Count - 1; i >= 0; i--)
            {
                var (item, time) = leaving[i];
                time += dt;
                item.SetLeaving(time / SlideSeconds);
                if (time >= SlideSeconds)
                {
                    item.DisableObject();
                    leaving.RemoveAt(i);
                }
                else leaving[i] = (item, time);
            }
            if (slideTime >= SlideSeconds && leaving.Count == 0) break;
        }
        FinishSlide();
        slideRoutine = null;
    }

    /// <summary>
    /// A strip scrolled to its end follows the shrinking length at once, so the swatches before the gap slide
    /// towards it instead of the whole strip first drifting off the edge and then springing back.
    /// </summary>
    private void KeepStripCovered()
    {
        if (GetComponent<ScrollView>() is not { Content: { } content } scroll || scroll.IsDragging) return;
        LayoutRebuilder.ForceRebuild(content);
        var view = scroll.Viewport.WorldBounds;
        var b = content.WorldBounds;
        float dx = 0, dy = 0;
        if (scroll.Horizontal && b.Width > view.Width && b.XMax < view.XMax) dx = Math.Min(view.XMax - b.XMax, view.XMin - b.XMin);
        if (scroll.Vertical && b.Height > view.Height && b.YMin > view.YMin) dy = Math.Max(view.YMin - b.YMin, view.YMax - b.YMax);
        if (dx == 0 && dy == 0) return;
        var p = content.Transform.Position;
        content.Transform.Position = new Vector3(p.X + dx, p.Y + dy, p.Z);
    }

    private void FinishSlide()
    {
        foreach (var (item, _) in sliding) item.SlideOffset = Vector2.Zero;
        sliding.Clear();
        foreach (var (item, _) in leaving) item.DisableObject();
        leaving.Clear();
        // Only a slide's own padding is taken back: the strip's resting padding is the builder's.
        if (padded && Group is { } group) group.Padding = restPadding;
        padded = false;
        padFrom = 0;
    }

    private void EndSlide()
    {
        if (slideRoutine != null) StopRoutine(slideRoutine);
        slideRoutine = null;
        FinishSlide();
    }

    /// <summary>Shakes the selected swatch sideways (a tap with the wrong colour).</summary>
    public void NudgeSelected()
    {
        if (SelectedColorIndex >= 0 && SelectedColorIndex < colorListItems.Count) colorListItems[SelectedColorIndex].Nudge();
    }
}
