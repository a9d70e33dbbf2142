/*
 * Checks the mesh that UiImage builds for its filled, sliced and aspect-preserving modes, along
 * with a few rendered pixels. Make sets up a 400 by 400 host and a white image at the canvas
 * origin. Each test then changes the image's properties, steps the host so that the mesh is
 * rebuilt, and reads Mesh or a captured pixel. With scale 1 and a lower-left pivot, mesh
 * positions, canvas units and screen pixels share the same numbers.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class UiImageTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a using
    /// declaration right after the call.
    /// </summary>
    private static (HeadlessHost, UiImage) Make(float w = 200, float h = 100)
    {
        var host = new HeadlessHost(400, 400);
        var canvas = UiKit.MakeCanvas("c", 1);
        var img = UiKit.Image(canvas.SceneObject, "img", 0, 0, w, h, Color.White);
        return (host, img);
    }

    /// <summary>
    /// Adds up half the absolute cross product of each index triple, so winding does not matter,
    /// but overlapping triangles count twice. For example (0,0), (0,100), (100,100) gives |0 * 100
    /// - 100 * 100| / 2 = 5000.
    /// </summary>
    private static float Area(MeshBuilder mb)
    {
        float a = 0;
        var v = mb.Vertices;
        var idx = mb.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var p0 = v[idx[i]].Position; var p1 = v[idx[i + 1]].Position; var p2 = v[idx[i + 2]].Position;
            a += MathF.Abs((p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y)) / 2;
        }
        return a;
    }

    /// <summary>
    /// Origin 0 fills from the left and 1 from the right: a quarter of 200 is 50 wide, so origin 1
    /// covers 150 to 200.
    /// </summary>
    [Theory]
    [InlineData(0, 0.25f, 0f, 50f)]
    [InlineData(1, 0.25f, 150f, 200f)]
    [InlineData(0, 1f, 0f, 200f)]
    public void Horizontal_fill_draws_the_filled_part_with_matching_uvs(int origin, float amount, float x0, float x1)
    {
        var (host, img) = Make();
        using var _ = host;
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        host.Step();
        var v = img.Mesh.Vertices;
        Assert.Equal(4, v.Length);
        // Vertices 0 and 1 lie on opposite vertical edges; taking min and max accepts them in
        // either order.
        float minX = MathF.Min(v[0].Position.X, v[1].Position.X), maxX = MathF.Max(v[0].Position.X, v[1].Position.X);
        Assert.Equal(x0, minX, 2);
        Assert.Equal(x1, maxX, 2);
        // The texture is cropped with the rect, not squeezed into it: a left edge at 150 of 200
        // must have u = 0.75.
        Assert.Equal(x0 / 200, MathF.Min(v[0].Uv0.X, v[1].Uv0.X), 3);
    }

    // The sweep is an angle, so the covered share equals the amount at every eighth (corner or edge middle).
    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.375f)]
    [InlineData(0.625f)]
    [InlineData(0.875f)]
    public void Radial_fill_covers_its_share_of_the_rect(float amount)
    {
        var (host, img) = Make(200, 200);
        using var _ = host;
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = amount;
        host.Step();
        // Compares to the nearest whole unit; an eighth of the 40000-unit square is 5000.
        Assert.Equal(200 * 200 * amount, Area(img.Mesh), 0);
    }

    [Fact]
    public void Radial_quarter_from_the_bottom_clockwise_covers_the_lower_left()
    {
        var (host, img) = Make(200, 200);
        using var _ = host;
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        // Neither origin nor direction is set, so this pins the defaults. A quarter turn from the
        // bottom centre ends at the middle of the left edge and covers 0 to 100 on both axes.
        img.FillAmount = 0.25f;
        img.Color = new Color(1, 0, 0);
        host.Step();
        Assert.Equal(255, UiKit.Pixel(host, 40, 80).R);   // lower left, left of the bottom-centre start
        Assert.Equal(0, UiKit.Pixel(host, 160, 40).R);    // lower right is not filled yet
        Assert.Equal(0, UiKit.Pixel(host, 40, 160).R);    // upper left neither
        img.FillAmount = 0;
        host.Step();
        Assert.Equal(0, img.Mesh.VertexCount);
    }

    [Fact]
    public void Sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        var (host, img) = Make(300, 200);
        using var _ = host;
        var tex = new Texture(30, 30);
        tex.Fill(Color32.White);
        // Borders of 10 on a 30-pixel texture cut u at 0, 1/3, 2/3 and 1, while the 300-wide rect
        // is cut at 0, 10, 290 and 300.
        img.Sprite = new Sprite(tex, null, new Vector4(10, 10, 10, 10));
        img.Type = ImageType.Sliced;
        host.Step();
        var v = img.Mesh.Vertices;
        // Nine cells with four vertices each; neighbouring cells do not share vertices.
        Assert.Equal(36, v.Length);
        // The sorted sets merge only exactly equal floats, so neighbouring cells must agree on
        // their common edge to the last bit.
        var xs = new SortedSet<float>();
        var us = new SortedSet<float>();
        foreach (var vert in v) { xs.Add(vert.Position.X); us.Add(vert.Uv0.X); }
        Assert.Equal([0f, 10f, 290f, 300f], xs);
        Assert.Equal(4, us.Count);
        Assert.Equal(1f / 3, us.ElementAt(1), 4);
        Assert.Same(tex, img.MainTexture);
    }

    [Fact]
    public void Image_without_sprite_is_plain_colour_and_preserve_aspect_fits_the_sprite()
    {
        var (host, img) = Make(200, 100);
        using var _ = host;
        Assert.Null(img.MainTexture);
        img.Color = new Color(0, 1, 0);
        host.Step();
        Assert.Equal(new Color32(0, 255, 0, 255), UiKit.Pixel(host, 150, 50));
        var tex = new Texture(10, 10);
        img.Sprite = new Sprite(tex);
        // The square sprite is limited by the height of 100, so it is drawn 100 wide and centred
        // in 200: from 50 to 150.
        img.PreserveAspect = true;
        host.Step();
        var v = img.Mesh.Vertices;
        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (var vert in v) { minX = MathF.Min(minX, vert.Position.X); maxX = MathF.Max(maxX, vert.Position.X); }
        Assert.Equal(50f, minX, 2);
        Assert.Equal(150f, maxX, 2);
    }
}
