/*
 * Checks the life of a background worker: Begin runs once, then DoWork repeats until Stop is
 * called or something throws, and then the stop is signalled. ScriptedWorker takes its behaviour
 * from delegates and counts its calls. Each test starts one, waits for the stopped signal and only
 * then checks the final state.
 */
namespace Qorra.Tests;

public class WorkerTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private sealed class ScriptedWorker : Worker
    {
        public Action? begin;
        public Action<ScriptedWorker>? step;
        /// <summary>
        /// The counters are plain fields written on the worker's thread, so tests read them only
        /// after WaitStopped.
        /// </summary>
        public int beginCalls;
        public int workCalls;
        public readonly ManualResetEventSlim stoppedSignal = new();

        /// <summary>
        /// Hooked up in the constructor, before the worker can be started, so the stop cannot be
        /// missed. The event stays set, so a wait that begins after the stop returns at once.
        /// </summary>
        public ScriptedWorker() => OnStopped = () => stoppedSignal.Set();

        protected override void Begin()
        {
            beginCalls++;
            begin?.Invoke();
        }

        protected override void DoWork()
        {
            workCalls++;
            step?.Invoke(this);
        }

        public void WaitStopped() => Assert.True(stoppedSignal.Wait(Patience), "worker did not stop");
    }

    [Fact]
    public void A_step_that_stops_runs_exactly_once()
    {
        var w = new ScriptedWorker { step = s => s.Stop() };
        Assert.False(w.Stopped);
        Assert.False(w.Stopping);
        w.StartWorker();
        w.WaitStopped();
        Assert.True(w.Stopped);
        Assert.True(w.Stopping);
        Assert.Equal(1, w.beginCalls);
        Assert.Equal(1, w.workCalls);
        Assert.Null(w.error);
    }

    [Fact]
    public void Stop_before_the_loop_runs_Begin_but_no_step()
    {
        var w = new ScriptedWorker();
        // A stop asked for before the start is remembered: Begin still runs, but the loop is never
        // entered.
        w.Stop();
        w.StartWorker();
        w.WaitStopped();
        Assert.Equal(1, w.beginCalls);
        Assert.Equal(0, w.workCalls);
        Assert.Null(w.error);
    }

    [Fact]
    public void An_error_in_Begin_is_kept_with_its_stack_trace_and_the_worker_still_stops()
    {
        var w = new ScriptedWorker { begin = () => throw new InvalidOperationException("no bytes") };
        w.StartWorker();
        w.WaitStopped();
        Assert.True(w.Stopped);
        Assert.Equal(0, w.workCalls);
        Assert.NotNull(w.error);
        // The error is the message, a newline, then the stack trace. The trace has lines of its
        // own, so the split is limited to two parts.
        var lines = w.error!.Split('\n', 2);
        Assert.Equal("no bytes", lines[0]);
        Assert.Contains(nameof(ScriptedWorker), lines[1]);
        Assert.Contains("Begin", lines[1]);
    }

    [Fact]
    public void An_error_in_a_step_ends_the_loop()
    {
        // The count goes up before the step runs, so the throw comes in the third call and the
        // total stays at 3.
        var w = new ScriptedWorker { step = s => { if (s.workCalls == 3) throw new FormatException("bad line"); } };
        w.StartWorker();
        w.WaitStopped();
        Assert.Equal(3, w.workCalls);
        Assert.StartsWith("bad line\n", w.error);
    }

    [Fact]
    public void A_step_that_never_stops_runs_until_another_thread_stops_it()
    {
        using var running = new SemaphoreSlim(0);
        var w = new ScriptedWorker { step = s => { running.Release(); Thread.Sleep(1); } };
        w.StartWorker();
        // Each step releases the semaphore once, so five successful waits prove at least five
        // steps. The worker runs on meanwhile, hence the check for 5 or more below.
        for (int i = 0; i < 5; i++) Assert.True(running.Wait(Patience));
        Assert.False(w.Stopped);
        w.Stop();
        // The worker must be done before the semaphore is disposed at the end of the test, or its
        // Release call would throw.
        w.WaitStopped();
        Assert.True(w.workCalls >= 5);
        Assert.Null(w.error);
    }

    [Fact]
    public void Progress_reads_back_what_was_written()
    {
        var w = new ScriptedWorker { step = s => { s.Progress = 0.75f; s.Stop(); } };
        Assert.Equal(0f, w.Progress);
        w.StartWorker();
        w.WaitStopped();
        Assert.Equal(0.75f, w.Progress);
    }
}
