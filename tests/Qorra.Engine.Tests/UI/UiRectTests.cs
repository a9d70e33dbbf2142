/*
 * Checks UiRect on a live canvas: world corners, offsets, reparenting, writes through the
 * transform and hit tests. No test steps the host, so each value must be brought up to date by the
 * read itself. The 1080 by 1920 host gives the default canvas a scale of 1, which puts the canvas
 * centre at (540, 960) and lets expected values be written in pixels.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class UiRectTests
{
    /// <summary>
    /// Corners turn with the rect, so the first one is its own bottom-left, not the lowest on
    /// screen. In the rotated case (-50, -25) from the centre turns into (25, -50), which lands at
    /// (565, 910). In the left-edge case the pivot sits at 540 + 5, so the rect runs from 545 to
    /// 645.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, float, float, Vector2[]> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, scale, rotation -> BL, TL, TR, BR
        { "centred", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 50), 1, 0,
            [new(490, 935), new(490, 985), new(590, 985), new(590, 935)] },
        { "lower-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), 1, 0,
            [new(10, 20), new(10, 70), new(110, 70), new(110, 20)] },
        { "upper-right corner", Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 100), 1, 0,
            [new(970, 1810), new(970, 1910), new(1070, 1910), new(1070, 1810)] },
        { "stretched with margins", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-40, -40), 1, 0,
            [new(20, 20), new(20, 1900), new(1060, 1900), new(1060, 20)] },
        { "top bar", new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 200), 1, 0,
            [new(0, 1720), new(0, 1920), new(1080, 1920), new(1080, 1720)] },
        { "scaled about the pivot", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 50), 2, 0,
            [new(440, 910), new(440, 1010), new(640, 1010), new(640, 910)] },
        { "rotated 90 degrees", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 50), 1, 90,
            [new(565, 910), new(515, 910), new(515, 1010), new(565, 1010)] },
        { "pivot at the left edge", new(0.5f), new(0.5f), new(0, 0.5f), new(5, 0), new(100, 50), 1, 0,
            [new(545, 935), new(545, 985), new(645, 985), new(645, 935)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void World_corners_follow_anchors_pivot_offsets_scale_and_rotation(string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 pos, Vector2 size, float scale, float rotation, Vector2[] expected)
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiKit.MakeCanvas();
        var r = UiKit.Rect(canvas.SceneObject, name, anchorMin, anchorMax, pivot, pos, size);
        r.LocalScale = new Vector3(scale, scale, 1);
        r.LocalRotationZ = rotation;
        var corners = r.GetWorldCorners();
        for (int i = 0; i < 4; i++) UiKit.AssertNear(new Vector3(expected[i], 0), corners[i]);
    }

    [Fact]
    public void Offsets_set_the_edges_relative_to_the_anchors()
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiKit.MakeCanvas();
        var r = UiKit.Rect(canvas.SceneObject, "panel", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Each offset must move its own edge and leave the opposite one alone, although both are
        // stored through the same position and size delta. The end result is a size delta of (-30
        // - 10, -40 - 20) = (-40, -60) and an upper-right corner at (1080 - 30, 1920 - 40).
        r.OffsetMin = new Vector2(10, 20);
        r.OffsetMax = new Vector2(-30, -40);
        var c = r.GetWorldCorners();
        UiKit.AssertNear(new Vector3(10, 20, 0), c[0]);
        UiKit.AssertNear(new Vector3(1050, 1880, 0), c[2]);
        Assert.Equal(new Vector2(-40, -60), r.SizeDelta);
        Assert.Equal(new Vector2(10, 20), r.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), r.OffsetMax);
    }

    [Fact]
    public void Child_rect_follows_a_parent_resize_on_the_next_read()
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiKit.MakeCanvas();
        var parent = UiKit.Box(canvas.SceneObject, "parent", 100, 100, 400, 300);
        var child = UiKit.Rect(parent.SceneObject, "child", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-20, -20));
        // This read also resolves the child once, so the later one has an outdated result to
        // replace: 400 - 20 = 380 wide before the resize, 600 - 20 = 580 after it.
        Assert.Equal(new Vector2(380, 280), child.Size);
        int version = child.Version;
        parent.SizeDelta = new Vector2(600, 300);
        Assert.Equal(new Vector2(580, 280), child.Size);
        // Version changes when the resolved rect does, so code that holds results derived from it
        // can compare versions.
        Assert.NotEqual(version, child.Version);
        // The size delta of -20 is shared by both sides, which leaves a margin of 10 inside the
        // parent's corner at (100, 100).
        UiKit.AssertNear(new Vector3(110, 110, 0), child.GetWorldCorners()[0]);
        // nothing changed: the version stays
        version = child.Version;
        Assert.Equal(version, child.Version);
    }

    [Fact]
    public void Set_parent_keeps_local_values()
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiKit.MakeCanvas();
        var a = UiKit.Box(canvas.SceneObject, "a", 0, 0, 200, 200);
        var b = UiKit.Box(canvas.SceneObject, "b", 500, 600, 300, 300);
        var child = UiKit.Box(a.SceneObject, "child", 10, 10, 50, 50);
        // Without keepWorld the anchored position is kept and the child jumps with its new parent,
        // to (500 + 10, 600 + 10).
        child.SceneObject.SetParent(b.SceneObject);
        Assert.Equal(new Vector2(10, 10), child.AnchoredPosition);
        UiKit.AssertNear(new Vector3(510, 610, 0), child.GetWorldCorners()[0]);
    }

    [Fact]
    public void Set_parent_keeping_the_world_position_rebases_the_anchored_position()
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiKit.MakeCanvas();
        var a = UiKit.Box(canvas.SceneObject, "a", 0, 0, 200, 200);
        // Centred and 300 wide, b has its lower-left corner at (540 - 150, 960 - 150). The child
        // is anchored to that corner, so keeping its place on screen needs a different anchored
        // position.
        var b = UiKit.Rect(canvas.SceneObject, "b", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, 300));
        var child = UiKit.Box(a.SceneObject, "child", 10, 10, 50, 50);
        var before = child.GetWorldCorners()[0];
        child.SceneObject.SetParent(b.SceneObject, keepWorld: true);
        UiKit.AssertNear(before, child.GetWorldCorners()[0]);
        // b's lower-left corner is at (390, 810): the child sits 10 - 390, 10 - 810 from it
        Assert.Equal(new Vector2(-380, -800), child.AnchoredPosition);
    }

    [Fact]
    public void A_rect_added_to_the_parent_later_is_picked_up()
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiKit.MakeCanvas();
        // The holder has no UiRect yet, so the stretched child has no area to fill and its size is
        // zero.
        var holder = new SceneObject("holder", canvas.SceneObject);
        var child = UiKit.Rect(holder, "child", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Reading the size here makes the child look for its parent rect before there is one; the
        // last assertion then shows that this answer is not kept.
        Assert.Equal(Vector2.Zero, child.Size);
        var r = holder.AddComponent<UiRect>();
        r.SizeDelta = new Vector2(300, 120);
        Assert.Equal(new Vector2(300, 120), child.Size);
    }

    [Fact]
    public void A_world_position_set_on_the_transform_moves_the_anchored_position()
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiKit.MakeCanvas();
        var r = UiKit.Rect(canvas.SceneObject, "content", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        // A transform's position is that of the pivot, so the anchored position becomes its
        // distance from the centre anchor: (640 - 540, 1000 - 960).
        r.Transform.Position = new Vector3(640, 1000, 0);
        Assert.Equal(new Vector2(100, 40), r.AnchoredPosition);
        // and the anchor maths keeps it there
        r.SizeDelta = new Vector2(50, 50);
        // The resize recomputes the position from the anchors. It would snap back to the centre if
        // the write had reached only the transform.
        UiKit.AssertNear(new Vector3(640, 1000, 0), r.Transform.Position);
    }

    [Fact]
    public void Screen_points_convert_to_local_and_hit_test()
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiKit.MakeCanvas();
        // Turned upright, the 200 by 20 bar covers x 530 to 550 and y 860 to 1060. The point (540,
        // 1040) is inside only because of the rotation, and (600, 960) would be inside only
        // without it.
        var r = UiKit.Rect(canvas.SceneObject, "rotated", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 20));
        r.LocalRotationZ = 90;
        Assert.True(r.ContainsScreenPoint(new Vector2(540, 1040)));
        Assert.False(r.ContainsScreenPoint(new Vector2(600, 960)));
        Assert.True(r.ScreenPointToLocal(new Vector2(540, 1040), out var local));
        // The point lies 80 above the pivot; undoing the quarter turn puts it 80 along the bar's
        // own x axis.
        UiKit.AssertNear(new Vector2(80, 0), local);
    }
}
