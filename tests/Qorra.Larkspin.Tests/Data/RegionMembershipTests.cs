/*
 * Builds small level files in memory, parses them with the loader and asks which pixels belong to
 * a region. A region is stored as lines of inclusive runs: the sample that is taller than wide has
 * one line per column, the one that is wider than tall has one line per row. Further cases cover a
 * run that goes past the bounds and regions that overlap.
 */
namespace Qorra.Larkspin.Tests;

public class RegionMembershipTests
{
    // Columns x = 10, 11, 12 over y 4 .. 8; line 1 (x = 11) holds y 5 .. 7.
    private static readonly Region Column = LoadLevelFileDataWorker.ParseLevelFileContents(
        new LevelFileBuilder().Header(32, 32).Int(1)
            .Region(0, 10, 4, 3, 5, 2, [[(4, 8)], [(5, 7)], [(4, 4), (8, 8)]]).ToArray()).regions[0];

    // Rows y = 4, 5, 6 over x 10 .. 14; line 2 (y = 6) holds x 11 and 13 .. 14.
    private static readonly Region Row = LoadLevelFileDataWorker.ParseLevelFileContents(
        new LevelFileBuilder().Header(32, 32).Int(1)
            .Region(0, 10, 4, 5, 3, 2, [[(10, 14)], [], [(11, 11), (13, 14)]]).ToArray()).regions[0];

    [Theory]
    [InlineData(11, 6, true)]
    [InlineData(11, 8, false)]
    [InlineData(11, 5, true)]
    [InlineData(11, 4, false)]
    [InlineData(10, 4, true)]
    [InlineData(10, 8, true)]
    [InlineData(12, 6, false)]
    [InlineData(12, 8, true)]
    [InlineData(9, 6, false)]   // left of the bounds
    [InlineData(13, 8, false)]  // right of the bounds
    [InlineData(10, 9, false)]  // above the bounds
    public void Column_stored_region(int x, int y, bool inside) => Assert.Equal(inside, Column.ContainsPixel(x, y));

    [Theory]
    [InlineData(10, 4, true)]
    [InlineData(14, 4, true)]
    [InlineData(12, 5, false)]
    [InlineData(11, 6, true)]
    [InlineData(12, 6, false)]
    [InlineData(14, 6, true)]
    [InlineData(15, 6, false)]
    [InlineData(12, 7, false)]
    public void Row_stored_region(int x, int y, bool inside) => Assert.Equal(inside, Row.ContainsPixel(x, y));

    [Fact]
    public void Runs_outside_the_bounds_are_limited_by_the_bounds()
    {
        // The row run reaches x = 40, but the bounds end at x = 12.
        var r = LoadLevelFileDataWorker.ParseLevelFileContents(new LevelFileBuilder().Header(64, 64).Int(1)
            .Region(0, 10, 0, 3, 1, 1, [[(0, 40)]]).ToArray()).regions[0];
        // The bounds start at x = 10 and are 3 wide, so 12 is the last column inside. The run also
        // covers 9 and 13, so only the bounds can rule those two out.
        Assert.True(r.ContainsPixel(12, 0));
        Assert.False(r.ContainsPixel(13, 0));
        Assert.False(r.ContainsPixel(9, 0));
    }

    [Fact]
    public void Lowest_id_wins_where_regions_overlap()
    {
        var data = LoadLevelFileDataWorker.ParseLevelFileContents(new LevelFileBuilder().Header(16, 16).Int(3)
            .Box(0, 5, 5, 2, 2).Box(1, 0, 0, 10, 10).Box(2, 0, 0, 10, 10).ToArray());
        // (5, 6) lies in all three boxes and (0, 0) in boxes 1 and 2, so the lowest id is the
        // answer in both cases.
        Assert.Equal(0, data.GetRegionAt(5, 6)!.id);
        Assert.Equal(1, data.GetRegionAt(0, 0)!.id);
        // The two large boxes cover 0 .. 9 on both axes, which makes 10 the first coordinate
        // outside.
        Assert.Null(data.GetRegionAt(10, 10));
        Assert.Null(data.GetRegionAt(-1, 3));
    }
}
