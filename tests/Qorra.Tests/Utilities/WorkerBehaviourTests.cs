/*
 * Checks two helpers that make their own scene object, run one job through it and destroy the
 * object afterwards: one waits for a background worker, the other runs a routine. The tests step
 * frames by hand, and a gate holds the worker back so that the test decides when it stops.
 */
using System.Collections;
using Qorra.Engine;

namespace Qorra.Tests;

public sealed class WorkerBehaviourTests : IDisposable
{
    private readonly HeadlessHost testHost = new();
    private HeadlessHost host => testHost;

    public void Dispose() => testHost.Dispose();

    private sealed class GatedWorker : Worker
    {
        public readonly ManualResetEventSlim gate = new();
        protected override void Begin() { }

        protected override void DoWork()
        {
            // The time limit keeps the worker thread from waiting forever if a test fails before
            // it opens the gate.
            gate.Wait(TimeSpan.FromSeconds(10));
            Stop();
        }
    }

    [Fact]
    public void The_callback_runs_once_in_the_first_frame_after_the_stop_and_the_object_goes()
    {
        var worker = new GatedWorker();
        var calls = new List<int>();
        var behaviour = WorkerBehaviour.StartWorker(worker, w => calls.Add(Time.FrameCount));
        Assert.Equal("worker", behaviour.SceneObject.Name);
        host.StepFrames(3);
        Assert.Empty(calls);

        worker.gate.Set();
        // Waits without stepping the host, so the frame count stands still and the callback is due
        // in exactly the next frame.
        SpinWait.SpinUntil(() => worker.Stopped, TimeSpan.FromSeconds(10));
        Assert.True(worker.Stopped);
        int frame = Time.FrameCount + 1;
        host.Step();
        Assert.Equal([frame], calls);
        Assert.True(behaviour.SceneObject.IsDestroyed);
        host.StepFrames(3);
        Assert.Single(calls);
    }

    [Fact]
    public void RoutineStarter_runs_the_routine_then_removes_its_object()
    {
        var steps = new List<int>();
        IEnumerator Routine()
        {
            steps.Add(1);
            yield return null;
            steps.Add(2);
            yield return new WaitSeconds(0.5f);
            steps.Add(3);
        }

        var handle = RoutineStarter.Start(Routine());
        var obj = handle.Owner!.SceneObject;
        Assert.Equal("routine", obj.Name);
        // The routine runs up to its first yield inside Start, before any frame is stepped.
        Assert.Equal([1], steps);
        host.StepSeconds(1f);
        Assert.Equal([1, 2, 3], steps);
        Assert.True(obj.IsDestroyed);
    }
}
