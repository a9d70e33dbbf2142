using System.Globalization;
using System.Text.Json;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// Reads and decodes the first pictures of the library (level file and atlases, with the atlases' mip chains)
/// on the thread pool while the window opens and the splash shows, so the thumbnails' loads find them done.
/// Silent: whatever it cannot read is left to the real load, which reports it.
/// </summary>
public static class LevelPrefetch
{
    /// <summary>Thumbnails the default 600 × 1000 window shows at start: three columns of five.</summary>
    public const int FirstScreen = 15;

    /// <summary>Prefetches the first <paramref name="count"/> levels in the catalogue's order (the "All" tab's).</summary>
    public static void Start(int count)
    {
        string root = DataPaths.ContentRoot;
        foreach (var assetPath in FirstAssetPaths(root, count))
        {
            _ = Assets.Prefetch<byte[]>(assetPath + "/bytes.bytes");
            for (int i = 0; ; i++)
            {
                string key = assetPath + "/atlas_" + i.ToString(CultureInfo.InvariantCulture) + ".png";
                if (!File.Exists(Path.Combine(root, key))) break;
                // The thumbnail waits for the chain; made here, its load has nothing left to wait for.
                _ = Assets.Prefetch<Sprite>(key, sprite => sprite.Texture.BuildMipChainAsync());
            }
        }
    }

    /// <summary>The asset paths ("levels/&lt;id&gt;") of the first levels of catalogue.json; fewer when it cannot say.</summary>
    internal static List<string> FirstAssetPaths(string contentRoot, int count)
    {
        var paths = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(contentRoot, Catalogue.FileName)));
            if (!doc.RootElement.TryGetProperty("categories", out var categories) || categories.ValueKind != JsonValueKind.Array) return paths;
            foreach (var category in categories.EnumerateArray())
            {
                if (category.ValueKind != JsonValueKind.Object || !category.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Array) continue;
                foreach (var level in levels.EnumerateArray())
                {
                    if (paths.Count >= count) return paths;
                    if (level.ValueKind != JsonValueKind.Object || !level.TryGetProperty("descriptor", out var d) || d.GetString() is not { } descriptor) continue;
                    if (Catalogue.ResolveKey(contentRoot, descriptor) is not { } file || !File.Exists(file)) continue;
                    var lines = File.ReadAllText(file).Split('\n');
                    if (lines.Length >= 2 && lines[1].Trim() is { Length: > 0 } assetPath) paths.Add(assetPath);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException) { }
        return paths;
    }
}
