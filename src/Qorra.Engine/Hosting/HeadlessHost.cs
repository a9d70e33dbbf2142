namespace Qorra.Engine;

/// <summary>
/// The frame loop without a window, for tests and tools: a manual clock, scripted input, the software
/// renderer, a temporary data folder and a log capture. Creating a host resets the engine's static state
/// (objects, scene registrations, time, input) and points DataPaths' data and cache folders at fresh temporary
/// folders (the content root is left alone); disposing destroys every object, resets DataPaths and deletes the
/// folders. One host at a time.
/// Faults are loud: an error logged that the test did not declare with <see cref="ExpectError(string)"/> fails the
/// step after which it was logged (or Dispose, for one logged after the last step) with an
/// <see cref="UnexpectedErrorException"/>. Components log their faults and carry on, which is right for players
/// and would otherwise hide them from tests.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultStep = 1f / 60f;

    private readonly HeadlessInputSource input = new();
    private readonly IClock previousClock;
    private readonly string rootPath;
    private readonly List<Func<string, bool>> expectedErrors = [];
    // Apart from the public capture, which tests may clear.
    private readonly ErrorWatch errors = new();
    private bool disposed;

    public HeadlessHost(int width = 1080, int height = 1920)
    {
        Log = Qorra.Engine.Log.Capture();
        Qorra.Engine.Log.AddSink(errors);
        GameLoop.Current?.Dispose();
        GameLoop.ResetEngine(clearScenes: true);
        Renderer = new SoftwareRenderer(width, height);
        previousClock = Time.Clock;
        Clock = new ManualClock();
        Time.Clock = Clock;
        rootPath = Path.Combine(Path.GetTempPath(), "fizzmarlow-host-" + Guid.NewGuid().ToString("N"));
        DataPath = Path.Combine(rootPath, "data");
        CachePath = Path.Combine(rootPath, "cache");
        Directory.CreateDirectory(DataPath);
        Directory.CreateDirectory(CachePath);
        DataPaths.Configure(dataDir: DataPath, cacheDir: CachePath);
        Loop = new GameLoop(Renderer, input);
        Pointer = new ScriptedPointers(input);
        Keys = new ScriptedKeys(input);
    }

    public GameLoop Loop { get; }

    public SoftwareRenderer Renderer { get; }

    /// <summary>Advances by the step length on every step; set it to jump the wall clock.</summary>
    public ManualClock Clock { get; }

    public ScriptedPointers Pointer { get; }

    public ScriptedKeys Keys { get; }

    /// <summary>Messages logged since the host was made.</summary>
    public LogCapture Log { get; }

    /// <summary>A fresh, empty folder for this host, installed as DataPaths.PersistentDataPath; deleted on Dispose.</summary>
    public string DataPath { get; }

    /// <summary>A fresh folder installed as DataPaths.TemporaryCachePath; deleted on Dispose.</summary>
    public string CachePath { get; }

    public bool HasQuit => Application.HasQuit;

    /// <summary>Runs one frame of the given length (the clock advances by it; Time.DeltaTime is clamped to 0.1 s).</summary>
    public void Step(float seconds = DefaultStep)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (Application.HasQuit) return;
        Clock.Advance(seconds);
        Loop.RunFrame(seconds);
        ThrowOnUnexpectedErrors();
    }

    /// <summary>Declares that errors containing <paramref name="text"/> (ordinal) may be logged from now on.</summary>
    public void ExpectError(string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        expectedErrors.Add(message => message.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Declares that errors matching <paramref name="pattern"/> may be logged from now on.</summary>
    public void ExpectError(System.Text.RegularExpressions.Regex pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        expectedErrors.Add(pattern.IsMatch);
    }

    /// <summary>
    /// Throws if an error was logged since the last check that no <see cref="ExpectError(string)"/> covers. Steps
    /// call it after every frame; call it after work done outside a step to fail at that point.
    /// </summary>
    public void ThrowOnUnexpectedErrors()
    {
        List<string>? unexpected = null;
        while (errors.Messages.TryDequeue(out var message))
        {
            if (expectedErrors.Any(expected => expected(message))) continue;
            (unexpected ??= []).Add(message);
        }
        if (unexpected != null) throw new UnexpectedErrorException(unexpected);
    }

    /// <summary>
    /// Runs <paramref name="seconds"/> of clock time paced as the desktop host paces the loop: a frame every
    /// <paramref name="step"/> while anything moves; while the loop is still, one frame when its earliest timer is
    /// due or after <see cref="GameLoop.StillTickSeconds"/>, the clock jumping over the rest. Scripted input or
    /// work posted before the call counts as the event that ends a rest. Returns the frames run.
    /// </summary>
    public int RunPaced(float seconds, float step = DefaultStep)
    {
        if (step <= 0) throw new ArgumentOutOfRangeException(nameof(step));
        int frames = 0;
        double done = 0;
        while (done < seconds - 1e-6 && !Application.HasQuit)
        {
            double left = seconds - done;
            if (!Loop.IsStill || Loop.FramesDrawn == 0 || input.HasQueuedEvents || MainThread.HasPending)
            {
                float s = (float)Math.Min(step, left);
                Step(s);
                done += s;
            }
            else
            {
                float rest = (float)Math.Min(left, Math.Min(Loop.SecondsUntilDue ?? double.MaxValue, GameLoop.StillTickSeconds));
                rest = Math.Max(rest, 1e-4f);
                Clock.Advance(rest);
                Loop.RunFrame(rest, rest);
                ThrowOnUnexpectedErrors();
                done += rest;
            }
            frames++;
        }
        return frames;
    }

    public void StepFrames(int frames, float seconds = DefaultStep)
    {
        for (int i = 0; i < frames; i++) Step(seconds);
    }

    /// <summary>Runs frames of <paramref name="step"/> seconds until at least <paramref name="total"/> seconds have passed.</summary>
    public void StepSeconds(float total, float step = DefaultStep)
    {
        if (step <= 0) throw new ArgumentOutOfRangeException(nameof(step));
        double done = 0;
        while (done < total - 1e-6)
        {
            float s = (float)Math.Min(step, total - done);
            Step(s);
            done += s;
        }
    }

    /// <summary>Steps until the condition holds; false if it did not within maxFrames.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float seconds = DefaultStep)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(seconds);
        }
        return condition();
    }

    /// <summary>
    /// Steps until the condition holds or <paramref name="timeout"/> of real time has passed (false then).
    /// For work on other threads (parsing, decoding): the manual clock can outrun them by any number of frames.
    /// </summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan? timeout = null, float seconds = DefaultStep)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var limit = timeout ?? TimeSpan.FromSeconds(20);
        while (!condition())
        {
            if (watch.Elapsed > limit) return false;
            Step(seconds);
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>A press and release of the pointer at one point, over two frames.</summary>
    public void Tap(float x, float y, int pointerId = 0)
    {
        Pointer.Down(pointerId, x, y);
        Step();
        Pointer.Up(pointerId);
        Step();
    }

    public void Wheel(float delta) => input.Wheel(delta);

    /// <summary>Files dropped on the window, all in the next frame (Input.DroppedFiles).</summary>
    public void DropFiles(params string[] paths)
    {
        foreach (var path in paths) input.Drop(path);
    }

    /// <summary>The platform back action in the next frame (Input.BackPressed).</summary>
    public void Back() => input.Back();

    public void Pause(bool paused) => Loop.SetPaused(paused);

    /// <summary>Asks to quit and runs the frame that sends OnQuit.</summary>
    public void Quit()
    {
        Application.Quit();
        Step();
    }

    public void Resize(int width, int height)
    {
        Renderer.Resize(width, height);
        Loop.SetScreen(width, height);
    }

    /// <summary>The screen as the last frame left it.</summary>
    public Texture Capture() => Renderer.ReadScreen();

    public void Screenshot(string pngPath)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(pngPath));
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllBytes(pngPath, Capture().EncodePng());
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Loop.Dispose();
        Time.Clock = previousClock;
        Renderer.Dispose();
        // The folders are about to vanish: nothing may keep writing there.
        DataPaths.Reset();
        try { Directory.Delete(rootPath, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        // The teardown logs too (saving on destroy): check it before the capture stops.
        Qorra.Engine.Log.RemoveSink(errors);
        Log.Dispose();
        ThrowOnUnexpectedErrors();
    }

    private sealed class ErrorWatch : ILogSink
    {
        public readonly System.Collections.Concurrent.ConcurrentQueue<string> Messages = new();

        public void Write(LogEntry entry)
        {
            if (entry.Level == LogLevel.Error) Messages.Enqueue(entry.Message);
        }
    }
}
