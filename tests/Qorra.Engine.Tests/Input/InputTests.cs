/*
 * Drives a headless 200 by 100 host with scripted pointer, key, wheel, back and file-drop events
 * and checks what the static Input class then reports. A test queues events on the host, calls
 * host.Step() to run one frame, and reads Input. Flags such as PressedThisFrame describe that one
 * frame, so a further step is needed to see them clear. xUnit builds a new instance of the class
 * for each test, which gives each its own host and disposes it afterwards.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost host = new(200, 100);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Fails the test when the id is not tracked, so callers can read the state directly. A test
    /// that expects a pointer to be gone calls Input.TryGetPointer itself.
    /// </summary>
    private static PointerState Pointer(int id)
    {
        Assert.True(Input.TryGetPointer(id, out var p), $"pointer {id} missing");
        return p;
    }

    [Fact]
    public void Press_move_release_report_flags_delta_and_press_position()
    {
        host.Pointer.Down(0, 10, 20);
        host.Step();
        var p = Pointer(0);
        Assert.True(p is { IsDown: true, PressedThisFrame: true, ReleasedThisFrame: false });
        Assert.Equal(new Vector2(10, 20), p.Position);
        Assert.True(Input.GetMouseButtonDown(PointerButton.Left));

        host.Pointer.Move(0, 15, 28);
        host.Step();
        p = Pointer(0);
        Assert.True(p is { IsDown: true, PressedThisFrame: false });
        // Delta is measured from the previous frame: (15, 28) minus (10, 20) gives (5, 8).
        // PressPosition stays where the press began.
        Assert.Equal(new Vector2(5, 8), p.Delta);
        Assert.Equal(new Vector2(10, 20), p.PressPosition);
        Assert.Equal(new Vector2(15, 28), Input.MousePosition);
        Assert.True(Input.GetMouseButton(PointerButton.Left));

        host.Pointer.Up(0);
        host.Step();
        p = Pointer(0);
        Assert.True(p is { IsDown: false, ReleasedThisFrame: true });
        Assert.True(Input.GetMouseButtonUp(PointerButton.Left));

        host.Step();
        Assert.False(Pointer(0).ReleasedThisFrame); // the mouse stays, hovering
    }

    [Fact]
    public void Down_and_up_before_one_step_become_two_frames()
    {
        // Both events arrive before a step. Merged into one frame they would cancel out and the
        // click would be lost, so the release has to wait for the second step.
        host.Pointer.Down(0, 50, 50);
        host.Pointer.Up(0);
        host.Step();
        Assert.True(Pointer(0).PressedThisFrame);
        host.Step();
        Assert.True(Pointer(0).ReleasedThisFrame);
    }

    [Fact]
    public void Several_touches_are_tracked_by_id_and_report_their_lift_once()
    {
        host.Pointer.Down(1, 10, 10);
        host.Pointer.Down(2, 90, 10);
        host.Step();
        Assert.True(Pointer(1).PressedThisFrame);
        Assert.True(Pointer(2).PressedThisFrame);
        // The helper also asserts that pointer 0 exists, although only ids 1 and 2 were pressed.
        Assert.False(Pointer(0).IsDown);

        host.Pointer.Move(2, 80, 30);
        host.Pointer.Up(1);
        host.Step();
        // A lifted touch keeps its last position, (10, 10), for the frame that reports the lift;
        // one step later its id is no longer tracked.
        Assert.True(Pointer(1) is { IsDown: false, ReleasedThisFrame: true, Position: { X: 10, Y: 10 } });
        Assert.Equal(new Vector2(-10, 20), Pointer(2).Delta);

        host.Step();
        Assert.False(Input.TryGetPointer(1, out _));
        Assert.True(Pointer(2).IsDown);
    }

    [Fact]
    public void Keys_wheel_and_back()
    {
        host.Wheel(2.5f);
        // Press needs no matching Up: the key is down in the first step and released in the
        // second. Keys.Down, used for Escape below, holds the key instead.
        host.Keys.Press(Key.H);
        host.Step();
        Assert.True(Input.GetKeyDown(Key.H));
        Assert.True(Input.GetKey(Key.H));
        Assert.True(Input.AnyKeyDown);
        Assert.Equal(2.5f, Input.WheelDelta);
        Assert.False(Input.BackPressed);

        host.Step();
        Assert.True(Input.GetKeyUp(Key.H));
        Assert.False(Input.GetKey(Key.H));
        Assert.Equal(0f, Input.WheelDelta);

        host.Keys.Down(Key.Escape);
        host.Step();
        Assert.True(Input.BackPressed);
        host.Step();
        Assert.False(Input.BackPressed); // held, not pressed again

        // Escape is still held here, so this BackPressed comes from the host's back event and not
        // from a new key press.
        host.Back();
        host.Step();
        Assert.True(Input.BackPressed);
    }

    [Fact]
    public void A_key_tapped_between_two_polls_is_one_frame_down_then_up_and_Escape_is_back()
    {
        host.Keys.Tap(Key.Escape);
        host.Step();
        Assert.True(Input.GetKeyDown(Key.Escape));
        Assert.True(Input.BackPressed);
        host.Step();
        Assert.True(Input.GetKeyUp(Key.Escape));
        Assert.False(Input.BackPressed);
        host.Step();
        Assert.False(Input.GetKey(Key.Escape));
    }

    [Fact]
    public void Taps_in_consecutive_frames_each_go_down_and_a_tap_of_a_held_key_adds_nothing()
    {
        var downs = 0;
        host.Keys.Tap(Key.D);
        host.Step();
        downs += Input.GetKeyDown(Key.D) ? 1 : 0;
        // The key from the first tap has not been released yet when this tap arrives. The four
        // steps leave room for that release, the second press and its release, which brings the
        // count to 2.
        host.Keys.Tap(Key.D);
        for (int i = 0; i < 4; i++)
        {
            host.Step();
            downs += Input.GetKeyDown(Key.D) ? 1 : 0;
        }
        Assert.Equal(2, downs);
        Assert.False(Input.GetKey(Key.D));

        host.Keys.Down(Key.S);
        host.Step();
        host.Keys.Tap(Key.S); // the platform repeats the press of a held key
        host.Step();
        Assert.True(Input.GetKey(Key.S));
        Assert.False(Input.GetKeyDown(Key.S));
        host.Keys.Up(Key.S);
        host.Step();
        Assert.True(Input.GetKeyUp(Key.S));
        host.Step();
        Assert.False(Input.GetKey(Key.S));
    }

    /// <summary>
    /// Reports the same state at each poll, with the right and back buttons held.
    /// GetMouseButtonDown and BackPressed must therefore come from comparing a frame with the one
    /// before, and be false in the second step.
    /// </summary>
    private sealed class FixedSource : IInputSource
    {
        public void Poll(InputFrame frame)
        {
            frame.ReportPointer(0, new Vector2(3, 4), false);
            frame.SetMouseButton(PointerButton.Right, true);
            frame.SetMouseButton(PointerButton.Back, true);
        }
    }

    [Fact]
    public void Host_source_mouse_buttons_and_back_button()
    {
        host.Loop.InputSource = new FixedSource();
        host.Step();
        Assert.True(Input.GetMouseButtonDown(PointerButton.Right));
        Assert.True(Input.BackPressed);
        Assert.Equal(new Vector2(3, 4), Input.MousePosition);
        host.Step();
        Assert.True(Input.GetMouseButton(PointerButton.Right));
        Assert.False(Input.GetMouseButtonDown(PointerButton.Right));
        Assert.False(Input.BackPressed);
    }

    [Fact]
    public void Dropped_files_are_reported_for_the_one_frame_they_arrive_in()
    {
        Assert.Empty(Input.DroppedFiles);
        // The second path contains a space and must still arrive as one entry, in the order
        // dropped.
        host.DropFiles("/tmp/a.png", "/tmp/b c.jpg");
        host.Step();
        Assert.Equal(["/tmp/a.png", "/tmp/b c.jpg"], Input.DroppedFiles);
        host.Step();
        Assert.Empty(Input.DroppedFiles);
    }
}
