using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// A rectangle in its parent's rectangle: anchors (fractions of the parent), pivot (fraction of itself),
/// anchored position (pivot relative to the anchor reference) and size delta. It drives the object's
/// <see cref="Transform.LocalPosition"/>; scale and rotation are the transform's. Values are recomputed
/// lazily, so reading <see cref="Rect"/> right after a change is always current, and unchanged rects cost a
/// single comparison.
/// </summary>
public sealed class UiRect : Component
{
    // Bumped whenever any rect input changes anywhere; a rect whose stamp matches is known to be current.
    private static int epoch = 1;

    private Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f), anchoredPosition, sizeDelta = new(100);
    private Rect rect;
    private int version;
    private int validEpoch;
    private bool dirty = true;
    private SceneObject? parentObject;
    private UiRect? parent;
    private int parentVersionSeen = -1;
    private Vector2 driven;
    private bool hasDriven;
    private bool reparented;

    // Components of the same object that the UI system reaches without searching.
    internal Graphic? Graphic;
    internal OpacityGroup? Group;
    internal ClipRect? Clip;
    internal LayoutGroup? LayoutGroup;
    internal ContentSizeFitter? Fitter;
    internal LayoutElement? LayoutElement;
    internal Canvas? OwnCanvas;

    internal static void Invalidate() => epoch++;

    /// <summary>Changes whenever this rect's size or pivot offset changes (not its position).</summary>
    public int Version { get { EnsureUpdated(); return version; } }

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    /// <summary>The pivot's position relative to the anchor reference point, in parent units.</summary>
    public Vector2 AnchoredPosition
    {
        get { SyncFromTransform(); return anchoredPosition; }
        set { SyncFromTransform(); Set(ref anchoredPosition, value); }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => UiRectMath.OffsetMin(AnchoredPosition, sizeDelta, pivot);
        set
        {
            UiRectMath.FromOffsets(value, OffsetMax, pivot, out var pos, out var sd);
            AnchoredPosition = pos;
            SizeDelta = sd;
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => UiRectMath.OffsetMax(AnchoredPosition, sizeDelta, pivot);
        set
        {
            UiRectMath.FromOffsets(OffsetMin, value, pivot, out var pos, out var sd);
            AnchoredPosition = pos;
            SizeDelta = sd;
        }
    }

    public Vector3 LocalScale { get => Transform.LocalScale; set => Transform.LocalScale = value; }
    public float LocalRotationZ { get => Transform.LocalRotationZ; set => Transform.LocalRotationZ = value; }

    /// <summary>The rectangle in local space (the pivot at the origin).</summary>
    public Rect Rect { get { EnsureUpdated(); return rect; } }

    public Vector2 Size => Rect.Size;
    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>The rect of the parent object, when it has one.</summary>
    public UiRect? ParentRect { get { RefreshParent(); return parent; } }

    /// <summary>The canvas this rect is drawn by: the nearest canvas up the tree.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var r = this; r != null; r = r.ParentRect)
                if (r.OwnCanvas is { } c) return c;
            for (var o = SceneObject.Parent; o != null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { } c2) return c2;
            return null;
        }
    }

    /// <summary>Sets the size along one axis keeping the anchors: sizeDelta absorbs the difference.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentSize();
        var sd = sizeDelta;
        if (axis == Axis.Horizontal) sd.X = size - (anchorMax.X - anchorMin.X) * parentSize.X;
        else sd.Y = size - (anchorMax.Y - anchorMin.Y) * parentSize.Y;
        SizeDelta = sd;
    }

    /// <summary>
    /// Anchors this rect to one edge of its parent at <paramref name="inset"/> from it, with the given size
    /// along that axis (layout groups place children this way).
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Left or RectEdge.Right ? 0 : 1;
        bool far = edge is RectEdge.Top or RectEdge.Right;
        float anchorValue = far ? 1 : 0;
        var aMin = anchorMin;
        var aMax = anchorMax;
        var sd = sizeDelta;
        var pos = AnchoredPosition;
        if (axis == 0)
        {
            aMin.X = aMax.X = anchorValue;
            sd.X = size;
            pos.X = far ? -inset - size * (1 - pivot.X) : inset + size * pivot.X;
        }
        else
        {
            aMin.Y = aMax.Y = anchorValue;
            sd.Y = size;
            pos.Y = far ? -inset - size * (1 - pivot.Y) : inset + size * pivot.Y;
        }
        AnchorMin = aMin;
        AnchorMax = aMax;
        SizeDelta = sd;
        AnchoredPosition = pos;
    }

    /// <summary>Stretches the rect over its whole parent (anchors 0..1, no offsets).</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>World corners in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        EnsureUpdated();
        UiRectMath.Corners(rect, Transform.WorldMatrix, corners);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>Corners in the parent's local space (bottom-left, top-left, top-right, bottom-right).</summary>
    public void GetLocalCorners(Span<Vector3> corners) => UiRectMath.Corners(Rect, Matrix4x4.Identity, corners);

    /// <summary>The axis-aligned bounds of the rect in world space (screen pixels for overlay canvases).</summary>
    public Rect WorldBounds
    {
        get
        {
            EnsureUpdated();
            return UiRectMath.Bounds(rect, Transform.WorldMatrix);
        }
    }

    /// <summary>A world (screen) point in this rect's local space; false when the transform is degenerate.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        EnsureUpdated();
        if (!Matrix4x4.Invert(Transform.WorldMatrix, out var inv))
        {
            local = default;
            return false;
        }
        var p = Vector3.Transform(new Vector3(screen, 0), inv);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>True when a world (screen) point lies inside the rect.</summary>
    public bool ContainsScreenPoint(Vector2 screen) =>
        ScreenPointToLocal(screen, out var local) && Rect.Contains(local);

    protected override void OnCreated()
    {
        RefreshParent();
        Invalidate();
    }

    protected override void OnParentChanged()
    {
        dirty = true;
        RefreshParent();
        Invalidate();
        UiSystem.HierarchyChanged();
    }

    protected override void OnEnabled() => UiSystem.HierarchyChanged();
    protected override void OnDisabled() => UiSystem.HierarchyChanged();

    private Vector2 ParentSize() => ParentRect is { } p ? p.Rect.Size : Vector2.Zero;

    private void RefreshParent()
    {
        var po = SceneObject.Parent;
        if (ReferenceEquals(po, parentObject))
        {
            // Same parent object: only its rect can have come or gone.
            if (parent != null ? !parent.IsDestroyedRect : po == null) return;
            var again = po?.GetComponent<UiRect>();
            if (ReferenceEquals(again, parent)) return;
            parent = again;
        }
        else
        {
            reparented = parentObject != null || hasDriven;
            parentObject = po;
            parent = po?.GetComponent<UiRect>();
        }
        parentVersionSeen = -1;
        dirty = true;
    }

    internal bool IsDestroyedRect => IsDestroyed || SceneObject.IsDestroyed;

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        dirty = true;
        Invalidate();
    }

    /// <summary>Folds a position someone set on the transform directly back into the anchored position.</summary>
    private void SyncFromTransform()
    {
        EnsureUpdated();
        var lp = Transform.LocalPosition;
        if (hasDriven && (lp.X != driven.X || lp.Y != driven.Y))
        {
            anchoredPosition += new Vector2(lp.X - driven.X, lp.Y - driven.Y);
            driven = new Vector2(lp.X, lp.Y);
        }
    }

    internal void EnsureUpdated()
    {
        if (validEpoch == epoch) return;
        if (!ReferenceEquals(SceneObject.Parent, parentObject) || (parent == null ? parentObject != null : parent.IsDestroyedRect))
            RefreshParent();
        Rect parentRect = default;
        int pv = 0;
        if (parent != null)
        {
            parent.EnsureUpdated();
            parentRect = parent.rect;
            pv = parent.version;
        }
        if (dirty || pv != parentVersionSeen)
        {
            // A position set on the transform since we last drove it counts as a move of the anchored position.
            // After a re-parent that kept the world position, the transform's new local position is the truth.
            var lp = Transform.LocalPosition;
            if (hasDriven && (lp.X != driven.X || lp.Y != driven.Y))
            {
                if (reparented)
                    anchoredPosition = new Vector2(lp.X, lp.Y) - UiRectMath.AnchorReference(parentRect, anchorMin, anchorMax, pivot);
                else
                    anchoredPosition += new Vector2(lp.X - driven.X, lp.Y - driven.Y);
            }
            reparented = false;

            var size = UiRectMath.Size(parentRect.Size, anchorMin, anchorMax, sizeDelta);
            var newRect = UiRectMath.LocalRect(size, pivot);
            if (newRect != rect || version == 0)
            {
                rect = newRect;
                version++;
            }
            var local = UiRectMath.LocalPosition(parentRect, anchorMin, anchorMax, pivot, anchoredPosition);
            if (!hasDriven || local.X != lp.X || local.Y != lp.Y)
                Transform.LocalPosition = new Vector3(local, lp.Z);
            driven = local;
            hasDriven = true;
            parentVersionSeen = pv;
            dirty = false;
        }
        validEpoch = epoch;
    }
}
