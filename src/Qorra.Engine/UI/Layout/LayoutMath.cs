using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// Layout formulas as pure functions. Positions are measured from the parent's left edge (x) and top edge
/// (y, growing downward), as layout groups place children.
/// </summary>
public static class LayoutMath
{
    /// <summary>Columns and rows a grid uses for <paramref name="childCount"/> cells.</summary>
    public static (int Columns, int Rows) GridCounts(int childCount, Vector2 rectSize, Vector2 cellSize, Vector2 spacing,
        Padding padding, GridConstraint constraint, int constraintCount)
    {
        int n = Math.Max(0, childCount);
        int cols, rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount);
                rows = Math.Max(1, (n + cols - 1) / cols);
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                cols = Math.Max(1, (n + rows - 1) / rows);
                break;
            default:
                float step = cellSize.X + spacing.X;
                cols = step <= 0 ? Math.Max(1, n) : Math.Max(1, (int)MathF.Floor((rectSize.X - padding.Horizontal + spacing.X + 0.001f) / step));
                rows = Math.Max(1, (n + cols - 1) / cols);
                break;
        }
        return (cols, rows);
    }

    /// <summary>
    /// Top-left corner of cell <paramref name="index"/> (x from the left edge, y down from the top edge).
    /// <paramref name="alignment"/> places the block of cells inside the padded area: x 0 = left, 1 = right;
    /// y 0 = top, 1 = bottom.
    /// </summary>
    public static Vector2 GridCellPosition(int index, int childCount, Vector2 rectSize, Vector2 cellSize, Vector2 spacing,
        Padding padding, GridConstraint constraint, int constraintCount, GridCorner startCorner, GridAxis startAxis,
        Vector2 alignment)
    {
        var (cols, rows) = GridCounts(childCount, rectSize, cellSize, spacing, padding, constraint, constraintCount);
        int perMain = startAxis == GridAxis.Horizontal ? cols : rows;
        int usedCols = startAxis == GridAxis.Horizontal ? Math.Clamp(childCount, 1, cols) : cols;
        int usedRows = startAxis == GridAxis.Vertical ? Math.Clamp(childCount, 1, rows) : rows;
        if (startAxis == GridAxis.Horizontal && constraint == GridConstraint.FixedRowCount) usedCols = cols;

        int x, y;
        if (startAxis == GridAxis.Horizontal) { x = index % perMain; y = index / perMain; }
        else { x = index / perMain; y = index % perMain; }
        if (startCorner is GridCorner.UpperRight or GridCorner.LowerRight) x = usedCols - 1 - x;
        if (startCorner is GridCorner.LowerLeft or GridCorner.LowerRight) y = usedRows - 1 - y;

        var required = new Vector2(usedCols * cellSize.X + (usedCols - 1) * spacing.X, usedRows * cellSize.Y + (usedRows - 1) * spacing.Y);
        var available = new Vector2(rectSize.X - padding.Horizontal, rectSize.Y - padding.Vertical);
        var start = new Vector2(padding.Left + (available.X - required.X) * alignment.X, padding.Top + (available.Y - required.Y) * alignment.Y);
        return start + new Vector2(x * (cellSize.X + spacing.X), y * (cellSize.Y + spacing.Y));
    }

    /// <summary>Size a grid needs for its cells: padding + cells + spacing between them.</summary>
    public static Vector2 GridPreferredSize(int childCount, Vector2 rectSize, Vector2 cellSize, Vector2 spacing, Padding padding,
        GridConstraint constraint, int constraintCount)
    {
        var (cols, rows) = GridCounts(childCount, rectSize, cellSize, spacing, padding, constraint, constraintCount);
        if (childCount <= 0) return new Vector2(padding.Horizontal, padding.Vertical);
        return new Vector2(padding.Horizontal + cols * cellSize.X + (cols - 1) * spacing.X,
            padding.Vertical + rows * cellSize.Y + (rows - 1) * spacing.Y);
    }

    /// <summary>
    /// Distributes a line of children along one axis. Sizes in <paramref name="sizes"/> are the children's
    /// sizes along the axis (preferred sizes when the group controls them); with <paramref name="expand"/> the
    /// spare room is shared out equally (when <paramref name="controlSize"/>) or used as extra gaps. Writes each
    /// child's start (from the leading edge) and final size; returns the total length used.
    /// </summary>
    public static float DistributeLine(ReadOnlySpan<float> sizes, ReadOnlySpan<float> flexible, float available, float spacing,
        float leadingPadding, float alignment, bool controlSize, bool expand, Span<float> starts, Span<float> finalSizes)
    {
        int n = sizes.Length;
        if (n == 0) return 0;
        float sum = 0, flexSum = 0;
        for (int i = 0; i < n; i++)
        {
            float flex = expand ? Math.Max(1f, flexible[i]) : flexible[i];
            sum += sizes[i];
            flexSum += controlSize ? flex : 0;
        }
        float used = sum + spacing * (n - 1);
        float spare = available - used;
        float gap = spacing;
        for (int i = 0; i < n; i++) finalSizes[i] = sizes[i];
        if (spare > 0 && controlSize && flexSum > 0)
        {
            for (int i = 0; i < n; i++)
            {
                float flex = expand ? Math.Max(1f, flexible[i]) : flexible[i];
                finalSizes[i] += spare * flex / flexSum;
            }
            used = available;
            spare = 0;
        }
        else if (spare > 0 && expand && !controlSize)
        {
            // Children keep their sizes; each gets an equal share of the room around it.
            float share = spare / n;
            float pos = leadingPadding;
            for (int i = 0; i < n; i++)
            {
                starts[i] = pos + share * 0.5f;
                pos += sizes[i] + share + spacing;
            }
            return available;
        }
        float p = leadingPadding + Math.Max(0, spare) * alignment;
        for (int i = 0; i < n; i++)
        {
            starts[i] = p;
            p += finalSizes[i] + gap;
        }
        return used;
    }
}
