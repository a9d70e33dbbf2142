namespace Qorra.Larkspin;

/// <summary>The game's bus: the six level events, the change of the player's own pictures, and their data.</summary>
public sealed class GameEventManager : EventManager<GameEventManager>
{
    public const string LevelLoadingEvent = "LevelLoading";
    public const string LevelLoadFinishedEvent = "LevelLoadFinished";
    public const string LevelPlayedEvent = "LevelPlayed";
    public const string LevelCompletedEvent = "LevelCompleted";
    public const string LevelProgressDeletedEvent = "LevelProgressDeleted";
    public const string LevelUnlockedEvent = "LevelUnlocked";

    /// <summary>A picture was imported into "My pictures" or deleted from it.</summary>
    public const string MyPicturesChangedEvent = "MyPicturesChanged";

    /// <summary>A pack was listed, installed or failed: the tabs may change.</summary>
    public const string PacksChangedEvent = "PacksChanged";

    protected override Dictionary<string, List<Type>> GetEventDataTypes() => new()
    {
        [LevelLoadingEvent] = [],
        [LevelLoadFinishedEvent] = [typeof(bool)],
        [LevelPlayedEvent] = [typeof(LevelData)],
        [LevelCompletedEvent] = [typeof(LevelData)],
        [LevelProgressDeletedEvent] = [typeof(LevelData)],
        [LevelUnlockedEvent] = [typeof(LevelData)],
        [MyPicturesChangedEvent] = [],
        [PacksChangedEvent] = [],
    };
}
