namespace Qorra.Engine;

/// <summary>
/// The sound device as the engine sees it. The host picks one (<see cref="Audio.Backend"/>); components only
/// talk to voices. All calls come from the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False for a backend that makes no sound (headless runs, no device).</summary>
    bool HasDevice { get; }

    /// <summary>A stopped voice for the clip. Several voices may share one clip.</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Once per frame (feeds streams, notices voices that ran out).</summary>
    void Update(float deltaSeconds);
}
