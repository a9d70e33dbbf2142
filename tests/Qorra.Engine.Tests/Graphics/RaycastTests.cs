/*
 * Checks the path from a screen position through Camera.ScreenPointToRay and Physics.Raycast to
 * the collider, distance and texture coordinate of the hit. Each test first opens a HeadlessHost,
 * whose size fixes what a screen pixel means, then builds a camera and colliders in it. Most of
 * them share the scene from PainterScene and then move, mask, disable or cover its collider.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class RaycastTests
{
    /// <summary>
    /// The painter's set-up: a square of side = orthographic size centred on the camera, just past the near
    /// plane, uvs (0,0) (0,1) (1,1) (1,0) at the corners (−,−) (−,+) (+,+) (+,−).
    /// </summary>
    private static (Camera cam, MeshCollider collider) PainterScene()
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.OrthographicSize = 5;
        // Orthographic size is half the view height, so size 5 gives h = 2.5 and a quad 5 units
        // wide in a view 10 units high.
        float h = cam.OrthographicSize / 2, z = cam.Transform.Position.Z + cam.NearClip + 0.1f;
        var canvas = new SceneObject("Canvas");
        var renderer = canvas.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Quad(new Vector2(-h, -h), new Vector2(h, h), z);
        // The collider is given no mesh here, yet rays hit the quad set on the renderer of the
        // same object.
        var collider = canvas.AddComponent<MeshCollider>();
        return (cam, collider);
    }

    // 200 x 100 screen, 10 pixels per world unit; the quad spans screen x 75..125, y 25..75.
    [Theory]
    [InlineData(100f, 50f, 0.5f, 0.5f)]
    [InlineData(80f, 30f, 0.1f, 0.1f)]
    [InlineData(110f, 70f, 0.7f, 0.9f)]
    [InlineData(124f, 26f, 0.98f, 0.02f)]
    [InlineData(75.5f, 74.5f, 0.01f, 0.99f)]
    public void Screen_ray_hits_the_canvas_at_the_expected_texture_coordinate(float sx, float sy, float u, float v)
    {
        using var host = new HeadlessHost(200, 100);
        var (cam, collider) = PainterScene();
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(sx, sy)), out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(u, hit.TextureCoord.X, 4);
        Assert.Equal(v, hit.TextureCoord.Y, 4);
        // Distance counts from the near plane, not from the camera: the ray starts at z = -9.7 and
        // meets the quad 0.1 further on, at -9.6.
        Assert.Equal(0.1f, hit.Distance, 4);
        Assert.Equal(-9.6f, hit.Point.Z, 4);
    }

    [Theory]
    [InlineData(74f, 50f)]
    [InlineData(126f, 50f)]
    [InlineData(100f, 24f)]
    [InlineData(100f, 76f)]
    public void Rays_outside_the_canvas_miss(float sx, float sy)
    {
        using var host = new HeadlessHost(200, 100);
        var (cam, _) = PainterScene();
        Assert.False(Physics.Raycast(cam.ScreenPointToRay(new Vector2(sx, sy)), out _));
    }

    [Fact]
    public void Rays_follow_the_collider_transform_and_mask()
    {
        using var host = new HeadlessHost(200, 100);
        var (cam, collider) = PainterScene();
        var ray = cam.ScreenPointToRay(new Vector2(100, 50));

        collider.Transform.LocalPosition = new Vector3(2.5f, 0, 0);
        collider.Transform.LocalScale = new Vector3(2, 1, 1); // now spans world x -2.5..7.5
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(110, 50)), out var hit));
        Assert.Equal(0.35f, hit.TextureCoord.X, 4); // world x 1 is 3.5 of 10 units in

        collider.Layer = 3;
        // This ray, at world x = 0, still crosses the widened quad, so the miss comes from the
        // mask: layer 3 answers to bit 3, not to bit 0.
        Assert.False(Physics.Raycast(ray, out _, layerMask: 1 << 0));
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(110, 50)), out _, layerMask: 1 << 3));
        // The quad lies 0.1 along the ray, beyond the limit of 0.05.
        Assert.False(Physics.Raycast(cam.ScreenPointToRay(new Vector2(110, 50)), out _, maxDistance: 0.05f));

        collider.Enabled = false;
        Assert.False(Physics.Raycast(cam.ScreenPointToRay(new Vector2(110, 50)), out _));
    }

    [Fact]
    public void The_nearest_of_two_colliders_wins()
    {
        using var host = new HeadlessHost(200, 100);
        var (cam, back) = PainterScene();
        back.Transform.LocalPosition = new Vector3(0, 0, 15); // world z 5.4, behind the front quad at 0
        var front = new SceneObject("Front").AddComponent<MeshCollider>();
        front.Mesh = Mesh.Quad(new Vector2(-1, -1), new Vector2(1, 1), 0);
        // The back collider was created first, so creation order cannot explain the front one
        // winning. Pixel 120 is world x = 2, outside the front quad's ±1 but inside the back one's
        // ±2.5.
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(100, 50)), out var hit));
        Assert.Same(front, hit.Collider);
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(120, 50)), out hit));
        Assert.Same(back, hit.Collider);
    }

    [Fact]
    public void Candidates_a_tenth_of_a_pixel_apart_hit_different_positions()
    {
        // A 2048-pixel canvas seen at orthographic size 1300 on a 1000-pixel-high screen.
        using var host = new HeadlessHost(600, 1000);
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.OrthographicSize = 1300;
        var canvas = new SceneObject("Canvas").AddComponent<MeshCollider>();
        canvas.Mesh = Mesh.Quad(new Vector2(-650, -650), new Vector2(650, 650), -9.6f);
        // One screen pixel is 2600 / 1000 = 2.6 world units, so a tenth of a pixel moves the ray
        // 0.26 units. Across a quad 1300 units wide that is 0.0002 in u, or about 0.41 canvas
        // pixels. Rounding positions to whole screen pixels anywhere on the way would make both
        // hits equal and dx zero.
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(300.1f, 500)), out var a));
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(300.2f, 500)), out var b));
        float dx = (b.TextureCoord.X - a.TextureCoord.X) * 2048;
        Assert.True(dx * dx > 1e-10f, $"positions differ by {dx} canvas pixels");
    }
}
