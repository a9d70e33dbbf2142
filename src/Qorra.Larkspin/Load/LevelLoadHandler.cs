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
    public int refCount = 1;
    public State state = State.Loading;
    public LevelFileData? levelFileData;
    public Sprite?[]? atlasSprites;

    // The requests behind atlasSprites, released through the same asset system that loaded them.
    internal ILevelAsset<Sprite>?[]? atlasAssets;
    public readonly List<LoadManager.LoadComplete> loadCompleteCallbacks = [];

    public LevelLoadHandler(string levelId, string assetPath)
    {
        this.levelId = levelId;
        this.assetPath = assetPath;
    }
}
