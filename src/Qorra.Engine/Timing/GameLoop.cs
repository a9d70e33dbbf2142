namespace Qorra.Engine;

/// <summary>
/// The engine instance a host drives: renderer, input source and frame systems. Creating one resets the
/// engine's static state (objects, time, input, routines). One frame (<see cref="RunFrame"/>) runs, in order:
/// posted main-thread work, input poll, systems' EventStage, OnStart of newly active components, OnUpdate
/// (hierarchy order), routines waiting for the next frame / time / a condition / a handle / an operation, then
/// delayed calls, OnLateUpdate, systems' LayoutStage, MeshStage, RenderStage into the cleared render list,
/// renderer.Render, routines waiting for the end of the frame, queued destroys, queued scene loads, quit.
/// <para>
/// A frame whose render list would draw what the last drawn one did is not drawn (<see cref="LastFrameDrawn"/>).
/// After each frame the loop says whether the host may rest (<see cref="IsStill"/>): nothing was drawn, no input
/// or posted work arrived, no tween runs, no routine waits for the next frame and nothing asked for one
/// (<see cref="RequestFrame"/>). A resting host runs the next frame on an OS event, on <see cref="MainThread.Post"/>,
/// when the earliest wait for time or delayed call is due (<see cref="SecondsUntilDue"/>) or after
/// <see cref="StillTickSeconds"/>, whichever comes first, and tells the loop how long it rested.
/// </para>
/// </summary>
public sealed class GameLoop : IDisposable
{
    private readonly List<IFrameSystem> systemList = [];
    private IFrameSystem[] systems = [];
    private readonly InputFrame inputFrame = new();
    private RenderList drawnList = new(), spareList = new();
    private bool drawnOnce, drawRequested;
    private static bool frameRequested;
    private int drawnWidth, drawnHeight;
    private bool disposed;

    /// <summary>
    /// Longest rest between two frames of a still loop: a component that polls something in OnUpdate without
    /// a timer, an event or a posted call still sees it this often.
    /// </summary>
    public const float StillTickSeconds = 0.25f;

    public GameLoop(IRenderer renderer, IInputSource? input = null)
    {
        Renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
        InputSource = input;
        Current?.Dispose();
        ResetEngine(clearScenes: false);
        MainThread.Bind();
        Screen.Set(renderer.ScreenWidth, renderer.ScreenHeight, null, Screen.Dpi);
        Current = this;
        foreach (var factory in FrameSystems.Factories)
        {
            try { AddSystem(factory(this)); }
            catch (Exception e) { Log.Error($"[GameLoop] Creating a frame system failed: {e}"); }
        }
    }

    /// <summary>The loop that runs now (null before a host starts and after it ends).</summary>
    public static GameLoop? Current { get; private set; }

    /// <summary>True while <see cref="RunFrame"/> is on the stack.</summary>
    public static bool InFrame { get; private set; }

    public IRenderer Renderer { get; }

    public IInputSource? InputSource { get; set; }

    /// <summary>The list built this frame; valid after the render stage until the next frame.</summary>
    public RenderList RenderList { get; private set; } = new();

    /// <summary>False: every frame is drawn, changed or not (benchmarks that time the drawing).</summary>
    public bool SkipUnchangedFrames { get; set; } = true;

    /// <summary>The last frame went to the renderer (its list differed from the last drawn one, or a draw was due).</summary>
    public bool LastFrameDrawn { get; private set; }

    /// <summary>Frames that went to the renderer, and frames that did not because nothing they draw had changed.</summary>
    public int FramesDrawn { get; private set; }

    public int FramesSkipped { get; private set; }

    /// <summary>
    /// After a frame: nothing moves, so the host may rest until an event, a post, <see cref="SecondsUntilDue"/> or
    /// <see cref="StillTickSeconds"/>. False while anything animates, input is under way or work arrived.
    /// </summary>
    public bool IsStill => AwakeReason.Length == 0;

    /// <summary>
    /// What keeps the loop from resting ("drawn", "input", "posted", "tween", "routine", ...), from the last frame
    /// and from what was started since; empty when still.
    /// </summary>
    public string AwakeReason =>
        frameAwakeReason.Length > 0 ? frameAwakeReason
        : MainThread.HasPending ? "posted"
        : frameRequested ? "requested"
        : SceneWorld.HasPendingStarts ? "start"
        : TweenRunner.Count > 0 ? "tween"
        : RoutineScheduler.WantsNextFrame ? "routine"
        : SceneManager.IsLoading ? "scene load"
        : drawRequested || Application.QuitRequested ? "host" : "";

    private string frameAwakeReason = "first frame";

    /// <summary>Game seconds until the earliest routine waiting for time, delayed call or delayed destroy is due; null when none waits.</summary>
    public double? SecondsUntilDue
    {
        get
        {
            var due = RoutineScheduler.SecondsUntilDue();
            if (SceneWorld.NextTimedDestroy() is { } destroy)
            {
                double d = Math.Max(0, destroy - Time.TimeSinceStartPrecise);
                due = due is { } r ? Math.Min(r, d) : d;
            }
            return due;
        }
    }

    /// <summary>
    /// Asks for the next frame at the display's rate even though nothing drawn changes this frame: a component
    /// counting down, holding or waiting inside an animation calls it every frame it does.
    /// </summary>
    public static void RequestFrame() => frameRequested = true;

    /// <summary>The next frame is drawn even if it would show what the screen shows (a screenshot is to be read).</summary>
    public void RequestDraw() => drawRequested = true;

    /// <summary>Runs after the frame's list is built, just before it is drawn; not on frames that are not drawn.</summary>
    public event Action? BeforeRender;

    public IReadOnlyList<IFrameSystem> Systems => systemList;

    /// <summary>OnQuit has been sent; further frames do nothing.</summary>
    public bool HasQuit => Application.HasQuit;

    /// <summary>Adds a system (once); systems run in ascending Order, equal orders in the order added.</summary>
    public void AddSystem(IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (systemList.Contains(system)) return;
        int at = systemList.Count;
        while (at > 0 && systemList[at - 1].Order > system.Order) at--;
        systemList.Insert(at, system);
        systems = systemList.ToArray();
    }

    public void RemoveSystem(IFrameSystem system)
    {
        if (systemList.Remove(system)) systems = systemList.ToArray();
    }

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Sets the screen size (and safe area, dpi) the game sees; the host resizes its renderer itself.</summary>
    public void SetScreen(int width, int height, Rect? safeArea = null, float dpi = 96f) => Screen.Set(width, height, safeArea, dpi);

    /// <summary>Window minimised / unfocused (true) or back (false): OnPause on every component, then Application.Paused.</summary>
    public void SetPaused(bool paused) => Application.SetPaused(paused);

    public void RunFrame(float realDeltaSeconds) => RunFrame(realDeltaSeconds, 0f);

    /// <summary>
    /// One frame after <paramref name="realDeltaSeconds"/>, of which the host rested <paramref name="stillSeconds"/>
    /// because the loop was still (game time moves by all of it; the frame's delta is an ordinary one).
    /// </summary>
    public void RunFrame(float realDeltaSeconds, float stillSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (Application.HasQuit) return;
        if (InFrame) throw new InvalidOperationException("RunFrame called from inside a frame");
        InFrame = true;
        try
        {
            Time.BeginFrame(realDeltaSeconds, stillSeconds);
            bool paused = Application.IsPaused;
            int posted = MainThread.RunPending();

            if (InputSource != null)
            {
                try { InputSource.Poll(inputFrame); }
                catch (Exception e) { Log.Error($"[GameLoop] Input poll failed: {e}"); }
            }
            Input.Apply(inputFrame);
            inputFrame.EndFrame();

            var stage = systems;
            for (int i = 0; i < stage.Length; i++)
            {
                try { stage[i].EventStage(); }
                catch (Exception e) { Fail(stage[i], "EventStage", e); }
            }

            SceneWorld.RunStart();
            SceneWorld.RunUpdate();
            RoutineScheduler.RunFrameStage();
            SceneWorld.RunLateUpdate();

            BuildRenderList();
            bool draw = !SkipUnchangedFrames || !drawnOnce || drawRequested || Renderer.WantsAnotherFrame
                        || drawnWidth != Screen.Width || drawnHeight != Screen.Height || !RenderList.SameAs(drawnList);
            LastFrameDrawn = draw;
            if (draw)
            {
                drawRequested = false;
                drawnOnce = true;
                drawnWidth = Screen.Width;
                drawnHeight = Screen.Height;
                try { BeforeRender?.Invoke(); }
                catch (Exception e) { Log.Error($"[GameLoop] BeforeRender handler failed: {e}"); }
                Present();
                FramesDrawn++;
            }
            else
            {
                FramesSkipped++;
                try { Renderer.FrameSkipped(realDeltaSeconds); }
                catch (Exception e) { Log.Error($"[GameLoop] Renderer housekeeping failed: {e}"); }
            }

            RoutineScheduler.RunEndOfFrame();
            SceneWorld.ProcessDestroys();
            SceneManager.ProcessPending();
            SceneWorld.ProcessDestroys();
            ReleasedPixels.AfterFrame(Input.LastActivity);
            if (Application.QuitRequested) Application.PerformQuit();
            frameAwakeReason = draw ? "drawn"
                : Input.ActiveThisFrame ? "input"
                : posted > 0 ? "posted"
                : paused != Application.IsPaused ? "host"
                : frameRequested ? "requested" : "";
            frameRequested = false;
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>
    /// Lays out and draws the scene as it is, running no component: how a host shows a last word (progress that
    /// could not be saved) after the loop has quit.
    /// </summary>
    public void RedrawOnly()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (InFrame) throw new InvalidOperationException("RedrawOnly called from inside a frame");
        BuildRenderList();
        Present();
    }

    /// <summary>Layout, meshes and this frame's render list, built into the buffer not on screen.</summary>
    private void BuildRenderList()
    {
        var stage = systems;
        for (int i = 0; i < stage.Length; i++)
        {
            try { stage[i].LayoutStage(); }
            catch (Exception e) { Fail(stage[i], "LayoutStage", e); }
        }
        stage = systems;
        for (int i = 0; i < stage.Length; i++)
        {
            try { stage[i].MeshStage(); }
            catch (Exception e) { Fail(stage[i], "MeshStage", e); }
        }
        if (ReferenceEquals(RenderList, drawnList)) RenderList = spareList;
        RenderList.Clear();
        stage = systems;
        for (int i = 0; i < stage.Length; i++)
        {
            try { stage[i].RenderStage(RenderList); }
            catch (Exception e) { Fail(stage[i], "RenderStage", e); }
        }
        RenderList.Seal();
    }

    private void Present()
    {
        try { Renderer.Render(RenderList); }
        catch (Exception e) { Log.Error($"[GameLoop] Render failed: {e}"); }
        // The list just drawn is the one to compare with; the next frame builds into the other buffer.
        spareList = drawnList;
        drawnList = RenderList;
    }

    private static void Fail(IFrameSystem system, string stage, Exception e) =>
        Log.Error($"[{system.GetType().Name}] {stage} failed: {e}");

    /// <summary>Destroys every object (their OnDisabled/OnDestroyed run) and ends the loop.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        ResetEngine(clearScenes: false);
        systemList.Clear();
        systems = [];
        if (Current == this) Current = null;
    }

    internal static void ResetEngine(bool clearScenes)
    {
        RoutineScheduler.Clear();
        SceneManager.Reset(clearScenes);
        SceneWorld.Reset();
        RoutineScheduler.Clear();
        MainThread.Clear();
        Time.Reset();
        Input.Reset();
        Application.Reset();
        StorageNotices.Reset();
    }
}
