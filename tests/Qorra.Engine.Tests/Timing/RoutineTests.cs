/*
 * Checks how routines owned by a component start, wait, resume, stop and fail, frame by frame.
 * Each test gets a new headless host and a Recorder called owner, whose Update and LateUpdate
 * entries go into the journal. The constructor runs one frame and empties the journal, so a test
 * begins between frames with Time.FrameCount at 1. Mark adds begin and resume entries with their
 * frame numbers, and tests compare those, or a captured frame number or tick count, with what they
 * expect.
 */
using System.Collections;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new(64, 64);
    /// <summary>
    /// Sets the field and the static Recorder.Current to the same journal, so recorders and Mark
    /// write to one list in order. Field initialisers run before the constructor body, so the
    /// journal is in place when the owner is added.
    /// </summary>
    private readonly Journal journal = Recorder.Current = new Journal();
    private readonly Recorder owner;

    public RoutineTests()
    {
        owner = new SceneObject("owner").AddComponent<Recorder>();
        host.Step();
        // Throws away what creation and the first frame wrote, so that tests can compare the whole
        // journal.
        journal.Take();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// An iterator body does not run when it is called, so the begin entry shows when the routine
    /// was really entered. Each yielded value is followed by one resume entry; the routine ends
    /// after the last of them.
    /// </summary>
    private IEnumerator Mark(string name, params object?[] yields)
    {
        journal.Add($"{name}:begin@{Time.FrameCount}");
        foreach (var y in yields)
        {
            yield return y;
            journal.Add($"{name}:resume@{Time.FrameCount}");
        }
    }

    [Fact]
    public void Runs_to_the_first_yield_at_once_then_once_a_frame_for_null()
    {
        var h = owner.StartRoutine(Mark("r", null, null));
        Assert.Equal(["r:begin@1"], journal.Take());
        Assert.True(h.IsRunning);
        host.Step();
        host.Step();
        // Routines resume between Update and LateUpdate. The second resume also runs off the end
        // of the iterator, which makes the handle done in frame 3.
        Assert.Equal(["owner:Update", "r:resume@2", "owner:LateUpdate", "owner:Update", "r:resume@3", "owner:LateUpdate"], journal.Take());
        Assert.True(h.IsDone);
    }

    // Frames of 1/16 s (exact in binary); the routine starts between frames at game time 1/16.
    [Theory]
    [InlineData(0f, 0.0625f, 2)]      // zero seconds still waits for the next frame
    [InlineData(0.125f, 0.0625f, 3)]  // 0.0625 + 0.125 = 0.1875 is reached in frame 3
    [InlineData(0.15f, 0.0625f, 4)]
    [InlineData(0.25f, 0.0625f, 5)]
    [InlineData(0.35f, 1f, 5)]        // 1 s frames count as 0.1 s of game time: 0.4125 is passed in frame 5
    public void Wait_seconds_resumes_in_the_first_frame_that_reaches_the_time(float seconds, float step, int expectedFrame)
    {
        // The case needs its own host with its own frame count. The class's Dispose calls this a
        // second time after the test, so disposing a host twice has to be harmless.
        host.Dispose();
        using var h2 = new HeadlessHost(64, 64);
        var o = new SceneObject("o").AddComponent<Recorder>();
        // Puts game time at 0.0625 in frame 1. A wait of 0.15 is then due at 0.2125: frame 3
        // reaches only 0.1875, so frame 4 at 0.25 resumes it.
        h2.Step(0.0625f);
        int resumedAt = -1;
        o.StartRoutine(Wait());
        // Ten frames at most, so a wait that never ends fails with -1 and does not hang.
        for (int i = 0; i < 10 && resumedAt < 0; i++) h2.Step(step);
        Assert.Equal(expectedFrame, resumedAt);

        IEnumerator Wait()
        {
            yield return new WaitSeconds(seconds);
            resumedAt = Time.FrameCount;
        }
    }

    [Fact]
    public void Wait_unpaused_seconds_stands_still_while_the_app_is_paused_and_wait_seconds_does_not()
    {
        bool unpausedDone = false, plainDone = false;
        owner.StartRoutine(Unpaused());
        owner.StartRoutine(Plain());
        host.StepSeconds(0.5f, 0.0625f);
        host.Pause(true);
        host.StepSeconds(5f, 0.0625f);
        Assert.True(plainDone);
        Assert.False(unpausedDone);
        host.Pause(false);
        // Half a second was played before the pause: the other half is still to come.
        host.StepSeconds(0.4375f, 0.0625f);
        // 0.5 + 0.4375 = 0.9375 s of unpaused time, one frame of 0.0625 short of the full second.
        Assert.False(unpausedDone);
        host.StepSeconds(0.125f, 0.0625f);
        Assert.True(unpausedDone);

        IEnumerator Unpaused()
        {
            yield return new WaitUnpausedSeconds(1f);
            unpausedDone = true;
        }

        IEnumerator Plain()
        {
            yield return new WaitSeconds(1f);
            plainDone = true;
        }
    }

    [Fact]
    public void Wait_end_of_frame_resumes_after_render_in_the_same_frame()
    {
        host.Loop.AddSystem(new StageRecorder(journal));
        owner.OnUpdateAction = r =>
        {
            // Clears itself first, so that only frame 2 starts a routine and later updates do not
            // add more.
            r.OnUpdateAction = null;
            r.StartRoutine(Mark("eof", WaitEndOfFrame.Instance, WaitEndOfFrame.Instance));
        };
        host.Step();
        // Started inside Update, the routine reaches its first yield there, hence the begin entry
        // before LateUpdate. The wait then ends after Render of the same frame.
        Assert.Equal(
            ["sys:Event", "owner:Update", "eof:begin@2", "owner:LateUpdate", "sys:Layout", "sys:Mesh", "sys:Render", "eof:resume@2"],
            journal.Take());
        // Yielded again while in the end-of-frame stage: the next frame's end.
        host.Step();
        Assert.Equal("eof:resume@3", journal.Take().Last());
    }

    [Fact]
    public void Nested_enumerator_runs_at_once_and_the_parent_continues_when_it_ends()
    {
        IEnumerator Outer()
        {
            journal.Add($"outer:begin@{Time.FrameCount}");
            yield return Mark("inner", null, null);
            journal.Add($"outer:after-inner@{Time.FrameCount}");
            yield return null;
            journal.Add($"outer:end@{Time.FrameCount}");
        }

        var h = owner.StartRoutine(Outer());
        // The yielded enumerator is entered within the same StartRoutine call, so both begin
        // entries belong to frame 1.
        Assert.Equal(["outer:begin@1", "inner:begin@1"], journal.Take());
        host.StepFrames(4);
        var log = journal.Take().Where(e => !e.StartsWith("owner:")).ToList();
        // When the inner routine ends in frame 3, the outer one goes on in that frame; only its
        // own null costs another.
        Assert.Equal(["inner:resume@2", "inner:resume@3", "outer:after-inner@3", "outer:end@4"], log);
        Assert.True(h.IsDone);
    }

    [Fact]
    public void Waiting_on_a_handle_resumes_once_it_has_ended()
    {
        var inner = owner.StartRoutine(Mark("inner", null, null));
        int resumedAt = -1;
        owner.StartRoutine(WaitFor());
        host.StepFrames(5);
        Assert.True(inner.IsDone);
        Assert.Equal(3, resumedAt); // the inner routine ends in frame 3's routine stage, before the waiter is polled

        IEnumerator WaitFor()
        {
            yield return inner;
            resumedAt = Time.FrameCount;
        }
    }

    [Fact]
    public void Waiting_on_an_operation_and_on_a_condition()
    {
        var op = new ManualOperation();
        bool flag = false;
        int opAt = -1, flagAt = -1;
        owner.StartRoutine(WaitOp());
        owner.StartRoutine(WaitFlag());
        host.StepFrames(3);
        Assert.Equal((-1, -1), (opAt, flagAt));

        op.Finish();
        flag = true;
        host.Step();
        // One frame from the constructor and three above make 4, so the frame after both became
        // ready is 5.
        Assert.Equal((5, 5), (opAt, flagAt));

        IEnumerator WaitOp()
        {
            yield return op;
            opAt = Time.FrameCount;
        }

        IEnumerator WaitFlag()
        {
            // The lambda captures the variable and not its value, so it sees the later assignment.
            yield return new WaitUntil(() => flag);
            flagAt = Time.FrameCount;
        }
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate-parent")]
    [InlineData("destroy")]
    [InlineData("stop")]
    [InlineData("stop-all")]
    public void Routine_stops_with_its_owner(string how)
    {
        var parent = new SceneObject("parent");
        var obj = new SceneObject("o", parent);
        var c = obj.AddComponent<Recorder>();
        int ticks = 0;
        var h = c.StartRoutine(Forever());
        host.StepFrames(2);
        // Starting only runs up to the first yield, so two frames give two ticks.
        Assert.Equal(2, ticks);

        switch (how)
        {
            case "deactivate": obj.SetActive(false); break;
            case "deactivate-parent": parent.SetActive(false); break;
            case "destroy": SceneObject.Destroy(obj); break;
            case "stop": c.StopRoutine(h); break;
            case "stop-all": c.StopAllRoutines(); break;
        }
        host.StepFrames(3);
        // Switching everything back on shows that a stopped routine stays stopped and does not
        // pick up where it was.
        obj.SetActive(true);
        parent.SetActive(true);
        host.StepFrames(2);
        Assert.True(h.IsDone);
        Assert.Equal(how == "destroy" ? 3 : 2, ticks); // a deferred destroy still lets that frame's routines run

        IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
    }

    [Fact]
    public void Disabling_the_component_alone_does_not_stop_its_routines()
    {
        int ticks = 0;
        owner.StartRoutine(Count());
        owner.Enabled = false;
        host.StepFrames(3);
        Assert.Equal(3, ticks);

        IEnumerator Count()
        {
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
    }

    [Fact]
    public void Failing_routine_is_logged_and_stopped_and_others_go_on()
    {
        host.ExpectError("Routine failed on 'owner'");
        int ticks = 0;
        var bad = owner.StartRoutine(Fail());
        // This one needs frames 2 and 3 to finish, so it is still waiting when the other fails in
        // frame 2.
        var good = owner.StartRoutine(Mark("good", null, null));
        host.StepFrames(3);
        Assert.True(bad.IsDone);
        Assert.True(good.IsDone);
        Assert.Equal(1, ticks);
        Assert.Contains(host.Log.Errors, m => m.Contains("Routine failed on 'owner'") && m.Contains("broken"));

        IEnumerator Fail()
        {
            yield return null;
            ticks++;
            throw new InvalidOperationException("broken");
        }
    }

    [Fact]
    public void Start_routine_on_an_inactive_object_does_not_run()
    {
        bool ran = false;
        owner.SceneObject.SetActive(false);
        // Not even the part before the first yield runs. The caller still gets a handle, which is
        // already done.
        var h = owner.StartRoutine(Run());
        Assert.False(ran);
        Assert.True(h.IsDone);
        Assert.Contains(host.Log.Warnings, m => m.Contains("StartRoutine"));

        IEnumerator Run()
        {
            ran = true;
            yield break;
        }
    }

    [Fact]
    public void Stopped_routine_runs_its_finally_blocks()
    {
        bool cleaned = false;
        var h = owner.StartRoutine(WithFinally());
        host.Step();
        // The iterator is suspended inside its try block, and C# runs that finally only when the
        // enumerator is disposed. Stopping must therefore dispose it and not merely drop it.
        owner.StopRoutine(h);
        Assert.True(cleaned);

        IEnumerator WithFinally()
        {
            try
            {
                while (true) yield return null;
            }
            finally { cleaned = true; }
        }
    }
}
