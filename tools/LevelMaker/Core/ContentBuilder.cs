/*
 * Loads and checks the listed recipes first, then draws and packs the wanted levels in parallel,
 * one folder per id under content/levels. BuildOne does the work for a single recipe and may try
 * several layouts before it settles. A full run then deletes folders the recipes no longer list,
 * writes the catalogue and refreshes the attribution text, while a run limited by an id list stops
 * after the level folders. The catalogue has to come after the levels, because its order,
 * fingerprints and difficulty grades are read back from the bytes.bytes files on disk.
 * ContentChecker recomputes those values from the same files and compares them.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace LevelMaker;

/// <summary>Regenerates content/levels, content/catalogue.json and the level part of ATTRIBUTION.md from the recipes.</summary>
public static class ContentBuilder
{
    /// <summary>
    /// These two markers bound the part of ATTRIBUTION.md that WriteAttribution may replace.
    /// Changing either text means an existing file no longer matches, and a second section is
    /// appended instead.
    /// </summary>
    public const string AttributionBegin = "<!-- levels:begin -->";
    public const string AttributionEnd = "<!-- levels:end -->";

    public static List<LevelStats> Build(string contentDir, string recipesDir, string levelMakerDir, string? only = null)
    {
        var catalogue = CatalogueRecipe.Load(recipesDir);
        var entries = new List<(SceneRecipe Recipe, string Category)>();
        var seen = new HashSet<string>();
        foreach (var cat in catalogue.Categories)
            foreach (var id in cat.Levels)
            {
                // Ids must be unique because each one names a level folder and is a dictionary key
                // when the catalogue is written. The same set later decides which folders survive
                // the clean-up.
                if (!seen.Add(id)) throw new UserError($"recipe '{id}' is listed twice in categories.json");
                var recipe = SceneRecipe.Load(Path.Combine(recipesDir, id + ".json"));
                if (recipe.Id != id) throw new UserError($"recipes/{id}.json has id '{recipe.Id}'");
                entries.Add((recipe, cat.DisplayName));
            }
        var emoji = EmojiSource.Load(levelMakerDir);
        // Art is checked for all recipes, even those an id list leaves out, so a bad icon name
        // surfaces before any picture is drawn or written.
        foreach (var (recipe, _) in entries) SceneComposer.CheckArt(recipe, emoji);

        var levelsDir = Path.Combine(contentDir, "levels");
        Directory.CreateDirectory(levelsDir);
        // --only takes one id or a comma-separated list, for quick looks at a few pictures.
        var wanted = only?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet();
        // A null set means no filter. The filter keeps catalogue order, not the order of the ids
        // in the argument: asking for "b,a" still builds a first if the catalogue lists it first.
        var todo = entries.Where(e => wanted == null || wanted.Contains(e.Recipe.Id)).ToList();
        // FirstOrDefault gives null when every wanted id was matched, and the pattern then fails;
        // otherwise the first unmatched id is named in the error before anything is built.
        if (wanted != null && wanted.FirstOrDefault(id => !todo.Any(e => e.Recipe.Id == id)) is { } missing)
            throw new UserError($"no recipe named '{missing}' in categories.json");
        var bar = new ProgressBar("levels", todo.Count);
        // Each parallel step fills only its own slot, so no lock is needed and the result stays in
        // catalogue order whichever picture finishes first.
        var stats = new LevelStats[todo.Count];
        Parallel.For(0, todo.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount) }, i =>
        {
            var (recipe, category) = todo[i];
            var built = BuildOne(recipe, emoji);
            var dir = Path.Combine(levelsDir, recipe.Id);
            built.Write(dir, recipe.Id);
            // Sizes are taken from disk, so this has to follow the write.
            long bytes = Directory.GetFiles(dir).Sum(f => new FileInfo(f).Length);
            stats[i] = new LevelStats(recipe.Id, category, built.File.Regions.Count, built.File.Colors.Count, built.AtlasPngs.Count, bytes);
            bar.Step(recipe.Id);
        });

        // A partial run skips all of this: other level folders may not have been built yet, and
        // WriteCatalogue needs the data file of every listed level.
        if (only == null)
        {
            foreach (var dir in Directory.GetDirectories(levelsDir))
                if (!seen.Contains(Path.GetFileName(dir))) Directory.Delete(dir, true);
            WriteCatalogue(contentDir, catalogue, entries.ToDictionary(e => e.Recipe.Id, e => e.Recipe));
            WriteAttribution(contentDir, levelMakerDir, entries.Select(e => e.Recipe));
        }
        return stats.ToList();
    }

    /// <summary>
    /// Builds a recipe. A scene with too few regions is laid again with its background elements closer, and
    /// with other throws of its random layout; the richest try wins when none reaches the bar.
    /// </summary>
    public static BuiltLevel BuildOne(SceneRecipe recipe, EmojiSource emoji)
    {
        // Holds the try with the most regions so far; on a tie the earlier one stays, since only a
        // larger count replaces it.
        BuiltLevel? best = null;
        foreach (float density in Densities)
            for (int throwOf = 0; throwOf < 3; throwOf++)
            {
                // Throw 0 keeps the recipe's own seed; the others add 7919 and 15838. With five
                // densities that makes at most 15 tries, and all three throws of one density are
                // used up before the next density.
                var r = throwOf == 0 ? recipe : recipe.WithSeed(recipe.Seed + 7919 * throwOf);
                var rgba = SceneComposer.Render(r, emoji, density);
                var (labels, colors) = FillQuantizer.FromRgba(rgba, recipe.Size, recipe.Size);
                // The pipeline keeps the recipe's seed on every try, so only the layout seed and
                // the density differ between tries.
                var o = PipelineOptions.For(recipe.Size, recipe.Size, recipe.Seed) with { ErasesStubs = true };
                var built = LevelPipeline.Build(labels, colors, recipe.Size, recipe.Size, o);
                // A picture over the region limit is dropped before it can become the best, so the
                // fallback never picks one that is too rich.
                if (built.File.Regions.Count > LibraryRules.MaxRegions) continue;
                if (best == null || built.File.Regions.Count > best.File.Regions.Count) best = built;
                // The current try is returned rather than the best, since an earlier try may have
                // had more regions but too few colours.
                if (built.File.Regions.Count >= recipe.MinRegions && built.File.Colors.Count >= PaletteRules.MinColors) return built;
            }
        return best!;
    }

    /// <summary>
    /// Tried in ascending order, so a recipe that reaches its bar at 1 keeps its plain spacing.
    /// </summary>
    static readonly float[] Densities = [1f, 1.3f, 1.6f, 1.9f, 2.2f];

    static void WriteCatalogue(string contentDir, CatalogueRecipe catalogue, Dictionary<string, SceneRecipe> recipes)
    {
        // The writer sits in an inner using block because it buffers: it must be disposed before
        // the stream is read, or the end of the JSON would be missing.
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("categories");
            foreach (var cat in catalogue.Categories)
            {
                w.WriteStartObject();
                w.WriteString("displayName", cat.DisplayName);
                w.WriteStartArray("levels");
                // Each category runs from its quickest pictures to its most detailed (a stable sort keeps the recipe order within a grade).
                var files = cat.Levels.ToDictionary(id => id, id => LevelFile.Parse(File.ReadAllBytes(Path.Combine(contentDir, "levels", id, "bytes.bytes"))));
                foreach (var id in cat.Levels.OrderBy(id => LevelDifficulty.Of(files[id])))
                {
                    var r = recipes[id];
                    w.WriteStartObject();
                    // ContentChecker takes the id back out of the middle part of this path, so its
                    // three-part form must stay as it is.
                    w.WriteString("descriptor", $"levels/{id}/descriptor.txt");
                    w.WriteNumber("coinsToAward", r.CoinsToAward);
                    w.WriteBoolean("locked", r.Locked);
                    w.WriteNumber("coinsToUnlock", r.CoinsToUnlock);
                    // Taken from the level file itself, like the difficulty below, so both
                    // describe what was really written; the checker reports a catalogue whose
                    // values have drifted from the levels.
                    w.WriteString("fingerprint", files[id].RegionFingerprint());
                    w.WriteString("difficulty", LevelDifficulty.Of(files[id]).ToString());
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // Indented JSON uses the platform's line ending, so it is brought to a plain line feed to
        // give the same bytes on every system.
        File.WriteAllText(Path.Combine(contentDir, "catalogue.json"), Encoding.UTF8.GetString(ms.ToArray()).Replace("\r\n", "\n") + "\n");
    }

    /// <summary>Rewrites only the level makers' section of ATTRIBUTION.md, keeping what others wrote.</summary>
    static void WriteAttribution(string contentDir, string levelMakerDir, IEnumerable<SceneRecipe> recipes)
    {
        // Every icon the shipped pictures draw, by set: the recipes' figures and motifs and the props' scattered ones.
        var art = recipes.SelectMany(r => r.Subjects.Select(s => s.Art).Concat(r.Motifs).Concat(r.Pattern != "" ? [r.Centre] : [])
                .Concat(SceneComposer.PropArt(r.Props)))
            .Where(a => !SceneComposer.IsDrawn(a)).Distinct().OrderBy(a => a, StringComparer.Ordinal).ToList();
        string fluentList = string.Join(", ", art.Where(a => !a.StartsWith("noto:", StringComparison.Ordinal)));
        // The slice drops the five characters of the set prefix, so "noto:bat" is listed as "bat".
        // Names without the prefix go to the other list.
        string notoList = string.Join(", ", art.Where(a => a.StartsWith("noto:", StringComparison.Ordinal)).Select(a => a[5..]));
        var path = Path.Combine(contentDir, "ATTRIBUTION.md");
        var version = PackageVersion(levelMakerDir, NpmArt.FluentPackage);
        var notoVersion = PackageVersion(levelMakerDir, NpmArt.NotoPackage);
        // The section carries both markers itself, which is what lets the next run find and
        // replace it.
        var section = $"""
            {AttributionBegin}
            ## Level pictures (content/levels/)

            The level pictures are composed by tools/LevelMaker (skies, moons, stars, clouds, hills, fields, mountains,
            fences, graves, houses, castles, trees, windows, stained glass, pumpkins, wallpaper, table cloths, the
            mandalas' rings and petals, and the light-and-shadow bands over the figures are drawn by its own code)
            with characters and props from:

            - **Fluent Emoji Flat** by Microsoft, npm package `{NpmArt.FluentPackage}` {version}
              (iconify packaging of https://github.com/microsoft/fluentui-emoji), licence **MIT**.
              Copyright (c) Microsoft Corporation. Re-drawn as flat colour areas, shaded, with our own outlines.
              Icons used: {fluentList}.
            - **Noto Emoji** by Google Inc., npm package `{NpmArt.NotoPackage}` {notoVersion}
              (iconify packaging of https://github.com/googlefonts/noto-emoji), licence **Apache-2.0**.
              Modified (re-drawn as flat colour areas with our own outlines). Icons used: {notoList}.
            {AttributionEnd}
            """;
        string text = File.Exists(path) ? File.ReadAllText(path) : "# Third-party assets\n\nEvery asset in content/ that is not made by our own tools, with its licence and source.\n";
        // The section is replaced in place only when the end marker comes after the begin marker,
        // and the text on both sides is kept. In any other case, including a new file, it is
        // appended after a blank line.
        int b = text.IndexOf(AttributionBegin, StringComparison.Ordinal), e = text.IndexOf(AttributionEnd, StringComparison.Ordinal);
        if (b >= 0 && e > b) text = text[..b] + section + text[(e + AttributionEnd.Length)..];
        else text = text.TrimEnd() + "\n\n" + section + "\n";
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Reads the installed package's own package.json. A missing file or a null version gives
    /// "unknown" so the attribution can still be written, but a file with no version property
    /// throws.
    /// </summary>
    static string PackageVersion(string levelMakerDir, string package)
    {
        var pkg = Path.Combine(levelMakerDir, "node_modules", package, "package.json");
        if (!File.Exists(pkg)) return "unknown";
        using var doc = JsonDocument.Parse(File.ReadAllText(pkg));
        return doc.RootElement.GetProperty("version").GetString() ?? "unknown";
    }

    /// <summary>
    /// Counts files in all subfolders and gives 0 for a missing folder. ContentChecker measures its
    /// size limit with it too.
    /// </summary>
    public static long DirectorySize(string dir) =>
        Directory.Exists(dir) ? Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) : 0;

    public static void PrintSummary(IReadOnlyList<LevelStats> stats, string contentDir, Stopwatch sw)
    {
        // The minimum and maximum below index into the sorted lists, which would throw on an empty
        // one.
        if (stats.Count == 0) return;
        foreach (var g in stats.GroupBy(s => s.Category)) Console.WriteLine($"  {g.Key}: {g.Count()} pictures");
        var regions = stats.Select(s => s.Regions).OrderBy(x => x).ToList();
        var colors = stats.Select(s => s.Colors).OrderBy(x => x).ToList();
        // With an even count the median is the upper of the two middle values: for 4 pictures it
        // is index 2, the third smallest.
        Console.WriteLine($"  regions min {regions[0]}, median {regions[regions.Count / 2]}, max {regions[^1]}");
        Console.WriteLine($"  palette sizes min {colors[0]}, median {colors[colors.Count / 2]}, max {colors[^1]}");
        Console.WriteLine($"  levels {stats.Sum(s => s.Bytes) / 1e6:F1} MB, content/ {DirectorySize(contentDir) / 1e6:F1} MB, {sw.Elapsed.TotalSeconds:F1} s");
    }
}
