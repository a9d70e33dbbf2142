/*
 * Tests how SceneManager switches scenes, both at once and over several frames. The constructor
 * registers two builders, each filling a scene with journaling recorders, and the tests load them
 * by name or index while stepping the headless host. Between frames LoadScene acts immediately;
 * called from inside a frame, it waits for that frame's end. LoadSceneAsync instead builds the
 * scene first and activates it in a later frame, with Progress, IsDone and AllowSceneActivation
 * showing or holding the steps.
 */
using System.Collections;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class SceneLoadTests : IDisposable
{
    private readonly HeadlessHost host = new(64, 64);
    private readonly Journal journal = Recorder.Current = new Journal();

    public SceneLoadTests()
    {
        // Build indexes follow the order of registration, so Splash is 0 and Main is 1. Swapping
        // these calls would break the tests that load by number.
        SceneManager.Register("Splash", s => new SceneObject("splash-root").AddComponent<Recorder>());
        SceneManager.Register("Main", s =>
        {
            var root = new SceneObject("main-root");
            root.AddComponent<Recorder>();
            new SceneObject("main-child", root).AddComponent<Recorder>();
        });
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Main", 1)]
    [InlineData("Splash", 0)]
    public void Load_scene_by_name_or_index_between_frames_happens_at_once(string name, int index)
    {
        SceneManager.LoadScene(name);
        Assert.Equal((name, index), (SceneManager.ActiveScene.Name, SceneManager.ActiveScene.BuildIndex));
        // With two scenes, 1 - index is the other one: 1 gives 0 and 0 gives 1.
        SceneManager.LoadScene(1 - index);
        Assert.Equal(1 - index, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(index, SceneManager.GetBuildIndex(name));
        Assert.Equal(2, SceneManager.SceneCountInBuild);
    }

    [Fact]
    public void Built_objects_are_created_only_after_the_whole_scene_is_built()
    {
        SceneManager.LoadScene("Main");
        // No frame has run, yet each object has both hooks, parent before child. Start is absent
        // because it needs a step.
        Assert.Equal(["main-root:Created", "main-root:Enabled", "main-child:Created", "main-child:Enabled"], journal.Take());
        Assert.True(SceneManager.ActiveScene.IsLoaded);
        Assert.Equal(1, SceneManager.ActiveScene.RootCount);
    }

    [Fact]
    public void Load_scene_during_a_frame_happens_at_its_end_and_kept_objects_survive()
    {
        SceneManager.LoadScene("Splash");
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("kept-child", kept);
        keptChild.AddComponent<Recorder>();
        keptChild.KeepAcrossScenes(); // keeps its whole tree
        var loose = new SceneObject("loose");
        var looseRecorder = loose.AddComponent<Recorder>();
        host.Step();
        journal.Take();

        // Loading from inside an update puts the request in the middle of a frame, the case in
        // which the switch must wait.
        looseRecorder.OnUpdateAction = _ => SceneManager.LoadScene("Main");
        host.Step();
        var entries = journal.Take();
        Assert.Equal("Main", SceneManager.ActiveScene.Name);
        Assert.True(loose.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.True(keptChild.ActiveInHierarchy);
        Assert.Contains("loose:Destroyed", entries);
        Assert.Contains("splash-root:Destroyed", entries);
        Assert.DoesNotContain("kept-child:Destroyed", entries);
        // The old scene finishes its frame before it is torn down, and it is torn down before the
        // new scene's objects are created.
        Assert.True(entries.IndexOf("loose:LateUpdate") < entries.IndexOf("loose:Destroyed"));
        Assert.True(entries.IndexOf("splash-root:Destroyed") < entries.IndexOf("main-root:Created"));

        host.Step();
        Assert.Contains("main-root:Start", journal.Take());
        // Lookups still cover kept objects after the switch. Single also fails if the kept
        // recorder were found twice.
        Assert.Same(keptChild.GetComponent<Recorder>(), SceneObject.FindObjectsOfType<Recorder>().Single(r => r.Name == "kept-child"));
    }

    [Fact]
    public void Load_scene_async_reports_progress_over_frames_then_completes()
    {
        SceneManager.LoadScene("Splash");
        var op = SceneManager.LoadSceneAsync("Main");
        bool completed = false;
        op.Completed += _ => completed = true;
        Assert.Equal(0f, op.Progress);
        Assert.False(op.IsDone);

        host.Step(); // built at the end of this frame, not yet active
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Splash", SceneManager.ActiveScene.Name);
        Assert.NotNull(op.Scene);
        Assert.False(op.Scene!.IsLoaded);
        // A built scene stays dormant: its objects exist, but Created waits for activation. Take
        // also clears the journal, so the later check sees the second frame only.
        Assert.DoesNotContain("main-root:Created", journal.Take());

        host.Step(); // activated at the end of this frame
        Assert.True(op.IsDone);
        Assert.True(completed);
        Assert.Equal(1f, op.Progress);
        Assert.Same(op.Scene, SceneManager.ActiveScene);
        Assert.Contains("main-root:Created", journal.Take());
    }

    [Fact]
    public void Load_scene_async_waits_at_ninety_percent_while_activation_is_held_and_a_routine_can_wait_for_it()
    {
        var waiter = new SceneObject("waiter");
        // The waiter must outlive the scene switch, or its routine would be gone before it could
        // resume.
        waiter.KeepAcrossScenes();
        var c = waiter.AddComponent<Recorder>();
        var op = SceneManager.LoadSceneAsync(1);
        op.AllowSceneActivation = false;
        // Stays -1 unless the routine gets past its yield.
        int resumedAt = -1;
        c.StartRoutine(Wait());

        // Without the hold, activation would come in frame 2; five frames show that progress stays
        // at 0.9 for as long as the flag is false.
        host.StepFrames(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.True(SceneManager.IsLoading);

        op.AllowSceneActivation = true;
        host.Step(); // frame 6 activates
        host.Step(); // frame 7 resumes the routine
        Assert.True(op.IsDone);
        // Five held frames, one that activates and one that resumes make 7: the routine continues
        // in the frame after completion.
        Assert.Equal(7, resumedAt);
        Assert.Equal("Main", SceneManager.ActiveScene.Name);

        IEnumerator Wait()
        {
            yield return op;
            resumedAt = Time.FrameCount;
        }
    }

    /// <summary>
    /// Covers an unknown name, an index beyond the two registered scenes and an unknown name loaded
    /// asynchronously. Each logs one error, three in all. The async call still returns an
    /// operation, already done and without a scene, so a caller waiting on it is not left hanging.
    /// </summary>
    [Fact]
    public void Unknown_scene_logs_and_changes_nothing()
    {
        host.ExpectError("[SceneManager] LoadScene");
        SceneManager.LoadScene("Splash");
        SceneManager.LoadScene("Nope");
        SceneManager.LoadScene(7);
        var op = SceneManager.LoadSceneAsync("Nope");
        Assert.True(op.IsDone);
        Assert.Null(op.Scene);
        Assert.Equal("Splash", SceneManager.ActiveScene.Name);
        Assert.Equal(3, host.Log.Errors.Count(m => m.StartsWith("[SceneManager]")));
    }

    [Fact]
    public void Failing_scene_build_is_logged_and_the_scene_still_loads()
    {
        host.ExpectError("Building scene 'Broken' failed");
        SceneManager.Register("Broken", s =>
        {
            // Built before the exception, this object stays in the scene: a failed build keeps
            // what it has made so far, and the scene still becomes active.
            new SceneObject("first");
            throw new InvalidOperationException("bad scene");
        });
        SceneManager.LoadScene("Broken");
        Assert.Equal("Broken", SceneManager.ActiveScene.Name);
        Assert.Equal("first", SceneManager.ActiveScene.RootObjects.Single().Name);
        Assert.Contains(host.Log.Errors, m => m.Contains("Building scene 'Broken' failed") && m.Contains("bad scene"));
    }
}
