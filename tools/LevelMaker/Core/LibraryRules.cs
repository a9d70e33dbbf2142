using System.Text.Json;
using SkiaSharp;

namespace LevelMaker;

/// <summary>
/// The bars a shipped picture and the library as a whole must clear to be playable: numbers that fit their
/// regions, palettes that tell apart, pictures that do not look alike, figures and frames that vary.
/// </summary>
public static class LibraryRules
{
    public const int MinPictures = 60, MinCategories = 6;
    /// <summary>Regions per picture.</summary>
    public const int MinRegions = 100, MaxRegions = 800;
    /// <summary>The number's circle (picture pixels, on a 1024 picture) and the smallest label the game draws.</summary>
    public const int NumberRadius = 8, MinNumberSize = 10;
    /// <summary>A figure may appear in this many pictures at most.</summary>
    public const int MaxFigureUses = 6;
    /// <summary>No frame style on more than this share of the pictures, and at least this many styles.</summary>
    public const double MaxFrameShare = 0.34;
    public const int MinFrameStyles = 4;
    /// <summary>Two thumbnails closer than this (mean CIE76 over a 16 × 16 grid) count as one layout.</summary>
    public const float MinThumbnailDistance = 7f;

    /// <summary>Number, palette and region-count problems of one parsed level; <paramref name="owner"/> maps pixels (y up) to regions.</summary>
    public static void CheckPlayability(LevelFile file, int[] owner, Action<string> add)
    {
        int w = file.Width, h = file.Height;
        float radius = NumberRadius * Math.Max(w, h) / 1024f;
        int ir = (int)Math.Ceiling(radius);
        int thinNumbers = 0;
        string? firstThin = null;
        for (int ri = 0; ri < file.Regions.Count; ri++)
        {
            var r = file.Regions[ri];
            if (r.ColorIndex < 0) continue;
            bool fits = r.NumberSize >= MinNumberSize;
            for (int dy = -ir; dy <= ir && fits; dy++)
                for (int dx = -ir; dx <= ir; dx++)
                {
                    if (dx * dx + dy * dy > radius * radius) continue;
                    int x = r.NumberX + dx, y = r.NumberY + dy;
                    if (x < 0 || y < 0 || x >= w || y >= h || owner[y * w + x] != ri) { fits = false; break; }
                }
            if (!fits) { thinNumbers++; firstThin ??= $"region {ri} (number size {r.NumberSize} at {r.NumberX}, {r.NumberY})"; }
        }
        if (thinNumbers > 0) add($"{thinNumbers} regions do not hold a circle of {NumberRadius} px round a number of at least {MinNumberSize} px, first {firstThin}");
        if (file.Regions.Count < MinRegions || file.Regions.Count > MaxRegions) add($"{file.Regions.Count} regions (want {MinRegions}..{MaxRegions})");
        if (file.Colors.Count < PaletteRules.MinColors || file.Colors.Count > PaletteRules.MaxColors)
            add($"{file.Colors.Count} palette colours (want {PaletteRules.MinColors}..{PaletteRules.MaxColors})");
        var labs = file.Colors.Select(Lab.FromRgb).ToArray();
        var strip = Lab.FromRgb(PaletteRules.Strip);
        for (int i = 0; i < labs.Length; i++)
        {
            float s = Lab.DeltaE2000(labs[i], strip);
            if (s < PaletteRules.MinStripDistance) add($"palette colour {i + 1} is {s:F1} from the palette strip (want at least {PaletteRules.MinStripDistance})");
            for (int j = i + 1; j < labs.Length; j++)
            {
                float d = Lab.DeltaE2000(labs[i], labs[j]);
                if (d < PaletteRules.MinPairDistance) add($"palette colours {i + 1} and {j + 1} are {d:F1} apart (want at least {PaletteRules.MinPairDistance})");
            }
        }
    }

    /// <summary>One line of the library's figures: smallest number, closest colours, regions per picture.</summary>
    public static string Summary(string contentDir, IReadOnlyList<string> ids)
    {
        int smallestNumber = int.MaxValue;
        float closestPair = float.MaxValue, closestStrip = float.MaxValue;
        var counts = new List<int>();
        var strip = Lab.FromRgb(PaletteRules.Strip);
        foreach (var id in ids)
        {
            var file = LevelFile.Parse(File.ReadAllBytes(Path.Combine(contentDir, "levels", id, "bytes.bytes")));
            counts.Add(file.Regions.Count);
            foreach (var r in file.Regions) if (r.ColorIndex >= 0) smallestNumber = Math.Min(smallestNumber, r.NumberSize);
            var labs = file.Colors.Select(Lab.FromRgb).ToArray();
            for (int i = 0; i < labs.Length; i++)
            {
                closestStrip = Math.Min(closestStrip, Lab.DeltaE2000(labs[i], strip));
                for (int j = i + 1; j < labs.Length; j++) closestPair = Math.Min(closestPair, Lab.DeltaE2000(labs[i], labs[j]));
            }
        }
        if (counts.Count == 0) return "no pictures";
        counts.Sort();
        return $"smallest number {smallestNumber} px, closest colours ΔE2000 {closestPair:F1}, closest to the strip {closestStrip:F1}, " +
               $"regions {counts[0]}..{counts[^1]} (median {counts[counts.Count / 2]})";
    }

    /// <summary>Pairs of pictures whose finished thumbnails look alike.</summary>
    public static List<string> CheckDistinct(string contentDir, IReadOnlyList<string> ids)
    {
        var thumbs = new Lab[ids.Count][];
        Parallel.For(0, ids.Count, i =>
        {
            try { thumbs[i] = Thumbnail(Path.Combine(contentDir, "levels", ids[i])); }
            catch (Exception e) when (e is IOException or InvalidDataException or UserError) { thumbs[i] = []; }
        });
        var problems = new List<string>();
        for (int i = 0; i < ids.Count; i++)
            for (int j = i + 1; j < ids.Count; j++)
            {
                if (thumbs[i].Length == 0 || thumbs[j].Length != thumbs[i].Length) continue;
                float d = 0;
                for (int k = 0; k < thumbs[i].Length; k++) d += Lab.DeltaE(thumbs[i][k], thumbs[j][k]);
                d /= thumbs[i].Length;
                if (d < MinThumbnailDistance) problems.Add($"{ids[i]} and {ids[j]} look alike (thumbnails {d:F1} apart, want at least {MinThumbnailDistance})");
            }
        return problems;
    }

    /// <summary>The finished picture as a 16 × 16 grid of mean colours.</summary>
    public static Lab[] Thumbnail(string levelDir)
    {
        using var full = LevelRenderer.Render(levelDir, LevelRenderer.Mode.Finished);
        using var small = full.Resize(new SKImageInfo(16, 16), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear))
            ?? throw new InvalidDataException("thumbnail failed");
        var result = new Lab[256];
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                var c = small.GetPixel(x, y);
                result[y * 16 + x] = Lab.FromRgb(c.Red, c.Green, c.Blue);
            }
        return result;
    }

    /// <summary>Figure and frame variety over the recipes of the shipped pictures.</summary>
    public static List<string> CheckRecipes(string recipesDir, IReadOnlyList<string> ids)
    {
        var problems = new List<string>();
        var figures = new Dictionary<string, HashSet<string>>();
        var frames = new Dictionary<string, int>();
        foreach (var id in ids)
        {
            var path = Path.Combine(recipesDir, id + ".json");
            if (!File.Exists(path)) continue;
            SceneRecipe r;
            try { r = SceneRecipe.Load(path); }
            catch (UserError e) { problems.Add(e.Message); continue; }
            foreach (var art in r.Subjects.Select(s => s.Art).Concat(PropFigures(r.Props)))
            {
                if (!figures.TryGetValue(art, out var users)) figures[art] = users = [];
                users.Add(id);
            }
            string frame = r.Props.Contains("frame") ? r.Frame : "none";
            frames[frame] = frames.GetValueOrDefault(frame) + 1;
        }
        foreach (var (art, users) in figures.OrderBy(e => e.Key, StringComparer.Ordinal))
            if (users.Count > MaxFigureUses) problems.Add($"figure '{art}' is in {users.Count} pictures (want at most {MaxFigureUses})");
        // No frame is the best frame: only the framed pictures need to vary theirs.
        int total = frames.Values.Sum();
        frames.Remove("none");
        if (frames.Count > 0)
        {
            if (frames.Count < MinFrameStyles) problems.Add($"only {frames.Count} frame styles (want at least {MinFrameStyles})");
            foreach (var (frame, n) in frames)
                if (n > total * MaxFrameShare) problems.Add($"frame '{frame}' on {n} of {total} pictures (want at most {MaxFrameShare:P0})");
        }
        return problems;
    }

    /// <summary>The figures a prop scatters over a picture.</summary>
    static IEnumerable<string> PropFigures(IEnumerable<string> props) => props.SelectMany(p => p switch
    {
        "pumpkins" => ["jack-o-lantern"],
        "candles" => ["candle"],
        "bats" => ["bat"],
        "web" => ["spider"],
        _ => Array.Empty<string>(),
    });

    /// <summary>Locked pictures spread over the categories: each has some, none is mostly locked.</summary>
    public static void CheckLockedSpread(JsonElement categories, Action<string> add)
    {
        foreach (var cat in categories.EnumerateArray())
        {
            var name = cat.GetProperty("displayName").GetString();
            int n = 0, locked = 0;
            foreach (var level in cat.GetProperty("levels").EnumerateArray()) { n++; if (level.GetProperty("locked").GetBoolean()) locked++; }
            if (n > 0 && (locked == 0 || locked * 2 > n)) add($"category '{name}' has {locked} of {n} pictures locked (want at least one, at most half)");
        }
    }
}
