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

    /// <summary>A tap with the wrong colour: a soft, low knock made here rather than shipped.</summary>
    public const string WrongTap = "wrong-tap";

    /// <summary>Builds the list; a missing clip is logged by the loader and leaves that sound silent.</summary>
    public static List<SoundInfo> Create()
    {
        return
        [
            Effect(Click, 0.8f),
            Effect(RegionColored, 1f),
            Effect(LevelCompleted, 1f),
            Effect(HintUsed, 1f),
            new SoundInfo { id = WrongTap, audioClip = SoftKnock(), type = SoundType.SoundEffect, clipVolume = 0.6f },
            new SoundInfo { id = Music, audioClip = Load(Music), type = SoundType.Music, playAndLoopOnStart = true, clipVolume = 0.5f },
        ];
    }

    /// <summary>Decodes the shipped clips into the shared cache ahead of <see cref="Create"/> (safe on any thread).</summary>
    public static void Preload()
    {
        foreach (var id in new[] { Click, RegionColored, LevelCompleted, HintUsed, Music })
            _ = Resources.Load<AudioClip>("sounds/" + id);
    }

    private static SoundInfo Effect(string id, float volume) =>
        new() { id = id, audioClip = Load(id), type = SoundType.SoundEffect, clipVolume = volume };

    private static AudioClip? Load(string id)
    {
        var clip = Resources.Load<AudioClip>("sounds/" + id);
        if (clip == null) Log.Warning("[SoundManager] No clip for sound " + id + " in content/sounds");
        return clip;
    }

    /// <summary>About 0.14 s of a sine gliding from 330 Hz down to 200 Hz under a quick decay: noticeable, never harsh.</summary>
    public static AudioClip SoftKnock()
    {
        const int rate = 22050;
        var samples = new float[rate * 14 / 100];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / samples.Length;
            double freq = 330 - 130 * t;
            phase += 2 * Math.PI * freq / rate;
            double attack = Math.Min(1, i / (rate * 0.004));
            samples[i] = (float)(0.35 * attack * Math.Exp(-5 * t) * Math.Sin(phase));
        }
        return AudioClip.Create(WrongTap, samples, 1, rate);
    }
}
