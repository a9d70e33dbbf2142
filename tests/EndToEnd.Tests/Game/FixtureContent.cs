using System.Runtime.CompilerServices;

namespace EndToEnd.Tests.Game;

/// <summary>
/// A content folder for one test: the small catalogue and levels of Fixtures/content, with the fonts, icons,
/// sounds and the rest of the shipped content linked in from the repository. The game is pointed at it with
/// FIZZMARLOW_CONTENT.
/// </summary>
public sealed class FixtureContent : IDisposable
{
    public string Root { get; }

    private FixtureContent(string root) => Root = root;

    /// <summary>The repository's content/ folder (found from this source file, so any build folder works).</summary>
    public static string RepositoryContent => Path.GetFullPath(Path.Combine(FixturesFolder, "..", "..", "..", "content"));

    /// <summary>
    /// tests/EndToEnd.Tests/Fixtures: beside this source file, or (for a build whose source paths were mapped)
    /// found by walking up from the working folder or the test build.
    /// </summary>
    public static string FixturesFolder
    {
        get
        {
            var beside = Path.GetFullPath(Path.Combine(SourceFolder(), "..", "Fixtures"));
            if (Directory.Exists(beside)) return beside;
            foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            {
                for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                {
                    var candidate = Path.Combine(dir.FullName, "tests", "EndToEnd.Tests", "Fixtures");
                    if (Directory.Exists(candidate)) return candidate;
                }
            }
            throw new DirectoryNotFoundException($"tests/EndToEnd.Tests/Fixtures was found neither at {beside} nor above the working folder");
        }
    }

    private static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    /// <param name="addContent">Writes more fixture content into the root (a folder it makes replaces the shipped one).</param>
    public static FixtureContent Create(Action<string>? addContent = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "fizz-e2e-content-" + Guid.NewGuid().ToString("N"));
        CopyTree(Path.Combine(FixturesFolder, "content"), root);
        addContent?.Invoke(root);
        foreach (var dir in Directory.GetDirectories(RepositoryContent))
        {
            var name = Path.GetFileName(dir);
            if (name == "levels" || Directory.Exists(Path.Combine(root, name))) continue;
            Directory.CreateSymbolicLink(Path.Combine(root, name), dir);
        }
        return new FixtureContent(root);
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public void Dispose()
    {
        // The links are removed as links: the shipped content behind them stays.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
