using SkiaSharp;

namespace LevelMaker.Tests;

/// <summary>The detail that lets a picture be Hard: its extra pieces must be real, tappable regions, not line.</summary>
public class SceneDensityTests
{
    static readonly EmojiSource Emoji = EmojiSource.Load(Path.Combine(TestPaths.RepoRoot(), "tools", "LevelMaker"));

    static SceneRecipe Mandala(int rings) => new()
    {
        Id = "mandala-fixture", Theme = "midnight", Pattern = "rose", Folds = 16, Rings = rings,
        Motifs = ["bat"], Centre = "full-moon-face", Frame = "none", MinRegions = 100,
    };

    static SceneRecipe Street() => new()
    {
        Id = "street-fixture", Theme = "teal", Sky = "stars", Frame = "none", Horizon = 0.32f, Moon = "crescent",
        MoonX = 0.2f, MoonY = 0.12f, MoonR = 0.07f, Ground = "street", MinRegions = 100,
    };

    /// <summary>
    /// Share of the picture under solid line: line pixels more than 4 px from any region. An outline is a few
    /// pixels wide, so only pieces too thin to keep (slivers, walls squeezed between windows) leave such blots.
    /// </summary>
    internal static double Blots(LevelFile file)
    {
        var owner = CompositionRules.Owners(file);
        var colourable = owner.Select(o => o >= 0).ToArray();
        var dist = DistanceField.Compute(colourable, file.Width, file.Height);
        return (double)Enumerable.Range(0, owner.Length).Count(i => owner[i] < 0 && dist[i] > 4) / owner.Length;
    }

    static List<string> Playability(BuiltLevel built)
    {
        var file = built.File;
        var owner = CompositionRules.Owners(file);
        var problems = new List<string>();
        LibraryRules.CheckPlayability(file, owner, problems.Add);
        return problems.Where(p => !p.Contains("palette")).ToList();
    }

    [Fact]
    public void a_detailed_mandala_lays_hundreds_more_pieces_each_holding_its_number_and_leaves_no_sliver_of_line()
    {
        var plain = ContentBuilder.BuildOne(Mandala(5), Emoji);
        var detailed = ContentBuilder.BuildOne(Mandala(7), Emoji);
        Assert.True(detailed.File.Regions.Count > 400, $"a seven-ring mandala has only {detailed.File.Regions.Count} regions");
        Assert.True(detailed.File.Regions.Count > plain.File.Regions.Count * 1.4, $"{detailed.File.Regions.Count} regions against {plain.File.Regions.Count} for five rings");
        Assert.Empty(Playability(detailed));
        // Slivers between petals turn to line: the five-ring design loses a seventh of the picture that way, the detailed one must not.
        Assert.True(Blots(detailed.File) < 0.03, $"{Blots(detailed.File):P1} of the detailed mandala is solid line (the five-ring one: {Blots(plain.File):P1})");
    }

    [Fact]
    public void a_street_of_houses_keeps_the_wall_between_windows_a_region_of_its_own()
    {
        var built = ContentBuilder.BuildOne(Street(), Emoji);
        Assert.True(built.File.Regions.Count > 200, $"a street of houses has only {built.File.Regions.Count} regions");
        Assert.Empty(Playability(built));
        // Windows packed too close, or courses of shingles up into the peak, turn the wall or the roof into solid line.
        Assert.True(Blots(built.File) < 0.04, $"{Blots(built.File):P1} of the street is solid line");
    }

    [Fact]
    public void a_finer_detail_draws_more_lines_through_the_body_and_still_none_outside_it()
    {
        static SceneRecipe Ghost(float scale) => new()
        {
            Id = "scale-fixture", Theme = "violet", Ground = "interior", Moon = "none",
            Subjects = [new SceneSubject { Art = "ghost", X = 0.5f, Y = 0.5f, Size = 0.6f, Detail = "folds", DetailScale = scale }],
        };
        var bare = SceneComposer.Render(new SceneRecipe { Id = "bare", Theme = "violet", Ground = "interior", Moon = "none",
            Subjects = [new SceneSubject { Art = "ghost", X = 0.5f, Y = 0.5f, Size = 0.6f }] }, Emoji);
        int Drawn(byte[] rgba, out int offBody)
        {
            int drawn = 0;
            offBody = 0;
            for (int i = 0; i < rgba.Length / 4; i++)
            {
                if (rgba.AsSpan(i * 4, 4).SequenceEqual(bare.AsSpan(i * 4, 4))) continue;
                drawn++;
                // The ghost's body and rim are light; anything else a line crossed is a face or the room.
                if (bare[i * 4] < 140 || bare[i * 4 + 1] < 140 || bare[i * 4 + 2] < 140) offBody++;
            }
            return drawn;
        }
        int coarse = Drawn(SceneComposer.Render(Ghost(1), Emoji), out int coarseOff);
        int fine = Drawn(SceneComposer.Render(Ghost(2), Emoji), out int fineOff);
        Assert.True(fine > coarse * 1.6, $"twice as fine drew {fine} line pixels against {coarse}");
        Assert.True(fineOff <= fine * 0.03 && coarseOff <= coarse * 0.03, $"{fineOff} of {fine} fine line pixels fell outside the body");
    }
}
