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

    /// <summary>When set, asked for the active level instead of the game manager.</summary>
    public static Func<LevelData?>? ActiveLevelProvider;

    private sealed class GameSource : IPictureLevelSource
    {
        // Looked up without the singleton's "no instance" warning: a scene without a game manager has no level.
        private static GameManager? Manager =>
            GameManager.Exists || SceneObject.FindObjectOfType<GameManager>() != null ? GameManager.Instance : null;

        public LevelData? ActiveLevelData => ActiveLevelProvider != null ? ActiveLevelProvider() : Manager?.ActiveLevelData;

        public LevelFileData? GetLevelFileData(string levelId) => LoadManager.Instance?.GetLevelFileData(levelId);

        public Sprite? GetRegionSprite(string levelId, int atlasIndex) => LoadManager.Instance?.GetRegionSprite(levelId, atlasIndex);

        public LevelSaveData GetLevelSaveData(string levelId) =>
            Manager?.GetLevelSaveData(levelId) ?? LevelData.SaveDataProvider?.Invoke(levelId) ?? new LevelSaveData();
    }
}
