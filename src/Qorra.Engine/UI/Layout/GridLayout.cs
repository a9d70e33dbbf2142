/*
 * Lays out children in equal cells, whatever their own preferred sizes. The base class fills
 * Children before it calls either override here: CalculatePreferredCore stores the size the grid
 * wants, and ApplyCore positions each child. Both leave the arithmetic to LayoutMath and pass it
 * the same cell size, spacing, padding and constraint, so measuring and placing work from the same
 * settings. Setters call SetDirty only on a real change, which spares needless layouts.
 */
using System.Numerics;

namespace Qorra.Engine;

/// <summary>Children in cells of one size, with a fixed column or row count (or as many columns as fit).</summary>
public sealed class GridLayout : LayoutGroup
{
    private Vector2 cellSize = new(100, 100);
    private Vector2 spacing;
    private GridConstraint constraint = GridConstraint.FixedColumnCount;
    private int constraintCount = 2;
    private GridCorner startCorner = GridCorner.UpperLeft;
    private GridAxis startAxis = GridAxis.Horizontal;

    public Vector2 CellSize { get => cellSize; set { if (cellSize != value) { cellSize = value; SetDirty(); } } }
    public Vector2 Spacing { get => spacing; set { if (spacing != value) { spacing = value; SetDirty(); } } }
    public GridConstraint Constraint { get => constraint; set { if (constraint != value) { constraint = value; SetDirty(); } } }

    /// <summary>The column count (fixed columns) or row count (fixed rows).</summary>
    public int ConstraintCount { get => constraintCount; set { value = Math.Max(1, value); if (constraintCount != value) { constraintCount = value; SetDirty(); } } }

    public GridCorner StartCorner { get => startCorner; set { if (startCorner != value) { startCorner = value; SetDirty(); } } }
    public GridAxis StartAxis { get => startAxis; set { if (startAxis != value) { startAxis = value; SetDirty(); } } }

    protected override void CalculatePreferredCore()
    {
        // The rect's current size is an input too, so the preferred size is worked out from the
        // size the grid has at this moment.
        var p = LayoutMath.GridPreferredSize(Children.Count, Rect.Rect.Size, cellSize, spacing, Padding, constraint, constraintCount);
        PreferredW = p.X;
        PreferredH = p.Y;
    }

    protected override void ApplyCore()
    {
        var size = Rect.Rect.Size;
        var align = AlignmentFraction;
        int n = Children.Count;
        for (int i = 0; i < n; i++)
        {
            // The index i is the child's place among those taking part in the layout, not its
            // sibling index, so inactive or ignored children leave no empty cell.
            var pos = LayoutMath.GridCellPosition(i, n, size, cellSize, spacing, Padding, constraint, constraintCount,
                startCorner, startAxis, align);
            Place(Children[i], pos.X, pos.Y, cellSize.X, cellSize.Y);
        }
    }
}
