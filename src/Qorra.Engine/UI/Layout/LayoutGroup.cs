using System.Numerics;
using System.Runtime.CompilerServices;

namespace Qorra.Engine;

/// <summary>
/// Places the active children of its object. A group lays out again only when its settings, its own size,
/// its set of children or their sizes and preferred sizes changed since the last time.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    private Padding padding;
    private TextAnchor childAlignment = TextAnchor.UpperLeft;
    private int signature;
    private int settingsVersion = 1;
    private UiRect? rect;
    protected readonly List<UiRect> Children = [];
    protected float PreferredW, PreferredH;

    public Padding Padding { get => padding; set { if (padding != value) { padding = value; SetDirty(); } } }
    public TextAnchor ChildAlignment { get => childAlignment; set { if (childAlignment != value) { childAlignment = value; SetDirty(); } } }

    public UiRect Rect => rect ??= GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    public float PreferredWidth { get { CalculatePreferred(); return PreferredW; } }
    public float PreferredHeight { get { CalculatePreferred(); return PreferredH; } }
    public int LayoutVersion { get; private set; }

    /// <summary>Alignment as fractions: x 0 = left, 1 = right; y 0 = top, 1 = bottom.</summary>
    protected Vector2 AlignmentFraction => new((int)childAlignment % 3 * 0.5f, (int)childAlignment / 3 * 0.5f);

    /// <summary>Marks the layout for rebuilding at the next layout stage.</summary>
    public void SetDirty()
    {
        settingsVersion++;
        LayoutVersion++;
    }

    protected override void OnCreated() => Attach();
    protected override void OnEnabled() { Attach(); SetDirty(); }
    protected override void OnDisabled() => SetDirty();
    protected override void OnDestroyed()
    {
        if (GetComponent<UiRect>() is { } r && r.LayoutGroup == this) r.LayoutGroup = null;
    }

    private void Attach()
    {
        rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
        rect.LayoutGroup = this;
    }

    /// <summary>The active children that take part in the layout, in sibling order.</summary>
    internal void CollectChildren()
    {
        Children.Clear();
        var kids = SceneObject.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (!k.ActiveSelf) continue;
            var r = k.GetComponent<UiRect>();
            if (r == null) continue;
            if (r.LayoutElement is { IgnoreLayout: true, Enabled: true }) continue;
            Children.Add(r);
        }
    }

    internal bool CheckDirty() => ComputeSignature() != signature;

    internal void StoreSignature() => signature = ComputeSignature();

    private int ComputeSignature()
    {
        int h = settingsVersion;
        h = h * 31 + Rect.Version;
        var kids = SceneObject.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (!k.ActiveSelf) continue;
            var r = k.GetComponent<UiRect>();
            if (r == null) continue;
            h = h * 31 + RuntimeHelpers.GetHashCode(r);
            h = h * 31 + r.Version;
            h = h * 31 + ElementVersion(r);
        }
        return h;
    }

    /// <summary>Measures the preferred size from the children's (children are measured first).</summary>
    internal void CalculatePreferred()
    {
        CollectChildren();
        CalculatePreferredCore();
    }

    internal void Apply()
    {
        CollectChildren();
        ApplyCore();
        LayoutVersion++;
    }

    protected abstract void CalculatePreferredCore();
    protected abstract void ApplyCore();

    /// <summary>
    /// Preferred size of a child along an axis (0 = x, 1 = y): a layout element's override, else its layout
    /// group's, else its graphic's; without any, its current size (or 0 when the group sets its size).
    /// </summary>
    protected internal static float ChildPreferred(UiRect child, int axis, bool controlled)
    {
        var le = child.LayoutElement;
        if (le is { Enabled: true })
        {
            float v = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            if (v >= 0) return v;
        }
        if (child.LayoutGroup is { Enabled: true } g) return axis == 0 ? g.PreferredWidth : g.PreferredHeight;
        if (child.Graphic is ILayoutElement { } ge && child.Graphic.Enabled) return axis == 0 ? ge.PreferredWidth : ge.PreferredHeight;
        if (controlled) return 0;
        return axis == 0 ? child.Rect.Width : child.Rect.Height;
    }

    protected internal static float ChildFlexible(UiRect child, int axis)
    {
        var le = child.LayoutElement;
        if (le is not { Enabled: true }) return 0;
        float v = axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
        return Math.Max(0, v);
    }

    /// <summary>Preferred size of an object itself (for content size fitters).</summary>
    internal static float OwnPreferred(UiRect rect, int axis) => ChildPreferred(rect, axis, true);

    internal static int ElementVersion(UiRect r)
    {
        int h = 0;
        if (r.LayoutElement is { } le) h = le.Version + (le.Enabled ? 7 : 0);
        if (r.LayoutGroup is { } g) h = h * 31 + g.LayoutVersion;
        if (r.Graphic is ILayoutElement ge) h = h * 31 + ge.LayoutVersion;
        return h;
    }

    /// <summary>Places a child with its top-left corner at (x, y) from the group's top-left corner.</summary>
    protected static void Place(UiRect child, float x, float y, float width, float height)
    {
        child.SetInsetAndSizeFromParentEdge(RectEdge.Left, x, width);
        child.SetInsetAndSizeFromParentEdge(RectEdge.Top, y, height);
    }
}
