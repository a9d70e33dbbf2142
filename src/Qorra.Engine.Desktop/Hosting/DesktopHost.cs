using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Qorra.Engine.Desktop;

/// <summary>
/// Runs the engine's frame loop in a raylib window: the GPU renderer, mouse/touch/keyboard, the sound device
/// (silent without one), window focus and minimising as app pause, F11 for fullscreen, and the close button,
/// SIGTERM or Ctrl+C as a quit that lets OnQuit save before the process ends.
/// <para>
/// Pacing (<see cref="DesktopHostOptions.Idle"/>): a frame that would draw what the screen shows is not drawn
/// nor swapped; while something moves, frames come at most at the display's rate (a limiter, since vsync is
/// not honoured everywhere, a virtual display among them); when nothing moves the host blocks in the window's
/// event wait until input, posted work, the earliest timer of the loop or its still tick.
/// </para>
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopHostOptions options;
    private readonly List<Action> afterRender = [];
    private readonly Stopwatch frameClock = new();
    private readonly List<PosixSignalRegistration> signals = [];
    private readonly Stopwatch paceClock = Stopwatch.StartNew();
    private readonly X11Waker? waker;
    private readonly Action? wakeOnPost;
    private readonly double framePeriod;
    private double lastFrameStart = double.NegativeInfinity;
    private volatile bool signalQuit;
    private bool hadFocus;
    private bool disposed;

    /// <summary>Opens the window. Throws <see cref="DesktopUnavailableException"/> when there is no display.</summary>
    public DesktopHost(DesktopHostOptions? options = null)
    {
        this.options = options ?? new DesktopHostOptions();
        // raylib's window layer talks X11 (XWayland on Wayland desktops) and does not survive failing to
        // connect, so a missing display is caught before it is asked.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new DesktopUnavailableException(
                "No display: set DISPLAY, or run inside a virtual one: xvfb-run -a -s \"-screen 0 1280x1024x24\" <command>");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (this.options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(this.options.Width, this.options.Height, this.options.Title);
        if (!Raylib.IsWindowReady())
            throw new DesktopUnavailableException("The window could not be opened (no OpenGL 3.3 display?)");
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(this.options.MinWidth, this.options.MinHeight);
        SetIcon(this.options.IconPath);
        Application.TitleChanged += ShowTitle;

        Renderer = new GpuRenderer();
        Input = new RaylibInputSource();
        AudioBackend = this.options.Audio ? RaylibAudioBackend.Create() : new SilentAudioBackend();
        Qorra.Engine.Audio.Backend = AudioBackend;
        Loop = new GameLoop(Renderer, Input) { SkipUnchangedFrames = this.options.Idle };
        // A defined back buffer even when nothing else draws to the screen this frame.
        Loop.BeforeRender += () => Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        UpdateScreen();
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        framePeriod = 1.0 / (hz is >= 30 and <= 360 ? hz : 60);
        if (this.options.Idle)
        {
            waker = X11Waker.TryStart();
            if (waker != null)
            {
                var w = waker;
                wakeOnPost = w.WakeNow;
                MainThread.Posted += wakeOnPost;
            }
        }

        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                signals.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    // The first signal quits through OnQuit; a second one ends the process at once.
                    ctx.Cancel = !signalQuit;
                    signalQuit = true;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }

        if (this.options.AutomationPort is { } port)
        {
            Automation = new AutomationServer(port);
            RegisterAutomation(Automation);
            Automation.Start();
        }
    }

    public GameLoop Loop { get; }
    public GpuRenderer Renderer { get; }
    public RaylibInputSource Input { get; }
    public IAudioBackend AudioBackend { get; }
    public AutomationServer? Automation { get; }

    /// <summary>Frames run so far by this host (drawn or not).</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames run so far that were drawn and shown.</summary>
    public int DrawnFrameCount { get; private set; }

    /// <summary>Seconds the host has rested in all, waiting for an event or a timer while nothing moved.</summary>
    public double RestedSeconds { get; private set; }

    /// <summary>Set once the loop has ended (after OnQuit).</summary>
    public bool Finished => Loop.HasQuit || disposed;

    /// <summary>Runs the action once, right after the next frame has been drawn and before it is shown (that frame is drawn).</summary>
    public void AfterNextRender(Action action)
    {
        afterRender.Add(action);
        Loop.RequestDraw();
    }

    /// <summary>Runs after every drawn frame's render (screenshots, benchmarks). Main thread.</summary>
    public event Action? FrameRendered;

    /// <summary>Runs after every frame, drawn or not. Main thread.</summary>
    public event Action? FrameEnded;

    /// <summary>The window's pixels as the last frame drew them. Valid only inside an after-render callback.</summary>
    public Texture CaptureScreen() => Renderer.ReadPixels(null, new RectInt(0, 0, Renderer.ScreenWidth, Renderer.ScreenHeight));

    /// <summary>Runs frames until the game quits or the window is closed.</summary>
    public void Run()
    {
        while (Step()) { }
    }

    /// <summary>One frame; false once the loop has ended.</summary>
    public bool Step()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (Loop.HasQuit) return false;
        float still = Pace();
        if ((Raylib.WindowShouldClose() || signalQuit) && !Application.QuitRequested)
        {
            Log.Info("[DesktopHost] Close requested");
            Application.Quit();
        }

        bool minimised = Raylib.IsWindowMinimized();
        bool focused = Raylib.IsWindowFocused();
        hadFocus |= focused;
        // Without a window manager (a bare X server) focus may never arrive: only losing it pauses.
        bool paused = minimised || (hadFocus && !focused);
        if (paused != Application.IsPaused)
        {
            Loop.SetPaused(paused);
            // Coming back (or going) the window may have lost what it showed: draw it again.
            Loop.RequestDraw();
        }
        if (Raylib.IsWindowResized()) Loop.RequestDraw();

        UpdateScreen();
        float dt = frameClock.IsRunning ? (float)frameClock.Elapsed.TotalSeconds : 1f / 60f;
        frameClock.Restart();

        Raylib.BeginDrawing();
        Loop.RunFrame(dt, still);
        // Through the game's own key state, so a press shorter than a frame still toggles.
        if (Qorra.Engine.Input.GetKeyDown(Key.F11)) Raylib.ToggleBorderlessWindowed();
        Qorra.Engine.Audio.Update(Time.UnscaledDeltaTime);
        FrameCount++;
        if (Loop.LastFrameDrawn)
        {
            DrawnFrameCount++;
            if (afterRender.Count > 0)
            {
                var pending = afterRender.ToArray();
                afterRender.Clear();
                foreach (var action in pending)
                {
                    try { action(); }
                    catch (Exception e) { Log.Error($"[DesktopHost] After-render action failed: {e}"); }
                }
            }
            try { FrameRendered?.Invoke(); }
            catch (Exception e) { Log.Error($"[DesktopHost] FrameRendered handler failed: {e}"); }
            Rlgl.DrawRenderBatchActive();
            Raylib.SwapScreenBuffer();
        }
        try { FrameEnded?.Invoke(); }
        catch (Exception e) { Log.Error($"[DesktopHost] FrameEnded handler failed: {e}"); }

        // Minimised: nothing to show, so keep working (saves, timers) at a gentle pace.
        if (minimised) Thread.Sleep(50);
        if (Loop.HasQuit && StorageNotices.SaveProblem != null && !minimised) ShowUnsavedBeforeClosing();
        return !Loop.HasQuit;
    }

    /// <summary>Seconds the window stays up, drawing its notice, when the game quits with progress it could not save.</summary>
    public float UnsavedNoticeSeconds { get; set; } = 2.5f;

    // The last try to save failed: the notice (now saying the game closes without it) stays on screen a moment,
    // drawn as the scene stands; nothing runs any more.
    private void ShowUnsavedBeforeClosing()
    {
        foreach (var banner in SceneObject.FindObjectsOfType<StorageNoticeBanner>()) banner.Refresh();
        var shown = Stopwatch.StartNew();
        while (shown.Elapsed.TotalSeconds < UnsavedNoticeSeconds)
        {
            UpdateScreen();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            Loop.RedrawOnly();
            Raylib.EndDrawing();
            Thread.Sleep(30);
        }
    }

    /// <summary>
    /// Waits for this frame's input: while the loop moves, until a display period after the previous frame began;
    /// while it is still, until an event, posted work, its earliest timer or the still tick. Then polls the window
    /// once (the frame's input). Returns the seconds rested because the loop was still.
    /// </summary>
    private float Pace()
    {
        if (!options.Idle)
        {
            Raylib.PollInputEvents();
            return 0f;
        }
        double now = paceClock.Elapsed.TotalSeconds;
        if (!Loop.IsStill || FrameCount == 0)
        {
            double wait = lastFrameStart + framePeriod - now;
            if (wait > 0.001) Thread.Sleep(TimeSpan.FromMilliseconds(Math.Floor(wait * 1000)));
            Raylib.PollInputEvents();
            lastFrameStart = paceClock.Elapsed.TotalSeconds;
            return 0f;
        }
        // A wake a hair before the timer is due resumes nothing and spins a few frames until it is: wake just after.
        double rest = Math.Min(Loop.SecondsUntilDue is { } due ? due + DueMarginSeconds : double.MaxValue, GameLoop.StillTickSeconds);
        if (rest > 0.002 && !MainThread.HasPending)
        {
            if (waker != null)
            {
                waker.Arm(TimeSpan.FromSeconds(rest));
                // Work posted before the waker was armed found nothing to wake.
                if (!MainThread.HasPending)
                {
                    Raylib.EnableEventWaiting();
                    Raylib.PollInputEvents();
                    Raylib.DisableEventWaiting();
                }
                else Raylib.PollInputEvents();
                waker.Disarm();
            }
            else
            {
                // Nothing can end a wait early: rest no longer than a display period, so input is never late.
                Thread.Sleep(TimeSpan.FromMilliseconds(Math.Floor(Math.Min(rest, framePeriod) * 1000)));
                Raylib.PollInputEvents();
            }
        }
        else Raylib.PollInputEvents();
        double end = paceClock.Elapsed.TotalSeconds;
        lastFrameStart = end;
        RestedSeconds += end - now;
        return (float)(end - now);
    }

    private const double DueMarginSeconds = 0.003;

    private void UpdateScreen()
    {
        var scale = Raylib.GetWindowScaleDPI();
        float dpi = 96f * (scale.X > 0 ? scale.X : 1f);
        Loop.SetScreen(Renderer.ScreenWidth, Renderer.ScreenHeight, null, dpi);
    }

    private static void SetIcon(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return;
        try
        {
            var bytes = File.ReadAllBytes(path);
            var image = Raylib.LoadImageFromMemory(".png", bytes);
            if (image.Width <= 0) return;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
            Raylib.UnloadImage(image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[DesktopHost] Window icon {path} could not be read: {e.Message}");
        }
    }

    /// <summary>Engine-level requests: window size, screenshots, object rectangles, named state, frame, quit.</summary>
    private void RegisterAutomation(AutomationServer server)
    {
        server.Register("size", (_, reply) =>
            reply(FormattableString.Invariant($"ok {Renderer.ScreenWidth} {Renderer.ScreenHeight}")));
        server.Register("frame", (_, reply) =>
            reply("ok " + Time.FrameCount.ToString(CultureInfo.InvariantCulture)));
        server.Register("scene", (_, reply) =>
            reply(FormattableString.Invariant($"ok {SceneManager.ActiveScene.BuildIndex} {SceneManager.ActiveScene.Name}")));
        server.Register("screenshot", (_, reply) => AfterNextRender(() =>
            reply("ok " + Convert.ToBase64String(CaptureScreen().EncodePng()))));
        server.Register("rect", (path, reply) =>
        {
            var obj = FindObject(path);
            if (obj == null) { reply($"error no object {path}"); return; }
            var rect = obj.GetComponent<UiRect>();
            if (rect == null || !obj.ActiveInHierarchy) { reply($"error {path} is not an active UI object"); return; }
            var b = ScreenBounds(rect);
            reply(FormattableString.Invariant($"ok {b.X:0.##} {b.Y:0.##} {b.Width:0.##} {b.Height:0.##}"));
        });
        server.Register("state", (name, reply) =>
            reply(AutomationState.TryGet(name, out var v) ? "ok " + v : $"error no state {name}"));
        AutomationState.Set("paused", () => Application.IsPaused ? "yes" : "no");
        // Pacing: frames run and drawn, and what keeps the loop from resting ("" = still).
        AutomationState.Set("pacing", () => FormattableString.Invariant($"{FrameCount} {DrawnFrameCount} {Loop.AwakeReason}"));
        // A file dropped on the window, as the window reports one: the test harness cannot drag between X clients.
        server.Register("drop", (path, reply) =>
        {
            if (string.IsNullOrWhiteSpace(path)) { reply("error drop needs a file path"); return; }
            Input.InjectDroppedFile(path);
            reply("ok");
        });
        server.Register("quit", (_, reply) =>
        {
            Application.Quit();
            reply("ok");
        });
    }

    /// <summary>The UI object at "Root/child/grandchild" in the loaded scenes (kept objects included).</summary>
    public static SceneObject? FindObject(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        foreach (var rect in SceneObject.FindObjectsOfType<UiRect>(includeInactive: true))
            if (!rect.SceneObject.IsDestroyed && PathOf(rect.SceneObject) == path) return rect.SceneObject;
        return null;
    }

    public static string PathOf(SceneObject obj) => obj.Parent == null ? obj.Name : PathOf(obj.Parent) + "/" + obj.Name;

    /// <summary>Screen-pixel bounds of a UI rect (overlay canvases draw in screen pixels).</summary>
    public static Rect ScreenBounds(UiRect rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Ends cleanly: work posted by savers still runs, the preference store is checkpointed, then the device,
    /// the GL objects and the window go.
    /// </summary>
    private static void ShowTitle(string title)
    {
        if (Raylib.IsWindowReady()) Raylib.SetWindowTitle(title);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Application.TitleChanged -= ShowTitle;
        foreach (var s in signals) s.Dispose();
        Automation?.Dispose();
        if (wakeOnPost != null) MainThread.Posted -= wakeOnPost;
        waker?.Dispose();
        // Completions posted by background writers during OnQuit still get their turn.
        for (int i = 0; i < 3; i++)
        {
            MainThread.RunPending();
            Thread.Sleep(10);
        }
        try { PlayerPrefs.Close(); }
        catch (Exception e) { Log.Error($"[DesktopHost] Closing the preference store failed: {e.Message}"); }
        Loop.Dispose();
        Qorra.Engine.Audio.Backend = new SilentAudioBackend();
        AudioBackend.Dispose();
        Renderer.Dispose();
        Input.Dispose();
        Raylib.CloseWindow();
    }
}
