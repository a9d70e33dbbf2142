namespace Qorra.Engine;

/// <summary>The framebuffer the game draws to, set by the host (<see cref="GameLoop.SetScreen"/>).</summary>
public static class Screen
{
    private static Rect? safeArea;

    public static int Width { get; private set; } = 1080;
    public static int Height { get; private set; } = 1920;

    /// <summary>Pixels per inch the host reports (96 when it does not know).</summary>
    public static float Dpi { get; private set; } = 96f;

    /// <summary>The part not covered by notches or system bars, in pixels; the full screen unless the host says otherwise.</summary>
    public static Rect SafeArea => safeArea ?? new Rect(0, 0, Width, Height);

    /// <summary>Bumped on every change of size, safe area or dpi.</summary>
    public static int Version { get; private set; }

    /// <summary>After the size, safe area or dpi changed.</summary>
    public static event Action? Changed;

    internal static void Set(int width, int height, Rect? safe, float dpi)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height && Nullable.Equals(safe, safeArea) && dpi == Dpi) return;
        Width = width;
        Height = height;
        safeArea = safe;
        Dpi = dpi > 0 ? dpi : 96f;
        Version++;
        try { Changed?.Invoke(); }
        catch (Exception e) { Log.Error($"[Screen] Changed handler failed: {e}"); }
    }
}
