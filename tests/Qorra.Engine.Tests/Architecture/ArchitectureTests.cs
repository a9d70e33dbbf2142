/*
 * Checks the repository's own files against its architecture rules by reading text and project
 * XML, without loading the projects. The arrows block of ARCHITECTURE.md is parsed into allowed
 * references, the project files into actual ones, and Violations compares the two in both
 * directions. A second test feeds Violations made-up data to show that it does report faults. The
 * third searches the C# sources with plain text and regex matches. All paths start at Root, and
 * problems are gathered in a list so that one failure shows them all.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Qorra.Engine.Tests;

/// <summary>
/// Keeps ARCHITECTURE.md true where a test can: the project references of src/ and tools/ are the arrows it
/// allows, the engine names no game, and no code outside the scene lists opens a scene by index or name.
/// </summary>
public sealed class ArchitectureTests
{
    /// <summary>
    /// Found once, when the class is first used; if the search fails, no test here can run.
    /// </summary>
    private static readonly string Root = FindRoot();

    [Fact]
    public void Every_project_reference_is_an_arrow_the_architecture_document_allows()
    {
        var arrows = Arrows(File.ReadAllText(Path.Combine(Root, "ARCHITECTURE.md")));
        var problems = Violations(arrows, ProjectReferences());
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_reference_against_the_arrows_or_a_project_the_document_omits_is_reported()
    {
        // Holds exactly three faults: the painter references Qorra.Larkspin, which its arrow does
        // not allow; Dunmoor stands only on a right side, so it has no line of its own; and Gone
        // has a line but no project.
        var arrows = Arrows("""
            ```arrows
            Qorra.Engine ->
            Qorra.Larkspin.Painter -> Qorra.Engine, Dunmoor
            Gone ->
            ```
            """);
        var problems = Violations(arrows, new Dictionary<string, IReadOnlyList<string>>
        {
            ["Qorra.Engine"] = [],
            ["Qorra.Larkspin.Painter"] = ["Qorra.Engine", "Qorra.Larkspin"],
            ["Dunmoor"] = ["Qorra.Engine"],
        });
        // The count also shows that an unlisted project gives one problem: Dunmoor's reference to
        // Qorra.Engine is not reported as well.
        Assert.Equal(3, problems.Count);
        Assert.Contains(problems, p => p.Contains("Qorra.Larkspin.Painter -> Qorra.Larkspin", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("Dunmoor is not in", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("Gone", StringComparison.Ordinal));
    }

    [Fact]
    public void The_engine_names_no_game_and_only_the_scene_lists_name_scenes()
    {
        var problems = new List<string>();
        string[] games = ["Fizzmarlow", "Larkspin", "Dunmoor"];
        foreach (var file in Sources("src/Qorra.Engine", "src/Qorra.Engine.Desktop"))
        {
            string text = File.ReadAllText(file);
            // This is a case-sensitive search of the whole text, so a game named in a comment or a
            // string counts too.
            foreach (var name in games.Where(n => text.Contains(n, StringComparison.Ordinal)))
                problems.Add($"{Relative(file)} names {name}");
        }
        // Matches a literal number only: LoadScene(2) is found, LoadScene(index) is not.
        var byIndex = new Regex(@"LoadScene(Async)?\(\s*\d");
        // Matches only when a quote directly follows the bracket, so a scene passed as a constant
        // goes through and a literal name is reported.
        var byName = new Regex(@"(SceneManager\.(Register|LoadScene|LoadSceneAsync|GetBuildIndex))\(\s*""");
        // These files are excused from the name rule only; the index rule holds for them as well.
        // The paths must be written as Relative returns them, from the root and with forward
        // slashes.
        string[] sceneLists = ["src/Fizzmarlow/Scenes.cs", "src/Fizzmarlow.Dev/DevMain.cs"];
        foreach (var file in Sources("src"))
        {
            string text = File.ReadAllText(file);
            if (byIndex.IsMatch(text)) problems.Add($"{Relative(file)} opens a scene by its index");
            if (byName.IsMatch(text) && !sceneLists.Contains(Relative(file))) problems.Add($"{Relative(file)} names a scene");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The ```arrows block: "Project -> A, B" a line; an empty right side allows nothing.</summary>
    private static Dictionary<string, HashSet<string>> Arrows(string document)
    {
        // Singleline lets the dot cross line ends, and the lazy group stops at the first closing
        // fence, so later code blocks stay out.
        var block = Regex.Match(document, @"```arrows\s*\n(.*?)```", RegexOptions.Singleline);
        Assert.True(block.Success, "ARCHITECTURE.md has no ```arrows block");
        var arrows = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var line in block.Groups[1].Value.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Empty parts are kept here: "Qorra.Engine ->" splits into the name and an empty
            // string, which passes the length check and becomes an empty set. A line without an
            // arrow gives one part and fails.
            var parts = line.Split("->", 2, StringSplitOptions.TrimEntries);
            Assert.True(parts.Length == 2, $"not an arrow: {line}");
            arrows[parts[0]] = parts[1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet(StringComparer.Ordinal);
        }
        return arrows;
    }

    /// <summary>
    /// Looks both ways: from each project to the arrows, then from each listed name back to the
    /// projects, so a line left behind by a removed project is reported too.
    /// </summary>
    private static List<string> Violations(Dictionary<string, HashSet<string>> arrows, IReadOnlyDictionary<string, IReadOnlyList<string>> projects)
    {
        var problems = new List<string>();
        foreach (var (project, references) in projects)
        {
            if (!arrows.TryGetValue(project, out var allowed))
            {
                problems.Add($"{project} is not in the arrows of ARCHITECTURE.md");
                continue;
            }
            foreach (var reference in references.Where(r => !allowed.Contains(r)))
                problems.Add($"{project} -> {reference} is not an arrow ARCHITECTURE.md allows");
        }
        foreach (var listed in arrows.Keys.Where(k => !projects.ContainsKey(k)))
            problems.Add($"ARCHITECTURE.md lists {listed}, which is no project");
        return problems;
    }

    /// <summary>Each project of src/ and tools/ with the projects it references, by name.</summary>
    private static Dictionary<string, IReadOnlyList<string>> ProjectReferences()
    {
        var projects = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var folder in new[] { "src", "tools" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(Root, folder), "*.csproj", SearchOption.AllDirectories))
            {
                // Backslashes are turned first because Path does not treat them as separators on
                // Unix. "..\Qorra.Engine\Qorra.Engine.csproj" thus becomes "Qorra.Engine", the
                // form the arrows use.
                var references = XDocument.Load(file).Descendants("ProjectReference")
                    .Select(r => Path.GetFileNameWithoutExtension(((string?)r.Attribute("Include") ?? "").Replace('\\', '/')))
                    .ToList();
                // The file name alone is the key, so project names must be unique across src and
                // tools.
                projects[Path.GetFileNameWithoutExtension(file)] = references;
            }
        }
        return projects;
    }

    private static IEnumerable<string> Sources(params string[] folders) =>
        folders.SelectMany(f => Directory.EnumerateFiles(Path.Combine(Root, f), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains("/obj/", StringComparison.Ordinal) && !f.Contains("/bin/", StringComparison.Ordinal));

    private static string Relative(string file) => Path.GetRelativePath(Root, file).Replace('\\', '/');

    /// <summary>
    /// Climbs from the folder of the test binaries until one folder holds both files. Parent is
    /// null at the top of the drive, which ends the loop and leads to the exception.
    /// </summary>
    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "ARCHITECTURE.md")) && File.Exists(Path.Combine(d.FullName, "Fizzmarlow.slnx")))
                return d.FullName;
        throw new DirectoryNotFoundException("no ARCHITECTURE.md above " + AppContext.BaseDirectory);
    }
}
