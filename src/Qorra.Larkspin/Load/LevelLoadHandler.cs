using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>The loader's record of one level that is loading or loaded and still referenced.</summary>
public sealed class LevelLoadHandler
{
    public enum State
    {
        Loading = 0,
        Loaded = 1,
        Released = 2,
    }

    public readonly string levelId;
    public readonly string assetPath;

    /// <summary>The folder the asset path is relative to; null for the shipped content.</summary>
    public readonly string? assetRoot;
    public int refCount = 1;
    public State state = State.Loading;
    public LevelFileData? levelFileData;
    public Sprite?[]? atlasSprites;

    // The requests behind atlasSprites, released through the same asset system that loaded them.
    internal ILevelAsset<Sprite>?[]? atlasAssets;
    public readonly List<LoadManager.LoadComplete> loadCompleteCallbacks = [];

    public LevelLoadHandler(string levelId, string assetPath, string? assetRoot = null)
    {
        this.levelId = levelId;
        this.assetPath = assetPath;
        this.assetRoot = assetRoot;
    }
}
