/*
 * Gathers problems as lines of text rather than stopping at the first, so one run can show much of
 * what is wrong. Check reads the catalogue into a list of ids and tables keyed by id, then runs
 * CheckLevel on the folders in parallel, and last applies the rules that need the whole library.
 * CheckLevel rebuilds a map of which region owns each pixel, and the overlap, outline, playability
 * and composition checks all rest on that map. It can also be called for a single folder, with the
 * library's content rules left out. CatalogueIds is a lighter read of the catalogue that only
 * returns ids, and ContactSheet uses it.
 */
using System.Text.Json;
using SkiaSharp;

namespace LevelMaker;

/// <summary>Validates content/: the catalogue, every level's descriptor, data file and atlases.</summary>
public static class ContentChecker
{
    /// <summary>
    /// Equals 209,715,200 bytes; a total of exactly this size still passes.
    /// </summary>
    public const long MaxContentBytes = 200L * 1024 * 1024;

    /// <summary>
    /// Returns ids in catalogue order with duplicates kept. A missing file is a UserError, and a
    /// missing property throws.
    /// </summary>
    public static List<string> CatalogueIds(string contentDir)
    {
        var path = Path.Combine(contentDir, "catalogue.json");
        if (!File.Exists(path)) throw new UserError($"no catalogue at {path}");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var ids = new List<string>();
        foreach (var cat in doc.RootElement.GetProperty("categories").EnumerateArray())
            foreach (var level in cat.GetProperty("levels").EnumerateArray())
            {
                var d = level.GetProperty("descriptor").GetString() ?? "";
                var parts = d.Split('/');
                // "levels/bat/descriptor.txt" splits into three parts and gives "bat"; a path with
                // another number of parts is passed over silently here, while Check reports it.
                if (parts.Length == 3) ids.Add(parts[1]);
            }
        return ids;
    }

    /// <summary>Problems of content/; <paramref name="report"/> receives one line of figures per picture.</summary>
    public static List<string> Check(string contentDir, string? recipesDir = null, Action<string>? report = null)
    {
        var problems = new List<string>();
        var path = Path.Combine(contentDir, "catalogue.json");
        if (!File.Exists(path)) { problems.Add("catalogue.json is missing"); return problems; }
        var ids = new List<string>();
        var fingerprints = new Dictionary<string, string>();
        var categoryOf = new Dictionary<string, string>();
        var grades = new Dictionary<string, string>();
        // Everything read from the JSON stays inside this try, so a missing property or a wrong
        // value type becomes one problem line. The method then returns, since a half-read list of
        // ids would make the later checks report nonsense.
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var cats = doc.RootElement.GetProperty("categories");
            int categories = 0, levels = 0, locked = 0;
            foreach (var cat in cats.EnumerateArray())
            {
                categories++;
                var name = cat.GetProperty("displayName").GetString();
                if (string.IsNullOrWhiteSpace(name)) problems.Add($"category {categories} has no displayName");
                foreach (var level in cat.GetProperty("levels").EnumerateArray())
                {
                    levels++;
                    var d = level.GetProperty("descriptor").GetString() ?? "";
                    // The id becomes a folder name, so only lower-case letters, digits and hyphens
                    // are accepted. A rejected entry has already been counted as a level but gets
                    // no id, so its folder is not checked.
                    var m = System.Text.RegularExpressions.Regex.Match(d, "^levels/([a-z0-9-]+)/descriptor.txt$");
                    if (!m.Success) { problems.Add($"catalogue: bad descriptor path '{d}'"); continue; }
                    var id = m.Groups[1].Value;
                    if (ids.Contains(id)) problems.Add($"catalogue: '{id}' listed twice");
                    // A duplicate is added again all the same; the tables keyed by id then hold
                    // the values of its last entry.
                    ids.Add(id);
                    categoryOf[id] = name ?? "";
                    // A missing fingerprint or difficulty becomes an empty text instead of an
                    // exception, so the comparisons with the level file decide and the rest of the
                    // catalogue is still read.
                    fingerprints[id] = level.TryGetProperty("fingerprint", out var fp) ? fp.GetString() ?? "" : "";
                    grades[id] = level.TryGetProperty("difficulty", out var dg) ? dg.GetString() ?? "" : "";
                    int award = level.GetProperty("coinsToAward").GetInt32(), price = level.GetProperty("coinsToUnlock").GetInt32();
                    bool isLocked = level.GetProperty("locked").GetBoolean();
                    if (award < 10 || award > 40) problems.Add($"{id}: coinsToAward {award} outside 10..40");
                    // The price range depends on the lock: a locked picture costs 30 to 120 coins,
                    // and a free one must state exactly 0.
                    if (isLocked) { locked++; if (price < 30 || price > 120) problems.Add($"{id}: locked with price {price} outside 30..120"); }
                    else if (price != 0) problems.Add($"{id}: free level with coinsToUnlock {price}");
                }
            }
            if (categories < LibraryRules.MinCategories) problems.Add($"only {categories} categories (want at least {LibraryRules.MinCategories})");
            if (levels < LibraryRules.MinPictures) problems.Add($"only {levels} pictures (want at least {LibraryRules.MinPictures})");
            LibraryRules.CheckLockedSpread(cats, problems.Add);
            // Accepts 15 to 35 percent: of 50 pictures the bounds are 7.5 and 17.5, so 8 to 17
            // locked ones pass.
            if (levels > 0 && (locked < levels * 0.15 || locked > levels * 0.35)) problems.Add($"{locked} of {levels} pictures locked (want about a quarter)");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            problems.Add($"catalogue.json does not have the expected shape: {e.Message}");
            return problems;
        }
        var recipes = LoadRecipes(recipesDir, ids, problems);
        // These three arrays run parallel to ids. Each parallel step writes only its own index,
        // and the lists are merged afterwards on one thread, so the problems come out in catalogue
        // order on every run.
        var results = new List<string>[ids.Count];
        var figures = new PictureFigures?[ids.Count];
        var shortfalls = new List<string>[ids.Count];
        Parallel.For(0, ids.Count, i =>
        {
            // A picture with no loaded recipe counts as not exempt and meets the full repeat rule.
            bool exempt = recipes.TryGetValue(ids[i], out var recipe) && recipe.RepeatExempt;
            results[i] = CheckLevel(Path.Combine(contentDir, "levels", ids[i]), ids[i], shipped: true, fingerprints[ids[i]], out figures[i]);
            shortfalls[i] = [];
            // Figures are null when the level could not be read far enough to measure; the
            // composition bars are then skipped, and the reason is already among the level's own
            // problems.
            if (figures[i] is { } f) CompositionRules.Check(f, exempt, s => shortfalls[i].Add($"{ids[i]}: {s}"));
        });
        foreach (var r in results) problems.AddRange(r);
        // The grade the library shows must be the one the level gives.
        for (int i = 0; i < ids.Count; i++)
            if (figures[i] is { } f && grades[ids[i]] != f.Difficulty.ToString())
                problems.Add($"{ids[i]}: catalogue difficulty '{grades[ids[i]]}' is not the level's ({f.Difficulty})");
        // Every picture is bound by the composition bars, and must say which kind of picture it is.
        foreach (var id in ids)
            if (recipes.TryGetValue(id, out var r) && r.Composition == "")
                problems.Add($"{id}: its recipe names no composition (portrait, scene, pattern or stilllife)");
        foreach (var s in shortfalls) problems.AddRange(s);
        if (report != null)
        {
            report($"{"picture",-24} {"kind",-9} regions frame repeat colour small stubs dashes difficulty");
            for (int i = 0; i < ids.Count; i++)
                if (figures[i] is { } f)
                    report($"{ids[i],-24} {(recipes.TryGetValue(ids[i], out var rc) ? rc.Composition : ""),-9} {f.Regions,7} {f.FrameShare,5:P0} {f.RepeatShare,6:P0} {f.TopColourShare,6:P0} {f.SmallNumberShare,5:P0} {f.Stubs,5} {f.Dashes,6} {f.Difficulty}");
        }
        // Only measured pictures enter the library-wide region counts.
        var counts = figures.Where(f => f != null).Select(f => f!.Regions).ToList();
        var library = new List<string>();
        CompositionRules.CheckLibrary(counts, recipes.Count > 0 ? recipes.ToDictionary(e => e.Key, e => e.Value.Composition) : new Dictionary<string, string>(), library.Add);
        problems.AddRange(library);
        report?.Invoke($"{shortfalls.Count(s => s.Count == 0)} of {ids.Count} pictures clear every composition bar");
        // Pictures without a loaded recipe are filtered out first, because the projection looks
        // each id up in the recipes and would throw on a missing key.
        CompositionRules.CheckExemptions(ids.Where(recipes.ContainsKey).Select(id => (categoryOf[id], id, recipes[id].Composition, recipes[id].RepeatExempt)), problems.Add);
        problems.AddRange(LibraryRules.CheckDistinct(contentDir, ids));
        if (recipesDir != null && Directory.Exists(recipesDir)) problems.AddRange(LibraryRules.CheckRecipes(recipesDir, ids));
        // Looks the other way round, for folders on disk that no catalogue entry names. A full
        // build deletes such folders.
        var levelsDir = Path.Combine(contentDir, "levels");
        if (Directory.Exists(levelsDir))
            foreach (var dir in Directory.GetDirectories(levelsDir))
                if (!ids.Contains(Path.GetFileName(dir))) problems.Add($"levels/{Path.GetFileName(dir)} is not in the catalogue");
        long total = ContentBuilder.DirectorySize(contentDir);
        if (total > MaxContentBytes) problems.Add($"content/ is {total / 1e6:F0} MB (limit 200 MB)");
        return problems;
    }

    /// <summary>The recipes of the shipped pictures, by id; none when there is no recipes folder.</summary>
    static Dictionary<string, SceneRecipe> LoadRecipes(string? recipesDir, IEnumerable<string> ids, List<string> problems)
    {
        // An id without a recipe file is skipped without a word, and a recipe that fails to load
        // adds its message to the problems. Either way the id is absent from the result, so
        // callers must use TryGetValue or filter first.
        var recipes = new Dictionary<string, SceneRecipe>();
        if (recipesDir == null || !Directory.Exists(recipesDir)) return recipes;
        foreach (var id in ids)
        {
            var path = Path.Combine(recipesDir, id + ".json");
            if (!File.Exists(path)) continue;
            try { recipes[id] = SceneRecipe.Load(path); }
            catch (UserError e) { problems.Add(e.Message); }
        }
        return recipes;
    }

    /// <summary>Problems of one level folder; <paramref name="shipped"/> adds the library's content rules.</summary>
    public static List<string> CheckLevel(string dir, string id, bool shipped, string? fingerprint = null) =>
        CheckLevel(dir, id, shipped, fingerprint, out _);

    /// <summary>As above, with the picture's figures when it could be read.</summary>
    public static List<string> CheckLevel(string dir, string id, bool shipped, string? fingerprint, out PictureFigures? figures)
    {
        // Stays null on every early return and whenever the library rules are off, so callers must
        // test it.
        figures = null;
        var p = new List<string>();
        // Caps the list at 20 problems per level, because one broken region could otherwise add a
        // line for each of its runs or pixels. Later ones are dropped.
        void Add(string s) { if (p.Count < 20) p.Add($"{id}: {s}"); }
        var descriptor = Path.Combine(dir, "descriptor.txt");
        if (!File.Exists(descriptor)) { Add("descriptor.txt missing"); return p; }
        // An exact comparison: a carriage return or a line feed at the end of the file counts as
        // wrong.
        if (File.ReadAllText(descriptor) != $"{id}\nlevels/{id}") Add("descriptor.txt is not \"<id>\\nlevels/<id>\"");
        LevelFile file;
        // A missing file is an IOException, so it is reported here like a malformed one; with no
        // parsed level nothing further can be checked.
        try { file = LevelFile.Parse(File.ReadAllBytes(Path.Combine(dir, "bytes.bytes"))); }
        catch (Exception e) when (e is IOException or InvalidDataException) { Add($"bytes.bytes: {e.Message}"); return p; }
        int w = file.Width, h = file.Height;
        // Stops before the pixel map is allocated. At the upper limit of 8192 by 8192 it already
        // holds 67,108,864 ints, or 256 MB.
        if (w < 64 || h < 64 || w > 8192 || h > 8192) { Add($"picture size {w}x{h} out of range"); return p; }
        if (shipped && (w < 1024 || w > 2048 || h < 1024 || h > 2048)) Add($"picture size {w}x{h} outside 1024..2048");
        var atlases = new List<SKBitmap>();
        for (int i = 0; i < file.Atlases; i++)
        {
            var a = SKBitmap.Decode(Path.Combine(dir, $"atlas_{i}.png"));
            // This return happens before the clean-up at the end, so the atlases decoded so far
            // are released here.
            if (a == null) { Add($"atlas_{i}.png missing or not a PNG"); foreach (var b in atlases) b.Dispose(); return p; }
            if (a.Width > AtlasPacker.Max || a.Height > AtlasPacker.Max) Add($"atlas_{i}.png is {a.Width}x{a.Height}, over 2048");
            atlases.Add(a);
        }
        // One entry per pixel, row by row at y * w + x: the index of the region that owns it, or
        // -1 where no region lies, as on outlines.
        var owner = new int[w * h];
        Array.Fill(owner, -1);
        // Counts the regions per palette entry, for the unused-colour check near the end.
        var use = new int[file.Colors.Count];
        for (int ri = 0; ri < file.Regions.Count; ri++)
        {
            var r = file.Regions[ri];
            // The pixel map is indexed from these bounds further down, so a region that fails here
            // is skipped entirely.
            if (r.Width <= 0 || r.Height <= 0 || r.MinX < 0 || r.MinY < 0 || r.MaxX >= w || r.MaxY >= h) { Add($"region {ri} bounds outside the picture"); continue; }
            if (r.ColorIndex >= file.Colors.Count) Add($"region {ri} colour {r.ColorIndex} not in the palette");
            else if (r.ColorIndex >= 0) use[r.ColorIndex]++;
            int pixels = 0;
            for (int k = 0; k < r.Lines.Length; k++)
            {
                int prev = int.MinValue;
                foreach (var (s, e) in r.Lines[k])
                {
                    int lo = r.PixelsByX ? r.MinY : r.MinX, hi = r.PixelsByX ? r.MaxY : r.MaxX;
                    // Both ends of a run are inclusive, and runs must rise without overlap: (3, 5)
                    // then (6, 8) passes, (3, 5) then (5, 8) fails. A bad run ends that line only,
                    // and the region's next line is still read.
                    if (s > e || s < lo || e > hi || s <= prev) { Add($"region {ri} line {k} has a bad run ({s}, {e})"); break; }
                    prev = e;
                    for (int c = s; c <= e; c++)
                    {
                        int x = r.PixelsByX ? r.MinX + k : c, y = r.PixelsByX ? c : r.MinY + k, q = y * w + x;
                        // The region that came first keeps a shared pixel. Leaving the run at the
                        // first clash gives one message instead of one for each pixel.
                        if (owner[q] >= 0) { Add($"regions {owner[q]} and {ri} share pixel ({x}, {y})"); break; }
                        owner[q] = ri;
                        pixels++;
                    }
                }
            }
            if (pixels == 0) Add($"region {ri} has no pixels");
            if (!r.Contains(r.NumberX, r.NumberY)) Add($"region {ri} label ({r.NumberX}, {r.NumberY}) is outside the region");
            if (r.NumberSize < 1) Add($"region {ri} numberSize {r.NumberSize}");
            // The remaining checks need the atlas size and image, so without an atlas they are
            // skipped for this region.
            if (r.AtlasIndex < 0 || r.AtlasIndex >= atlases.Count) { Add($"region {ri} atlas {r.AtlasIndex} missing"); continue; }
            var atlas = atlases[r.AtlasIndex];
            float aw = atlas.Width, ah = atlas.Height;
            if (r.UMin < 0 || r.VMin < 0 || r.UMax > 1 || r.VMax > 1 || r.UMin >= r.UMax || r.VMin >= r.VMax) Add($"region {ri} UVs outside its atlas");
            // The UV span times the atlas size must give back the region's pixel size: 100 pixels
            // in an atlas 2048 wide need a span of 0.048828125. The tolerance only absorbs float
            // rounding.
            if (Math.Abs((r.UMax - r.UMin) * aw - r.Width) > 0.01 || Math.Abs((r.VMax - r.VMin) * ah - r.Height) > 0.01) Add($"region {ri} UV size does not match its bounds");
            // The label pixel must be opaque in the region image (catches flipped or shifted UVs).
            int tx = (int)(r.UMin * aw + 0.5f) + r.NumberX - r.MinX, ty = (int)((1 - r.VMax) * ah + 0.5f) + r.MaxY - r.NumberY;
            // V and the picture's y run upwards while PNG rows run downwards, hence 1 - VMax and
            // MaxY - NumberY. With an atlas 1024 high, VMax 0.75, MaxY 50 and NumberY 40, the row
            // is 256 + 10 = 266. A position outside the atlas is not sampled.
            if (tx >= 0 && ty >= 0 && tx < atlas.Width && ty < atlas.Height && atlas.GetPixel(tx, ty).Alpha < 128) Add($"region {ri} image is not under its UVs");
        }
        // Closed outlines: different regions never touch side by side.
        for (int y = 0; y < h && p.Count < 20; y++)
            for (int x = 0; x < w; x++)
            {
                int a = owner[y * w + x];
                if (a < 0) continue;
                // Looking only right and down meets each pair of neighbours once; diagonal contact
                // is allowed. The break leaves the current row only, and the scan goes on until
                // the problem cap is reached.
                if (x + 1 < w && owner[y * w + x + 1] >= 0 && owner[y * w + x + 1] != a) { Add($"regions {a} and {owner[y * w + x + 1]} touch at ({x}, {y}) without an outline"); break; }
                if (y + 1 < h && owner[(y + 1) * w + x] >= 0 && owner[(y + 1) * w + x] != a) { Add($"regions {a} and {owner[(y + 1) * w + x]} touch at ({x}, {y}) without an outline"); break; }
            }
        if (shipped)
        {
            LibraryRules.CheckPlayability(file, owner, Add);
            figures = CompositionRules.Measure(file, owner);
            // The message counts colours from 1, while the array counts from 0.
            for (int c = 0; c < use.Length; c++) if (use[c] < 1) Add($"palette colour {c + 1} is used by no region");
            // Progress is kept by region fingerprint: a stale one would keep progress made on other regions.
            if (fingerprint != null && fingerprint != file.RegionFingerprint()) Add($"catalogue fingerprint '{fingerprint}' does not match the level's regions ({file.RegionFingerprint()})");
        }
        foreach (var b in atlases) b.Dispose();
        return p;
    }
}
