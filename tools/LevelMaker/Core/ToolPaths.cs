/*
 * Walks up from each start folder until the project file marks the repository root, then derives
 * the other paths from it; the search runs again at each read.
 */
namespace LevelMaker;

/// <summary>Finds tools/LevelMaker and content/ from the working folder or from where the tool runs.</summary>
public static class ToolPaths
{
    public static string RepoRoot
    {
        get
        {
            // The working folder goes first, so it wins when both starts lie in different
            // checkouts.
            foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
                for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                    if (File.Exists(Path.Combine(dir.FullName, "tools", "LevelMaker", "LevelMaker.csproj")))
                        return dir.FullName;
            throw new UserError("cannot find the repository (tools/LevelMaker/LevelMaker.csproj) above the working folder");
        }
    }

    public static string LevelMakerDir => Path.Combine(RepoRoot, "tools", "LevelMaker");
    public static string ContentDir => Path.Combine(RepoRoot, "content");
    public static string RecipesDir => Path.Combine(LevelMakerDir, "recipes");
}
