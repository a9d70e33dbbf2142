/*
 * Takes the repository root as two folders above the calling source file's own, and gives each
 * TempDir call a fresh, uniquely named folder.
 */
using System.Runtime.CompilerServices;

namespace Qorra.TestSupport;

static class TestPaths
{
    public static string RepoRoot([CallerFilePath] string file = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", ".."));

    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "levelmaker-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
