/*
 * Checks which asset paths LevelPrefetch.FirstAssetPaths picks from a content folder on disk.
 * Tests write a catalogue and descriptors below a temporary root, then compare the paths returned.
 * xUnit builds a new instance for each test case, so each case has its own folder, deleted in
 * Dispose.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class LevelPrefetchTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("fizz-prefetch-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private void Write(string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void The_first_levels_are_taken_in_the_order_of_the_all_tab_across_categories()
    {
        // Six entries, two of them unusable: a limit of 3 gives a and b from the first category
        // and c from the second, so skipped entries don't use up the limit.
        Write("catalogue.json", """
            {"categories":[
              {"displayName":"Pumpkins","levels":[{"descriptor":"levels/a/descriptor.txt"},{"descriptor":"levels/gone/descriptor.txt"},{"descriptor":"levels/b/descriptor.txt"}]},
              {"displayName":"Ghosts","levels":[{"descriptor":"../outside.txt"},{"descriptor":"levels/c/descriptor.txt"},{"descriptor":"levels/d/descriptor.txt"}]}]}
            """);
        foreach (var id in new[] { "a", "b", "c", "d" }) Write($"levels/{id}/descriptor.txt", $"{id}\nlevels/{id}");

        // A level whose descriptor is missing, or one outside the content folder, is passed over.
        Assert.Equal(["levels/a", "levels/b", "levels/c"], LevelPrefetch.FirstAssetPaths(root, 3));
        // A limit above the number of usable levels returns the four there are.
        Assert.Equal(["levels/a", "levels/b", "levels/c", "levels/d"], LevelPrefetch.FirstAssetPaths(root, 15));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{\"categories\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{\"categories\": {\"levels\": 3}}")]
    public void A_missing_or_damaged_catalogue_gives_nothing_and_logs_nothing(string? catalogue)
    {
        // The null case leaves the folder without a catalogue; the others are cut-off JSON, a
        // wrong root type and a wrong categories type.
        if (catalogue != null) Write("catalogue.json", catalogue);
        using var cap = Log.Capture();
        Assert.Empty(LevelPrefetch.FirstAssetPaths(root, 15));
        Assert.Empty(cap.Errors);
        Assert.Empty(cap.Warnings);
    }
}
