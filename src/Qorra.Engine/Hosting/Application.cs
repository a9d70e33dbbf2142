namespace Qorra.Engine;

/// <summary>
/// App-wide state. Paused = the window is minimised or has lost focus (the host decides); every created
/// component of an active object gets OnPause. <see cref="Quit"/> ends the loop at the end of the frame,
/// after OnQuit.
/// </summary>
public static class Application
{
    public static bool IsPaused { get; private set; }

    /// <summary>Quit was asked for; the loop stops after this frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>OnQuit has been sent; the host should end.</summary>
    public static bool HasQuit { get; private set; }

    /// <summary>After the components got OnPause.</summary>
    public static event Action<bool>? Paused;

    /// <summary>After the components got OnQuit.</summary>
    public static event Action? Quitting;

    public static void Quit() => QuitRequested = true;

    /// <summary>The window's title; a host with a window shows every change.</summary>
    public static string Title
    {
        get => title ?? DefaultTitle;
        set
        {
            if (string.IsNullOrEmpty(value) || value == title) return;
            title = value;
            try { TitleChanged?.Invoke(value); }
            catch (Exception e) { Log.Error($"[Application] TitleChanged handler failed: {e}"); }
        }
    }

    /// <summary>The window's title while nothing else is shown in it: the app's name.</summary>
    public static string DefaultTitle => AppIdentity.Name;
    private static string? title;

    /// <summary>The game's version, as the build set it (one place: the Version of Directory.Build.props).</summary>
    public static string Version { get; } = ReadVersion();

    private static string ReadVersion()
    {
        var info = typeof(Application).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return "0.0.0";
        int plus = info.IndexOf('+');
        return plus >= 0 ? info[..plus] : info;
    }

    public static event Action<string>? TitleChanged;

    internal static void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        SceneWorld.BroadcastHook(paused ? Component.Hook.PauseOn : Component.Hook.PauseOff);
        try { Paused?.Invoke(paused); }
        catch (Exception e) { Log.Error($"[Application] Paused handler failed: {e}"); }
    }

    internal static void PerformQuit()
    {
        if (HasQuit) return;
        HasQuit = true;
        SceneWorld.BroadcastHook(Component.Hook.Quit);
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Error($"[Application] Quitting handler failed: {e}"); }
    }

    internal static void Reset()
    {
        IsPaused = false;
        QuitRequested = false;
        HasQuit = false;
        title = DefaultTitle;
    }
}
