using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter.Tests;

/// <summary>Pan and zoom of the painting camera, driven by the mouse and the wheel.</summary>
public sealed class CameraPanTests : IDisposable
{
    private readonly HeadlessHost host = new(600, 1000);
    private readonly Camera cam;
    private readonly CameraPan pan;

    public CameraPanTests()
    {
        GameConfig.ResetSession();
        var obj = new SceneObject("Main Camera");
        cam = obj.AddComponent<Camera>();
        cam.OrthographicSize = 500;
        pan = obj.AddComponent<CameraPan>();
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        GameConfig.ResetSession();
    }

    private void Drag(float fromX, float toX, float fromY = 500, float toY = 500, int steps = 1)
    {
        host.Pointer.Down(fromX, fromY);
        host.Step();
        for (int i = 1; i <= steps; i++)
        {
            host.Pointer.Move(fromX + (toX - fromX) * i / steps, fromY + (toY - fromY) * i / steps);
            host.Step();
        }
        host.Pointer.Up();
        host.Step();
    }

    private Vector2 WorldAt(float x, float y)
    {
        var w = cam.ScreenToWorldPoint(new Vector3(x, y, 0));
        return new Vector2(w.X, w.Y);
    }

    [Fact]
    public void A_mouse_drag_inside_the_dead_zone_moves_nothing()
    {
        Drag(300, 291);
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
    }

    [Theory]
    [InlineData(500f, 300f, 500f, 180f, 620f, 1)]
    [InlineData(500f, 300f, 500f, 420f, 330f, 12)]
    [InlineData(120f, 250f, 600f, 310f, 760f, 7)]
    [InlineData(60f, 300f, 400f, 330f, 380f, 5)]
    public void A_mouse_drag_keeps_the_grabbed_point_under_the_cursor_at_every_zoom(float size, float fromX, float fromY, float toX, float toY, int steps)
    {
        cam.OrthographicSize = size;
        var grabbed = WorldAt(fromX, fromY);

        Drag(fromX, toX, fromY, toY, steps);

        var under = WorldAt(toX, toY);
        Assert.Equal(grabbed.X, under.X, 2);
        Assert.Equal(grabbed.Y, under.Y, 2);
    }

    [Fact]
    public void A_touch_drag_keeps_the_phone_pan_factor()
    {
        host.Pointer.Down(1, 300, 500);
        host.Step();
        host.Pointer.Move(1, 289, 500);
        host.Step();
        host.Pointer.Up(1);
        host.Step();
        // 11 pixels of a 600 pixel wide view, times 1.7 × the size.
        Assert.Equal(11f / 600 * 500 * 1.7f, cam.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(30, 70)]
    [InlineData(100, 170)]
    [InlineData(1000, 1300)]
    public void The_pan_factor_is_1_7_times_the_size_within_70_and_the_widest_zoom(float size, float factor)
    {
        // 30 × 1.7 is 51 and is raised to 70, 100 × 1.7 is 170, and 1000 × 1.7 is 1700 and is cut
        // to 1300.
        Assert.Equal(factor, pan.PanFactor(size), 3);
    }

    [Fact]
    public void Zoom_and_pan_stay_inside_their_bounds()
    {
        for (int i = 0; i < 50; i++) pan.ZoomBy(10, 8);
        Assert.Equal(25, cam.OrthographicSize);
        for (int i = 0; i < 50; i++) pan.ZoomBy(-10, 8);
        Assert.Equal(1300, cam.OrthographicSize);

        pan.MoveBy(new Vector2(5000, -5000));
        // Each axis has its own limit, 490 across and 500 up or down.
        Assert.Equal(new Vector3(490, -500, 0), cam.Transform.Position);
    }

    [Fact]
    public void The_wheel_zooms_in_keeping_the_point_under_the_cursor()
    {
        var under = WorldAt(450, 800);
        host.Pointer.Move(450, 800);
        host.Wheel(1);
        host.Step();

        Assert.Equal(500 / pan.ZoomStepPerNotch, cam.OrthographicSize, 2);
        var after = WorldAt(450, 800);
        Assert.Equal(under.X, after.X, 2);
        Assert.Equal(under.Y, after.Y, 2);
    }

    [Fact]
    public void A_dozen_notches_of_the_wheel_cross_the_whole_zoom_range_each_way()
    {
        cam.OrthographicSize = pan.ZoomBounds.X;
        for (int i = 0; i < 12; i++)
        {
            host.Wheel(-1);
            host.Step();
        }
        Assert.Equal(pan.ZoomBounds.Y, cam.OrthographicSize);
        for (int i = 0; i < 12; i++)
        {
            host.Wheel(1);
            host.Step();
        }
        Assert.Equal(pan.ZoomBounds.X, cam.OrthographicSize);
    }

    [Fact]
    public void With_pan_and_zoom_blocked_nothing_moves_but_the_sparkle_size_follows_the_zoom()
    {
        GameConfig.zoomPanEnable = false;
        // Set on the camera directly, past the blocked input, so the sparkle scale has to be taken
        // from the size itself.
        cam.OrthographicSize = 260;
        Drag(300, 200);
        host.Wheel(3);
        host.Step();

        Assert.Equal(Vector3.Zero, cam.Transform.Position);
        Assert.Equal(260, cam.OrthographicSize);
        Assert.Equal(0.3f, ShineEffect.starMaxScale, 3);
    }
}
