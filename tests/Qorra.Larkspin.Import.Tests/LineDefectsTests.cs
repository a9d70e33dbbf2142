namespace Qorra.Larkspin.Import.Tests;

/// <summary>The eraser of stubs and dashed outlines, on region maps drawn by hand (−1 is line).</summary>
public class LineDefectsTests
{
    // As wide as a built picture, so the defects' lengths in pixels are the ones the eraser means.
    const int W = 1024, H = 140, Split = 600;

    /// <summary>Two regions split by a vertical line 3 px wide at x = <see cref="Split"/>.</summary>
    static int[] TwoRegions()
    {
        var map = new int[W * H];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++) map[y * W + x] = x < Split ? 0 : x > Split + 2 ? 1 : -1;
        return map;
    }

    static void Box(int[] map, int x0, int y0, int w, int h)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) map[y * W + x] = -1;
    }

    // A wedge of line hanging off the split into the left region, tapering to a point.
    public static TheoryData<int, int> Wedges => new() { { 30, 7 }, { 60, 11 }, { 100, 16 } };

    [Theory]
    [MemberData(nameof(Wedges))]
    public void A_wedge_of_line_ending_in_the_open_is_peeled_away_and_the_boundary_stays(int length, int width)
    {
        var map = TwoRegions();
        for (int k = 0; k < length; k++)
        {
            float half = width / 2f * (1 - k / (float)length);
            for (int y = 0; y < H; y++) if (Math.Abs(y - H / 2) <= half) map[y * W + Split - 1 - k] = -1;
        }
        Assert.NotEmpty(LineDefects.Stubs(map, W, H));

        Assert.True(LineDefects.EraseStubs(map, W, H) > 0);

        Assert.Empty(LineDefects.Stubs(map, W, H));
        Assert.All(Enumerable.Range(0, H), y => Assert.Equal(-1, map[y * W + Split + 1]));
        // Its tip is the region again (a thick root may stay, a bulge on the boundary).
        Assert.All(Enumerable.Range(Split - length, length / 4), x => Assert.Equal(0, map[H / 2 * W + x]));
    }

    [Fact]
    public void A_frayed_dark_blob_is_peeled_until_no_stub_is_left()
    {
        // A dark blob with a frayed end, as a built level left it inside its region (vampire-castle's sky):
        // four peeling passes left a stub on it.
        string[] blob =
        [
            "..........................###",
            "...................##########",
            ".............################",
            "............##.##############",
            "................#############",
            ".............################",
            "............#################",
            ".............################",
            "............##############...",
            "..........####...............",
        ];
        var map = TwoRegions();
        for (int y = 0; y < blob.Length; y++)
            for (int x = 0; x < blob[y].Length; x++) if (blob[y][x] == '#') map[(50 + y) * W + 300 + x] = -1;
        var fourPasses = (int[])map.Clone();
        LineDefects.EraseStubs(fourPasses, W, H, passes: 4);
        Assert.NotEmpty(LineDefects.Stubs(fourPasses, W, H));

        LineDefects.EraseStubs(map, W, H);

        Assert.Empty(LineDefects.Stubs(map, W, H));
    }

    [Fact]
    public void A_dashed_outline_is_erased_but_a_lone_mark_and_a_dot_stay()
    {
        var map = TwoRegions();
        // Four dashes of 14 px, 8 px apart, in the left region: an outline broken up.
        for (int d = 0; d < 4; d++) Box(map, 12 + d * 22, 30, 14, 3);
        // One long loose line (a mouth) and a round dot (a pupil) in the right region.
        Box(map, 700, 40, 50, 3);
        for (int y = 96; y < 110; y++)
            for (int x = 720; x < 734; x++)
                if ((x - 726.5) * (x - 176.5) + (y - 102.5) * (y - 102.5) <= 42) map[y * W + x] = -1;
        Assert.Single(LineDefects.Dashes(map, W, H));

        LineDefects.EraseStubs(map, W, H);

        Assert.Empty(LineDefects.Dashes(map, W, H));
        Assert.All(Enumerable.Range(12, 80), x => Assert.Equal(0, map[31 * W + x]));
        Assert.All(Enumerable.Range(700, 50), x => Assert.Equal(-1, map[41 * W + x]));
        Assert.Equal(-1, map[102 * W + 726]);
    }
}
