/*
 * Pins down how LoadLevelFileDataWorker.ParseLevelFileContents reads level files. Fixtures come
 * from LevelFileBuilder and are parsed directly from bytes, without a host or loader. The tests go
 * from well-formed records through odd, empty and negative counts to files that must be refused
 * with InvalidDataException.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public class LevelFileParserTests
{
    private static LevelFileData Parse(LevelFileBuilder b) => LoadLevelFileDataWorker.ParseLevelFileContents(b.ToArray());

    [Theory]
    [InlineData(3, 5, true, 3)]   // narrower than tall: columns
    [InlineData(5, 3, false, 3)]  // wider than tall: rows
    [InlineData(4, 4, false, 4)]  // square: rows
    public void Storage_direction_follows_the_shorter_side(int width, int height, bool byX, int lines)
    {
        var data = Parse(new LevelFileBuilder().Header(64, 64, (0, 0, 0)).Int(1).Box(0, 10, 4, width, height));
        var r = Assert.Single(data.regions);
        Assert.Equal(byX, r.pixelsByX);
        Assert.Equal(lines, r.LineCount);
        // Both corners of the bounds are inclusive: a 3 × 5 box at (10, 4) ends at (12, 8).
        Assert.Equal(new RegionBounds(10, 4, 10 + width - 1, 4 + height - 1), r.bounds);
        Assert.Equal(width, r.bounds.Width);
        Assert.Equal(height, r.bounds.Height);
    }

    [Fact]
    public void Header_fields_palette_and_region_fields_are_read_in_order()
    {
        // Nearly all fields get a value of their own, so two fields read in the wrong order would
        // show up. The 2 × 1 region is wider than tall and therefore has one row.
        var b = new LevelFileBuilder().Header(300, 200, (255, 128, 0), (0, 0, 255)).Int(1)
            .Region(1, 2, 3, 2, 1, 17, [[(2, 3)]], atlasIndex: 0, uvs: [0.25f, 0.5f, 0.75f, 1f], numberX: 40, numberY: 50);
        var data = Parse(b);
        Assert.Equal(300, data.imageWidth);
        Assert.Equal(200, data.imageHeight);
        Assert.Equal(2, data.colors.Count);
        Assert.Equal(1f, data.colors[0].R);
        Assert.Equal(128f / 255f, data.colors[0].G);
        Assert.Equal(0.50196f, data.colors[0].G, 5);
        Assert.Equal(0f, data.colors[0].B);
        Assert.Equal(1f, data.colors[0].A);
        Assert.Equal(new Color(0, 0, 1, 1), data.colors[1]);
        var r = data.regions[0];
        Assert.Equal((0, 1, 40, 50, 17), (r.id, r.colorIndex, r.numberX, r.numberY, r.numberSize));
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], r.atlasUvs);
        Assert.Equal((2, 3), r.GetRun(0, 0));
    }

    [Fact]
    public void Colour_components_are_not_clamped()
    {
        var data = Parse(new LevelFileBuilder().Header(1, 1, (510, -255, 0)).Int(0));
        // Components are divided by 255 and nothing more: 510 gives 2 and -255 gives -1, while
        // alpha is set to 1.
        Assert.Equal(new Color(2f, -1f, 0f, 1f), data.colors[0]);
    }

    [Fact]
    public void Odd_value_count_consumes_a_whole_run_more()
    {
        // V = 3: runs are read while the counter (0, 2) is below 3, so two runs = four values.
        var b = new LevelFileBuilder().Header(32, 32).Int(2)
            .Int(0).Int(0).Int(0).Int(2).Int(1).Int(0).Int(0).Int(5) // header of a 2 × 1 region: one row
            .Int(3).Int(0).Int(0).Int(1).Int(1)
            .Int(7).Float(0).Float(0).Float(1).Float(1)
            .Box(0, 5, 5, 1, 1, atlasIndex: 2);
        var data = Parse(b);
        Assert.Equal(2, data.regions.Count);
        var r = data.regions[0];
        Assert.Equal(2, r.GetRunCount(0));
        Assert.Equal((0, 0), r.GetRun(0, 0));
        Assert.Equal((1, 1), r.GetRun(0, 1));
        // The atlas index follows the runs directly, so reading 7 shows that four values were
        // consumed. After only three, the parser would take the last run value, 1, as the index
        // and misread all that follows.
        Assert.Equal(7, r.atlasIndex);
        Assert.Equal(1, data.regions[1].id);
        Assert.Equal(8, data.atlases);
    }

    [Fact]
    public void Empty_lines_keep_their_place()
    {
        var data = Parse(new LevelFileBuilder().Header(32, 32).Int(1)
            .Region(0, 0, 0, 3, 3, 1, [[(0, 2)], [], [(1, 1)]]));
        // A 3 × 3 region is stored by rows, so the line index is y less the top edge, here 0. The
        // empty middle row must not shift the run (1, 1) away from row 2.
        var r = data.regions[0];
        Assert.Equal(3, r.LineCount);
        Assert.Equal(0, r.GetRunCount(1));
        Assert.False(r.ContainsPixel(0, 1));
        Assert.True(r.ContainsPixel(1, 2));
        Assert.False(r.ContainsPixel(0, 2));
    }

    /// <summary>
    /// The largest index is counted from 0, so a file without regions, or with negative indices
    /// only, still reports one atlas.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 1)]
    [InlineData(new[] { 0, 2, 1 }, 3)]
    [InlineData(new[] { 0, 0 }, 1)]
    [InlineData(new[] { -3, -1 }, 1)]
    public void Atlas_count_is_one_more_than_the_largest_index(int[] indices, int atlases)
    {
        var b = new LevelFileBuilder().Header(16, 16, (1, 2, 3)).Int(indices.Length);
        foreach (var i in indices) b.Box(0, 0, 0, 2, 2, atlasIndex: i);
        var data = Parse(b);
        Assert.Equal(atlases, data.atlases);
        Assert.Equal(indices.Length, data.regions.Count);
        // Ids follow the order in the file, whatever the atlas index.
        for (int i = 0; i < indices.Length; i++) Assert.Equal(i, data.regions[i].id);
    }

    /// <summary>
    /// The line count comes from the shorter side, so one side of zero or less is enough to leave
    /// no lines. The region itself is still read and kept.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(-2, 5)]
    [InlineData(5, 0)]
    [InlineData(-1, -1)]
    public void Empty_or_negative_sizes_give_no_lines(int width, int height)
    {
        var data = Parse(new LevelFileBuilder().Header(16, 16).Int(1).Region(0, 3, 3, width, height, 4, []));
        Assert.Equal(0, data.regions[0].LineCount);
        Assert.False(data.regions[0].ContainsPixel(3, 3));
    }

    [Fact]
    public void Negative_counts_read_as_no_records()
    {
        // The counts are -4 colours and -1 regions, and the file ends right there, so the parser
        // must not look for any record.
        var data = Parse(new LevelFileBuilder().Int(8).Int(8).Int(-4).Int(-1));
        Assert.Empty(data.colors);
        Assert.Empty(data.regions);
        Assert.Equal(1, data.atlases);
    }

    [Fact]
    public void Every_truncation_of_a_valid_file_fails()
    {
        var bytes = new LevelFileBuilder().Header(20, 20, (9, 9, 9)).Int(2)
            .Region(0, 1, 1, 2, 4, 3, [[(1, 4)], [(1, 2), (4, 4)]], atlasIndex: 1)
            .Box(-1, 0, 0, 3, 2).ToArray();
        // The whole file parses first, so each failure below is due to the cut alone.
        Assert.Equal(2, LoadLevelFileDataWorker.ParseLevelFileContents(bytes).regions.Count);
        // The file is 188 bytes long, and cuts at 0 to 187 fall both between fields and inside
        // them.
        for (int n = 0; n < bytes.Length; n++)
        {
            var cut = bytes.AsSpan(0, n).ToArray();
            Assert.Throws<InvalidDataException>(() => LoadLevelFileDataWorker.ParseLevelFileContents(cut));
        }
    }

    /// <summary>
    /// Each row pairs a label with a file whose counts or index cannot be honoured. In "run count
    /// just past the end" the line claims 10 values, or 40 bytes, while 32 follow. In "runs eating
    /// the room of later lines" the first line's values fit, but too little is left for the other
    /// seven lines. In "atlas index" one more than the largest index would overflow an int.
    /// </summary>
    public static TheoryData<string, byte[]> HostileFiles() => new()
    {
        { "colour count", new LevelFileBuilder().Int(8).Int(8).Int(int.MaxValue).ToArray() },
        { "region count", new LevelFileBuilder().Header(8, 8).Int(int.MaxValue).Box(0, 0, 0, 1, 1).ToArray() },
        { "region count beyond bytes", new LevelFileBuilder().Header(8, 8).Int(2).Box(0, 0, 0, 1, 1).Int(0).ToArray() },
        { "line count", new LevelFileBuilder().Header(8, 8).Int(1).Int(0).Int(0).Int(0).Int(1_000_000_000).Int(1_000_000_000)
            .Int(0).Int(0).Int(0).Int(0).Int(0).Int(0).Int(0).Int(0).Float(0).Float(0).Float(0).Float(0).ToArray() },
        { "run count", new LevelFileBuilder().Header(8, 8).Int(1).Int(0).Int(0).Int(0).Int(1).Int(1)
            .Int(0).Int(0).Int(0).Int(int.MaxValue).Int(0).Int(0).Float(0).Float(0).Float(0).Float(0).ToArray() },
        { "run count just past the end", new LevelFileBuilder().Header(8, 8).Int(1).Int(0).Int(0).Int(0).Int(1).Int(1)
            .Int(0).Int(0).Int(0).Int(10).Int(0).Int(0).Int(0).Int(0).Float(0).Float(0).Float(0).Float(0).ToArray() },
        { "runs eating the room of later lines", new LevelFileBuilder().Header(8, 8).Int(1).Int(0).Int(0).Int(0).Int(8).Int(8)
            .Int(0).Int(0).Int(0).Int(8).Int(0).Int(0).Int(0).Int(0).Int(0).Int(0).Int(0).Int(0).Int(0).Int(0).Int(0).Int(0).ToArray() },
        { "atlas index", new LevelFileBuilder().Header(8, 8).Int(1).Box(0, 0, 0, 1, 1, atlasIndex: int.MaxValue).ToArray() },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void Counts_that_cannot_fit_fail_without_allocating(string what, byte[] bytes)
    {
        // Assert.Throws accepts this exact type only, so an overflow or out-of-memory exception
        // would fail the test.
        var e = Assert.Throws<InvalidDataException>(() => LoadLevelFileDataWorker.ParseLevelFileContents(bytes));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }
}
