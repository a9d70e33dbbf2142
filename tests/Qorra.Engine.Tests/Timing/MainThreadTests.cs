/*
 * Checks when and on which thread actions given to MainThread.Post run. A posted action waits
 * until host.Step runs it on the stepping thread, so the tests post, step the headless host, and
 * compare what ran and in which frame. The first step is frame 1.
 */
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class MainThreadTests : IDisposable
{
    private readonly HeadlessHost host = new(64, 64);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Post_from_a_worker_runs_on_the_main_thread_at_the_start_of_the_next_frame()
    {
        int mainId = Environment.CurrentManagedThreadId;
        var ran = new List<(int Thread, int Frame, bool IsMain)>();
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 3; i++)
                MainThread.Post(() => ran.Add((Environment.CurrentManagedThreadId, Time.FrameCount, MainThread.IsMainThread)));
        });
        worker.Start();
        // Waiting for the worker means all three posts are made before the step, and the plain
        // List is filled by the main thread alone.
        worker.Join();
        Assert.Empty(ran);

        host.Step();
        Assert.Equal(3, ran.Count);
        Assert.All(ran, r => Assert.Equal((mainId, 1, true), r));
    }

    [Fact]
    public void Failing_posted_action_is_logged_and_the_rest_still_run()
    {
        host.ExpectError("posted boom");
        bool after = false;
        MainThread.Post(() => throw new InvalidOperationException("posted boom"));
        MainThread.Post(() => after = true);
        host.Step();
        Assert.True(after);
        Assert.Contains(host.Log.Errors, m => m.Contains("posted boom"));
    }

    [Fact]
    public void Action_posted_while_running_waits_for_the_next_frame()
    {
        var frames = new List<int>();
        MainThread.Post(() =>
        {
            frames.Add(Time.FrameCount);
            // Posted while frame 1 is running its actions, so it records 2.
            MainThread.Post(() => frames.Add(Time.FrameCount));
        });
        host.StepFrames(2);
        Assert.Equal([1, 2], frames);
    }
}
