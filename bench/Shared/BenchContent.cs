namespace Qorra.BenchSupport;

/// <summary>Finds the shipped content/ folder for a benchmark; linked into each benchmark project.</summary>
internal static class BenchContent
{
    /// <summary>
    /// FIZZMARLOW_CONTENT when set, else the nearest content/ folder holding <paramref name="marker"/> (a file or
    /// folder inside it) above the build, the working folder or this source file.
    /// </summary>
    public static string Root(string marker, [System.Runtime.CompilerServices.CallerFilePath] string source = "")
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
                var probe = Path.Combine(candidate, marker);
                if (File.Exists(probe) || Directory.Exists(probe)) return candidate;
            }
        }
        throw new InvalidOperationException($"content/{marker} not found; set FIZZMARLOW_CONTENT");
    }
}
