/*
 * Picks benchmark input from the shipped levels, by file size or by region count.
 */
using Qorra.BenchSupport;

namespace Qorra.Larkspin.Bench;

/// <summary>Finds the shipped level files under content/levels.</summary>
internal static class ShippedLevels
{
    public static string ContentRoot() => BenchContent.Root("catalogue.json");

    public static string[] LevelFiles() =>
        Directory.GetFiles(Path.Combine(ContentRoot(), "levels"), "bytes.bytes", SearchOption.AllDirectories);

    public static string Largest() => LevelFiles().OrderByDescending(f => new FileInfo(f).Length).First();

    /// <summary>
    /// Parses each level file to count its regions, so call it from setup only; First throws when
    /// there are no files.
    /// </summary>
    public static (string path, LevelFileData data) MostRegions() => LevelFiles()
        .Select(f => (f, LoadLevelFileDataWorker.ParseLevelFileContents(File.ReadAllBytes(f))))
        .OrderByDescending(p => p.Item2.regions.Count).First();
}
