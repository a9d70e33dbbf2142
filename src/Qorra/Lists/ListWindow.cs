using Qorra.Engine;

namespace Qorra;

/// <summary>
/// The run of placeholders a recycled list keeps views in: it adds views as placeholders scroll into the
/// viewport and hands them back as they leave it, and after a jump past every shown view it finds a new
/// anchor in the direction of the jump.
/// </summary>
internal sealed class ListWindow
{
    private readonly List<UiRect> placeholders;
    private readonly UiRect container;
    private readonly ScrollView scrollView;
    private readonly Func<int> usableCount;
    private readonly Action<int, UiRect, bool> addView;
    private readonly Action<UiRect> removeView;

    /// <param name="usableCount">How many placeholders, from the first, may hold a view.</param>
    /// <param name="addView">Puts a view into placeholder i; the flag says it is added above the shown ones.</param>
    public ListWindow(List<UiRect> placeholders, UiRect container, ScrollView scrollView, Func<int> usableCount,
        Action<int, UiRect, bool> addView, Action<UiRect> removeView)
    {
        this.placeholders = placeholders;
        this.container = container;
        this.scrollView = scrollView;
        this.usableCount = usableCount;
        this.addView = addView;
        this.removeView = removeView;
    }

    public int Top { get; private set; }

    public int Bottom { get; private set; }

    /// <summary>Views from the top of the list down to the end of the viewport.</summary>
    public void FillFromStart()
    {
        Top = 0;
        Bottom = Fill(0, 1);
    }

    /// <summary>Views around the first visible placeholder at or after <paramref name="index"/> (after a relayout).</summary>
    public void FillAround(int index)
    {
        int count = Math.Min(usableCount(), placeholders.Count);
        if (count == 0)
        {
            FillFromStart();
            return;
        }
        int start = Math.Clamp(index, 0, count - 1);
        int visible = -1;
        for (int i = start; i < count && visible < 0; i++)
            if (IsVisible(placeholders[i])) visible = i;
        for (int i = start - 1; i >= 0 && visible < 0; i--)
            if (IsVisible(placeholders[i])) visible = i;
        if (visible < 0)
        {
            FillFromStart();
            return;
        }
        Top = Fill(visible, -1);
        Bottom = Fill(visible, 1);
    }

    /// <summary>After a scroll: hand back what left the viewport, then fill both ends.</summary>
    public void Update()
    {
        Recycle();
        Top = Fill(Top, -1);
        Bottom = Fill(Bottom, 1);
    }

    public bool IsVisible(UiRect placeholder)
    {
        float c = container.AnchoredPosition.Y;
        float v = scrollView.Viewport.Rect.Height;
        float p = placeholder.AnchoredPosition.Y;
        float h = placeholder.Rect.Height;
        return -p - h / 2 < c + v && h / 2 - p > c;
    }

    private int Fill(int startIndex, int step)
    {
        int count = usableCount();
        int last = startIndex;
        for (int i = startIndex; i >= 0 && i < count; i += step)
        {
            var placeholder = placeholders[i];
            if (!IsVisible(placeholder)) break;
            if (placeholder.SceneObject.ChildCount == 0) addView(i, placeholder, step < 0);
            last = i;
        }
        return last;
    }

    private void Recycle()
    {
        int count = placeholders.Count;
        if (count == 0) return;
        int top = Top, bottom = Bottom;
        for (int i = top; i <= bottom && i < count; i++)
        {
            var p = placeholders[i];
            if (IsVisible(p)) break;
            if (p.SceneObject.ChildCount > 0)
            {
                removeView(p);
                top++;
            }
        }
        for (int i = Math.Min(bottom, count - 1); i >= top && i >= 0; i--)
        {
            var p = placeholders[i];
            if (IsVisible(p)) break;
            if (p.SceneObject.ChildCount > 0)
            {
                removeView(p);
                bottom--;
            }
        }
        Top = top;
        Bottom = bottom;
        if (bottom >= top) return;

        // The scroll jumped past every shown view: find a new anchor in the direction of the jump.
        int usable = Math.Min(usableCount(), count);
        int start = top >= 0 && top < usable ? top : bottom;
        if (start < 0 || start >= usable) return;
        float c = container.AnchoredPosition.Y;
        int step = c > -placeholders[start].AnchoredPosition.Y ? 1 : -1;
        for (int i = start; i >= 0 && i < usable; i += step)
        {
            if (IsVisible(placeholders[i]))
            {
                Top = Bottom = i;
                return;
            }
        }
    }
}
