/*
 * Checks tweens of UI properties on the game clock of a headless host. A tween is created with a
 * target value and a duration, is moved on by the host's frames, and reports its end through
 * OnComplete. A default frame is 1/60 s, so 60 frames make one second; the tests stop part of the
 * way or run well past the end to tell the states apart.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class TweenTests
{
    [Fact]
    public void Anchored_position_tween_follows_its_curve_on_the_game_clock_and_completes_once()
    {
        using var host = new HeadlessHost(400, 400);
        var canvas = UiKit.MakeCanvas("c", 1);
        var r = UiKit.Box(canvas.SceneObject, "box", 0, 0, 10, 10);
        int completed = 0;
        var tween = Tween.AnchoredPosition(r, new Vector2(100, 200), 1f, Ease.Linear).OnComplete(() => completed++);
        host.StepFrames(30); // 0.5 s
        UiKit.AssertNear(new Vector2(50, 100), r.AnchoredPosition, 0.5f);
        Assert.True(tween.IsActive);
        // Makes 70 frames where 60 are needed, so rounding in the summed time cannot decide the
        // result. The end value must then equal the target exactly, not just nearly.
        host.StepFrames(40);
        Assert.Equal(new Vector2(100, 200), r.AnchoredPosition);
        Assert.Equal(1, completed);
        Assert.True(tween.IsComplete);
        host.StepFrames(5);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Fill_tween_eases_with_out_bounce()
    {
        using var host = new HeadlessHost(400, 400);
        var canvas = UiKit.MakeCanvas("c", 1);
        var img = UiKit.Image(canvas.SceneObject, "bar", 0, 0, 100, 10, Color.White);
        img.Type = ImageType.Filled;
        img.FillAmount = 0;
        Tween.Fill(img, 1f, 1f, Ease.OutBounce);
        host.StepFrames(30);
        // Halfway the bounce curve is at about 0.77, where a linear tween would show 0.5.
        Assert.Equal(Easing.Evaluate(Ease.OutBounce, 0.5f), img.FillAmount, 2);
    }

    [Fact]
    public void Killed_tween_stops_without_completing_and_kill_with_complete_jumps_to_the_end()
    {
        using var host = new HeadlessHost(400, 400);
        var canvas = UiKit.MakeCanvas("c", 1);
        var r = UiKit.Box(canvas.SceneObject, "box", 0, 0, 10, 10);
        bool done = false;
        var t = Tween.AnchoredPosition(r, new Vector2(100, 0), 1f, Ease.Linear).OnComplete(() => done = true);
        host.StepFrames(15);
        t.Kill();
        var at = r.AnchoredPosition;
        // Longer than the 45 frames the tween had left, so it would have reached its target had it
        // still been running.
        host.StepFrames(60);
        Assert.Equal(at, r.AnchoredPosition);
        Assert.False(done);

        // Shares done with the killed tween, which must have left it false for the later check to
        // mean anything.
        var t2 = Tween.AnchoredPosition(r, new Vector2(0, 300), 1f).OnComplete(() => done = true);
        // The end value and the callback both come from inside the call, with no frame stepped.
        t2.Kill(complete: true);
        Assert.Equal(new Vector2(0, 300), r.AnchoredPosition);
        Assert.True(done);
    }

    [Fact]
    public void Tween_of_a_destroyed_object_ends_quietly_and_delay_waits()
    {
        using var host = new HeadlessHost(400, 400);
        var canvas = UiKit.MakeCanvas("c", 1);
        var r = UiKit.Box(canvas.SceneObject, "box", 0, 0, 10, 10);
        bool done = false;
        var t = Tween.AnchoredPosition(r, new Vector2(100, 0), 0.5f).OnComplete(() => done = true);
        SceneObject.Destroy(r.SceneObject);
        // Twice the length of the tween, so a live one would have completed and set done.
        host.StepFrames(60);
        Assert.False(t.IsActive);
        Assert.False(done);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);

        var r2 = UiKit.Box(canvas.SceneObject, "box2", 0, 0, 10, 10);
        Tween.AnchoredPosition(r2, new Vector2(100, 0), 0.5f, Ease.Linear).SetDelay(0.5f);
        // 24 frames are 0.4 s, still inside the delay. The 45 that follow make 1.15 s, past the
        // end at 0.5 + 0.5 s.
        host.StepFrames(24);
        Assert.Equal(Vector2.Zero, r2.AnchoredPosition);
        host.StepFrames(45);
        Assert.Equal(new Vector2(100, 0), r2.AnchoredPosition);
    }
}
