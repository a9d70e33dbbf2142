/*
 * Checks how an OpacityGroup affects what lies below it in the tree: the alpha that is drawn,
 * whether pointers hit it, and whether its buttons work. The three are separate settings, so a
 * group can be invisible and still catch pointers. Group changes are followed by a step before the
 * render list, the raycast or the button is checked.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class OpacityGroupTests
{
    [Theory]
    [InlineData(1f, 1f, false, 255)]
    [InlineData(0.5f, 1f, false, 128)]
    [InlineData(0.5f, 0.5f, false, 64)]
    [InlineData(0.5f, 0.5f, true, 128)]   // the inner group ignores the outer one
    [InlineData(0f, 1f, false, 0)]
    public void Nested_groups_multiply_their_alpha(float outer, float inner, bool ignoreParent, int expectedAlpha)
    {
        using var host = new HeadlessHost(100, 100);
        var canvas = UiKit.MakeCanvas("c", 1);
        var panel = UiKit.Box(canvas.SceneObject, "panel", 0, 0, 100, 100);
        panel.SceneObject.AddComponent<OpacityGroup>().Alpha = outer;
        var box = UiKit.Box(panel.SceneObject, "box", 0, 0, 50, 50);
        var g = box.SceneObject.AddComponent<OpacityGroup>();
        g.Alpha = inner;
        g.IgnoreParentGroups = ignoreParent;
        var img = UiKit.Image(box.SceneObject, "img", 0, 0, 10, 10, Color.White);
        host.Step();
        var verts = host.Loop.RenderList.Vertices;
        // A fully transparent image adds no vertices at all, so there is no first vertex whose
        // alpha could be read.
        if (expectedAlpha == 0)
        {
            Assert.Equal(0, host.Loop.RenderList.VertexCount);
            return;
        }
        // The panel and the box draw nothing themselves, so the four vertices are the image's one
        // quad.
        Assert.Equal(4, verts.Length);
        // One step either way allows for rounding: 0.5 * 0.5 * 255 is 63.75.
        Assert.InRange(verts[0].Color.A, expectedAlpha - 1, expectedAlpha + 1);
    }

    [Fact]
    public void Group_that_does_not_receive_input_lets_pointers_pass_through()
    {
        using var host = new HeadlessHost(200, 200);
        var canvas = UiKit.MakeCanvas("c", 1);
        var back = UiKit.Image(canvas.SceneObject, "back", 0, 0, 200, 200, Color.White);
        // Made after its sibling of the same size, so it lies on top and is hit first.
        var popup = UiKit.Image(canvas.SceneObject, "popup", 0, 0, 200, 200, Color.Black);
        var group = popup.SceneObject.AddComponent<OpacityGroup>();
        host.Step();
        Assert.Same(popup.SceneObject, EventSystem.Current.Raycast(new Vector2(50, 50)));
        // an invisible group still catches pointers (a faded-out back button stays clickable)...
        group.Alpha = 0;
        host.Step();
        Assert.Same(popup.SceneObject, EventSystem.Current.Raycast(new Vector2(50, 50)));
        // ...until it stops receiving input
        group.ReceivesInput = false;
        host.Step();
        Assert.Same(back.SceneObject, EventSystem.Current.Raycast(new Vector2(50, 50)));
    }

    [Fact]
    public void Buttons_in_a_non_interactable_group_do_not_click_and_show_disabled()
    {
        using var host = new HeadlessHost(200, 200);
        var canvas = UiKit.MakeCanvas("c", 1);
        var panel = UiKit.Box(canvas.SceneObject, "panel", 0, 0, 200, 200);
        var group = panel.SceneObject.AddComponent<OpacityGroup>();
        var img = UiKit.Image(panel.SceneObject, "button", 50, 50, 100, 100, Color.White);
        var button = img.SceneObject.AddComponent<UiButton>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // This blocks the click but is not the same as ReceivesInput, which decides whether
        // pointers hit the group at all.
        group.Interactable = false;
        host.Step();
        host.Tap(100, 100);
        host.StepFrames(2);
        Assert.Equal(0, clicks);
        Assert.Equal(GraphicState.Disabled, img.State);
        // 0.4 * 255 = 102. The panel has no graphic, so the first vertex belongs to the button.
        Assert.Equal(102, host.Loop.RenderList.Vertices[0].Color.A); // 40% alpha
        group.Interactable = true;
        host.Step();
        host.Tap(100, 100);
        host.StepFrames(2);
        // The listener has been there throughout, so a count of one also shows that the tap made
        // while disabled was dropped, not delivered late.
        Assert.Equal(1, clicks);
    }
}
