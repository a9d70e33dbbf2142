namespace Qorra.Engine;

/// <summary>One playing instance of a clip, made by <see cref="IAudioBackend.CreateVoice"/>.</summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }

    /// <summary>0 .. 1, master volume already applied by the caller.</summary>
    float Volume { get; set; }

    bool Loop { get; set; }

    /// <summary>True while sounding: false when stopped, paused, or when a non-looping clip has run out.</summary>
    bool IsPlaying { get; }

    bool IsPaused { get; }

    /// <summary>Seconds into the clip (0 when stopped).</summary>
    float Time { get; }

    /// <summary>Starts (or restarts) from the given position.</summary>
    void Play(float fromSeconds = 0f);

    void Stop();

    /// <summary>Holds the position; no effect unless playing.</summary>
    void Pause();

    /// <summary>Continues after <see cref="Pause"/>; no effect unless paused.</summary>
    void Resume();
}
