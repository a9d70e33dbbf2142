namespace Qorra.Engine;

/// <summary>
/// Frame time. The loop advances it once at the start of every frame. Game time (<see cref="TimeSinceStart"/>)
/// adds up the clamped deltas, so a long hitch (a debugger stop, a slow load) moves the game by 0.1 s at most,
/// plus, in full, the time the host rested because nothing moved.
/// </summary>
public static class Time
{
    /// <summary>Largest <see cref="DeltaTime"/> a frame may report.</summary>
    public const float MaxDeltaTime = 0.1f;

    private static double timeSinceStart;
    private static double realtimeSinceStartup;
    private static double unpausedSinceStart;

    /// <summary>Seconds since the previous frame, at most <see cref="MaxDeltaTime"/>.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Seconds since the previous frame as the host measured them, not clamped.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start: the sum of <see cref="DeltaTime"/> and of the host's rests. Routine waits and delayed calls use it.</summary>
    public static float TimeSinceStart => (float)timeSinceStart;

    /// <summary>
    /// Game seconds that passed while the app was not paused (window in front and not minimised): the clock of
    /// everything the player is meant to watch happen. <see cref="WaitUnpausedSeconds"/> waits on it.
    /// </summary>
    public static float UnpausedTimeSinceStart => (float)unpausedSinceStart;

    /// <summary>Real seconds since start: the sum of <see cref="UnscaledDeltaTime"/>.</summary>
    public static float RealtimeSinceStartup => (float)realtimeSinceStartup;

    /// <summary>Number of frames begun so far; the first frame is 1, set-up code before it sees 0.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Wall-clock source; the headless host installs a <see cref="ManualClock"/>.</summary>
    public static IClock Clock { get; set; } = SystemClock.Instance;

    public static DateTime UtcNow => Clock.UtcNow;

    internal static double TimeSinceStartPrecise => timeSinceStart;

    internal static double UnpausedTimeSinceStartPrecise => unpausedSinceStart;

    /// <summary>Length of an ordinary frame: what the first frame after a rest reports as its delta.</summary>
    public const float NominalFrame = 1f / 60f;

    /// <summary>
    /// <paramref name="stillSeconds"/>: how much of the span the host spent resting because nothing moved. A rest
    /// is not a hitch: game time moves by all of it, so waits and delayed calls end on time; the frame itself
    /// reports an ordinary delta, so a tween started by the input that woke the loop begins from its start.
    /// </summary>
    internal static void BeginFrame(float realDeltaSeconds, float stillSeconds = 0f)
    {
        float real = float.IsFinite(realDeltaSeconds) && realDeltaSeconds > 0f ? realDeltaSeconds : 0f;
        float still = float.IsFinite(stillSeconds) && stillSeconds > 0f ? MathF.Min(stillSeconds, real) : 0f;
        double before = timeSinceStart;
        if (still > 0f)
        {
            UnscaledDeltaTime = MathF.Max(real - still, MathF.Min(NominalFrame, real));
            DeltaTime = MathF.Min(UnscaledDeltaTime, MaxDeltaTime);
            timeSinceStart += MathF.Max(real - UnscaledDeltaTime, 0f) + DeltaTime;
        }
        else
        {
            UnscaledDeltaTime = real;
            DeltaTime = MathF.Min(real, MaxDeltaTime);
            timeSinceStart += DeltaTime;
        }
        // The host reports a pause before the frame, so the frame that covers the time away adds nothing; a
        // rest in front of the player counts like the game time it is.
        if (!Application.IsPaused) unpausedSinceStart += timeSinceStart - before;
        realtimeSinceStartup += real;
        FrameCount++;
    }

    internal static void Reset()
    {
        timeSinceStart = 0;
        realtimeSinceStartup = 0;
        unpausedSinceStart = 0;
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        FrameCount = 0;
    }
}
