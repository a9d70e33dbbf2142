namespace Qorra.Engine;

/// <summary>
/// The engine instance a host drives: renderer, input source and frame systems. Creating one resets the
/// engine's static state (objects, time, input, routines). One frame (<see cref="RunFrame"/>) runs, in order:
/// posted main-thread work, input poll, systems' EventStage, OnStart of newly active components, OnUpdate
/// (hierarchy order), routines waiting for the next frame / time / a condition / a handle / an operation, then
/// delayed calls, OnLateUpdate, systems' LayoutStage, MeshStage, RenderStage into the cleared render list,
/// renderer.Render, routines waiting for the end of the frame, queued destroys, queued scene loads, quit.
/// </summary>
public sealed class GameLoop : IDisposable
{
    private readonly List<IFrameSystem> systemList = [];
    private IFrameSystem[] systems = [];
    private readonly InputFrame inputFrame = new();
    private bool disposed;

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
    public RenderList RenderList { get; } = new();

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

    public void RunFrame(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (Application.HasQuit) return;
        if (InFrame) throw new InvalidOperationException("RunFrame called from inside a frame");
        InFrame = true;
        try
        {
            Time.BeginFrame(realDeltaSeconds);
            MainThread.RunPending();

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

            Draw();

            RoutineScheduler.RunEndOfFrame();
            SceneWorld.ProcessDestroys();
            SceneManager.ProcessPending();
            SceneWorld.ProcessDestroys();
            ReleasedPixels.AfterFrame(Input.LastActivity);
            if (Application.QuitRequested) Application.PerformQuit();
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
        Draw();
    }

    private void Draw()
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
        RenderList.Clear();
        stage = systems;
        for (int i = 0; i < stage.Length; i++)
        {
            try { stage[i].RenderStage(RenderList); }
            catch (Exception e) { Fail(stage[i], "RenderStage", e); }
        }
        try { Renderer.Render(RenderList); }
        catch (Exception e) { Log.Error($"[GameLoop] Render failed: {e}"); }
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
