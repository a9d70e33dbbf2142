using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// What the picture view reads about levels: the active level, the loader's parsed contents and atlas
/// sprites, and the progress records. The game uses <see cref="PictureLevelSource.Game"/> (loader + game
/// manager); tests put in-memory fixtures here.
/// </summary>
public interface IPictureLevelSource
{
    LevelData? ActiveLevelData { get; }

    LevelFileData? GetLevelFileData(string levelId);

    Sprite? GetRegionSprite(string levelId, int atlasIndex);

    LevelSaveData GetLevelSaveData(string levelId);
}
