using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>The level source the picture view, palette and screenshots use.</summary>
public static class PictureLevelSource
{
    /// <summary>The loader and the game manager of the running scene.</summary>
    public static readonly IPictureLevelSource Game = new GameSource();

    private static IPictureLevelSource? current;

    /// <summary>Set by tests (or a scene with its own source); null falls back to <see cref="Game"/>.</summary>
    public static IPictureLevelSource Current
    {
        get => current ?? Game;
        set => current = value;
    }

    /// <summary>Back to the game's own source.</summary>
    public static void Reset() => current = null;

    /// <summary>
    /// How the active level is found. Until the game manager is wired in, the game screen (or whoever starts
    /// levels) sets this; the default asks nobody and returns null.
    /// </summary>
    public static Func<LevelData?>? ActiveLevelProvider;

    private sealed class GameSource : IPictureLevelSource
    {
        public LevelData? ActiveLevelData => ActiveLevelProvider?.Invoke();

        public LevelFileData? GetLevelFileData(string levelId) => LoadManager.Instance?.GetLevelFileData(levelId);

        public Sprite? GetRegionSprite(string levelId, int atlasIndex) => LoadManager.Instance?.GetRegionSprite(levelId, atlasIndex);

        public LevelSaveData GetLevelSaveData(string levelId) =>
            LevelData.SaveDataProvider?.Invoke(levelId) ?? new LevelSaveData();
    }
}
