namespace Qorra.Larkspin;

/// <summary>
/// How long play goes on before the ad break and the timer button: seconds on the game screen before an ad
/// break, before the timer button slides in, and for its ring to drain. Scene values, set before the scene is
/// built (the command line can shorten them for a try-out or a test).
/// </summary>
public sealed record RewardTimings(int AdBreakSeconds = 180, int TimerAppearSeconds = 45, int TimerDrainSeconds = 10)
{
    public static RewardTimings Default { get; } = new();

    /// <summary>The timings the scene is built with.</summary>
    public static RewardTimings Current { get; set; } = Default;
}
