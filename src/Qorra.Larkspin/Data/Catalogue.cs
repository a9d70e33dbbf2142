using System.Text.Json;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// Reads content/catalogue.json into categories and levels. Descriptors are read lazily, on a level's first
/// id lookup, from the content folder; a descriptor key that would leave the content folder is refused.
/// </summary>
public static class Catalogue
{
    public const string FileName = "catalogue.json";

    /// <summary>Reads the catalogue of a content folder; an unreadable catalogue logs an error and gives no categories.</summary>
    public static List<CategoryData> Load(string contentRoot) => Load(contentRoot, out _);

    /// <summary>As <see cref="Load(string)"/>; <paramref name="problem"/> says why the catalogue could not be read, or is null.</summary>
    public static List<CategoryData> Load(string contentRoot, out string? problem)
    {
        string path = Path.Combine(contentRoot, FileName);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Catalogue] Load | Could not read {path}: {e.Message}");
            problem = e.Message;
            return [];
        }
        return Parse(text, key => ReadContentText(contentRoot, key), out problem);
    }

    /// <summary>Parses catalogue text; <paramref name="readDescriptor"/> reads a descriptor by key when a level first needs it.</summary>
    public static List<CategoryData> Parse(string json, Func<string, string> readDescriptor) => Parse(json, readDescriptor, out _);

    /// <summary>As <see cref="Parse(string, Func{string, string})"/>; <paramref name="problem"/> says why nothing could be read, or is null.</summary>
    public static List<CategoryData> Parse(string json, Func<string, string> readDescriptor, out string? problem)
    {
        problem = null;
        var result = new List<CategoryData>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            Log.Error($"[Catalogue] Parse | The catalogue is not valid JSON: {e.Message}");
            problem = "not valid JSON: " + e.Message;
            return result;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty("categories", out var categories) || categories.ValueKind != JsonValueKind.Array)
            {
                Log.Error("[Catalogue] Parse | The catalogue has no \"categories\" array.");
                problem = "no \"categories\" array";
                return result;
            }
            foreach (var c in categories.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object) continue;
                var category = new CategoryData { displayName = GetString(c, "displayName") };
                if (c.TryGetProperty("levels", out var levels) && levels.ValueKind == JsonValueKind.Array)
                {
                    foreach (var l in levels.EnumerateArray())
                    {
                        if (l.ValueKind != JsonValueKind.Object) continue;
                        string key = GetString(l, "descriptor");
                        category.levels.Add(new LevelData
                        {
                            levelFile = new TextAsset(key, () => readDescriptor(key)),
                            coinsToAward = GetInt(l, "coinsToAward"),
                            locked = l.TryGetProperty("locked", out var locked) && locked.ValueKind == JsonValueKind.True,
                            coinsToUnlock = GetInt(l, "coinsToUnlock"),
                            fingerprint = GetString(l, "fingerprint"),
                            difficulty = Difficulty(GetString(l, "difficulty")),
                        });
                    }
                }
                result.Add(category);
            }
        }
        return result;
    }

    /// <summary>The grades the thumbnails show; anything else shows none.</summary>
    public static readonly string[] Difficulties = ["Easy", "Medium", "Hard"];

    private static string Difficulty(string value) => Array.IndexOf(Difficulties, value) >= 0 ? value : "";

    /// <summary>Text of a content file by key; empty, with an error, when missing or outside the content folder.</summary>
    public static string ReadContentText(string contentRoot, string key)
    {
        var path = ResolveKey(contentRoot, key);
        if (path == null)
        {
            Log.Error($"[Catalogue] Refusing content key outside the content folder: {key}");
            return "";
        }
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Catalogue] Could not read {key}: {e.Message}");
            return "";
        }
    }

    /// <summary>Full path of a key inside the content folder, or null when the key escapes it.</summary>
    public static string? ResolveKey(string contentRoot, string key)
    {
        if (string.IsNullOrEmpty(key) || Path.IsPathRooted(key)) return null;
        var root = Path.GetFullPath(contentRoot);
        var full = Path.GetFullPath(Path.Combine(root, key));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    private static string GetString(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static int GetInt(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : 0;
}
