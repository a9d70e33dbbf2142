/*
 * Checks how pointer input turns into events and which object receives them. The tests queue input
 * on the headless host, step it so that the event system handles the input, and compare the
 * handler calls noted in a list. Hits are found through EventSystem.Raycast, and an event then
 * goes up from the hit object to the nearest one that handles it. The canvases use a scale of 1,
 * so graphic positions and pointer positions share the same pixels.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class EventSystemTests
{
    /// <summary>Records every pointer event it receives, with the pointer id.</summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public readonly List<string> Events = [];
        public void OnPointerDown(PointerEventData e) => Events.Add($"down{e.PointerId}");
        public void OnPointerUp(PointerEventData e) => Events.Add($"up{e.PointerId}");
        public void OnPointerClick(PointerEventData e) => Events.Add($"click{e.PointerId}");
        public void OnBeginDrag(PointerEventData e) => Events.Add($"begin{e.PointerId}");
        public void OnDrag(PointerEventData e) => Events.Add($"drag{e.PointerId}");
        public void OnEndDrag(PointerEventData e) => Events.Add($"end{e.PointerId}");
        /// <summary>
        /// Notes the wheel movement instead of the pointer id, so a turn of 2 reads scroll2.
        /// </summary>
        public void OnScroll(PointerEventData e) => Events.Add($"scroll{e.ScrollDelta.Y}");
    }

    /// <summary>
    /// Gives back a host that has been stepped once, so the target, covering 100 to 300 on both
    /// axes, can be hit at once. The caller owns the host and has to dispose it, which is what the
    /// _h variables are for.
    /// </summary>
    private static (HeadlessHost host, Canvas canvas, Recorder rec) Setup()
    {
        var host = new HeadlessHost(400, 400);
        var canvas = UiKit.MakeCanvas("c", 1);
        var img = UiKit.Image(canvas.SceneObject, "target", 100, 100, 200, 200, Color.White);
        var rec = img.SceneObject.AddComponent<Recorder>();
        host.Step();
        return (host, canvas, rec);
    }

    [Theory]
    [InlineData(0, "down0 up0 click0")]
    [InlineData(9, "down0 up0 click0")]            // below the threshold: still a click
    [InlineData(10, "down0 begin0 drag0 up0 end0")] // at the threshold: a drag and no click
    [InlineData(40, "down0 begin0 drag0 up0 end0")]
    public void Click_or_drag_depends_on_the_ten_pixel_threshold(float move, string expected)
    {
        var (host, _, rec) = Setup();
        using var _h = host;
        host.Pointer.Down(0, 150, 150);
        host.Step();
        // For 0 no move is sent at all, which leaves a plain press and release.
        if (move > 0)
        {
            // A single move past the threshold brings both the begin and the first drag in the
            // same step.
            host.Pointer.Move(0, 150 + move, 150);
            host.Step();
        }
        host.Pointer.Up(0);
        host.Step();
        Assert.Equal(expected, string.Join(' ', rec.Events));
    }

    [Fact]
    public void Begin_drag_comes_before_the_first_drag_and_drags_follow_each_move()
    {
        var (host, _, rec) = Setup();
        using var _h = host;
        host.Pointer.Down(0, 150, 150);
        host.Step();
        host.Pointer.Move(0, 155, 150);
        host.Step();
        Assert.Equal("down0", string.Join(' ', rec.Events));
        // Now 15 pixels from the press at 150, so the drag starts; the move to 155 was too short
        // and left no event.
        host.Pointer.Move(0, 165, 150);
        host.Step();
        host.Pointer.Move(0, 175, 150);
        host.Step();
        host.Step(); // no movement: no drag event
        host.Pointer.Up(0);
        host.Step();
        Assert.Equal("down0 begin0 drag0 drag0 up0 end0", string.Join(' ', rec.Events));
    }

    [Fact]
    public void Release_outside_the_pressed_object_is_no_click()
    {
        var (host, _, rec) = Setup();
        using var _h = host;
        host.Pointer.Down(0, 150, 150);
        host.Step();
        // Move and release are handled in one step. The release is outside the target, yet the
        // pressed object still gets its up event.
        host.Pointer.Move(0, 350, 350);
        host.Pointer.Up(0);
        host.Step();
        host.Step();
        Assert.DoesNotContain("click0", rec.Events);
        Assert.Contains("up0", rec.Events);
    }

    [Fact]
    public void Two_pointers_are_tracked_independently()
    {
        var (host, _, rec) = Setup();
        using var _h = host;
        host.Pointer.Down(1, 120, 120);
        host.Step();
        host.Pointer.Down(2, 250, 250);
        host.Step();
        // Only pointer 2 moves far enough to drag, so it ends with end2 and no click, while the
        // resting pointer 1 still gets its click in the middle of that drag.
        host.Pointer.Move(2, 200, 200);
        host.Step();
        host.Pointer.Up(1);
        host.Step();
        host.Pointer.Up(2);
        host.Step();
        Assert.Equal("down1 down2 begin2 drag2 up1 click1 up2 end2", string.Join(' ', rec.Events));
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_selected_is_the_pressed_object()
    {
        using var host = new HeadlessHost(400, 400);
        var canvas = UiKit.MakeCanvas("c", 1);
        var panel = UiKit.Image(canvas.SceneObject, "panel", 0, 0, 400, 400, Color.White);
        var rec = panel.SceneObject.AddComponent<Recorder>();
        var child = UiKit.Image(panel.SceneObject, "child", 100, 100, 50, 50, Color.Black);
        host.Step();
        // The ray finds the child in front, although the child has no handler of its own.
        Assert.Same(child.SceneObject, EventSystem.Current.Raycast(new Vector2(120, 120)));
        host.Tap(120, 120);
        host.StepFrames(2);
        Assert.Equal("down0 up0 click0", string.Join(' ', rec.Events));
        // The selected object is the panel that handled the press, not the child that was hit.
        Assert.Same(panel.SceneObject, EventSystem.Current.Selected);
    }

    [Fact]
    public void Clip_rects_limit_hits_and_the_top_most_graphic_wins()
    {
        using var host = new HeadlessHost(400, 400);
        var canvas = UiKit.MakeCanvas("c", 1);
        var viewport = UiKit.Image(canvas.SceneObject, "viewport", 100, 100, 100, 100, Color.White);
        viewport.SceneObject.AddComponent<ClipRect>();
        // Placed relative to the viewport, it covers 150 to 350 on the screen, of which the clip
        // leaves 150 to 200.
        var inside = UiKit.Image(viewport.SceneObject, "item", 50, 50, 200, 200, Color.Black); // sticks out right and up
        var over = UiKit.Image(canvas.SceneObject, "over", 0, 0, 130, 130, new Color(1, 0, 0));
        host.Step();
        host.Step();
        // The viewport is here too, but this sibling comes later in the hierarchy and so lies on
        // top.
        Assert.Same(over.SceneObject, EventSystem.Current.Raycast(new Vector2(120, 120)));
        Assert.Same(inside.SceneObject, EventSystem.Current.Raycast(new Vector2(180, 180)));
        Assert.Null(EventSystem.Current.Raycast(new Vector2(260, 260))); // the item is there but clipped away
        // Takes effect on the next ray with no step between. The item only starts at 150, so the
        // viewport is what remains at this point.
        over.ReceivesInput = false;
        Assert.Same(viewport.SceneObject, EventSystem.Current.Raycast(new Vector2(120, 120)));
    }

    [Fact]
    public void Wheel_goes_to_the_scroll_handler_under_the_mouse()
    {
        var (host, _, rec) = Setup();
        using var _h = host;
        // The wheel call carries no position, so the pointer has to be moved over the target
        // first; no press is needed.
        host.Pointer.Move(0, 150, 150);
        host.Step();
        host.Wheel(2);
        host.Step();
        Assert.Contains("scroll2", rec.Events);
    }

    [Fact]
    public void Event_trigger_handles_only_the_types_it_has_entries_for()
    {
        using var host = new HeadlessHost(400, 400);
        var canvas = UiKit.MakeCanvas("c", 1);
        var panel = UiKit.Image(canvas.SceneObject, "panel", 0, 0, 400, 400, Color.White);
        var rec = panel.SceneObject.AddComponent<Recorder>();
        var child = UiKit.Image(panel.SceneObject, "child", 100, 100, 100, 100, Color.Black);
        var trigger = child.SceneObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        trigger.Add(EventTriggerType.PointerDown, e => seen.Add("down"));
        trigger.Add(EventTriggerType.Drag, e => seen.Add("drag"));
        host.Step();
        host.Pointer.Down(0, 150, 150);
        host.Step();
        // 30 pixels are past the threshold, so the trigger's drag entry fires.
        host.Pointer.Move(0, 180, 150);
        host.Step();
        host.Pointer.Up(0);
        host.Step();
        Assert.Equal(["down", "drag"], seen);
        // the click the trigger does not handle bubbles to the panel; the drag does not
        Assert.DoesNotContain("drag0", rec.Events);
        Assert.DoesNotContain("down0", rec.Events);
    }

    [Fact]
    public void Quick_second_click_on_the_same_object_counts_two()
    {
        using var host = new HeadlessHost(400, 400);
        var canvas = UiKit.MakeCanvas("c", 1);
        var img = UiKit.Image(canvas.SceneObject, "target", 100, 100, 200, 200, Color.White);
        var counts = new List<int>();
        img.SceneObject.AddComponent<EventTrigger>().Add(EventTriggerType.PointerClick, e => counts.Add(e.ClickCount));
        host.Step();
        host.Tap(150, 150);
        host.Tap(150, 150);
        // A second without clicks ends the run, so the third tap counts from 1 again, although it
        // hits the same spot.
        host.StepSeconds(1);
        host.Tap(150, 150);
        Assert.Equal([1, 2, 1], counts);
    }
}
