namespace LevelMaker.Tests;

/// <summary>The bars on what a picture's regions are spent on, each broken on its own in a synthetic picture.</summary>
public class CompositionRulesTests
{
    /// <summary>Cells of the given column widths and row heights, 4 px of line between them, 12 colours in turn.</summary>
    static (LevelFile File, int[] Owner) Patchwork(int[] cols, int[] rows)
    {
        var file = new LevelFile { Width = cols.Sum(), Height = rows.Sum() };
        for (int i = 0; i < 12; i++)
            file.Colors.Add(new Lab(35 + (i % 3) * 25, 60 * MathF.Cos(i * 0.52f), 60 * MathF.Sin(i * 0.52f)).ToRgb());
        var owner = new int[file.Width * file.Height];
        Array.Fill(owner, -1);
        int y0 = 0;
        foreach (var rh in rows)
        {
            int x0 = 0;
            foreach (var cw in cols)
            {
                int id = file.Regions.Count, w = cw - 4, h = rh - 4, x = x0 + 2, y = y0 + 2;
                var r = new LevelRegion { ColorIndex = id % 12, MinX = x, MinY = y, Width = w, Height = h, NumberX = x + w / 2, NumberY = y + h / 2, NumberSize = 30 };
                r.Lines = Enumerable.Range(0, w < h ? w : h).Select(_ => new List<(int, int)> { w < h ? (y, y + h - 1) : (x, x + w - 1) }).ToArray();
                file.Regions.Add(r);
                for (int yy = y; yy < y + h; yy++) for (int xx = x; xx < x + w; xx++) owner[yy * file.Width + xx] = id;
                x0 += cw;
            }
            y0 += rh;
        }
        return (file, owner);
    }

    // Every cell its own size: wide outer cells, inner ones 9 px apart (rows offset so no cell is a turned copy).
    static readonly int[] Cols = [146, .. Enumerable.Range(0, 8).Select(k => 60 + 9 * k), 146];
    static readonly int[] Rows = [130, .. Enumerable.Range(0, 8).Select(k => 64 + 9 * k), 130];

    static List<string> Problems(LevelFile file, int[] owner, bool exempt = false)
    {
        var problems = new List<string>();
        CompositionRules.Check(CompositionRules.Measure(file, owner), exempt, problems.Add);
        return problems;
    }

    [Fact]
    public void A_picture_of_varied_regions_clears_every_bar()
    {
        var (file, owner) = Patchwork(Cols, Rows);
        Assert.Equal(100, file.Regions.Count);
        var all = new List<string>();
        LibraryRules.CheckPlayability(file, owner, all.Add);
        all.AddRange(Problems(file, owner));
        Assert.Empty(all);
    }

    public static TheoryData<string, string> Breaks => new()
    {
        { "frame", "outer 8 % band" },
        { "tiles", "groups of 8+" },
        { "one-colour", "most used colour" },
        { "stub", "line stubs" },
        { "dashes", "dashed outlines" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Each_broken_bar_is_reported_alone(string damage, string expected)
    {
        var (cols, rows) = damage switch
        {
            // A border of narrow cells down both sides: 20 of 120 regions lie in the band.
            "frame" => ((int[])[70, 76, .. Cols[1..^1], 76, 70], Rows),
            // Twelve equal cells in every row, as bricks.
            "tiles" => ((int[])[128, .. Enumerable.Repeat(64, 12), 128], Rows),
            _ => (Cols, Rows),
        };
        var (file, owner) = Patchwork(cols, rows);
        int w = file.Width;
        var big = file.Regions[0]; // the corner cell, 142 × 126
        switch (damage)
        {
            case "one-colour":
                for (int i = 0; i < 35; i++) file.Regions[i * 2].ColorIndex = 0;
                break;
            case "stub":
                // A line 3 px wide running 30 px into the cell from its right edge, ending in the open.
                for (int y = big.MinY + 60; y < big.MinY + 63; y++)
                    for (int x = big.MaxX - 30; x <= big.MaxX; x++) owner[y * w + x] = -1;
                break;
            case "dashes":
                // An outline broken into four loose dashes of 14 px, 8 px apart, inside the cell.
                for (int d = 0; d < 4; d++)
                    for (int y = big.MinY + 60; y < big.MinY + 63; y++)
                        for (int x = big.MinX + 20 + d * 22; x < big.MinX + 34 + d * 22; x++) owner[y * w + x] = -1;
                break;
        }
        var problems = Problems(file, owner);
        Assert.Single(problems);
        Assert.Contains(expected, problems[0]);
    }

    [Fact]
    public void A_lone_loose_line_and_a_sharp_tip_are_not_defects()
    {
        var (file, owner) = Patchwork(Cols, Rows);
        int w = file.Width;
        var big = file.Regions[0];
        // One loose line (a mouth, a crack) is drawing, not a dashed outline.
        for (int y = big.MinY + 60; y < big.MinY + 63; y++)
            for (int x = big.MinX + 20; x < big.MinX + 80; x++) owner[y * w + x] = -1;
        // A line overshooting its corner by 4 px.
        for (int y = big.MinY - 2; y < big.MinY; y++)
            for (int x = big.MaxX + 1; x <= big.MaxX + 2; x++) owner[y * w + x] = -1;
        var f = CompositionRules.Measure(file, owner);
        Assert.Equal((0, 0), (f.Stubs, f.Dashes));
    }

    [Fact]
    public void A_pattern_that_says_so_may_repeat_its_tiles()
    {
        var (file, owner) = Patchwork([128, .. Enumerable.Repeat(64, 12), 128], Rows);
        Assert.Empty(Problems(file, owner, exempt: true));
    }

    [Fact]
    public void A_library_without_quick_and_detailed_pictures_or_a_composition_kind_is_reported()
    {
        var problems = new List<string>();
        var kinds = Enumerable.Range(0, 60).ToDictionary(i => $"p{i}", i => i < 30 ? "portrait" : i < 45 ? "scene" : i < 59 ? "stilllife" : "collage");
        CompositionRules.CheckLibrary(Enumerable.Repeat(260, 60).ToList(), kinds, problems.Add);
        Assert.Contains("0 of 60 pictures under 200 regions (want at least a fifth)", problems);
        Assert.Contains("0 of 60 pictures over 400 regions (want at least a sixth)", problems);
        Assert.Contains("0 pictures of composition 'pattern' (want at least 10)", problems);
        Assert.Contains(problems, p => p.StartsWith("p59: composition 'collage'"));

        problems.Clear();
        var spread = Enumerable.Range(0, 60).Select(i => i < 12 ? 150 : i < 22 ? 500 : 300).ToList();
        var even = Enumerable.Range(0, 60).ToDictionary(i => $"p{i}", i => CompositionRules.Compositions[i % 4]);
        CompositionRules.CheckLibrary(spread, even, problems.Add);
        Assert.Empty(problems);
    }

    [Fact]
    public void Only_patterns_may_be_exempt_and_they_keep_a_category_of_their_own()
    {
        var problems = new List<string>();
        CompositionRules.CheckExemptions(
        [
            ("Patterns", "mandala", "pattern", true),
            ("Patterns", "quilt", "pattern", false),
            ("Patterns", "cat", "portrait", false),
            ("Ghosts", "brick-ghost", "scene", true),
        ], problems.Add);
        Assert.Equal(2, problems.Count);
        Assert.Contains(problems, p => p.StartsWith("brick-ghost: exempt"));
        Assert.Contains(problems, p => p.StartsWith("cat: a 'portrait' picture in 'Patterns'"));
    }

    [Fact]
    public void The_bars_bind_every_picture_and_a_recipe_must_name_its_composition()
    {
        // A checker board: sixteen squares of one size, a wall of tiles.
        var root = TestPaths.TempDir();
        var (labels, colors) = FillQuantizer.FromRgba(FixtureArt.Checker(), 512, 512);
        LevelPipeline.Build(labels, colors, 512, 512, PipelineOptions.For(512, 512)).Write(Path.Combine(root, "levels", "board"), "board");
        File.WriteAllText(Path.Combine(root, "catalogue.json"),
            """{"categories":[{"displayName":"Only","levels":[{"descriptor":"levels/board/descriptor.txt","coinsToAward":20,"locked":false,"coinsToUnlock":0}]}]}""");
        var recipes = Path.Combine(root, "recipes");
        Directory.CreateDirectory(recipes);
        foreach (var composition in new[] { "", "scene" })
        {
            File.WriteAllText(Path.Combine(recipes, "board.json"), $$"""{"id":"board","composition":"{{composition}}"}""");
            var problems = ContentChecker.Check(root, recipes, _ => { });
            Assert.Contains(problems, p => p.StartsWith("board: ") && p.Contains("groups of 8+"));
            Assert.Equal(composition == "", problems.Any(p => p.StartsWith("board: its recipe names no composition")));
            // The catalogue says no grade: the library would show none, or a wrong one.
            Assert.Contains(problems, p => p.StartsWith("board: catalogue difficulty ''"));
        }
    }
}
