namespace Qorra.Larkspin.Bench;

/// <summary>Finds the shipped level files under content/levels.</summary>
internal static class ShippedLevels
{
    public static string ContentRoot([System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        var env = Environment.GetEnvironmentVariable("FIZZMARLOW_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        // BenchmarkDotNet runs each job from its own build folder, which may lie outside the tree.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory(), Path.GetDirectoryName(source) ?? "" })
        {
            if (start.Length == 0) continue;
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "catalogue.json"))) return candidate;
            }
        }
        throw new InvalidOperationException("content/catalogue.json not found; set FIZZMARLOW_CONTENT");
    }

    public static string[] LevelFiles() =>
        Directory.GetFiles(Path.Combine(ContentRoot(), "levels"), "bytes.bytes", SearchOption.AllDirectories);

    public static string Largest() => LevelFiles().OrderByDescending(f => new FileInfo(f).Length).First();

    public static (string path, LevelFileData data) MostRegions() => LevelFiles()
        .Select(f => (f, LoadLevelFileDataWorker.ParseLevelFileContents(File.ReadAllBytes(f))))
        .OrderByDescending(p => p.Item2.regions.Count).First();
}
