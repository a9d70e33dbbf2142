/*
 * Builds mandala pictures in which one ring is swapped for the style under test, then checks the
 * finished level file. Every test takes its recipe from Banded and draws on one shared, read-only
 * emoji source. Two tests build the level and measure its owner map, where a negative entry is
 * line and the rest belong to a region. The last stops at SceneComposer.CheckArt and expects a
 * UserError that names the reason.
 */
namespace LevelMaker.Tests;

/// <summary>Banded mandalas: each ring style must make its own layout and keep every piece a region with room for its number.</summary>
public class SceneBandTests
{
    static readonly EmojiSource Emoji = EmojiSource.Load(Path.Combine(TestPaths.RepoRoot(), "tools", "LevelMaker"));

    /// <summary>
    /// The tested ring lies third, between fixed ones, so two results differ only through the
    /// arguments. The fixed sizes add up to 85 + 40 + 140 + 50 = 315, which leaves the tested width
    /// to decide how large the design gets.
    /// </summary>
    static SceneRecipe Banded(string style, float width, string outline = "circle", string corners = "fans") => new()
    {
        Id = "band-fixture", Theme = "midnight", Pattern = "mandala", Folds = 16, Motifs = ["bat"], Centre = "full-moon-face",
        Frame = "none", MinRegions = 100, CentreRadius = 85, Outline = outline, Corners = corners,
        Bands =
        [
            new PatternBand { Style = "spade", Width = 40 },
            new PatternBand { Style = "motif", Width = 140, Count = 8 },
            new PatternBand { Style = style, Width = width },
            new PatternBand { Style = "spade", Width = 50, Per = 4 },
        ],
    };

    static List<string> Playability(LevelFile file)
    {
        var problems = new List<string>();
        LibraryRules.CheckPlayability(file, CompositionRules.Owners(file), problems.Add);
        // Problems that mention the palette are dropped, since these tests judge layout and not
        // colours. The filter goes by the word in the message.
        return problems.Where(p => !p.Contains("palette")).ToList();
    }

    [Theory]
    [InlineData("spade", 60, "circle", "fans")]
    [InlineData("scallop", 60, "flower", "stars")]
    [InlineData("diamond", 80, "star", "motifs")]
    [InlineData("beads", 40, "circle", "webs")]
    [InlineData("leaf", 75, "flower", "none")]
    [InlineData("rays", 60, "star", "fans")]
    [InlineData("web", 90, "circle", "webs")]
    public void every_ring_style_keeps_each_piece_a_region_with_room_for_its_number(string style, float width, string outline, string corners)
    {
        var file = ContentBuilder.BuildOne(Banded(style, width, outline, corners), Emoji).File;
        Assert.Empty(Playability(file));
        // A ring whose pieces are too thin for a number leaves them as solid line (black blots), not regions.
        double blots = SceneDensityTests.Blots(file);
        Assert.True(blots < 0.03, $"{style}: {blots:P1} of the picture is solid line");
    }

    [Fact]
    public void two_ring_styles_give_different_layouts()
    {
        var diamonds = ContentBuilder.BuildOne(Banded("diamond", 80), Emoji).File;
        var webs = ContentBuilder.BuildOne(Banded("web", 80), Emoji).File;
        var a = CompositionRules.Owners(diamonds);
        var b = CompositionRules.Owners(webs);
        // Counts the pixels that are line in one picture and region in the other. Region numbers
        // are not compared, because the same area may carry another number in each file. Both maps
        // must have the same size, as one index runs through both.
        double differ = Enumerable.Range(0, a.Length).Count(i => (a[i] < 0) != (b[i] < 0)) / (double)a.Length;
        Assert.True(differ > 0.02, $"the diamond and web rings differ in only {differ:P1} of their line");
        Assert.NotEqual(diamonds.Regions.Count, webs.Regions.Count);
    }

    [Theory]
    [InlineData("zigzag", 50, "circle", "fans", "band style")]
    [InlineData("spade", 10, "circle", "fans", "width")]
    [InlineData("spade", 50, "heart", "fans", "outline")]
    [InlineData("spade", 50, "circle", "tiles", "corners")]
    [InlineData("spade", 200, "star", "fans", "inside the picture")]
    public void a_banded_recipe_with_an_unknown_style_or_a_design_too_big_is_refused(string style, float width, string outline, string corners, string says)
    {
        // Each row spoils one argument, and the expected fragment proves that this one caused the
        // refusal.
        var e = Assert.Throws<UserError>(() => SceneComposer.CheckArt(Banded(style, width, outline, corners), Emoji));
        Assert.Contains(says, e.Message);
    }
}
