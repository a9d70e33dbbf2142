/*
 * Drives a UiButton with simulated pointer input on a 200 by 200 headless host and checks the
 * state, scale, colour and clicks that result. The host tests put a 100-unit image at (50, 50) on
 * a canvas of constant scale 1 and add the button to the image's own scene object. Pointer calls
 * take effect through the frame loop, so a host step comes between each input and its assertions.
 * The tint maths is also checked alone, through Graphic.ApplyState and without a host.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class UiButtonTests
{
    [Fact]
    public void Press_scales_and_darkens_release_restores_and_clicks_once()
    {
        using var host = new HeadlessHost(200, 200);
        var canvas = UiKit.MakeCanvas("c", 1);
        var pumpkin = Color.FromHex("#FF7A1A");
        var img = UiKit.Image(canvas.SceneObject, "button", 50, 50, 100, 100, pumpkin);
        var button = img.SceneObject.AddComponent<UiButton>();
        var order = new List<int>();
        button.OnClick.AddListener(() => order.Add(1));
        button.OnClick.AddListener(() => order.Add(2));
        host.Step();

        // At scale 1 the button spans 50 to 150 on both axes, so (100, 100) is its centre.
        host.Pointer.Down(0, 100, 100);
        host.Step();
        Assert.Equal(new Vector3(0.96f, 0.96f, 1), img.Transform.LocalScale);
        Assert.Equal(GraphicState.Pressed, img.State);
        // The button's image is the only graphic on the canvas, so vertex 0 carries its tint.
        // Pumpkin's green is 122/255, about 0.478, so the pressed green must fall below 0.428.
        var pressed = (Color)host.Loop.RenderList.Vertices[0].Color;
        Assert.True(pressed.G < pumpkin.G - 0.05f, $"pressed colour {pressed} is not darker than {pumpkin}");

        host.Pointer.Up(0);
        host.Step();
        Assert.Equal(Vector3.One, img.Transform.LocalScale);
        // Listeners run in the order they were added. A second click would make the list longer,
        // so this also proves there was just one.
        Assert.Equal([1, 2], order);
    }

    [Fact]
    public void Hover_lightens_the_accent_to_about_the_hover_accent()
    {
        var hover = Graphic.ApplyState(Color.FromHex("#FF7A1A"), GraphicState.Hovered);
        var expected = (Color)Color.FromHex("#FF9440");
        Assert.Equal(expected.R, hover.R, 2);
        // Green and blue may miss the target by 0.03: 0x94 is about 0.580 and 0x40 about 0.251.
        Assert.InRange(hover.G, expected.G - 0.03f, expected.G + 0.03f);
        Assert.InRange(hover.B, expected.B - 0.03f, expected.B + 0.03f);
        var dark = Graphic.ApplyState(new Color(0.5f, 0.5f, 0.5f), GraphicState.Pressed);
        Assert.Equal(0.4f, dark.R, 3);
        Assert.Equal(0.4f, Graphic.ApplyState(Color.White, GraphicState.Disabled).A, 3);
    }

    [Fact]
    public void Mouse_over_a_button_lightens_it_and_asks_for_the_hand_cursor()
    {
        using var host = new HeadlessHost(200, 200);
        var canvas = UiKit.MakeCanvas("c", 1);
        var img = UiKit.Image(canvas.SceneObject, "button", 50, 50, 100, 100, Color.FromHex("#FF7A1A"));
        img.SceneObject.AddComponent<UiButton>();
        host.Step();
        // The mouse's first report only places it; the move after that hovers.
        host.Pointer.Move(0, 10, 10);
        host.Step();
        host.Pointer.Move(0, 100, 100);
        host.Step();
        Assert.Equal(GraphicState.Hovered, img.State);
        Assert.True(EventSystem.Current.WantsHandCursor);
        host.Pointer.Move(0, 10, 10);
        host.Step();
        Assert.Equal(GraphicState.Normal, img.State);
        Assert.False(EventSystem.Current.WantsHandCursor);
    }

    [Fact]
    public void Not_interactable_button_ignores_taps()
    {
        using var host = new HeadlessHost(200, 200);
        var canvas = UiKit.MakeCanvas("c", 1);
        var img = UiKit.Image(canvas.SceneObject, "button", 50, 50, 100, 100, Color.White);
        var button = img.SceneObject.AddComponent<UiButton>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The listener is already attached, so a count of zero means the tap was ignored, not that
        // nobody listened.
        button.Interactable = false;
        host.Step();
        host.Tap(100, 100);
        host.StepFrames(2);
        Assert.Equal(0, clicks);
        Assert.Equal(Vector3.One, img.Transform.LocalScale);
    }
}
