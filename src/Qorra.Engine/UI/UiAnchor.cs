using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// Where a rect hangs in its parent, by name: its anchors (fractions of the parent rect) and its pivot (a
/// fraction of the rect itself). A point preset (<see cref="TopRight"/>, <see cref="Centre"/>, …) pins the rect's
/// matching point to the parent's, so a position moves it inwards from that corner or edge; <see cref="Centred"/>
/// moves the pivot to the rect's centre instead. Stretch presets follow the parent along one or both axes.
/// </summary>
public readonly record struct UiAnchor(Vector2 Min, Vector2 Max, Vector2 Pivot)
{
    public static readonly UiAnchor TopLeft = Point(0, 1);
    public static readonly UiAnchor Top = Point(0.5f, 1);
    public static readonly UiAnchor TopRight = Point(1, 1);
    public static readonly UiAnchor Left = Point(0, 0.5f);
    public static readonly UiAnchor Centre = Point(0.5f, 0.5f);
    public static readonly UiAnchor Right = Point(1, 0.5f);
    public static readonly UiAnchor BottomLeft = Point(0, 0);
    public static readonly UiAnchor Bottom = Point(0.5f, 0);
    public static readonly UiAnchor BottomRight = Point(1, 0);

    /// <summary>The parent's whole rect; the size is added to it (negative insets it).</summary>
    public static readonly UiAnchor Stretch = new(Vector2.Zero, Vector2.One, new Vector2(0.5f));

    /// <summary>The parent's full width, hung from its top edge: the position's y goes down from the top.</summary>
    public static readonly UiAnchor TopStretch = new(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1));

    /// <summary>The parent's full width, standing on its bottom edge.</summary>
    public static readonly UiAnchor BottomStretch = new(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0));

    /// <summary>The parent's full height along its left edge.</summary>
    public static readonly UiAnchor LeftStretch = new(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f));

    /// <summary>The parent's full height through its centre line.</summary>
    public static readonly UiAnchor CentreStretch = new(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f));

    /// <summary>Both anchors and the pivot on one point, in fractions of the parent (x from the left, y from the bottom).</summary>
    public static UiAnchor Point(float x, float y) => new(new Vector2(x, y), new Vector2(x, y), new Vector2(x, y));

    /// <summary>The parent's full height between two fractions of its width (a column), pivot centred.</summary>
    public static UiAnchor Column(float left, float right) => new(new Vector2(left, 0), new Vector2(right, 1), new Vector2(0.5f));

    /// <summary>The same anchors with the pivot at the rect's centre: the position places its centre.</summary>
    public UiAnchor Centred => this with { Pivot = new Vector2(0.5f) };

    public UiAnchor WithPivot(float x, float y) => this with { Pivot = new Vector2(x, y) };

    // Only the three values: the derived presets above are properties too, and would print themselves forever.
    private bool PrintMembers(System.Text.StringBuilder builder)
    {
        builder.Append($"Min = {Min}, Max = {Max}, Pivot = {Pivot}");
        return true;
    }

    /// <summary>Sets the rect's anchors, pivot, position (from the anchor reference point) and size delta.</summary>
    public void Apply(UiRect rect, Vector2 position, Vector2 size)
    {
        rect.AnchorMin = Min;
        rect.AnchorMax = Max;
        rect.Pivot = Pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }
}
