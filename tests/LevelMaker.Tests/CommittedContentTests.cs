/*
 * Checks the content directory of the repository as it lies on disk, so a failure here can come
 * from data alone, with no code changed. The catalogue drives it: LevelIds reads the ids from
 * catalogue.json, and each id becomes a theory case for the folder of that level. The two facts
 * then look at the catalogue as a whole and run ContentChecker over the content and the recipes
 * together.
 */
using System.Text.Json;

namespace LevelMaker.Tests;

/// <summary>Walks the shipped content/ with the independent reader.</summary>
public class CommittedContentTests
{
    static readonly string Content = Path.Combine(TestPaths.RepoRoot(), "content");

    public static TheoryData<string> LevelIds()
    {
        var data = new TheoryData<string>();
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "catalogue.json")));
        // The id is the second part of the descriptor path: levels/owl/descriptor.txt gives owl. A
        // level folder that the catalogue does not list gets no case.
        foreach (var cat in doc.RootElement.GetProperty("categories").EnumerateArray())
            foreach (var l in cat.GetProperty("levels").EnumerateArray())
                data.Add(l.GetProperty("descriptor").GetString()!.Split('/')[1]);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelIds))]
    public void Shipped_level_is_sound_and_within_the_library_rules(string id)
    {
        var level = LevelInvariants.Assert(Path.Combine(Content, "levels", id), id);
        Assert.InRange(level.Width, 1024, 2048);
        Assert.InRange(level.Regions.Count, LibraryRules.MinRegions, LibraryRules.MaxRegions);
        Assert.InRange(level.Palette.Count, PaletteRules.MinColors, PaletteRules.MaxColors);
        // ColorIndex counts from 0 but the message from 1, so index 0 is reported as colour 1.
        for (int c = 0; c < level.Palette.Count; c++)
            Assert.True(level.Regions.Count(r => r.ColorIndex == c) >= 1, $"{id}: colour {c + 1} has no region");
    }

    [Fact]
    public void Catalogue_has_the_categories_prices_and_rewards()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "catalogue.json")));
        var cats = doc.RootElement.GetProperty("categories").EnumerateArray().ToList();
        Assert.True(cats.Count >= 6);
        var levels = cats.SelectMany(c => c.GetProperty("levels").EnumerateArray()).ToList();
        Assert.True(levels.Count >= LibraryRules.MinPictures);
        Assert.All(cats, c => Assert.False(string.IsNullOrWhiteSpace(c.GetProperty("displayName").GetString())));
        int locked = 0;
        foreach (var l in levels)
        {
            Assert.InRange(l.GetProperty("coinsToAward").GetInt32(), 10, 40);
            // The unlock price is held to its range only for locked levels; an open one may carry
            // any number.
            if (l.GetProperty("locked").GetBoolean()) { locked++; Assert.InRange(l.GetProperty("coinsToUnlock").GetInt32(), 30, 120); }
            Assert.Matches("^levels/[a-z0-9-]+/descriptor.txt$", l.GetProperty("descriptor").GetString());
        }
        // Whole-number division, both ends included: 62 levels allow 10 to 20 locked ones.
        Assert.InRange(locked, levels.Count / 6, levels.Count / 3);
        // How detailed the library is, is the difficulty spread's business (the content check's library bars),
        // not a median: the old library met a median by its frames and brick walls.
    }

    [Fact]
    public void The_content_check_passes_on_the_shipped_library()
    {
        var recipes = Path.Combine(TestPaths.RepoRoot(), "tools", "LevelMaker", "recipes");
        Assert.Empty(ContentChecker.Check(Content, recipes));
    }
}
