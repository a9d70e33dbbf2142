/*
 * Proves that the library checks report a broken rule and stay silent on a sound one. The
 * playability tests start from Grid, a picture that passes, damage one thing in it and look for a
 * fragment of the expected message among those Problems collects. The other tests write small
 * levels, recipes or catalogues to a temporary directory, or parse them from a string, and call
 * the matching check. In the synthetic pictures the region list and the owner map are filled
 * together and must agree: owner holds the index of a pixel's region, or -1 where there is none.
 */
namespace LevelMaker.Tests;

/// <summary>Each library bar, broken on its own in a small synthetic picture or library.</summary>
public class LibraryRulesTests
{
    /// <summary>A 1024 picture of 16 × 16 squares of 64 px with a 4 px gap, in 12 well-spaced colours.</summary>
    static (LevelFile File, int[] Owner) Grid(int squares = 16)
    {
        var file = new LevelFile { Width = 1024, Height = 1024 };
        for (int i = 0; i < 12; i++)
        {
            // Lightness cycles through 35, 60 and 85 while the hue turns by 0.52 radians, about 30
            // degrees, so twelve colours go once round the circle and neighbours in hue also
            // differ in lightness.
            var rgb = new Lab(35 + (i % 3) * 25, 60 * MathF.Cos(i * 0.52f), 60 * MathF.Sin(i * 0.52f)).ToRgb();
            file.Colors.Add(rgb);
        }
        var owner = new int[1024 * 1024];
        // Pixels that no square claims below keep -1 and so form the gaps.
        Array.Fill(owner, -1);
        for (int gy = 0; gy < squares; gy++)
            for (int gx = 0; gx < 16; gx++)
            {
                // The 2 px margin on both sides makes the 4 px gap: square 1 covers 66 to 125 and
                // square 2 starts at 130. The id is taken before the region is added, so it equals
                // the region's index in the list.
                int x0 = gx * 64 + 2, y0 = gy * 64 + 2, id = file.Regions.Count;
                var r = new LevelRegion { ColorIndex = id % 12, MinX = x0, MinY = y0, Width = 60, Height = 60, NumberX = x0 + 30, NumberY = y0 + 30, NumberSize = 40 };
                // One list of spans per row of the square, with both ends included: x0 to x0 + 59
                // is 60 px.
                r.Lines = Enumerable.Range(0, 60).Select(_ => new List<(int, int)> { (x0, x0 + 59) }).ToArray();
                file.Regions.Add(r);
                for (int y = y0; y < y0 + 60; y++) for (int x = x0; x < x0 + 60; x++) owner[y * 1024 + x] = id;
            }
        return (file, owner);
    }

    /// <summary>The same picture cut into 32 × 32 squares of 32 px: every bar holds but the region count.</summary>
    static (LevelFile File, int[] Owner) FineGrid()
    {
        // Takes over the size and the colours only. The owner map of Grid is dropped, because its
        // ids would point at the old squares.
        var (file, _) = Grid();
        file.Regions.Clear();
        var owner = new int[1024 * 1024];
        Array.Fill(owner, -1);
        for (int gy = 0; gy < 32; gy++)
            for (int gx = 0; gx < 32; gx++)
            {
                // Same layout at half the pitch: 28 px squares, still 4 px apart, and 32 × 32 =
                // 1,024 ids.
                int x0 = gx * 32 + 2, y0 = gy * 32 + 2, id = file.Regions.Count;
                var r = new LevelRegion { ColorIndex = id % 12, MinX = x0, MinY = y0, Width = 28, Height = 28, NumberX = x0 + 14, NumberY = y0 + 14, NumberSize = 20 };
                r.Lines = Enumerable.Range(0, 28).Select(_ => new List<(int, int)> { (x0, x0 + 27) }).ToArray();
                file.Regions.Add(r);
                for (int y = y0; y < y0 + 28; y++) for (int x = x0; x < x0 + 28; x++) owner[y * 1024 + x] = id;
            }
        return (file, owner);
    }

    static List<string> Problems(LevelFile file, int[] owner)
    {
        var problems = new List<string>();
        LibraryRules.CheckPlayability(file, owner, problems.Add);
        return problems;
    }

    [Fact]
    public void A_playable_picture_passes()
    {
        var (file, owner) = Grid();
        Assert.Empty(Problems(file, owner));
    }

    /// <summary>
    /// The second value is a fragment of the message, without the measured numbers, so the cases
    /// survive small changes in them.
    /// </summary>
    public static TheoryData<string, string> Breaks => new()
    {
        { "small-number", "do not hold a circle" },
        { "number-near-edge", "do not hold a circle" },
        { "near-colours", "apart (want at least 10)" },
        { "on-the-strip", "from the palette strip" },
        { "few-colours", "palette colours (want 12..24)" },
        { "few-regions", "regions (want" },
        { "many-regions", "regions (want" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Each_broken_bar_is_reported(string damage, string expected)
    {
        // Four rows of 16 squares leave 64 regions. The rest of the picture stays empty, with
        // owner at -1.
        var (file, owner) = Grid(damage == "few-regions" ? 4 : 16);
        switch (damage)
        {
            case "small-number": file.Regions[5].NumberSize = 7; break;
            // The number keeps its size of 40 but now sits 3 px from the left edge of its square,
            // so its circle crosses the edge.
            case "number-near-edge": file.Regions[5].NumberX = file.Regions[5].MinX + 3; break;
            // Two steps of red away from colour 0, far closer than the 10 the message asks for.
            case "near-colours": file.Colors[1] = new Rgb((byte)(file.Colors[0].R + 2), file.Colors[0].G, file.Colors[0].B); break;
            case "on-the-strip": file.Colors[2] = PaletteRules.Strip; break;
            case "many-regions":
                // 256 squares of 32 px (each still holds its number's circle) make 1,024 regions.
                (file, owner) = FineGrid();
                break;
            case "few-colours":
                // Drops colours 8 to 11. The regions that used them must be moved to a colour that
                // still exists, so index 11 becomes 3; otherwise they would point past the end of
                // the palette.
                file.Colors.RemoveRange(8, 4);
                foreach (var r in file.Regions) r.ColorIndex %= 8;
                break;
        }
        var problems = Problems(file, owner);
        Assert.Contains(problems, p => p.Contains(expected));
        // The exact list shows that the fine grid breaks the region count and nothing else. The
        // other cases only need their own message to be present.
        if (damage == "many-regions") Assert.Equal([$"1024 regions (want {LibraryRules.MinRegions}..{LibraryRules.MaxRegions})"], problems);
    }

    [Fact]
    public void Two_pictures_with_one_layout_are_reported_and_different_ones_are_not()
    {
        var root = TestPaths.TempDir();
        var levels = Path.Combine(root, "levels");
        // Pictures a and b come from the same drawing and c from another, so exactly one of the
        // three pairs may be reported.
        foreach (var (id, rgba) in new[] { ("a", FixtureArt.Scene()), ("b", FixtureArt.Scene()), ("c", FixtureArt.Checker()) })
        {
            var (labels, colors) = FillQuantizer.FromRgba(rgba, 512, 512);
            LevelPipeline.Build(labels, colors, 512, 512, PipelineOptions.For(512, 512)).Write(Path.Combine(levels, id), id);
        }
        var problems = LibraryRules.CheckDistinct(root, ["a", "b", "c"]);
        // Cuts each message at its first bracket to compare only the names. A message without " ("
        // would make the range throw, which also fails the test.
        Assert.Equal(["a and b look alike"], problems.Select(p => p[..p.IndexOf(" (", StringComparison.Ordinal)]));
    }

    [Fact]
    public void A_figure_in_too_many_pictures_and_one_frame_everywhere_are_reported()
    {
        var dir = TestPaths.TempDir();
        // One recipe more than the limit allows, which puts the shared owl in 7 pictures. Each
        // recipe also has a figure named after its own id, used once, that must not be reported.
        var ids = Enumerable.Range(0, LibraryRules.MaxFigureUses + 1).Select(i => $"p{i}").ToList();
        foreach (var id in ids)
            File.WriteAllText(Path.Combine(dir, id + ".json"), $$"""{"id":"{{id}}","props":["frame"],"frame":"band","subjects":[{"art":"owl"},{"art":"{{id}}-own"}]}""");
        var problems = LibraryRules.CheckRecipes(dir, ids);
        Assert.Contains(problems, p => p.StartsWith("figure 'owl' is in 7 pictures"));
        Assert.DoesNotContain(problems, p => p.Contains("-own'"));
        Assert.Contains(problems, p => p.StartsWith("only 1 frame styles"));
        Assert.Contains(problems, p => p.StartsWith("frame 'band' on 7 of 7"));
    }

    [Fact]
    public void A_category_with_no_locked_picture_or_mostly_locked_is_reported()
    {
        using var doc = System.Text.Json.JsonDocument.Parse("""
            [{"displayName":"Open","levels":[{"locked":false},{"locked":false}]},
             {"displayName":"Shut","levels":[{"locked":true},{"locked":true},{"locked":false}]},
             {"displayName":"Fair","levels":[{"locked":true},{"locked":false},{"locked":false}]}]
            """);
        var problems = new List<string>();
        // Open has 0 of 2 locked and Shut 2 of 3, so both are reported in catalogue order; Fair,
        // with 1 of 3, must stay out of the list.
        LibraryRules.CheckLockedSpread(doc.RootElement, problems.Add);
        Assert.Equal(["category 'Open' has 0 of 2", "category 'Shut' has 2 of 3"], problems.Select(p => p[..p.IndexOf(" pictures", StringComparison.Ordinal)]));
    }

    [Fact]
    public void A_catalogue_fingerprint_that_does_not_match_the_regions_is_reported()
    {
        var (labels, colors) = FillQuantizer.FromRgba(FixtureArt.Scene(), 512, 512);
        var built = LevelPipeline.Build(labels, colors, 512, 512, PipelineOptions.For(512, 512));
        var dir = Path.Combine(TestPaths.TempDir(), "printed");
        built.Write(dir, "printed");
        // Taken from the level in memory, then compared with what the checker computes from the
        // files written above.
        string good = built.File.RegionFingerprint();
        Assert.DoesNotContain(ContentChecker.CheckLevel(dir, "printed", shipped: true, good), p => p.Contains("fingerprint"));
        Assert.Contains(ContentChecker.CheckLevel(dir, "printed", shipped: true, "0123456789abcdef"), p => p.Contains("fingerprint"));
        // Moving a region's pixels changes the fingerprint; moving only its number does not.
        built.File.Regions[0].NumberX += 1;
        Assert.Equal(good, built.File.RegionFingerprint());
        // Shortens the first span of the region's first row by one pixel at its start, the
        // smallest change of shape.
        built.File.Regions[0].Lines[0][0] = (built.File.Regions[0].Lines[0][0].Start + 1, built.File.Regions[0].Lines[0][0].End);
        Assert.NotEqual(good, built.File.RegionFingerprint());
    }

    [Fact]
    public void A_library_of_too_few_pictures_in_too_few_categories_is_reported()
    {
        var root = TestPaths.TempDir();
        // Only the first of the four entries is locked and priced. No level folders are written,
        // so the checker may report more than the two counts, and the test looks for those two
        // alone.
        var levels = string.Join(",", Enumerable.Range(0, 4).Select(i =>
            $$"""{"descriptor":"levels/p{{i}}/descriptor.txt","coinsToAward":20,"locked":{{(i == 0 ? "true" : "false")}},"coinsToUnlock":{{(i == 0 ? 60 : 0)}}}"""));
        File.WriteAllText(Path.Combine(root, "catalogue.json"), $$"""{"categories":[{"displayName":"Only","levels":[{{levels}}]}]}""");
        var problems = ContentChecker.Check(root);
        Assert.Contains("only 1 categories (want at least 6)", problems);
        Assert.Contains("only 4 pictures (want at least 60)", problems);
    }
}
