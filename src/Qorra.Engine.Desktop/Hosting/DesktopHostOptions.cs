namespace Qorra.Engine.Desktop;

/// <summary>How the window opens.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; init; } = AppIdentity.Name;
    public int Width { get; init; } = 600;
    public int Height { get; init; } = 1000;
    public int MinWidth { get; init; } = 360;
    public int MinHeight { get; init; } = 600;
    public bool VSync { get; init; } = true;

    /// <summary>
    /// Draw only frames that change, at most at the display's rate, and rest while nothing moves. Off: every
    /// frame is drawn and the loop runs as fast as it can (benchmarks that time frames).
    /// </summary>
    public bool Idle { get; init; } = IdleByDefault;

    /// <summary>What <see cref="Idle"/> is when not given: the game's benchmarks turn it off for the frames they time.</summary>
    public static bool IdleByDefault { get; set; } = true;

    /// <summary>A PNG for the window icon; ignored when missing.</summary>
    public string? IconPath { get; init; }

    /// <summary>Loopback port of the automation channel; null keeps it off. 0 picks a free port.</summary>
    public int? AutomationPort { get; init; }

    /// <summary>Open a sound device (the silent backend is used when there is none).</summary>
    public bool Audio { get; init; } = true;
}
