/*
 * Loads a catalogue and its level descriptors from a temporary folder. Each test gets a folder
 * with a unique name, made in the constructor and deleted with its contents in Dispose. Bad input
 * shows up as logged errors and empty results instead of exceptions, so the tests read Log.Capture
 * next to the returned values.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class CatalogueTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "catalogue-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Creates the root along with the nested folder, which a test later writes a descriptor into.
    /// </summary>
    public CatalogueTests() => Directory.CreateDirectory(Path.Combine(root, "levels", "bats"));

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void Categories_and_levels_are_read_in_order_and_descriptors_on_first_use()
    {
        File.WriteAllText(Path.Combine(root, "catalogue.json"),
            "{\"categories\":[{\"displayName\":\"Pumpkins\",\"levels\":[" +
            "{\"descriptor\":\"levels/bats/descriptor.txt\",\"coinsToAward\":20,\"locked\":false,\"coinsToUnlock\":0,\"fingerprint\":\"9f3a\"}," +
            "{\"descriptor\":\"levels/moon/descriptor.txt\",\"coinsToAward\":0,\"locked\":true,\"coinsToUnlock\":150}]}," +
            "{\"displayName\":\"Ghosts\",\"levels\":[]}]}");
        using var cap = Log.Capture();
        var categories = Catalogue.Load(root);
        Assert.Equal(["Pumpkins", "Ghosts"], categories.Select(c => c.displayName));
        var levels = categories[0].levels;
        Assert.Equal((20, false, 0), (levels[0].coinsToAward, levels[0].locked, levels[0].coinsToUnlock));
        Assert.Equal((0, true, 150), (levels[1].coinsToAward, levels[1].locked, levels[1].coinsToUnlock));
        // The second level has no fingerprint in the JSON and reads as an empty string, not null.
        Assert.Equal(("9f3a", ""), (levels[0].fingerprint, levels[1].fingerprint));
        Assert.Equal("levels/bats/descriptor.txt", levels[0].levelFile!.Name);

        // Written after loading: descriptors are read when a level's id is first needed.
        File.WriteAllText(Path.Combine(root, "levels", "bats", "descriptor.txt"), "bats\nlevels/bats");
        Assert.Equal("bats", levels[0].Id);
        Assert.Equal("levels/bats", levels[0].AssetPath);
        // Still no error although the second level's descriptor does not exist, so neither loading
        // nor reading the first level has touched it.
        Assert.Empty(cap.Errors);
        Assert.Equal("", levels[1].Id);   // missing descriptor: logged, empty id
        Assert.NotEmpty(cap.Errors);
    }

    /// <summary>
    /// A key is judged by where it ends up: one that starts in "levels" but climbs out is refused.
    /// The file need not exist, as the allowed key has none here.
    /// </summary>
    [Theory]
    [InlineData("levels/bats/descriptor.txt", true)]
    [InlineData("../outside.txt", false)]
    [InlineData("levels/../../outside.txt", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void Keys_stay_inside_the_content_folder(string key, bool allowed) =>
        Assert.Equal(allowed, Catalogue.ResolveKey(root, key) != null);

    [Theory]
    [InlineData(null, "[Catalogue] Load | Could not read")]
    [InlineData("{\"categories\":", "[Catalogue] Parse | The catalogue is not valid JSON")]
    [InlineData("{\"levels\":[]}", "[Catalogue] Parse | The catalogue has no \"categories\" array.")]
    public void A_bad_catalogue_logs_and_gives_no_categories(string? text, string error)
    {
        // Null stands for a missing file, so nothing is written.
        if (text != null) File.WriteAllText(Path.Combine(root, "catalogue.json"), text);
        using var cap = Log.Capture();
        Assert.Empty(Catalogue.Load(root));
        Assert.StartsWith(error, Assert.Single(cap.Errors));
    }
}
