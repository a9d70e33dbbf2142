/*
 * Checks the frame loop: the order of stages within a frame, frame systems, time, the host's
 * stepping helpers, its data folders and the memory used by idle frames. Tests step a HeadlessHost
 * by hand; for ordering, the parts under test write to a shared Journal, and Take returns the
 * entries so far and empties it. Time, the active scene and the current loop are static, and
 * creating a host resets them, so objects must be made after the host they run on.
 */
using System.Collections;
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class FrameLoopTests : IDisposable
{
    private readonly HeadlessHost host = new(64, 64);
    /// <summary>
    /// One assignment sets both the static and the field, so Recorder components and the test use
    /// the same journal.
    /// </summary>
    private readonly Journal journal = Recorder.Current = new Journal();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Destroys its own object during update to show that destruction is put off: the late update
    /// still runs, and "destroyed" comes only near the end of the frame.
    /// </summary>
    private sealed class OrderProbe : Component
    {
        public Journal Journal = null!;
        protected override void OnStart() => Journal.Add("start");
        protected override void OnUpdate()
        {
            Journal.Add("update");
            SceneObject.Destroy(SceneObject);
        }
        protected override void OnLateUpdate() => Journal.Add("late");
        protected override void OnDestroyed() => Journal.Add("destroyed");
    }

    [Fact]
    public void One_frame_runs_every_stage_in_order()
    {
        host.Loop.AddSystem(new StageRecorder(journal));
        var probe = new SceneObject("probe").AddComponent<OrderProbe>();
        probe.Journal = journal;
        MainThread.Post(() => journal.Add("posted"));
        probe.StartRoutine(Routine());
        SceneManager.Register("Next", _ => journal.Add("scene-build"));
        probe.Invoke(() =>
        {
            journal.Add("invoke");
            SceneManager.LoadScene("Next");
        }, 0f);
        // Drops what the setup wrote, namely "routine-begin", since StartRoutine runs the routine
        // at once up to its first yield.
        journal.Take();

        host.Step();
        // Posted work comes before the systems. A routine that yielded null resumes between update
        // and the delayed calls, and the scene requested in the delayed call is built only after
        // destruction.
        Assert.Equal(
            ["posted", "sys:Event", "start", "update", "routine-next-frame", "invoke", "late",
             "sys:Layout", "sys:Mesh", "sys:Render", "routine-end-of-frame", "destroyed", "scene-build"],
            journal.Take());

        IEnumerator Routine()
        {
            journal.Add("routine-begin");
            yield return null;
            journal.Add("routine-next-frame");
            yield return WaitEndOfFrame.Instance;
            journal.Add("routine-end-of-frame");
        }
    }

    [Fact]
    public void Systems_run_in_ascending_order_and_can_be_removed()
    {
        var late = new NamedStage(journal, "late", 10);
        var early = new NamedStage(journal, "early", -10);
        host.Loop.AddSystem(late);
        host.Loop.AddSystem(early);
        // Adding a system again must have no effect, or "early" would appear twice. Late was added
        // first, so the sequence comes from Order alone.
        host.Loop.AddSystem(early);
        host.Step();
        Assert.Equal(["early", "late"], journal.Take());
        host.Loop.RemoveSystem(early);
        host.Step();
        Assert.Equal(["late"], journal.Take());
        Assert.Same(late, host.Loop.GetSystem<NamedStage>());
    }

    /// <summary>
    /// Writes in one stage only, so each frame gives one entry per registered system.
    /// </summary>
    private sealed class NamedStage(Journal journal, string name, int order) : IFrameSystem
    {
        public int Order => order;
        public void EventStage() => journal.Add(name);
        public void LayoutStage() { }
        public void MeshStage() { }
        public void RenderStage(RenderList list) { }
    }

    private sealed class CountingSystem(GameLoop loop) : IFrameSystem
    {
        public readonly GameLoop Loop = loop;
        public int Frames;
        public int Order => 0;
        public void EventStage() => Frames++;
        public void LayoutStage() { }
        public void MeshStage() { }
        public void RenderStage(RenderList list) { }
    }

    [Fact]
    public void Registered_factories_add_a_system_to_every_new_loop()
    {
        FrameSystems.Register("tests.counting", loop => new CountingSystem(loop));
        FrameSystems.Register("tests.counting", loop => new CountingSystem(loop)); // same key: still one
        // Factories are applied when a loop is created, so a second host is needed after
        // registering.
        using var next = new HeadlessHost(16, 16);
        var systems = next.Loop.Systems.OfType<CountingSystem>().ToList();
        var system = Assert.Single(systems);
        Assert.Same(next.Loop, system.Loop);
        next.StepFrames(3);
        Assert.Equal(3, system.Frames);
    }

    [Theory]
    [InlineData(1f / 60f, 1f / 60f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.5f, 0.1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Delta_time_is_clamped_to_a_tenth_of_a_second(float real, float expected)
    {
        // Moves game time away from 0, so that the test checks what the next frame adds and not
        // just a total.
        host.Step(0.25f);
        double before = Time.TimeSinceStart;
        host.Loop.RunFrame(real);
        // 0.5 is cut to 0.1, while negative and NaN input become 0, so game time cannot run
        // backwards or turn into NaN.
        Assert.Equal(expected, Time.DeltaTime);
        Assert.Equal(before + expected, Time.TimeSinceStart, 5);
    }

    [Fact]
    public void Time_counts_frames_real_time_and_follows_the_manual_clock()
    {
        var start = host.Clock.UtcNow;
        host.StepFrames(3, 0.5f);
        Assert.Equal(3, Time.FrameCount);
        // Game time gets the clamped 0.1 per frame, 0.3 in all, while real time and the clock get
        // the full 3 * 0.5 = 1.5.
        Assert.Equal(0.3f, Time.TimeSinceStart, 5);
        Assert.Equal(1.5f, Time.RealtimeSinceStartup, 5);
        Assert.Equal(0.5f, Time.UnscaledDeltaTime);
        Assert.Equal(start.AddSeconds(1.5), Time.UtcNow);

        var set = new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        host.Clock.UtcNow = set;
        Assert.Equal(set, Time.UtcNow);
    }

    [Theory]
    [InlineData(1f, 0.25f, 4, 1.0)]
    [InlineData(0.3f, 0.25f, 2, 0.3)]   // the last frame is shortened to land on the total
    [InlineData(0.1f, 1f / 60f, 6, 0.1)]
    public void Step_seconds_runs_frames_until_the_total_has_passed(float total, float step, int frames, double clockSeconds)
    {
        var start = host.Clock.UtcNow;
        // 0.3 in steps of 0.25 runs a second frame of only 0.05. The clock is compared because
        // game time is clamped: four frames of 0.25 advance it by just 0.4.
        host.StepSeconds(total, step);
        Assert.Equal(frames, Time.FrameCount);
        Assert.Equal(clockSeconds, (host.Clock.UtcNow - start).TotalSeconds, 3);
    }

    [Fact]
    public void Step_until_stops_when_the_condition_holds_or_gives_up()
    {
        Assert.True(host.StepUntil(() => Time.FrameCount >= 5));
        Assert.Equal(5, Time.FrameCount);
        // Giving up returns false after exactly three more frames, which takes the count from 5 to
        // 8.
        Assert.False(host.StepUntil(() => false, maxFrames: 3));
        Assert.Equal(8, Time.FrameCount);
    }

    [Fact]
    public void New_host_starts_from_a_clean_engine()
    {
        var obj = new SceneObject("left-over");
        var r = obj.AddComponent<Recorder>();
        host.StepFrames(2);
        // Emptied so that the destruction entry below can only come from creating the new host.
        journal.Take();

        using var next = new HeadlessHost(32, 32);
        Assert.Contains("left-over:Destroyed", journal.Take());
        Assert.True(r.IsDestroyed);
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(0, SceneManager.ActiveScene.RootCount);
        Assert.Equal((32, 32), (Screen.Width, Screen.Height));
        Assert.Same(next.Loop, GameLoop.Current);
    }

    [Fact]
    public void Screenshot_writes_the_png_of_the_last_frame()
    {
        host.Step();
        var path = Path.Combine(host.DataPath, "shots", "frame.png");
        // The test does not create the shots folder, so Screenshot has to.
        host.Screenshot(path);
        var bytes = File.ReadAllBytes(path);
        Assert.True(Texture.TryReadPngSize(bytes, out int w, out int h));
        Assert.Equal((64, 64), (w, h));
    }

    [Fact]
    public void Data_folders_are_fresh_per_host_and_deleted_on_dispose()
    {
        var path = host.DataPath;
        Assert.Equal(path, DataPaths.PersistentDataPath);
        Assert.Equal(host.CachePath, DataPaths.TemporaryCachePath);
        Assert.Empty(Directory.EnumerateFileSystemEntries(path));
        File.WriteAllText(Path.Combine(path, "x.txt"), "x");
        // The test class disposes the host again after the test, so a second call must be
        // harmless.
        host.Dispose();
        Assert.False(Directory.Exists(path));
    }

    /// <summary>
    /// Counts both update stages, so Ticks grows by two per frame.
    /// </summary>
    private sealed class Spinner : Component
    {
        public int Ticks;
        protected override void OnUpdate() => Ticks++;
        protected override void OnLateUpdate() => Ticks++;
    }

    private sealed class NullRenderer : IRenderer
    {
        public int ScreenWidth => 8;
        public int ScreenHeight => 8;
        public void Render(RenderList list) { }
        public Texture ReadPixels(RenderTarget? target, RectInt rect) => new(rect.Width, rect.Height);
    }

    /// <summary>
    /// Reports the same pointer state at each poll, so input gives the loop no change to react to.
    /// </summary>
    private sealed class IdleSource : IInputSource
    {
        public void Poll(InputFrame frame) => frame.ReportPointer(0, new Vector2(1, 1), false);
    }

    // The runtime's own share of a frame: no frame systems, a renderer that draws nothing.
    [Fact]
    public void Idle_frames_of_the_runtime_core_allocate_almost_nothing()
    {
        host.Dispose();
        using var loop = new GameLoop(new NullRenderer(), new IdleSource());
        // A new loop may already hold registered systems, whose work would be counted too. ToArray
        // makes a copy, since removing while walking the live list could break the loop.
        foreach (var s in loop.Systems.ToArray()) loop.RemoveSystem(s);
        var root = new SceneObject("root");
        for (int i = 0; i < 20; i++) new SceneObject("o" + i, root).AddComponent<Spinner>();
        var spinner = root.Children[0].GetComponent<Spinner>()!;
        // Warm-up frames, so that start calls and buffers that grow on first use stay out of the
        // measurement.
        for (int i = 0; i < 30; i++) loop.RunFrame(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) loop.RunFrame(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 30 + 100 frames with two ticks each make 260, proof that the components really ran while
        // memory was measured.
        Assert.Equal(260, spinner.Ticks);
        // The limit is about 10 bytes per frame, less than the smallest object, so even one
        // allocation in each frame fails the test.
        Assert.True(allocated < 1024, $"100 idle frames allocated {allocated} bytes");
    }
}
