using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

/// <summary>Small helpers for building render lists in pixel space.</summary>
internal static class RenderFixtures
{
    public static Matrix4x4 PixelProjection(int width, int height) =>
        Matrix4x4.CreateOrthographicOffCenter(0, width, 0, height, -1, 1);

    /// <summary>An axis-aligned quad (two triangles) in pixel coordinates with uvs 0..1.</summary>
    public static (RenderVertex[] verts, int[] tris) Quad(float x0, float y0, float x1, float y1, Color32 color,
        Vector2? uv1 = null)
    {
        // With uv1 given, the second coordinate runs from it over one unit across the quad; else it is zero.
        var u1 = uv1 ?? Vector2.Zero;
        float span = uv1.HasValue ? 1 : 0;
        var verts = new[]
        {
            new RenderVertex(new Vector3(x0, y0, 0), color, new Vector2(0, 0), u1),
            new RenderVertex(new Vector3(x0, y1, 0), color, new Vector2(0, 1), u1 + new Vector2(0, span)),
            new RenderVertex(new Vector3(x1, y1, 0), color, new Vector2(1, 1), u1 + new Vector2(span, span)),
            new RenderVertex(new Vector3(x1, y0, 0), color, new Vector2(1, 0), u1 + new Vector2(span, 0)),
        };
        return (verts, [0, 1, 2, 2, 3, 0]);
    }

    public static RenderList OnePass(int width, int height, Color? clear = null, RenderTarget? target = null)
    {
        var list = new RenderList();
        list.BeginPass(new RenderPass
        {
            Target = target, ClearColor = clear, ViewProjection = PixelProjection(width, height), Width = width,
            Height = height,
        });
        return list;
    }

    /// <summary>A texture whose pixel (x, y) is (x * 40, y * 40, 200, 255), so position and orientation show.</summary>
    public static Texture Gradient(int width, int height)
    {
        var tex = new Texture(width, height) { Filter = FilterMode.Point };
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
            tex.SetPixel(x, y, new Color32((byte)(x * 40), (byte)(y * 40), 200, 255));
        tex.Apply();
        return tex;
    }

    public static void AssertNear(Color32 expected, Color32 actual, int tolerance = 1)
    {
        bool ok = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
                  && Math.Abs(expected.B - actual.B) <= tolerance && Math.Abs(expected.A - actual.A) <= tolerance;
        Assert.True(ok, $"expected {expected} ± {tolerance}, got {actual}");
    }
}
