/*
 * Checks the pan and zoom arithmetic of CameraPan on an orthographic camera in a 600 × 1000
 * headless window. Drag sends real pointer input one frame at a time, while other tests call the
 * component directly. GameConfig is static and one test switches panning and zooming off in it, so
 * both the constructor and Dispose reset the session.
 */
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

    private void Drag(float fromX, float toX)
    {
        host.Pointer.Down(fromX, 500);
        host.Step();
        host.Pointer.Move(toX, 500);
        host.Step();
        host.Pointer.Up();
        host.Step();
    }

    [Fact]
    public void A_drag_inside_the_dead_zone_moves_nothing_and_one_past_it_moves_the_whole_way()
    {
        // Nine pixels move nothing. Eleven count in full, without the dead zone taken off, and
        // dragging left moves the camera right.
        Drag(300, 291);
        Assert.Equal(Vector3.Zero, cam.Transform.Position);

        Drag(300, 289);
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
        var under = cam.ScreenToWorldPoint(new Vector3(450, 800, 0));
        pan.ZoomAt(new Vector2(450, 800), 5, 8);

        // 5 × 8 = 40 comes off the starting size of 500.
        Assert.Equal(460, cam.OrthographicSize);
        var after = cam.ScreenToWorldPoint(new Vector3(450, 800, 0));
        Assert.Equal(under.X, after.X, 2);
        Assert.Equal(under.Y, after.Y, 2);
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
