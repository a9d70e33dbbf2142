namespace Qorra.Larkspin.Import.Tests;

public class PipelineFixtureTests
{
    static BuiltLevel Build(byte[] rgba, int size, PipelineOptions? options = null)
    {
        var (labels, colors) = FillQuantizer.FromRgba(rgba, size, size);
        return LevelPipeline.Build(labels, colors, size, size, options ?? PipelineOptions.For(size, size, 3) with { MinRegionsPerColor = 1 });
    }

    static IndependentLevelReader WriteAndCheck(BuiltLevel built, string id)
    {
        var dir = Path.Combine(TestPaths.TempDir(), id);
        built.Write(dir, id);
        return LevelInvariants.Assert(dir, id);
    }

    [Fact]
    public void Checkerboard_gives_one_region_per_square_with_centred_labels()
    {
        var built = Build(FixtureArt.Checker(), 512, PipelineOptions.For(512, 512));
        var level = WriteAndCheck(built, "checker");

        Assert.Equal(16, level.Regions.Count);
        Assert.Equal(2, level.Palette.Count);
        Assert.Contains((220, 40, 40), level.Palette);
        Assert.Contains((40, 60, 220), level.Palette);
        Assert.All(Enumerable.Range(0, 2), c => Assert.Equal(8, level.Regions.Count(r => r.ColorIndex == c)));
        foreach (var r in level.Regions)
        {
            // Squares stay squares: about 128 px less the outline on each side.
            Assert.InRange(r.Width, 120, 127);
            Assert.InRange(r.Height, 120, 127);
            Assert.InRange(r.NumberX, r.X + r.Width / 2 - 3, r.X + r.Width / 2 + 3);
            Assert.InRange(r.NumberY, r.Y + r.Height / 2 - 3, r.Y + r.Height / 2 + 3);
            // The label box (side numberSize) fits inside the inscribed circle of the square.
            Assert.InRange(r.NumberSize, 60, (int)(Math.Min(r.Width, r.Height) / 2 * Math.Sqrt(2)));
            // Neighbouring squares have different colours: the square to the right is the other colour.
            var right = level.Regions.FirstOrDefault(o => o.X > r.MaxX && o.X < r.MaxX + 12 && Math.Abs(o.Y - r.Y) < 4);
            if (right != null) Assert.NotEqual(r.ColorIndex, right.ColorIndex);
        }
        // Outlines are even: the gap between two squares is the same width everywhere.
        var gaps = level.Regions.SelectMany(a => level.Regions.Where(b => b.X > a.MaxX && Math.Abs(b.Y - a.Y) < 4).Select(b => b.X - a.MaxX - 1))
            .Where(g => g < 12).Distinct().ToList();
        Assert.Single(gaps);
        Assert.InRange(gaps[0], 2, 4);
    }

    [Fact]
    public void Scene_merges_specks_drops_slivers_and_keeps_each_area_whole()
    {
        var options = PipelineOptions.For(512, 512, 3) with { MinRegionsPerColor = 1 };
        var built = Build(FixtureArt.Scene(), 512, options);
        var level = WriteAndCheck(built, "scene");

        Assert.DoesNotContain((255, 255, 0), level.Palette);   // the speck is gone
        Assert.DoesNotContain((255, 255, 255), level.Palette); // the sliver is line now
        Assert.Contains((250, 230, 170), level.Palette);
        Assert.All(level.Regions, r => Assert.True(r.Pixels().Count() >= options.MinRegionArea));
        // No mosaic: the sky (the biggest area; its colour is lifted clear of the palette strip) stays one region.
        int sky = level.Regions.OrderByDescending(r => r.Pixels().Count()).First().ColorIndex;
        Assert.Single(level.Regions, r => r.ColorIndex == sky);
        // The drawn hairline splits the ground: some green region lies wholly below it, some above.
        int green = level.Palette.IndexOf((40, 120, 60));
        Assert.Equal(2, level.Regions.Count(r => r.ColorIndex == green));
        Assert.Contains(level.Regions, r => r.ColorIndex == green && r.MaxY < 512 - 455);
        Assert.Contains(level.Regions, r => r.ColorIndex == green && r.Y >= 512 - 472 && r.MaxY > 512 - 330 - 10);
    }

    [Fact]
    public void Same_art_gives_the_same_bytes()
    {
        var a = Build(FixtureArt.Scene(), 512);
        var b = Build(FixtureArt.Scene(), 512);
        Assert.Equal(a.File.ToBytes(), b.File.ToBytes());
        Assert.Equal(a.AtlasPngs.Count, b.AtlasPngs.Count);
        for (int i = 0; i < a.AtlasPngs.Count; i++) Assert.Equal(a.AtlasPngs[i], b.AtlasPngs[i]);
    }

    [Fact]
    public void Palette_keeps_at_most_the_limit_and_every_colour_on_enough_regions()
    {
        // 30 vertical stripes in 30 distinct colours, each cut into three by horizontal lines.
        var art = FixtureArt.Draw(512, c =>
        {
            for (int i = 0; i < 30; i++)
                c.DrawRect(i * 17, 0, 17, 512, FixtureArt.Flat(SkiaSharp.SKColor.FromHsv(i * 12, 70, 60 + i % 3 * 15)));
            var line = new SkiaSharp.SKPaint { Color = SkiaSharp.SKColors.Black, IsAntialias = false, StrokeWidth = 0 };
            c.DrawLine(0, 170, 512, 170, line);
            c.DrawLine(0, 340, 512, 340, line);
            c.DrawRect(0, 400, 512, 112, FixtureArt.Flat(new SkiaSharp.SKColor(200, 200, 200)));
        });
        var options = PipelineOptions.For(512, 512) with { MaxColors = 12, MinRegionsPerColor = 3 };
        var level = WriteAndCheck(Build(art, 512, options), "stripes");
        Assert.InRange(level.Palette.Count, 2, 12);
        for (int c = 0; c < level.Palette.Count; c++) Assert.True(level.Regions.Count(r => r.ColorIndex == c) >= 3, $"colour {c}");
    }

    [Fact]
    public void A_sliver_merges_into_its_neighbour_and_every_number_gets_its_circle()
    {
        // Two wide bands with a 6 px stripe of a third colour between them, and a 6 px dark crack in the lower band.
        var art = FixtureArt.Draw(512, c =>
        {
            c.DrawRect(0, 0, 512, 250, FixtureArt.Flat(new SkiaSharp.SKColor(200, 80, 40)));
            c.DrawRect(0, 250, 512, 6, FixtureArt.Flat(new SkiaSharp.SKColor(240, 220, 60)));
            c.DrawRect(0, 256, 512, 256, FixtureArt.Flat(new SkiaSharp.SKColor(60, 120, 200)));
            c.DrawRect(100, 380, 300, 6, FixtureArt.Flat(new SkiaSharp.SKColor(20, 20, 24)));
        });
        var built = Build(art, 512, PipelineOptions.For(512, 512));
        var level = WriteAndCheck(built, "sliver");
        Assert.DoesNotContain((240, 220, 60), level.Palette);
        Assert.DoesNotContain((20, 20, 24), level.Palette);
        Assert.Equal(2, level.Regions.Count);
        Assert.All(built.File.Regions, r => Assert.True(r.NumberSize >= 10, $"number size (the smallest label the game draws is 10) {r.NumberSize}"));
    }

    [Fact]
    public void Near_colours_are_pushed_apart_and_their_shapes_stay_separate_regions()
    {
        // Four bands, the middle two only a shade apart (well under 10 in ΔE2000), one next to the strip colour.
        var art = FixtureArt.Draw(512, c =>
        {
            c.DrawRect(0, 0, 512, 128, FixtureArt.Flat(new SkiaSharp.SKColor(0x2A, 0x1E, 0x4C)));
            c.DrawRect(0, 128, 512, 128, FixtureArt.Flat(new SkiaSharp.SKColor(120, 160, 90)));
            c.DrawRect(0, 256, 512, 128, FixtureArt.Flat(new SkiaSharp.SKColor(124, 163, 94)));
            c.DrawRect(0, 384, 512, 128, FixtureArt.Flat(new SkiaSharp.SKColor(230, 200, 120)));
        });
        var built = Build(art, 512, PipelineOptions.For(512, 512));
        Assert.Equal(4, built.File.Regions.Count);
        var labs = built.File.Colors.Select(Lab.FromRgb).ToList();
        Assert.Equal(4, labs.Count);
        for (int i = 0; i < labs.Count; i++)
        {
            Assert.True(Lab.DeltaE2000(labs[i], Lab.FromRgb(PaletteRules.Strip)) >= PaletteRules.MinStripDistance, $"colour {i} on the strip");
            for (int j = i + 1; j < labs.Count; j++)
                Assert.True(Lab.DeltaE2000(labs[i], labs[j]) >= PaletteRules.MinPairDistance, $"colours {i} and {j}");
        }
    }
}
