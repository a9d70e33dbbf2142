/*
 * Checks LevelData's completion queries, its search for the smallest open region and its
 * descriptor parsing. The queries share one level, built in memory and read by the real parser,
 * while Colored supplies the player's progress as a set of region ids. Failures are logged and
 * answered with false or -1, so the tests compare the captured log as well as the result.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

/// <summary>
/// The File field hides System.IO.File within this class.
/// </summary>
public class LevelDataTests
{
    // Regions: 0 colour 0 size 30, 1 colour 1 size 8, 2 colour 0 size 12, 3 not colourable, 4 colour 0 size 12.
    private static readonly LevelFileData File = LoadLevelFileDataWorker.ParseLevelFileContents(
        new LevelFileBuilder().Header(64, 64, (0, 0, 0), (255, 255, 255)).Int(5)
            .Box(0, 0, 0, 4, 4, numberSize: 30)
            .Box(1, 10, 0, 4, 4, numberSize: 8)
            .Box(0, 20, 0, 4, 4, numberSize: 12)
            .Box(-1, 30, 0, 4, 4, numberSize: 1)
            .Box(0, 40, 0, 4, 4, numberSize: 12).ToArray());

    /// <summary>
    /// Takes region ids, not colour indices: Colored(0, 2, 4) finishes colour 0 of the shared
    /// level.
    /// </summary>
    private static LevelSaveData Colored(params int[] ids)
    {
        var s = new LevelSaveData();
        foreach (var i in ids) s.coloredRegions.Add(i);
        return s;
    }

    /// <summary>
    /// Colour 0 is complete only with regions 0, 2 and 4 all coloured. A colour that no region uses
    /// has nothing left to do and counts as complete.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0], false)]
    [InlineData(0, new[] { 0, 2 }, false)]
    [InlineData(0, new[] { 0, 2, 4 }, true)]
    [InlineData(1, new[] { 1 }, true)]
    [InlineData(2, new int[0], true)]   // no region uses colour 2
    [InlineData(4, new int[0], true)]   // the bound is the region count, not the palette size
    public void Is_color_complete(int color, int[] colored, bool expected)
    {
        using var cap = Log.Capture();
        Assert.Equal(expected, LevelData.IsColorComplete(File, Colored(colored), color));
        Assert.Empty(cap.Errors);
    }

    /// <summary>
    /// With five regions, 5 is the first index refused, while 4 is still accepted in the test
    /// above. The answer is false even though every colourable region is done.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void IsColorComplete_out_of_bounds_logs(int color)
    {
        using var cap = Log.Capture();
        Assert.False(LevelData.IsColorComplete(File, Colored(0, 1, 2, 4), color));
        Assert.Equal($"[LevelData] IsColorComplete | Given colorIndex ({color}) is out of bounds for the regions list of size 5.", Assert.Single(cap.Errors));
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2 }, false)]
    [InlineData(new[] { 0, 1, 2, 4 }, true)]  // region 3 (colour -1) never counts
    public void All_regions_colored(int[] colored, bool expected) =>
        Assert.Equal(expected, LevelData.AllRegionsColored(File, Colored(colored)));

    [Fact]
    public void A_level_of_uncolourable_regions_is_complete()
    {
        var onlyLines = LoadLevelFileDataWorker.ParseLevelFileContents(new LevelFileBuilder().Header(8, 8).Int(2)
            .Box(-1, 0, 0, 2, 2).Box(-1, 2, 2, 2, 2).ToArray());
        // Nothing can be coloured, so an empty save already counts as finished.
        Assert.True(LevelData.AllRegionsColored(onlyLines, new LevelSaveData()));
    }

    /// <summary>
    /// Size decides, not position: for colour 0 the picks run 2, 4, then 0 with its size of 30, and
    /// -1 once none is left. Colour 3 is within bounds, so its -1 comes without a log entry.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0], 2)]            // 12 beats 30; the tie 2 vs 4 keeps the earlier
    [InlineData(0, new[] { 2 }, 4)]
    [InlineData(0, new[] { 2, 4 }, 0)]
    [InlineData(0, new[] { 0, 2, 4 }, -1)]
    [InlineData(1, new int[0], 1)]
    [InlineData(3, new int[0], -1)]           // no region of colour 3
    public void Get_smallest_uncolored_region(int color, int[] colored, int expected)
    {
        using var cap = Log.Capture();
        Assert.Equal(expected, LevelData.GetSmallestUncoloredRegion(File, Colored(colored), color));
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void Queries_without_loaded_contents_log_and_return_neutral_values()
    {
        using var cap = Log.Capture();
        var save = new LevelSaveData();
        Assert.False(LevelData.IsColorComplete(null, save, 0));
        Assert.False(LevelData.AllRegionsColored(null, save));
        Assert.Equal(-1, LevelData.GetSmallestUncoloredRegion(null, save, 0));
        Assert.Equal(-1, LevelData.GetSmallestUncoloredRegion(File, save, 5));
        // The messages are compared in the order of the calls above, and word for word. The method
        // names inside them are part of the text and differ in places from the methods called.
        Assert.Equal(
        [
            "[LevelData] IsColorRegionComplete | LevelFileData has not been loaded.",
            "[LevelData] AllRegionsColored | LevelFileData has not been loaded.",
            "[LevelData] GetRandomUncoloredRegion | LevelFileData has not been loaded.",
            "[LevelData] GetRandomUncoloredRegion | Given colorRegionIndex (5) is out of bounds for the colorRegions list of size 5.",
        ], cap.Errors);
    }

    /// <summary>
    /// Split at the newline, the four texts give 2, 3, 3 and 1 pieces, and only the one with
    /// exactly two logs nothing. The others log the asset's name but are still used, with spaces
    /// and carriage returns trimmed and a missing path left empty.
    /// </summary>
    [Theory]
    [InlineData("pumpkin-patch\nlevels/pumpkin-patch", "pumpkin-patch", "levels/pumpkin-patch", false)]
    [InlineData("pumpkin-patch\r\nlevels/pumpkin-patch\r\n", "pumpkin-patch", "levels/pumpkin-patch", true)]
    [InlineData("  bats \nlevels/bats\n", "bats", "levels/bats", true)]
    [InlineData("only-id", "only-id", "", true)]
    public void Descriptor_parse(string text, string id, string path, bool logsName)
    {
        using var cap = Log.Capture();
        // Counts how often the text is fetched. Id is read twice and AssetPath once, yet a single
        // read is expected, so the parsed result must be kept.
        int reads = 0;
        var level = new LevelData { levelFile = new TextAsset("levels/x/descriptor.txt", () => { reads++; return text; }) };
        Assert.False(level.levelFileParsed);
        Assert.Equal(id, level.Id);
        Assert.True(level.levelFileParsed);
        Assert.Equal(path, level.AssetPath);
        Assert.Equal(id, level.Id);
        Assert.Equal(1, reads);
        if (logsName) Assert.Equal("levels/x/descriptor.txt", Assert.Single(cap.Errors));
        else Assert.Empty(cap.Errors);
    }
}
