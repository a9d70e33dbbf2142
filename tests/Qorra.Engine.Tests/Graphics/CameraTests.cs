/*
 * Checks how an orthographic Camera maps between screen, viewport and world, how it builds rays,
 * and how Camera.Main picks a camera. Each test first creates a HeadlessHost with a 200 by 100
 * screen, which the pixel calculations depend on, and then adds cameras through MakeCamera.
 * Expected values follow from the half-height: the visible height is twice OrthographicSize and
 * the width is that times the aspect ratio.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class CameraTests
{
    private static Camera MakeCamera(Vector3 position, float size, string name = "Main Camera")
    {
        var cam = new SceneObject(name).AddComponent<Camera>();
        cam.Transform.LocalPosition = position;
        cam.OrthographicSize = size;
        return cam;
    }

    // 200 x 100 screen, camera at (10, 20) with half-height 5: 10 pixels per world unit.
    [Theory]
    [InlineData(0f, 0f, 0f, 15f)]
    [InlineData(200f, 100f, 20f, 25f)]
    [InlineData(100f, 50f, 10f, 20f)]
    [InlineData(150f, 25f, 15f, 17.5f)]
    public void Screen_and_world_points_convert_both_ways(float sx, float sy, float wx, float wy)
    {
        using var host = new HeadlessHost(200, 100);
        var cam = MakeCamera(new Vector3(10, 20, -10), 5);

        // The view spans 20 by 10 units, so screen corner (0, 0) lies 10 left of and 5 below the
        // camera, at (0, 15). The input Z is the distance in front of the camera.
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        Assert.Equal(0, world.Z, 4); // 10 in front of the camera

        var screen = cam.WorldToScreenPoint(new Vector3(wx, wy, 3));
        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
        // Screen Z is depth from the camera: 3 - (-10) = 13.
        Assert.Equal(13, screen.Z, 4);

        var viewport = cam.ScreenToViewportPoint(new Vector3(sx, sy, 0));
        Assert.Equal(sx / 200, viewport.X, 5);
        Assert.Equal(sy / 100, viewport.Y, 5);
        Assert.Equal(world, cam.ViewportToWorldPoint(viewport with { Z = 10 }));
    }

    [Fact]
    public void Zooming_changes_the_world_span_and_rotation_turns_the_axes()
    {
        using var host = new HeadlessHost(200, 100);
        var cam = MakeCamera(Vector3.Zero, 50);
        // Half-height 50 makes one pixel one unit, so the top-right corner is 100 right and 50 up
        // from the centre.
        Assert.Equal(new Vector3(100, 50, 0), cam.ScreenToWorldPoint(new Vector3(200, 100, 0)));
        Assert.Equal(2f, cam.Aspect);

        // A quarter turn carries the camera's right axis onto world up, so the right edge lands at
        // (0, 100).
        cam.Transform.LocalRotationZ = 90;
        var p = cam.ScreenToWorldPoint(new Vector3(200, 50, 0)); // right edge, middle height
        Assert.Equal(0, p.X, 3);
        Assert.Equal(100, p.Y, 3);
        var back = cam.WorldToScreenPoint(p);
        Assert.Equal(200, back.X, 3);
        Assert.Equal(50, back.Y, 3);
    }

    [Fact]
    public void Screen_ray_starts_on_the_near_plane_and_runs_along_the_view_axis()
    {
        using var host = new HeadlessHost(200, 100);
        var cam = MakeCamera(new Vector3(1, 2, -10), 5);
        cam.NearClip = 0.5f;
        var ray = cam.ScreenPointToRay(new Vector2(100, 50));
        // The origin sits NearClip in front of the camera: -10 + 0.5 = -9.5.
        Assert.Equal(new Vector3(1, 2, -9.5f), ray.Origin);
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        var edge = cam.ScreenPointToRay(new Vector2(0, 0));
        Assert.Equal(new Vector3(-9, -3, -9.5f), edge.Origin);
        Assert.Equal(ray.Direction, edge.Direction); // parallel, not converging
    }

    [Fact]
    public void Main_is_the_marked_camera_else_the_named_one_else_the_first_screen_camera()
    {
        using var host = new HeadlessHost(200, 100);
        Assert.Null(Camera.Main);
        var offscreen = MakeCamera(Vector3.Zero, 5, "Shots");
        // A camera that draws into a texture does not count as a screen camera, so Main stays
        // null.
        offscreen.TargetTexture = new RenderTarget(8, 8);
        Assert.Null(Camera.Main);
        var plain = MakeCamera(Vector3.Zero, 5, "Other");
        Assert.Same(plain, Camera.Main);
        var named = MakeCamera(Vector3.Zero, 5, "Main Camera");
        // The name wins although the plain camera was created first.
        Assert.Same(named, Camera.Main);
        var marked = MakeCamera(Vector3.Zero, 5, "Painter View");
        marked.IsMainCamera = true;
        Assert.Same(marked, Camera.Main);
        // Taking candidates away walks back down the order; an inactive object and a disabled
        // component both rule a camera out.
        marked.SceneObject.SetActive(false);
        Assert.Same(named, Camera.Main);
        named.Enabled = false;
        Assert.Same(plain, Camera.Main);
        // With a target texture the pixel size comes from that texture, 8, and not from the
        // 200-pixel screen.
        Assert.Equal(8, offscreen.PixelWidth);
    }
}
