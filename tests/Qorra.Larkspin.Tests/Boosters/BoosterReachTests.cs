using Qorra.Larkspin.Import;

namespace Qorra.Larkspin.Tests;

public sealed class BoosterReachTests
{
    // Four boxes in a row with drawn lines between them, colours A A B A, and a fifth box of A under the
    // first, parted from it by a line too: the wand from the first reaches the second and the fifth only.
    private const int W = 200, H = 100;
    private static readonly int[] Colours = [0, 0, 1, 0];

    private static LevelFileData Fixture()
    {
        var fill = new int[W * H];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                bool line = x % 50 >= 47 || y is >= 49 and <= 51;
                int box = x / 50;
                // The lower row: only under the first box is there a region of its own; the rest is colour B.
                fill[y * W + x] = line ? -1 : y > 51 ? (box == 0 ? 0 : 1) : Colours[box];
            }
        var o = PipelineOptions.For(W, H) with { MinNumberRadius = 4, SpeckArea = 10, MinRegionArea = 10 };
        var built = LevelPipeline.Build(fill, [new Rgb(230, 120, 30), new Rgb(60, 40, 120)], W, H, o);
        return LoadLevelFileDataWorker.ParseLevelFileContents(built.File.ToBytes());
    }

    /// <summary>The region under a point given with y from the top, as the fixture is drawn.</summary>
    private static Region At(LevelFileData f, int x, int yFromTop) => f.GetRegionAt(x, H - 1 - yFromTop)!;

    [Fact]
    public void The_wand_colours_the_tapped_region_and_the_touching_ones_of_its_colour_only()
    {
        var f = Fixture();
        var first = At(f, 20, 20);
        var reached = BoosterReach.Wand(f, new HashSet<int>(), 20, H - 1 - 20);
        Assert.Equal(new[] { first.id, At(f, 70, 20).id, At(f, 20, 80).id }.Order(), reached.Select(r => r.id).Order());
        Assert.DoesNotContain(At(f, 170, 20).id, reached.Select(r => r.id));
        Assert.All(reached, r => Assert.Equal(first.colorIndex, r.colorIndex));
    }

    [Fact]
    public void Boosters_leave_coloured_regions_and_lines_alone()
    {
        var f = Fixture();
        var second = At(f, 70, 20);
        var done = new HashSet<int> { second.id };
        Assert.DoesNotContain(second.id, BoosterReach.Wand(f, done, 20, H - 1 - 20).Select(r => r.id));
        // A tap on a line is no tap on a region.
        Assert.Empty(BoosterReach.Wand(f, new HashSet<int>(), 48, H - 1 - 20));
        // A colour all coloured gives the wand nothing on it.
        var allA = f.regions.Where(r => r.colorIndex == second.colorIndex).Select(r => r.id).ToHashSet();
        Assert.Empty(BoosterReach.Wand(f, allA, 70, H - 1 - 20));
        Assert.DoesNotContain(BoosterReach.Splash(f, allA, 98, H - 1 - 20, 30), r => allA.Contains(r.id));
    }

    [Fact]
    public void The_splash_colours_every_region_within_its_radius_whatever_its_colour()
    {
        var f = Fixture();
        // On the line between the second and third boxes: both sides, two colours; the far boxes are out of reach.
        var reached = BoosterReach.Splash(f, new HashSet<int>(), 98, H - 1 - 20, 20).Select(r => r.id).ToList();
        Assert.Equal(new[] { At(f, 70, 20).id, At(f, 120, 20).id }.Order(), reached.Order());
        Assert.Contains(At(f, 120, 80).id, BoosterReach.Splash(f, new HashSet<int>(), 98, H - 1 - 20, 45).Select(r => r.id));
    }
}
