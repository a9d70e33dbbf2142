namespace Qorra.Engine;

/// <summary>The engine's choice of audio backend and the master volume. Silent until a host installs a device.</summary>
public static class Audio
{
    // Headless, sounds run on the engine's real-time clock, so they end when the frames say they do.
    private static IAudioBackend backend = new SilentAudioBackend(() => Time.RealtimeSinceStartup);
    private static int lastUpdatedFrame = -1;
    private static GameLoop? lastUpdatedLoop;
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

    /// <summary>
    /// Once per frame: the first active <see cref="AudioSource"/> of a frame calls it, and a host may call it
    /// too; a second call in the same frame does nothing.
    /// </summary>
    public static void Update(float deltaSeconds)
    {
        int frame = Time.FrameCount;
        var loop = GameLoop.Current;
        if (frame > 0)
        {
            if (frame == lastUpdatedFrame && ReferenceEquals(loop, lastUpdatedLoop)) return;
            lastUpdatedFrame = frame;
            lastUpdatedLoop = loop;
        }
        backend.Update(deltaSeconds);
    }

    /// <summary>Back to a silent backend on the engine clock (tests, host shutdown).</summary>
    public static void Reset()
    {
        Backend = new SilentAudioBackend(() => Time.RealtimeSinceStartup);
        masterVolume = 1f;
        lastUpdatedFrame = -1;
        lastUpdatedLoop = null;
    }
}
