using Qorra.Engine;

namespace Qorra;

/// <summary>One playback: the sound and the player made for it.</summary>
public sealed class PlayingSound
{
    public SoundInfo soundInfo;
    public AudioSource audioSource;

    public PlayingSound(SoundInfo soundInfo, AudioSource audioSource)
    {
        this.soundInfo = soundInfo;
        this.audioSource = audioSource;
    }
}
