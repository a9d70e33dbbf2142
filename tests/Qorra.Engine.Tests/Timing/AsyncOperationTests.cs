/*
 * Checks that finishing an operation calls its listeners once and in order, that one that throws
 * is logged without stopping the rest, and that one added afterwards runs during the subscription
 * itself.
 */
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class AsyncOperationTests
{
    [Fact]
    public void Completed_reaches_every_listener_even_after_one_fails_and_late_listeners_are_called_at_once()
    {
        using var cap = Log.Capture();
        var op = new ManualOperation();
        var calls = new List<string>();
        op.Completed += _ => calls.Add("first");
        op.Completed += _ => throw new InvalidOperationException("listener broke");
        op.Completed += o => calls.Add(o.IsDone ? "third-done" : "third-not-done");
        op.Report(0.4f);
        Assert.Equal(0.4f, op.Progress);

        op.Finish();
        // The second call must do nothing, or the list below would hold its entries twice.
        op.Finish();
        Assert.Equal(["first", "third-done"], calls);
        Assert.Equal(1f, op.Progress);
        Assert.Contains(cap.Errors, m => m.Contains("Completed handler failed") && m.Contains("listener broke"));

        op.Completed += _ => calls.Add("late");
        Assert.Equal("late", calls[^1]);
    }
}
