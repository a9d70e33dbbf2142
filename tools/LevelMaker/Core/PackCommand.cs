/*
 * Builds a pack in a temporary staging folder and only then touches the site. Write gathers levels
 * from recipes, images and patterns in that order, lists them in a fresh catalogue, zips the
 * folder and moves the zip into the packs folder under a name that carries its hash. The index is
 * written last, so a new entry appears only once its archive is in place.
 */
using System.Text.Json.Nodes;
using Qorra.Larkspin.Import;

namespace LevelMaker;

/// <summary>
/// Writes a pack into a static site folder: its levels (from recipes, pictures or numbered patterns) and a
/// catalogue zipped into packs/&lt;id&gt;-v&lt;version&gt;-&lt;hash&gt;.zip, and its entry in index.json (added or
/// replaced). Archives already there are left alone: their names never change what they hold.
/// </summary>
public static class PackCommand
{
    public const int CoinsToAward = 20;

    /// <summary>
    /// A null RecipesDir means no recipes, but both lists are enumerated and must not be null;
    /// empty ones are fine as long as some source yields a level.
    /// </summary>
    public sealed record Source(string? RecipesDir, IReadOnlyList<string> Images, IReadOnlyList<int> Patterns);

    public static PackEntry Write(string site, string id, string name, int version, Source source, string levelMakerDir)
    {
        if (!PackIndex.IsValidId(id)) throw new UserError("--id must be lower-case letters, digits and single hyphens");
        // Length is measured after trimming because the trimmed name is what gets stored; a name
        // of spaces counts as 0 and is refused.
        if (name.Trim().Length is 0 or > 40) throw new UserError("--name must be 1..40 characters");
        if (version <= 0) throw new UserError("--version must be a positive number");
        var staging = Path.Combine(Path.GetTempPath(), $"levelmaker-pack-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            var levels = new List<string>();
            if (source.RecipesDir != null)
            {
                ContentBuilder.Build(staging, source.RecipesDir, levelMakerDir);
                var catalogue = JsonNode.Parse(File.ReadAllText(Path.Combine(staging, "catalogue.json")))!;
                // The level id is the middle part of the descriptor path:
                // levels/abc/descriptor.txt gives abc.
                foreach (var c in catalogue["categories"]!.AsArray())
                    foreach (var l in c!["levels"]!.AsArray())
                        levels.Add(((string)l!["descriptor"]!).Split('/')[1]);
            }
            foreach (var image in source.Images)
            {
                var options = new ImportOptions { PictureSize = 1024 };
                var built = PictureImport.Import(PictureImport.ReadFile(image, options), Path.GetFileName(image), options);
                // The pack id prefixes the file's slug: "My Cat.png" in pack pets becomes
                // pets-my-cat.
                string levelId = $"{id}-{Slug(Path.GetFileNameWithoutExtension(image))}";
                built.Write(Path.Combine(staging, "levels", levelId), levelId);
                levels.Add(levelId);
            }
            foreach (int n in source.Patterns)
            {
                const int size = 1024;
                var pattern = new MandalaPattern(n);
                var built = LevelPipeline.Build(pattern.Fill(size), pattern.Colors, size, size, PipelineOptions.For(size, size));
                string levelId = $"{id}-pattern-{n}";
                built.Write(Path.Combine(staging, "levels", levelId), levelId);
                levels.Add(levelId);
            }
            if (levels.Count == 0) throw new UserError("a pack needs --recipes, --images or --patterns");
            // One category named after the pack, whatever the recipes grouped.
            var list = new JsonArray();
            // A pattern number given twice writes to the same level folder, so Distinct keeps it
            // from being listed twice.
            foreach (var l in levels.Distinct())
                list.Add(new JsonObject { ["descriptor"] = $"levels/{l}/descriptor.txt", ["coinsToAward"] = CoinsToAward, ["locked"] = false, ["coinsToUnlock"] = 0 });
            var root = new JsonObject { ["categories"] = new JsonArray(new JsonObject { ["displayName"] = name.Trim(), ["levels"] = list }) };
            File.WriteAllText(Path.Combine(staging, "catalogue.json"), root.ToJsonString());
            // Whatever else the recipe build left here would end up in the archive and alter its
            // hash, so only the catalogue and the levels folder stay.
            foreach (var extra in Directory.GetFiles(staging).Where(f => Path.GetFileName(f) != "catalogue.json")) File.Delete(extra);
            foreach (var dir in Directory.GetDirectories(staging).Where(d => Path.GetFileName(d) != "levels")) Directory.Delete(dir, true);

            // The zip sits beside the staging folder, not in it, so it cannot take itself in.
            var zip = staging + ".zip";
            PackArchive.Create(staging, zip);
            string sha = PackArchive.Sha256Of(zip);
            var entry = new PackEntry(id, name.Trim(), version, $"{PackIndex.PacksFolder}/{PackIndex.ArchiveName(id, version, sha)}", new FileInfo(zip).Length, sha);
            Directory.CreateDirectory(Path.Combine(site, PackIndex.PacksFolder));
            var target = Path.Combine(site, entry.File);
            // The name holds id, version and content hash, so an existing file already stands for
            // this content and the new copy is dropped.
            if (!File.Exists(target)) File.Move(zip, target);
            else File.Delete(zip);
            var indexPath = Path.Combine(site, PackIndex.FileName);
            var entries = File.Exists(indexPath) ? PackIndex.Parse(File.ReadAllText(indexPath), long.MaxValue, out _) : [];
            // Matching is by id alone: the pack's earlier entry goes whatever its version, and the
            // new one joins the end of the list.
            entries.RemoveAll(e => e.Id == id);
            entries.Add(entry);
            // The index is the one file that changes: written whole, then renamed over the old one.
            File.WriteAllText(indexPath + ".tmp", PackIndex.Write(entries));
            File.Move(indexPath + ".tmp", indexPath, overwrite: true);
            return entry;
        }
        finally
        {
            // Runs on failure too; the zip is still here if something threw before the move.
            if (Directory.Exists(staging)) Directory.Delete(staging, true);
            if (File.Exists(staging + ".zip")) File.Delete(staging + ".zip");
        }
    }

    private static string Slug(string name)
    {
        var s = System.Text.RegularExpressions.Regex.Replace(name.ToLowerInvariant(), "[^a-z0-9]+", "-").Trim('-');
        // Cutting at 30 characters can leave a hyphen at the end, hence the second trim; a name
        // with no a-z or 0-9 becomes "picture".
        return s.Length == 0 ? "picture" : s[..Math.Min(30, s.Length)].Trim('-');
    }
}
