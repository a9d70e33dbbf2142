namespace Qorra.Engine;

/// <summary>
/// Asynchronous loading by key (a path relative to <see cref="DataPaths.ContentRoot"/>). Reading and decoding
/// run on the thread pool; the request completes on the main thread. A missing key completes with a null
/// result (and a warning), undecodable data with a null result and a logged error, a key that tries to leave
/// the content folder with a null result and an error.
/// </summary>
public static class Assets
{
    public const string NotFound = "not found";

    public static AssetRequest<T> LoadAsync<T>(string key) where T : class => LoadAsync<T>(key, null);

    /// <summary>
    /// As <see cref="LoadAsync{T}(string)"/> with the key relative to <paramref name="rootFolder"/> (the player's own
    /// pictures in the data folder, say) and confined to it; null is the content folder.
    /// </summary>
    public static AssetRequest<T> LoadAsync<T>(string key, string? rootFolder) where T : class
    {
        var request = new AssetRequest<T>(key ?? "");
        if (!ContentKeys.TryResolve(key, rootFolder, out string path, out string keyError))
        {
            Log.Error($"[Assets] LoadAsync: {keyError}");
            MainThread.Post(() => request.Finish(null, "invalid key: " + keyError));
            return request;
        }
        if (!AssetDecoders.Supports(typeof(T)))
        {
            Log.Error($"[Assets] LoadAsync: assets of type {typeof(T).Name} cannot be loaded ({key})");
            MainThread.Post(() => request.Finish(null, $"unsupported type {typeof(T).Name}"));
            return request;
        }
        _ = Task.Run(() =>
        {
            T? result = null;
            string? error = null;
            try
            {
                if (!File.Exists(path))
                {
                    error = NotFound;
                    Log.Warning($"[Assets] LoadAsync: no asset at key {key}");
                }
                else
                {
                    var bytes = File.ReadAllBytes(path);
                    result = AssetDecoders.Decode<T>(bytes, key!);
                    if (result == null) error = "could not be decoded";
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                Log.Error($"[Assets] LoadAsync: could not read {key}: {e.Message}");
            }
            MainThread.Post(() => request.Finish(result, error));
        });
        return request;
    }

    /// <summary>Gives back what the request loaded (textures are freed); the request's Result becomes null.</summary>
    public static void Release<T>(AssetRequest<T>? request) where T : class => request?.MarkReleased();

    /// <summary>Frees a loaded asset: textures (and the texture of a sprite) are disposed.</summary>
    public static void Release(object? asset)
    {
        switch (asset)
        {
            case Sprite s: s.Texture.Dispose(); break;
            case Texture t: t.Dispose(); break;
            case IDisposable d: d.Dispose(); break;
        }
    }
}
