/*
 * Checks how a PictureScrollArea turns touches, mouse wheel, keys and scripted zooms into taps,
 * pans, pinches and hold-drags. The constructor logs the area's events as strings, so a test can
 * compare both which ones fired and in what order. Input goes through a headless host: a helper
 * queues one pointer change and steps a frame, then the test reads the gesture state, the zoom or
 * the content position. xUnit builds a new instance for each test case, so the rig and the log
 * start fresh. Tests that pan first raise the zoom, because at scale 1 the content is pulled back
 * to the centre.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class PictureScrollAreaTests : IDisposable
{
    private readonly PictureRig rig = new(withArea: false);
    private readonly List<string> events = [];
    private HeadlessHost host => rig.host;
    private PictureScrollArea scroll => rig.scroll;
    private UiRect content => rig.content;

    public PictureScrollAreaTests()
    {
        // With a ceiling of 3, the tests that work at scale 2 are not cut short, while the wheel
        // test can still run into the limit.
        scroll.maxZoom = 3f;
        scroll.OnClick += p => events.Add($"click {p.X},{p.Y}");
        // This subscription changes behaviour as well as recording it: with a drag listener a long
        // press enters Drag, while the bare rig further down, which has none, stays in Click.
        scroll.OnDragStart += _ => events.Add("dragStart");
        scroll.OnDragEnd += () => events.Add("dragEnd");
        scroll.OnZoom += s => events.Add($"zoom {s.X:0.###}");
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Offsets are in screen pixels from the rig's centre at 540,960, so At(10, 20) is 550,980.
    /// </summary>
    private static Vector2 At(float dx, float dy) => PictureRig.Centre + new Vector2(dx, dy);

    /// <summary>
    /// A frame is stepped after each pointer change so that the area handles it before the next one
    /// arrives. Queued together, a press and a move would reach it in the same frame.
    /// </summary>
    private void Down(int id, Vector2 p) { host.Pointer.Down(id, p.X, p.Y); host.Step(); }
    private void Move(int id, Vector2 p) { host.Pointer.Move(id, p.X, p.Y); host.Step(); }
    private void Up(int id) { host.Pointer.Up(id); host.Step(); }

    /// <summary>
    /// The tests add screen offsets straight onto this position, which works because one world unit
    /// equals one screen pixel in the rig.
    /// </summary>
    private Vector2 ContentWorld => new(content.Transform.Position.X, content.Transform.Position.Y);

    [Fact]
    public void A_short_still_tap_is_one_click_at_the_release_position()
    {
        Down(1, At(10, 20));
        Assert.Equal(PictureScrollArea.State.Click, scroll.state);
        Up(1);
        Assert.Equal(["click 550,980"], events);
        Assert.Equal(PictureScrollArea.State.None, scroll.state);
        Assert.Empty(scroll.pointers);
    }

    [Fact]
    public void A_press_held_still_past_the_drag_delay_is_still_a_tap()
    {
        Down(1, At(0, 0));
        // Waiting 1.1 seconds without moving passes the drag delay, so the state leaves Click
        // although the finger is still.
        host.StepSeconds(1.1f);
        Assert.Equal(PictureScrollArea.State.Drag, scroll.state);
        Up(1);
        // The release closes the drag first and then still reports the click, because the finger
        // never moved. A listener must therefore expect a click after dragEnd.
        Assert.Equal(["dragStart", "dragEnd", "click 540,960"], events);
    }

    [Fact]
    public void Without_a_stroke_listener_a_long_press_stays_a_tap_or_a_pan()
    {
        // A second rig is needed because the shared one already has a drag listener attached by
        // the constructor.
        using var bare = new PictureRig(withArea: false);
        var clicks = new List<Vector2>();
        bare.scroll.OnClick += clicks.Add;
        bare.scroll.CurrentZoom = 2f;
        bare.host.Pointer.Down(1, 540, 960);
        bare.host.StepSeconds(1.5f);
        Assert.Equal(PictureScrollArea.State.Click, bare.scroll.state);
        // Movement after the long hold still becomes a pan, so the time spent waiting does not use
        // up the gesture. The release then gives no click.
        bare.host.Pointer.Move(1, 600, 900);
        bare.host.Step();
        Assert.Equal(PictureScrollArea.State.Move, bare.scroll.state);
        bare.host.Pointer.Up(1);
        bare.host.Step();
        Assert.Empty(clicks);

        // The same long hold without movement ends as one click at the press point, which also
        // shows that the earlier pan left nothing behind.
        bare.host.Pointer.Down(1, 540, 960);
        bare.host.StepSeconds(2f);
        bare.host.Pointer.Up(1);
        bare.host.Step();
        Assert.Equal([new Vector2(540, 960)], clicks);
    }

    [Fact]
    public void Panning_keeps_the_press_offset_and_reports_no_click()
    {
        // Scale 2 gives 500 units of slack on each side, so neither move in this test is clamped.
        scroll.CurrentZoom = 2f;
        var start = ContentWorld;
        Down(1, At(0, 0));
        Move(1, At(30, -40));
        Assert.Equal(PictureScrollArea.State.Move, scroll.state);
        // The whole travel counts, including the drag threshold.
        Assert.Equal(start + new Vector2(30, -40), ContentWorld);
        Move(1, At(60, -80));
        Assert.Equal(start + new Vector2(60, -80), ContentWorld);
        Up(1);
        Assert.DoesNotContain(events, e => e.StartsWith("click"));
        Assert.Equal(PictureScrollArea.State.None, scroll.state);
    }

    [Theory]
    [InlineData(3f, 2f)]   // 100 px wider: +1.0
    [InlineData(1.5f, 1.5f)] // never beyond the maximum
    public void Pinching_out_by_100_pixels_adds_one_to_the_scale_up_to_the_maximum(float max, float expected)
    {
        scroll.maxZoom = max;
        // The fingers start 100 pixels apart and end 200 apart. The extra 100 adds 1.0 to the
        // starting scale of 1, giving 2, or 1.5 where the maximum stops it.
        Down(1, At(-50, 0));
        Down(2, At(50, 0));
        Assert.Equal(PictureScrollArea.State.Pinch, scroll.state);
        var anchor = At(150, 0);
        // At scale 1 a plain subtraction gives the local point. After the zoom that no longer
        // holds, so the second reading goes through ScreenPointToLocal, which takes the scale into
        // account.
        var localBefore = new Vector2(anchor.X - ContentWorld.X, anchor.Y - ContentWorld.Y);
        Move(2, anchor);
        Assert.Equal(expected, scroll.CurrentZoom, 4);
        // The content point under the second finger stays under it.
        Assert.True(content.ScreenPointToLocal(anchor, out var localAfter));
        Assert.Equal(localBefore.X, localAfter.X, 3);
        Assert.Equal(localBefore.Y, localAfter.Y, 3);
        Assert.Contains($"zoom {expected:0.###}", events);
    }

    [Fact]
    public void Lifting_one_pinch_finger_continues_as_a_pan_without_a_jump()
    {
        Down(1, At(-50, 0));
        Down(2, At(50, 0));
        Move(2, At(150, 0));
        // The finger that stays down is at -50,0. The pan has to take its offset from there, so
        // the next move to -70,10 shifts the content by exactly -20,10.
        Up(2);
        Assert.Equal(PictureScrollArea.State.Move, scroll.state);
        var before = ContentWorld;
        Move(1, At(-70, 10));
        Assert.Equal(before + new Vector2(-20, 10), ContentWorld);
        Up(1);
        Assert.Equal(PictureScrollArea.State.None, scroll.state);
        Assert.DoesNotContain(events, e => e.StartsWith("click"));
    }

    [Fact]
    public void A_third_finger_is_never_tracked()
    {
        Down(1, At(-50, 0));
        Down(2, At(50, 0));
        Down(3, At(0, 100));
        Assert.Equal(2, scroll.pointers.Count);
        // Releasing the untracked finger must leave the pinch of the other two running.
        Up(3);
        Assert.Equal(PictureScrollArea.State.Pinch, scroll.state);
        Assert.Equal(2, scroll.pointers.Count);
    }

    [Fact]
    public void Panning_stops_flush_at_an_edge_and_moving_back_moves_at_once()
    {
        scroll.CurrentZoom = 2f; // content 2000 wide in a 1000 view: 500 of slack on each side
        Down(1, At(0, 0));
        Move(1, At(300, 0));
        // This overshoots the edge by 200 pixels. The excess is dropped and the press offset is
        // taken anew, so coming back by 50 gives 450. With the old offset the content would stick
        // at 500 until the finger had made up the overshoot.
        Move(1, At(700, 0));
        Assert.Equal(500f, content.AnchoredPosition.X, 3);
        Move(1, At(650, 0));
        Assert.Equal(450f, content.AnchoredPosition.X, 3);
    }

    [Theory]
    [InlineData(2f, 600f, 0f, 500f, 0f)]     // past the left edge
    [InlineData(2f, -600f, 0f, -500f, 0f)]   // past the right edge
    [InlineData(2f, 0f, 700f, 0f, 500f)]     // past the bottom edge
    [InlineData(2f, 0f, -501f, 0f, -500f)]   // past the top edge
    [InlineData(2f, 500f, -500f, 500f, -500f)] // exactly touching: left alone
    [InlineData(1f, 30f, 20f, 0f, 0f)]       // at scale 1 both sides pull back to the centre
    public void Keeping_in_the_scroll_area_pulls_the_content_back_over_the_view(float scale, float x, float y, float ex, float ey)
    {
        scroll.CurrentZoom = scale;
        content.AnchoredPosition = new Vector2(x, y);
        scroll.KeepInScrollArea();
        Assert.Equal(ex, content.AnchoredPosition.X, 3);
        Assert.Equal(ey, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void ZoomTo_takes_half_a_second_eases_out_reports_every_frame_and_ignores_touches()
    {
        scroll.ZoomTo(-200, 100, 2f);
        // One fifth of the half second has passed, so scale and position have both covered 0.488
        // of their way: 1 + 0.488 and -200 * 0.488 = -97.6.
        host.Step(0.1f);
        // EaseOut(0.2) = 1 - 0.8^3 = 0.488
        Assert.Equal(1.488f, scroll.CurrentZoom, 3);
        Assert.Equal(-97.6f, content.AnchoredPosition.X, 2);
        // The press and its release both fall inside the animation, so neither may leave a click
        // or a gesture state behind.
        host.Pointer.Down(1, 540, 960);
        host.Step(0.1f);
        host.Pointer.Up(1);
        host.Step(0.1f);
        Assert.True(scroll.isAnimating);
        host.Step(0.1f);
        Assert.True(scroll.isAnimating);
        host.Step(0.1f);
        Assert.False(scroll.isAnimating);
        Assert.Equal(2f, scroll.CurrentZoom, 4);
        Assert.Equal(new Vector2(-200, 100), content.AnchoredPosition);
        // Five steps of 0.1 seconds make up the whole animation, and each reports its zoom once,
        // the last one included.
        Assert.Equal(5, events.Count(e => e.StartsWith("zoom")));
        Assert.DoesNotContain(events, e => e.StartsWith("click"));
        Assert.Equal(PictureScrollArea.State.None, scroll.state);
    }

    [Fact]
    public void With_touch_disabled_gestures_do_nothing_but_an_animation_completes()
    {
        scroll.DisableTouch = true;
        host.Tap(540, 960, 1);
        Down(1, At(0, 0));
        Move(1, At(100, 0));
        Up(1);
        // The log is checked before ZoomTo, since the animation itself reports zoom events.
        Assert.Empty(events);
        scroll.ZoomTo(0, 0, 2f);
        host.StepSeconds(0.6f);
        Assert.Equal(2f, scroll.CurrentZoom, 4);
    }

    [Fact]
    public void PowerUp_mode_reports_the_next_press_at_once_and_clears_itself()
    {
        scroll.PowerUpMode = true;
        Down(1, At(5, 5));
        // The click is logged without a release. The state stays None, so this press does not go
        // on to become a tap or a pan.
        Assert.Equal(["click 545,965"], events);
        Assert.False(scroll.PowerUpMode);
        Assert.Equal(PictureScrollArea.State.None, scroll.state);
    }

    [Fact]
    public void The_wheel_zooms_about_the_cursor_within_the_limits()
    {
        var cursor = At(200, -100);
        host.Pointer.Move(0, cursor.X, cursor.Y);
        host.Step();
        var localBefore = LocalUnder(cursor);
        host.Wheel(2);
        host.Step();
        // Each wheel notch multiplies the scale by 1.15, so two give 1.3225. The content under the
        // cursor stays put because the slack of about 161 is more than the shift this needs.
        Assert.Equal(1.15f * 1.15f, scroll.CurrentZoom, 3);
        var localAfter = LocalUnder(cursor);
        Assert.Equal(localBefore.X, localAfter.X, 2);
        Assert.Equal(localBefore.Y, localAfter.Y, 2);
        host.Wheel(40);
        host.Step();
        Assert.Equal(3f, scroll.CurrentZoom, 4);
        // Eighty notches back would take the scale far below 1, so the lower limit holds it there.
        // With no slack left the content returns to the centre.
        host.Wheel(-80);
        host.Step();
        Assert.Equal(1f, scroll.CurrentZoom, 4);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }

    private Vector2 LocalUnder(Vector2 screen)
    {
        Assert.True(content.ScreenPointToLocal(screen, out var local));
        return local;
    }

    [Fact]
    public void Plus_and_minus_zoom_and_arrow_keys_pan_with_the_same_clamping()
    {
        host.Keys.Press(Key.Equals);
        host.Step(); host.Step();
        Assert.Equal(1.15f, scroll.CurrentZoom, 3);
        host.Keys.Down(Key.Right);
        // Two seconds is long enough to reach the edge: at scale 1.15 the slack is 75, so the
        // content stops at -75.
        host.StepSeconds(2f);
        host.Keys.Up(Key.Right);
        host.Step();
        // Looking right moves the content left, until its right edge meets the view's.
        Assert.Equal(-(1000 * 1.15f - 1000) / 2, content.AnchoredPosition.X, 2);
        host.Keys.Press(Key.Minus);
        host.Step(); host.Step();
        Assert.Equal(1f, scroll.CurrentZoom, 3);
        Assert.Equal(0f, content.AnchoredPosition.X, 2);
    }

    [Fact]
    public void Wheel_and_keys_leave_the_picture_alone_while_a_popup_covers_it()
    {
        // Without this zoom there would be no slack, and the key check would pass even if the
        // popup blocked nothing.
        scroll.CurrentZoom = 2f;
        var blocker = new SceneObject("popup_blocker", rig.canvas.SceneObject);
        var image = blocker.AddComponent<UiImage>();
        image.Color = new Color(0, 0, 0, 0.5f);
        image.Rect.StretchToParent();
        host.Pointer.Move(0, 540, 960);
        host.Step();
        host.Wheel(3);
        host.Step();
        // The key stays down to the end of the test, so the same held key has to start panning as
        // soon as the blocker is gone.
        host.Keys.Down(Key.Left);
        host.StepFrames(10);
        Assert.Equal(2f, scroll.CurrentZoom);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
        SceneObject.DestroyImmediate(blocker);
        host.StepFrames(10);
        Assert.True(content.AnchoredPosition.X > 0, "the view pans left once the picture is uncovered");
    }

    [Fact]
    public void A_right_or_middle_drag_pans_only_when_it_starts_over_the_area()
    {
        scroll.CurrentZoom = 2f;
        scroll.ApplyDesktopInput(At(0, 0), true, 0, 0, Vector2.Zero, dragButton: true);
        scroll.ApplyDesktopInput(At(40, 30), true, 0, 0, Vector2.Zero, dragButton: true);
        Assert.Equal(new Vector2(40, 30), content.AnchoredPosition);
        // Letting go of the button ends the first drag. Without this call the next one would count
        // as its continuation and not as a press that starts outside.
        scroll.ApplyDesktopInput(At(40, 30), true, 0, 0, Vector2.Zero, dragButton: false);
        // A press that starts outside (over the palette) never pans.
        scroll.ApplyDesktopInput(At(0, -700), false, 0, 0, Vector2.Zero, dragButton: true);
        scroll.ApplyDesktopInput(At(100, -600), false, 0, 0, Vector2.Zero, dragButton: true);
        Assert.Equal(new Vector2(40, 30), content.AnchoredPosition);
    }

    [Fact]
    public void ResetObj_restores_the_content_and_stops_an_animation()
    {
        scroll.ZoomTo(100, 100, 2f);
        // One step brings the animation partway, so the reset has a changed scale and position to
        // undo.
        host.Step(0.1f);
        scroll.ResetObj();
        Assert.False(scroll.isAnimating);
        Assert.Equal(1f, scroll.CurrentZoom);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }
}
