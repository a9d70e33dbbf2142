/*
 * Checks how Mesh answers rays and how MeshRenderer copes with bad index lists. The ray tests call
 * Raycast on a mesh directly and pass its triangle number and barycentric weights on to UvAt. The
 * drawing test needs a HeadlessHost, whose captured pixels and log it reads after stepping frames.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class MeshTests
{
    [Theory]
    [InlineData(0.25f, 0.25f, true, 0.25f, 0.25f)]
    [InlineData(0.9f, 0.1f, true, 0.9f, 0.1f)]
    [InlineData(0.1f, 0.9f, true, 0.1f, 0.9f)]
    [InlineData(1.2f, 0.5f, false, 0, 0)]
    [InlineData(-0.01f, 0.5f, false, 0, 0)]
    public void Ray_hits_give_interpolated_uvs_from_either_side(float x, float y, bool hits, float u, float v)
    {
        var quad = Mesh.Quad(Vector2.Zero, Vector2.One, 2);
        foreach (float dz in new[] { 1f, -1f }) // towards the quad from in front and from behind
        {
            // With the quad at z = 2 the origin lands at z = -3 or z = 7, so the hit is 5 units
            // away from either side.
            var origin = new Vector3(x, y, 2 - 5 * dz);
            bool hit = quad.Raycast(origin, new Vector3(0, 0, dz), out float distance, out var bary, out int tri);
            Assert.Equal(hits, hit);
            if (!hits) continue;
            Assert.Equal(5, distance, 4);
            var uv = quad.UvAt(tri, bary);
            Assert.Equal(u, uv.X, 4);
            Assert.Equal(v, uv.Y, 4);
        }
    }

    [Fact]
    public void Broken_indices_are_skipped_rather_than_thrown()
    {
        // Index 7 has no vertex and the trailing 5 starts an incomplete triangle. The good
        // triangle is still numbered 1, because the skipped one before it counts.
        var mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0)],
            Uv = [Vector2.Zero, Vector2.UnitY, Vector2.One],
            Triangles = [0, 1, 7, 0, 1, 2, 5],
        };
        Assert.True(mesh.Raycast(new Vector3(0.2f, 0.6f, -1), Vector3.UnitZ, out _, out _, out int tri));
        Assert.Equal(1, tri);
        Assert.Equal((Vector3.Zero, new Vector3(1, 1, 0)), mesh.Bounds);
    }

    [Fact]
    public void A_mesh_with_indices_out_of_range_draws_nothing()
    {
        using var host = new HeadlessHost(10, 10);
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.BackgroundColor = Color.Black;
        var renderer = new SceneObject("Broken").AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Quad(new Vector2(-5, -5), new Vector2(5, 5));
        // Triangle 0, 1, 2 is valid, yet index 9 keeps the whole mesh off the screen, and three
        // frames log one warning.
        renderer.Mesh.Triangles = [0, 1, 2, 2, 3, 9];
        host.StepFrames(3);
        Assert.All(host.Capture().Pixels, p => Assert.Equal(Color32.Black, p));
        Assert.Empty(host.Log.Errors);
        Assert.Single(host.Log.Warnings, w => w.StartsWith("[MeshRenderer]") && w.Contains("index 9"));
    }
}
