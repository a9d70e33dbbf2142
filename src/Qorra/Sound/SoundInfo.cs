using Qorra.Engine;

namespace Qorra;

/// <summary>A configured sound: its id, clip, kind, volume, and whether it loops from start-up.</summary>
public sealed class SoundInfo
{
    public string id = "";
    public AudioClip? audioClip;
    public SoundType type;
    public bool playAndLoopOnStart;
    public float clipVolume = 1f;
}
