using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class UiBuildTests
{
    [Fact]
    public void A_row_hung_from_the_right_grows_leftwards_and_keeps_its_slots_in_order_at_their_widths()
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiKit.MakeCanvas();
        // Right edge 40 from the canvas' right, centre 70 below its top: a cluster as a top bar has one.
        var row = UiBuild.Row(canvas.SceneObject, "cluster", height: 96, spacing: 32, UiAnchor.TopRight.WithPivot(1, 0.5f), new Vector2(-40, -70));
        var a = UiBuild.Slot(row.SceneObject, "a", new Vector2(100, 60));
        var inner = UiBuild.Row(row.SceneObject, "pair", height: 96, spacing: 16);
        var b = UiBuild.Slot(inner.SceneObject, "b", new Vector2(96, 96));
        var c = UiBuild.Slot(inner.SceneObject, "c", new Vector2(80, 40));
        host.Step();

        // 100 + 32 + (96 + 16 + 80) = 324 wide, ending at 1040; each slot centred on the row's line at 1850.
        UiKit.AssertNear(new Vector2(324, 96), new Vector2(row.WorldBounds.Width, row.WorldBounds.Height));
        UiKit.AssertNear(new Vector2(1040 - 324, 1850 - 30), new Vector2(a.WorldBounds.X, a.WorldBounds.Y));
        UiKit.AssertNear(new Vector2(1040 - 192, 1850 - 48), new Vector2(b.WorldBounds.X, b.WorldBounds.Y));
        UiKit.AssertNear(new Vector2(1040 - 80, 1850 - 20), new Vector2(c.WorldBounds.X, c.WorldBounds.Y));
        UiKit.AssertNear(new Vector2(80, 40), new Vector2(c.WorldBounds.Width, c.WorldBounds.Height));
    }
}
