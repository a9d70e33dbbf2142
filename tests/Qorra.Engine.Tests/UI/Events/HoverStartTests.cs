using Qorra.Engine;

namespace Qorra.Engine.Tests;

/// <summary>Hover begins with a real mouse move, not with where the host first puts the mouse or a resize.</summary>
public class HoverStartTests
{
    private static (HeadlessHost host, UiImage img, UiButton button) Rig()
    {
        var host = new HeadlessHost(200, 200);
        var canvas = UiKit.MakeCanvas("c", 1);
        var img = UiKit.Image(canvas.SceneObject, "button", 50, 50, 100, 100, Color.FromHex("#FF7A1A"));
        var button = img.SceneObject.AddComponent<UiButton>();
        return (host, img, button);
    }

    [Theory]
    [InlineData(true)]  // reported at the window centre from the first frame
    [InlineData(false)] // reported at a stand-in first, then corrected to the centre
    public void The_mouse_where_the_host_first_puts_it_does_not_hover(bool fromFirstFrame)
    {
        var (host, img, button) = Rig();
        using var _ = host;
        if (fromFirstFrame) host.Pointer.Move(0, 100, 100);
        host.StepFrames(3);
        if (!fromFirstFrame)
        {
            host.Pointer.Move(0, 100, 100);
            host.StepFrames(3);
        }
        Assert.False(button.IsHovered);
        Assert.Equal(GraphicState.Normal, img.State);
        Assert.False(EventSystem.Current.WantsHandCursor);

        // A desktop mouse that sat at the centre from the start is placed by its first move; a corrected one
        // already was. Either way the player's moving it over the button hovers.
        host.Pointer.Move(0, 104, 101);
        host.Step();
        host.Pointer.Move(0, 106, 102);
        host.Step();
        Assert.True(button.IsHovered);
        Assert.Equal(GraphicState.Hovered, img.State);
        Assert.True(EventSystem.Current.WantsHandCursor);
    }

    [Fact]
    public void A_resize_that_shifts_a_still_mouse_onto_a_button_does_not_hover_it_but_can_end_a_hover()
    {
        var (host, img, button) = Rig();
        using var _ = host;
        host.Pointer.Move(0, 10, 10);
        host.Step();
        host.Pointer.Move(0, 20, 20);
        host.Step();
        // The window grows; the mouse, still, lands on the button in pixels.
        host.Resize(220, 220);
        host.Pointer.Move(0, 100, 100);
        host.Step();
        Assert.False(button.IsHovered);
        host.Pointer.Move(0, 101, 100);
        host.Step();
        Assert.True(button.IsHovered);
        // Another resize moves it off the button: the hover ends.
        host.Resize(240, 240);
        host.Pointer.Move(0, 10, 10);
        host.Step();
        Assert.False(button.IsHovered);
        Assert.Equal(GraphicState.Normal, img.State);
    }

    [Fact]
    public void Something_opening_over_a_still_mouse_ends_the_hover()
    {
        var (host, img, button) = Rig();
        using var _ = host;
        host.Pointer.Move(0, 90, 90);
        host.Step();
        host.Pointer.Move(0, 95, 95);
        host.Step();
        host.Pointer.Move(0, 100, 100);
        host.Step();
        Assert.True(button.IsHovered);

        // A popup's veil covers the button; the mouse does not move.
        var veil = UiKit.MakeCanvas("veil", 1);
        veil.SortOrder = 10;
        UiKit.Image(veil.SceneObject, "veil", 0, 0, 200, 200, Color.FromHex("#000000"));
        // Input is handled before layout, so the veil is hit from the frame after it is first laid out.
        host.StepFrames(2);
        Assert.False(button.IsHovered);
        Assert.Equal(GraphicState.Normal, img.State);

        // Gone again: the button waits for a move before it hovers again.
        veil.SceneObject.SetActive(false);
        host.Step();
        Assert.False(button.IsHovered);
        host.Pointer.Move(0, 101, 100);
        host.Step();
        Assert.True(button.IsHovered);
    }

    [Fact]
    public void A_press_counts_as_placing_the_mouse()
    {
        var (host, _, button) = Rig();
        using var h = host;
        host.Step();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Tap(100, 100);
        Assert.Equal(1, clicks);
        Assert.True(button.IsHovered);
    }
}
