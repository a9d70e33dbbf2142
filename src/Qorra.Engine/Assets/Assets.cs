using System.Collections.Concurrent;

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
        if (rootFolder == null && ContentKeys.TryResolve(key, null, out string path, out _)
            && Prefetched.TryRemove((typeof(T), path), out var ahead))
        {
            // A prefetch that found nothing usable hands over to the ordinary load, which says why.
            ahead.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully && t.Result is T done) MainThread.Post(() => request.Finish(done, null));
                else Load(request, key, null);
            }, TaskScheduler.Default);
        }
        else Load(request, key, rootFolder);
        return request;
    }

    /// <summary>How long a prefetched asset waits for its load before it is released.</summary>
    public static TimeSpan PrefetchKept { get; set; } = TimeSpan.FromSeconds(10);

    private static readonly ConcurrentDictionary<(Type, string), Task<object?>> Prefetched = new();

    /// <summary>
    /// Starts reading and decoding an asset of the content folder on the thread pool, and then
    /// <paramref name="prepare"/> on it, ahead of its <see cref="LoadAsync{T}(string)"/>, which then takes it
    /// as it is (or as soon as it is) instead of reading it again. A prefetch nobody loads within
    /// <see cref="PrefetchKept"/> is released. Safe on any thread; a key already prefetched is left alone.
    /// The task ends when the asset is ready (null when it could not be read or decoded).
    /// </summary>
    public static Task<T?> Prefetch<T>(string key, Func<T, Task>? prepare = null) where T : class
    {
        if (!AssetDecoders.Supports(typeof(T)) || !ContentKeys.TryResolve(key, null, out string path, out _))
            return Task.FromResult<T?>(null);
        var slot = (typeof(T), path);
        var work = new Task<Task<object?>>(async () =>
        {
            try
            {
                if (!File.Exists(path)) return null;
                var asset = AssetDecoders.Decode<T>(await File.ReadAllBytesAsync(path).ConfigureAwait(false), key);
                if (asset != null && prepare != null) await prepare(asset).ConfigureAwait(false);
                return asset;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        });
        var task = work.Unwrap();
        if (!Prefetched.TryAdd(slot, task))
            return Prefetched.TryGetValue(slot, out var other) ? AsT<T>(other) : Task.FromResult<T?>(null);
        work.Start(TaskScheduler.Default);
        _ = task.ContinueWith(async t =>
        {
            await Task.Delay(PrefetchKept).ConfigureAwait(false);
            if (Prefetched.TryRemove(new KeyValuePair<(Type, string), Task<object?>>(slot, task)) && t.IsCompletedSuccessfully && t.Result is { } unused)
                MainThread.Post(() => Release(unused));
        }, TaskScheduler.Default);
        return AsT<T>(task);
    }

    private static Task<T?> AsT<T>(Task<object?> task) where T : class =>
        task.ContinueWith(t => t.IsCompletedSuccessfully ? t.Result as T : null, TaskScheduler.Default);

    private static void Load<T>(AssetRequest<T> request, string? key, string? rootFolder) where T : class
    {
        if (!ContentKeys.TryResolve(key, rootFolder, out string path, out string keyError))
        {
            Log.Error($"[Assets] LoadAsync: {keyError}");
            MainThread.Post(() => request.Finish(null, "invalid key: " + keyError));
            return;
        }
        if (!AssetDecoders.Supports(typeof(T)))
        {
            Log.Error($"[Assets] LoadAsync: assets of type {typeof(T).Name} cannot be loaded ({key})");
            MainThread.Post(() => request.Finish(null, $"unsupported type {typeof(T).Name}"));
            return;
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
