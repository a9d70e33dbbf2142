namespace Qorra.Engine;

/// <summary>The engine's choice of audio backend and the master volume. Silent until a host installs a device.</summary>
public static class Audio
{
    private static IAudioBackend backend = new SilentAudioBackend();
    private static float masterVolume = 1f;

    /// <summary>Changes whenever a backend is installed; audio sources recreate their voices when it moves.</summary>
    public static int BackendVersion { get; private set; }

    /// <summary>The active backend. Installing one does not dispose the old one: the host owns both.</summary>
    public static IAudioBackend Backend
    {
        get => backend;
        set
        {
            backend = value ?? throw new ArgumentNullException(nameof(value));
            BackendVersion++;
        }
    }

    /// <summary>0 .. 1, multiplied into every source's volume.</summary>
    public static float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Per frame, from the frame loop.</summary>
    public static void Update(float deltaSeconds) => backend.Update(deltaSeconds);
}
