/*
 * Checks in which frame a component's delayed calls fire and what cancels them, with frames
 * stepped by hand on a headless host. Each test case gets a new host, so frame numbers count from
 * 1 for the first step.
 */
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class DelayedCallTests : IDisposable
{
    private readonly HeadlessHost host = new(64, 64);
    private readonly Recorder owner;

    /// <summary>
    /// The host field is initialised before this body runs. That order matters, because a new host
    /// destroys the objects that exist already.
    /// </summary>
    public DelayedCallTests()
    {
        Recorder.Current = new Journal();
        owner = new SceneObject("owner").AddComponent<Recorder>();
    }

    public void Dispose() => host.Dispose();

    // Asked before the first frame (game time 0); frames of 1/16 s.
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.0625f, 1)]
    [InlineData(0.1f, 2)]
    [InlineData(0.25f, 4)]
    public void Invoke_fires_once_in_the_first_frame_that_reaches_the_delay(float seconds, int expectedFrame)
    {
        var frames = new List<int>();
        owner.Invoke(() => frames.Add(Time.FrameCount), seconds);
        Assert.True(owner.IsInvoking());
        // A delay of 0.1 is passed in frame 2, at 0.125 s, while 0.25 is met exactly in frame 4.
        // Sixteenths are exact in binary, so no rounding shifts the frame.
        host.StepFrames(8, 0.0625f);
        Assert.Equal([expectedFrame], frames);
        Assert.False(owner.IsInvoking());
    }

    [Fact]
    public void Cancel_invokes_drops_all_pending_calls_cancel_invoke_only_the_given_one()
    {
        int a = 0, b = 0;
        Action callA = () => a++;
        Action callB = () => b++;
        owner.Invoke(callA, 0.5f);
        owner.Invoke(callB, 0.5f);
        owner.CancelInvoke(callA);
        // Half a second is reached in frame 8, so ten frames are enough for a call that was not
        // cancelled.
        host.StepFrames(10, 0.0625f);
        Assert.Equal((0, 1), (a, b));

        owner.Invoke(callA, 0.5f);
        owner.Invoke(callB, 0.5f);
        owner.CancelInvokes();
        host.StepFrames(10, 0.0625f);
        // The counts are those of the first round, so neither new call ran.
        Assert.Equal((0, 1), (a, b));
    }

    [Fact]
    public void Delayed_call_survives_deactivation_but_not_destruction()
    {
        int fired = 0;
        var other = new SceneObject("other").AddComponent<Recorder>();
        owner.Invoke(() => fired++, 0.5f);
        other.Invoke(() => fired += 10, 0.5f);
        owner.SceneObject.SetActive(false);
        SceneObject.DestroyImmediate(other.SceneObject);
        host.StepFrames(10, 0.0625f);
        // A result of 11 would mean that the destroyed object's call ran as well.
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Invoke_from_a_call_waits_for_a_later_frame()
    {
        var frames = new List<int>();
        owner.Invoke(() =>
        {
            frames.Add(Time.FrameCount);
            owner.Invoke(() => frames.Add(Time.FrameCount), 0f);
        }, 0f);
        host.StepFrames(3);
        // The inner call has no delay and still waits for frame 2, so a call that keeps scheduling
        // itself cannot trap a frame.
        Assert.Equal([1, 2], frames);
    }
}
