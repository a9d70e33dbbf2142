/*
 * Checks when the game loop draws, when it rests and what wakes it, on a headless 100 by 100
 * screen. Most tests take the scene from StillScene, let it come to rest, cause one change and
 * compare Loop.FramesDrawn with a count taken before. RunPaced passes a stretch of time at the
 * loop's own pace and returns how many frames that took, while Step and StepFrames run frames by
 * hand. Time is static, so tests capture a start value and check differences from it.
 */
using System.Collections;
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class FramePacingTests
{
    private sealed class UpdateCounter : Component
    {
        public int Updates;
        protected override void OnUpdate() => Updates++;
    }

    private sealed class Timers : Component
    {
        /// <summary>
        /// Stays at -1 until the timer fires, so a timer that never fired fails the range check on
        /// TurnedAt.
        /// </summary>
        public float TurnedAt = -1;

        public IEnumerator TurnRedAfter(UiImage image, float seconds)
        {
            yield return new WaitSeconds(seconds);
            image.Color = new Color(1, 0, 0);
            TurnedAt = Time.TimeSinceStart;
        }
    }

    /// <summary>
    /// The box covers 20 to 80 on both axes, so the pixel at 50, 50 that the tests read lies inside
    /// it. The three frames get the first layout and drawing out of the way before anyone counts
    /// frames. The caller must dispose the host.
    /// </summary>
    private static (HeadlessHost Host, UiImage Image, UpdateCounter Counter) StillScene()
    {
        var host = new HeadlessHost(100, 100);
        var canvas = UiKit.MakeCanvas("c", 1);
        var image = UiKit.Image(canvas.SceneObject, "box", 20, 20, 60, 60, new Color(0, 0, 1));
        image.SceneObject.AddComponent<UiButton>();
        var counter = canvas.SceneObject.AddComponent<UpdateCounter>();
        host.StepFrames(3);
        return (host, image, counter);
    }

    [Fact]
    public void A_still_second_draws_no_frame_rests_between_still_ticks_and_keeps_game_time()
    {
        var (host, _, counter) = StillScene();
        using var _h = host;
        int drawn = host.Loop.FramesDrawn;
        float before = Time.TimeSinceStart;

        int frames = host.RunPaced(1f);

        Assert.Equal(drawn, host.Loop.FramesDrawn);
        Assert.True(host.Loop.IsStill, $"awake: {host.Loop.AwakeReason}");
        // At most one frame for each still tick in the second, plus one for a part tick at the
        // end.
        Assert.InRange(frames, 1, (int)(1f / GameLoop.StillTickSeconds) + 1);
        Assert.Equal(1f, Time.TimeSinceStart - before, 3);

        // Stepping by hand still runs every update; only the drawing is left out.
        int updates = counter.Updates;
        host.StepFrames(10);
        Assert.Equal(updates + 10, counter.Updates);
        Assert.Equal(drawn, host.Loop.FramesDrawn);
        Assert.Equal(new Color32(0, 0, 255, 255), UiKit.Pixel(host, 50, 50));
    }

    [Fact]
    public void Input_on_a_still_screen_draws_at_once_and_the_loop_rests_again_after()
    {
        var (host, _, _) = StillScene();
        using var _h = host;
        host.RunPaced(1f);
        int drawn = host.Loop.FramesDrawn;

        host.Pointer.Down(0, 50, 50);
        host.RunPaced(1f / 60);
        Assert.Equal(drawn + 1, host.Loop.FramesDrawn);
        var pressed = UiKit.Pixel(host, 50, 50);
        // The unpressed box reads 255 in blue, so a value under 250 shows that the pressed look
        // really was drawn in that one frame.
        Assert.True(pressed.B < 250, $"the pressed button is not darker: {pressed}");
        // Held still, the pointer keeps the loop at the display's rate (a hold may start something).
        host.RunPaced(0.5f);
        Assert.False(host.Loop.IsStill);
        Assert.Equal("input", host.Loop.AwakeReason);

        host.Pointer.Up(0);
        host.RunPaced(1f);
        Assert.True(host.Loop.IsStill, $"awake: {host.Loop.AwakeReason}");
        // Released under the pointer: hovered, lighter than pressed.
        Assert.True(UiKit.Pixel(host, 50, 50).R > pressed.R);
    }

    [Fact]
    public void A_tween_draws_every_frame_at_the_display_rate_through_its_delay_and_its_motion()
    {
        var (host, image, _) = StillScene();
        using var _h = host;
        host.RunPaced(1f);
        var group = image.SceneObject.AddComponent<OpacityGroup>();
        int drawn = host.Loop.FramesDrawn;
        Tween.Alpha(group, 0f, 0.3f).SetDelay(0.2f);

        int frames = host.RunPaced(0.2f);
        // 0.2 s at 60 frames a second is 12 frames, with one either way for rounding. The loop is
        // awake for the tween although the alpha has not moved from 1 yet.
        Assert.InRange(frames, 11, 13);
        Assert.Equal("tween", host.Loop.AwakeReason);
        Assert.Equal(1f, group.Alpha);

        frames = host.RunPaced(0.3f);
        Assert.InRange(frames, 17, 19);
        // The count was taken before the delay. About 30 frames have run since then, but only the
        // 18 or so that moved the alpha were drawn: the delay runs at the display's rate without
        // drawing.
        Assert.InRange(host.Loop.FramesDrawn - drawn, 17, 20);
        Assert.Equal(0f, group.Alpha);
        host.RunPaced(0.5f);
        Assert.True(host.Loop.IsStill, $"awake: {host.Loop.AwakeReason}");
        Assert.Equal(new Color32(0, 0, 0, 255), UiKit.Pixel(host, 50, 50));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_still_loop_wakes_when_a_routine_wait_or_a_delayed_call_is_due(bool delayedCall)
    {
        var (host, image, _) = StillScene();
        using var _h = host;
        var timers = image.SceneObject.AddComponent<Timers>();
        host.Step();
        float start = Time.TimeSinceStart;
        // Not a multiple of the still tick, so only the timer itself can explain a frame at that time.
        const float after = 1.1f;
        if (delayedCall)
            timers.Invoke(() =>
            {
                image.Color = new Color(1, 0, 0);
                timers.TurnedAt = Time.TimeSinceStart;
            }, after);
        else timers.StartRoutine(timers.TurnRedAfter(image, after));
        host.Step();
        int drawn = host.Loop.FramesDrawn;

        // 1.05 s and the single step before it still fall short of the 1.1 s wait, so the colour
        // must not have changed yet.
        int frames = host.RunPaced(1.05f);
        Assert.Equal(drawn, host.Loop.FramesDrawn);
        Assert.InRange(frames, 1, 6);
        // The loop's own forecast must match what is left of the wait to two decimals. With no
        // timer pending, the null value would make this line throw.
        Assert.Equal(after - (Time.TimeSinceStart - start), (float)host.Loop.SecondsUntilDue!.Value, 2);

        host.RunPaced(0.2f);
        Assert.Equal(drawn + 1, host.Loop.FramesDrawn);
        // The narrow upper limit shows that the loop woke for the timer itself and not at some
        // later still tick.
        Assert.InRange(timers.TurnedAt - start, after, after + 0.01f);
        Assert.Equal(new Color32(255, 0, 0, 255), UiKit.Pixel(host, 50, 50));
    }

    [Fact]
    public void Work_posted_from_another_thread_ends_a_rest_and_runs_in_the_next_frame()
    {
        var (host, image, _) = StillScene();
        using var _h = host;
        host.RunPaced(0.5f);
        float start = Time.TimeSinceStart;
        var worker = new Thread(() => MainThread.Post(() => image.Color = new Color(0, 1, 0)));
        worker.Start();
        // Joining first guarantees that the work is queued before the loop runs, so the result
        // does not depend on thread timing.
        worker.Join();

        host.RunPaced(1f / 60);
        Assert.Equal(new Color32(0, 255, 0, 255), UiKit.Pixel(host, 50, 50));
        Assert.True(Time.TimeSinceStart - start < 0.02f);
    }

    [Fact]
    public void A_frame_after_a_rest_reports_an_ordinary_delta_so_a_tween_it_starts_begins_at_its_start()
    {
        var (host, image, _) = StillScene();
        using var _h = host;
        host.RunPaced(1f);
        var rect = image.GetComponent<UiRect>()!;
        // The whole 0.2 s is declared as rest, so DeltaTime must report one nominal frame and not
        // 0.2.
        host.Loop.RunFrame(0.2f, stillSeconds: 0.2f);
        Assert.Equal(Time.NominalFrame, Time.DeltaTime, 4);
        // A rest longer than the clamp still counts in full for timers.
        float before = Time.TimeSinceStart;
        host.Loop.RunFrame(3f, stillSeconds: 3f);
        Assert.Equal(3f, Time.TimeSinceStart - before, 3);
        Assert.Equal(Time.NominalFrame, Time.DeltaTime, 4);
        Tween.AnchoredPosition(rect, new Vector2(0, 0), 0.5f);
        host.Step();
        // The target is zero, so any other position shows that the 0.5 s tween did not jump to its
        // end in its first frame.
        Assert.NotEqual(Vector2.Zero, rect.AnchoredPosition);
    }

    [Fact]
    public void New_pixels_in_a_drawn_texture_are_drawn_though_no_vertex_moved()
    {
        using var host = new HeadlessHost(100, 100);
        var canvas = UiKit.MakeCanvas("c", 1);
        // 4 × 4 needs exactly 16 pixels. Point filtering keeps the colours unmixed when the
        // texture is stretched over the screen, so the pixel can be compared exactly.
        var texture = new Texture(4, 4, Enumerable.Repeat(new Color32(255, 255, 255, 255), 16).ToArray()) { Filter = FilterMode.Point };
        var image = UiKit.Image(canvas.SceneObject, "picture", 0, 0, 100, 100, Color.White);
        image.Sprite = new Sprite(texture);
        host.StepFrames(3);
        int drawn = host.Loop.FramesDrawn;
        // These extra frames prove that the picture is at rest, so the later draw can only come
        // from the texture.
        host.StepFrames(3);
        Assert.Equal(drawn, host.Loop.FramesDrawn);

        for (int i = 0; i < 16; i++) texture.Pixels[i] = new Color32(0, 128, 0, 255);
        // Neither the sprite nor its rectangle is touched, so the redraw has to follow from the
        // texture's new contents alone.
        texture.Apply();
        host.Step();

        Assert.Equal(drawn + 1, host.Loop.FramesDrawn);
        Assert.Equal(new Color32(0, 128, 0, 255), UiKit.Pixel(host, 50, 50));
    }
}
