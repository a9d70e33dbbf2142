using Qorra.Engine;

namespace Qorra;

/// <summary>The game's sound list: ids and kinds, with clips from content/sounds/&lt;id&gt;.ogg or .wav.</summary>
public static class GameSounds
{
    public const string Click = "click";
    public const string RegionColored = "region-colored";
    public const string LevelCompleted = "level-completed";
    public const string HintUsed = "hint-used";
    public const string Music = "music";

    /// <summary>Builds the list; a missing clip is logged by the loader and leaves that sound silent.</summary>
    public static List<SoundInfo> Create()
    {
        return
        [
            Effect(Click, 0.8f),
            Effect(RegionColored, 1f),
            Effect(LevelCompleted, 1f),
            Effect(HintUsed, 1f),
            new SoundInfo { id = Music, audioClip = Load(Music), type = SoundType.Music, playAndLoopOnStart = true, clipVolume = 0.5f },
        ];
    }

    private static SoundInfo Effect(string id, float volume) =>
        new() { id = id, audioClip = Load(id), type = SoundType.SoundEffect, clipVolume = volume };

    private static AudioClip? Load(string id)
    {
        var clip = Resources.Load<AudioClip>("sounds/" + id);
        if (clip == null) Log.Warning("[SoundManager] No clip for sound " + id + " in content/sounds");
        return clip;
    }
}
