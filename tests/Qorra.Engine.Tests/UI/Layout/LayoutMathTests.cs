/*
 * Checks the grid and line arithmetic of LayoutMath on plain numbers, without a host, a canvas or
 * a frame. The grid tests share one cell size, spacing and padding, so each expected value can be
 * worked out by hand: one column step is 100 + 10 = 110 and one row step is 80 + 20 = 100. The
 * line tests hand in spans that DistributeLine fills with the start and size of each child.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class LayoutMathTests
{
    private static readonly Vector2 Cell = new(100, 80);
    private static readonly Vector2 Spacing = new(10, 20);
    /// <summary>
    /// The order is left, right, top, bottom, so 12 is lost across and 24 down. The four values
    /// differ so that a mixed-up side shows in the results.
    /// </summary>
    private static readonly Padding Pad = new(5, 7, 11, 13);

    [Theory]
    // three fixed columns, 7 cells, from the upper left filling rows first
    [InlineData(0, GridCorner.UpperLeft, GridAxis.Horizontal, 5f, 11f)]
    [InlineData(1, GridCorner.UpperLeft, GridAxis.Horizontal, 115f, 11f)]
    [InlineData(2, GridCorner.UpperLeft, GridAxis.Horizontal, 225f, 11f)]
    [InlineData(3, GridCorner.UpperLeft, GridAxis.Horizontal, 5f, 111f)]
    [InlineData(6, GridCorner.UpperLeft, GridAxis.Horizontal, 5f, 211f)]
    [InlineData(0, GridCorner.UpperRight, GridAxis.Horizontal, 225f, 11f)]
    [InlineData(0, GridCorner.LowerLeft, GridAxis.Horizontal, 5f, 211f)]
    [InlineData(6, GridCorner.LowerRight, GridAxis.Horizontal, 225f, 11f)]
    [InlineData(1, GridCorner.UpperLeft, GridAxis.Vertical, 5f, 111f)]
    [InlineData(3, GridCorner.UpperLeft, GridAxis.Vertical, 115f, 11f)]
    public void Fixed_column_grid_places_cells_from_the_start_corner(int index, GridCorner corner, GridAxis axis, float x, float y)
    {
        // Seven cells in three columns make three rows. Index 6 is column 0 of row 2; from the
        // lower right both are mirrored to column 2 and row 0, giving 5 + 2 * 110 = 225 and 11.
        // With the vertical axis a column of three fills first, so index 3 opens column 1 at 115.
        var p = LayoutMath.GridCellPosition(index, 7, new Vector2(1000, 1000), Cell, Spacing, Pad,
            GridConstraint.FixedColumnCount, 3, corner, axis, Vector2.Zero);
        Assert.Equal(new Vector2(x, y), p);
    }

    [Fact]
    public void Centred_grid_shares_the_spare_room_on_both_sides()
    {
        // 3 columns need 320 wide; the padded area is 400 - 12 = 388 wide, so 34 goes left
        var p = LayoutMath.GridCellPosition(0, 3, new Vector2(400, 300), Cell, Spacing, Pad,
            GridConstraint.FixedColumnCount, 3, GridCorner.UpperLeft, GridAxis.Horizontal, new Vector2(0.5f, 0));
        Assert.Equal(5 + 34f, p.X, 3);
    }

    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 7, 3, 3)]
    [InlineData(GridConstraint.FixedRowCount, 2, 7, 4, 2)]
    [InlineData(GridConstraint.Flexible, 0, 7, 3, 3)]   // (350 - 12 + 10) / 110 = 3.16 -> 3 columns
    [InlineData(GridConstraint.FixedColumnCount, 4, 0, 4, 1)]
    public void Grid_counts_columns_and_rows(GridConstraint constraint, int count, int children, int cols, int rows)
    {
        // A part-filled line counts as a whole one: 7 children in 2 rows need 4 columns. With no
        // children a fixed count of 4 is still reported, with one row.
        var (c, r) = LayoutMath.GridCounts(children, new Vector2(350, 100), Cell, Spacing, Pad, constraint, count);
        Assert.Equal((cols, rows), (c, r));
    }

    [Fact]
    public void Grid_preferred_size_covers_padding_cells_and_spacing()
    {
        var size = LayoutMath.GridPreferredSize(7, new Vector2(1000, 0), Cell, Spacing, Pad, GridConstraint.FixedColumnCount, 3);
        Assert.Equal(new Vector2(12 + 300 + 20, 24 + 240 + 40), size);
    }

    [Fact]
    public void Line_without_expansion_packs_children_at_the_alignment()
    {
        Span<float> starts = stackalloc float[3];
        Span<float> sizes = stackalloc float[3];
        // The room of 100 excludes the leading 2, which is added after the alignment: 2 + 15 = 17,
        // then 17 + 10 + 5 = 32 and 32 + 20 + 5 = 57.
        float used = LayoutMath.DistributeLine([10, 20, 30], [0, 0, 0], 100, 5, 2, 0.5f, true, false, starts, sizes);
        Assert.Equal(70, used);
        // spare 30, half of it before the first child
        Assert.Equal([17f, 32f, 57f], starts.ToArray());
        Assert.Equal([10f, 20f, 30f], sizes.ToArray());
    }

    [Fact]
    public void Line_with_controlled_expansion_shares_the_spare_room()
    {
        Span<float> starts = stackalloc float[2];
        Span<float> sizes = stackalloc float[2];
        // 10 + 30 + 10 of spacing leaves 50 spare, so each child grows by 25 and the second starts
        // at 35 + 10 = 45.
        LayoutMath.DistributeLine([10, 30], [0, 0], 100, 10, 0, 0, true, true, starts, sizes);
        Assert.Equal([35f, 55f], sizes.ToArray());
        Assert.Equal([0f, 45f], starts.ToArray());
    }
}
