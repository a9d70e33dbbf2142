namespace Qorra.Engine;

/// <summary>
/// Synchronous loading by name (a path under the content folder, with or without its extension). Loaded
/// assets are cached and shared: do not release them through <see cref="Assets.Release(object)"/>.
/// </summary>
public static class Resources
{
    private static readonly object Gate = new();
    private static readonly Dictionary<(Type, string), object> Cache = new();

    /// <summary>The asset, or null when no file matches (nothing logged) or it does not decode (logged).</summary>
    public static T? Load<T>(string name) where T : class
    {
        if (!ContentKeys.TryResolve(name, out string path, out string error))
        {
            Log.Error($"[Resources] Load: {error}");
            return null;
        }
        string? file = FindFile(path, typeof(T));
        if (file == null) return null;
        lock (Gate)
        {
            if (Cache.TryGetValue((typeof(T), file), out var cached) && !IsFreed(cached)) return (T)cached;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Resources] Load: could not read {name}: {e.Message}");
            return null;
        }
        var asset = AssetDecoders.Decode<T>(bytes, name);
        if (asset == null) return null;
        lock (Gate)
        {
            if (Cache.TryGetValue((typeof(T), file), out var raced) && !IsFreed(raced)) return (T)raced;
            Cache[(typeof(T), file)] = asset;
        }
        return asset;
    }

    /// <summary>Forgets the cache (assets already handed out stay valid).</summary>
    public static void ClearCache()
    {
        lock (Gate) Cache.Clear();
    }

    // Someone released a shared texture after all: load it again rather than hand out a dead one.
    private static bool IsFreed(object asset) => asset switch
    {
        Sprite s => s.Texture.IsDisposed,
        Texture t => t.IsDisposed,
        _ => false,
    };

    private static string? FindFile(string path, Type type)
    {
        if (File.Exists(path)) return path;
        foreach (string ext in AssetDecoders.ExtensionsFor(type))
            if (File.Exists(path + ext)) return path + ext;
        string? dir = Path.GetDirectoryName(path);
        if (dir == null || !Directory.Exists(dir)) return null;
        string stem = Path.GetFileName(path);
        return Directory.EnumerateFiles(dir, stem + ".*")
            .Where(f => string.Equals(Path.GetFileNameWithoutExtension(f), stem, StringComparison.Ordinal))
            .OrderBy(f => f, StringComparer.Ordinal)
            .FirstOrDefault();
    }
}
