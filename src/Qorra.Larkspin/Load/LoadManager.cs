using System.Collections;
using System.Globalization;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// Loads a level's data file (parsed on a worker thread) and its region atlases by asset key, and shares
/// them by reference count among everyone showing the level; the last release frees them.
/// </summary>
public sealed class LoadManager : SingletonComponent<LoadManager>
{
    public delegate void LoadComplete(string levelId, bool success);

    private Dictionary<string, LevelLoadHandler> levelLoadHandlers = [];

    /// <summary>Where assets come from; the engine's async assets by default.</summary>
    public ILevelAssetSource assetSource = EngineLevelAssetSource.Shared;

    /// <summary>
    /// Takes one reference. True: the level is loading and the callback runs when it ends. False: it was
    /// already loaded; the callback is not kept and the caller uses the level at once.
    /// </summary>
    public bool LoadLevel(LevelData levelData, LoadComplete loadCompleteCallback)
    {
        string id = levelData.Id;
        if (!levelLoadHandlers.TryGetValue(id, out var handler))
        {
            handler = CreateLoadHandler(id, levelData.AssetPath, levelData.assetRoot, loadCompleteCallback);
            levelLoadHandlers[id] = handler;
            StartRoutine(Guarded(Load(handler), handler));
            return true;
        }
        handler.refCount++;
        if (handler.state == LevelLoadHandler.State.Loaded) return false;
        handler.loadCompleteCallbacks.Add(loadCompleteCallback);
        return true;
    }

    public void ReleaseLevel(string levelId)
    {
        if (!levelLoadHandlers.TryGetValue(levelId, out var handler)) return;
        handler.refCount--;
        if (handler.refCount <= 0)
        {
            Release(handler);
            levelLoadHandlers.Remove(levelId);
        }
    }

    public LevelFileData? GetLevelFileData(string levelId)
    {
        if (!levelLoadHandlers.TryGetValue(levelId, out var handler))
        {
            Log.Error($"[LoadManager] GetLevelFileData: Level {levelId} is not loaded");
            return null;
        }
        if (handler.state != LevelLoadHandler.State.Loaded)
        {
            Log.Error($"[LoadManager] GetLevelFileData: Level {levelId} has not finished loading - state: {handler.state}");
            return null;
        }
        return handler.levelFileData;
    }

    public Sprite? GetRegionSprite(string levelId, int atlasIndex)
    {
        if (!levelLoadHandlers.TryGetValue(levelId, out var handler))
        {
            Log.Error($"[LoadManager] GetRegionSprite: Level {levelId} is not loading");
            return null;
        }
        if (handler.state != LevelLoadHandler.State.Loaded)
        {
            Log.Error($"[LoadManager] GetRegionSprite: Level {levelId} has not finished loading - state: {handler.state}");
            return null;
        }
        int slots = handler.atlasSprites?.Length ?? 0;
        if (atlasIndex < 0 || atlasIndex >= slots)
        {
            Log.Error($"[LoadManager] GetRegionSprite: Invalid region index {atlasIndex} for level {levelId} which has {slots} region sprites");
            return null;
        }
        return handler.atlasSprites![atlasIndex];
    }

    /// <summary>Whether the level is in the map, and in which state; for diagnostics and tests.</summary>
    public bool TryGetState(string levelId, out LevelLoadHandler.State state, out int refCount)
    {
        if (levelLoadHandlers.TryGetValue(levelId, out var h))
        {
            state = h.state;
            refCount = h.refCount;
            return true;
        }
        state = LevelLoadHandler.State.Released;
        refCount = 0;
        return false;
    }

    private static LevelLoadHandler CreateLoadHandler(string levelId, string assetPath, string? assetRoot, LoadComplete callback)
    {
        var handler = new LevelLoadHandler(levelId, assetPath, assetRoot);
        handler.loadCompleteCallbacks.Add(callback);
        return handler;
    }

    // An unexpected error inside the sequence fails the load like any other failure instead of leaving
    // the level stuck in Loading with its callbacks never called.
    private IEnumerator Guarded(IEnumerator sequence, LevelLoadHandler handler)
    {
        while (true)
        {
            object? current;
            try
            {
                if (!sequence.MoveNext()) yield break;
                current = sequence.Current;
            }
            catch (Exception e)
            {
                if (handler.refCount > 0 && handler.state == LevelLoadHandler.State.Loading)
                    LoadFinished(handler, e.Message + "\n" + e.StackTrace);
                else
                    Release(handler);
                yield break;
            }
            yield return current;
        }
    }

    private IEnumerator Load(LevelLoadHandler handler)
    {
        var source = assetSource;
        var bytesAsset = source.Load<byte[]>(handler.assetPath + "/bytes.bytes", handler.assetRoot);
        yield return bytesAsset.Operation;
        var bytes = bytesAsset.Result;
        if (bytes == null)
        {
            bytesAsset.Release();
            // Nobody holds the level any more: end silently, like every other abandoned step.
            if (handler.refCount > 0) LoadFinished(handler, "Failed to load bytes.bytes file");
            yield break;
        }

        var worker = new LoadLevelFileDataWorker(bytes);
        var parsed = new WorkerDone(worker);
        worker.StartWorker();
        yield return parsed;

        handler.levelFileData = worker.outLevelFileData;
        bytesAsset.Release();
        if (handler.refCount <= 0) yield break;
        if (handler.levelFileData == null)
        {
            LoadFinished(handler, worker.error ?? "The level file did not parse");
            yield break;
        }

        int atlases = handler.levelFileData.atlases;
        handler.atlasSprites = new Sprite?[atlases];
        handler.atlasAssets = new ILevelAsset<Sprite>?[atlases];
        for (int i = 0; i < atlases; i++)
        {
            string key = handler.assetPath + "/atlas_" + i.ToString(CultureInfo.InvariantCulture) + ".png";
            var atlas = source.Load<Sprite>(key, handler.assetRoot);
            yield return atlas.Operation;
            if (atlas.Result == null)
            {
                atlas.Release();
                if (handler.refCount <= 0) Release(handler);
                else LoadFinished(handler, "Failed to sprite at " + key);
                yield break;
            }
            handler.atlasAssets[i] = atlas;
            handler.atlasSprites[i] = atlas.Result;
            if (handler.refCount <= 0)
            {
                Release(handler);
                yield break;
            }
        }
        LoadFinished(handler, null);
    }

    /// <summary>
    /// Done on the main thread as soon as the worker has stopped: the load goes on in the next frame
    /// instead of waiting for a poll (a tenth of a second on every load, thumbnails and opens alike).
    /// </summary>
    private sealed class WorkerDone : AsyncOperation
    {
        public WorkerDone(Worker worker)
        {
            // The worker's result is visible once it reports stopped, which it does before this runs.
            worker.OnStopped = () => MainThread.Post(Complete);
        }
    }

    private void LoadFinished(LevelLoadHandler handler, string? errorMessage)
    {
        bool success = string.IsNullOrEmpty(errorMessage);
        if (success)
        {
            handler.state = LevelLoadHandler.State.Loaded;
        }
        else
        {
            Log.Error($"[LoadManager] Error loading level: Id {handler.levelId}, AssetPath {handler.assetPath}, Error: {errorMessage}");
            // Only forget the id if it still maps to this handler; a fresh load may have taken its place.
            if (levelLoadHandlers.TryGetValue(handler.levelId, out var current) && ReferenceEquals(current, handler))
                levelLoadHandlers.Remove(handler.levelId);
            Release(handler);
        }
        foreach (var callback in handler.loadCompleteCallbacks.ToArray()) callback(handler.levelId, success);
    }

    private static void Release(LevelLoadHandler handler)
    {
        var sprites = handler.atlasSprites;
        var assets = handler.atlasAssets;
        if (sprites != null)
        {
            for (int i = 0; i < sprites.Length; i++)
            {
                if (sprites[i] == null) continue;
                if (assets?[i] != null) assets[i]!.Release();
                else Assets.Release(sprites[i]);
                sprites[i] = null;
                if (assets != null) assets[i] = null;
            }
        }
        handler.state = LevelLoadHandler.State.Released;
    }
}
