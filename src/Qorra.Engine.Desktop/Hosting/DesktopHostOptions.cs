namespace Qorra.Engine.Desktop;

/// <summary>How the window opens.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "Fizzmarlow";
    public int Width { get; init; } = 600;
    public int Height { get; init; } = 1000;
    public int MinWidth { get; init; } = 360;
    public int MinHeight { get; init; } = 600;
    public bool VSync { get; init; } = true;

    /// <summary>A PNG for the window icon; ignored when missing.</summary>
    public string? IconPath { get; init; }

    /// <summary>Loopback port of the automation channel; null keeps it off. 0 picks a free port.</summary>
    public int? AutomationPort { get; init; }

    /// <summary>Open a sound device (the silent backend is used when there is none).</summary>
    public bool Audio { get; init; } = true;
}
