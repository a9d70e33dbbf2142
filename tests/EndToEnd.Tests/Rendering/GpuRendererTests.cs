/*
 * Compares pixels, draw counts and upload counts of the GPU renderer with what the same render
 * lists should give. A test builds a list with OnePass, fills it with Quad and Add, and passes it
 * to the renderer that window.Run hands to its callback; pixels are read back there and asserted
 * outside. OnePass has to come first, because it opens the pass that Add puts calls into. The
 * renderer outlives a single window.Run, so upload counts are taken as differences from a starting
 * value. Gradient, OnePass, Quad and Add are internal because the other rendering tests import
 * them statically.
 */
using System.Numerics;
using Qorra.Engine;

namespace EndToEnd.Tests.Rendering;

/// <summary>
/// The GPU renderer must draw what the software renderer draws (the headless tests trust the latter), so
/// each case renders the same list with both and compares the pixels.
/// </summary>
[Collection(GpuCollection.Name)]
public sealed class GpuRendererTests(GpuWindow window)
{
    private const int W = GpuWindow.Size, H = GpuWindow.Size;

    /// <summary>
    /// One theory case per scene name. A name added to SceneBook.Names runs here by itself, and
    /// fails with an ArgumentException if SceneBook.Build has no branch for it.
    /// </summary>
    public static TheoryData<string> Scenes => new(SceneBook.Names);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Draws_like_the_software_renderer(string scene)
    {
        var (tolerance, allowedMismatches) = SceneBook.Tolerance(scene);
        // Runs the scene twice, first to the screen (a null target) and then to an off-screen
        // target, since a scene could come out right in one and flipped or blended differently in
        // the other.
        foreach (bool toTarget in new[] { false, true })
        {
            using var softTarget = toTarget ? new RenderTarget(W, H, "soft") : null;
            using var gpuTarget = toTarget ? new RenderTarget(W, H, "gpu") : null;
            using var soft = new SoftwareRenderer(W, H);
            // The scene is built once per renderer because the passes in a list carry their
            // target, and the two renderers draw into different ones.
            soft.Render(SceneBook.Build(scene, softTarget));
            var expected = soft.ReadPixels(softTarget, new RectInt(0, 0, W, H));
            var actual = window.Run(gpu =>
            {
                gpu.Render(SceneBook.Build(scene, gpuTarget));
                return gpu.ReadPixels(gpuTarget, new RectInt(0, 0, W, H));
            });
            AssertSimilar(expected, actual, tolerance, allowedMismatches, $"{scene} ({(toTarget ? "target" : "screen")})");
        }
    }

    [Fact]
    public void Textured_quad_keeps_its_orientation_on_screen_and_in_read_back_rects()
    {
        // Red depends only on the column and green only on the row, and the 6 by 5 size is not
        // square, so a flipped or transposed picture gives different corner colours.
        var tex = Gradient(6, 5);
        var rect = new RectInt(10, 20, 30, 40);
        var (bottomLeft, topRight, part) = window.Run(gpu =>
        {
            var list = OnePass(null, Color.Black);
            Add(list, Quad(0, 0, W, H, Color32.White), tex, Material.DefaultUi);
            gpu.Render(list);
            var screen = gpu.ReadPixels(null, new RectInt(0, 0, W, H));
            return (screen.GetPixel(1, 1), screen.GetPixel(W - 2, H - 2), gpu.ReadPixels(null, rect));
        });
        Assert.Equal(tex.GetPixel(0, 0), bottomLeft);
        // Here 13 * 6 / 128 = 0 and 59 * 5 / 128 = 2, so texel (0, 2) is expected; the next check
        // gives 39 * 6 / 128 = 1 and 100 / 128 = 0, texel (1, 0). A rect read back upside down
        // would swap the rows and fail both.
        Assert.Equal(tex.GetPixel(5, 4), topRight);
        // Pixel (x, y) of the part is screen pixel (10 + x, 20 + y): texel (x * 6 / 128, y * 5 / 128).
        Assert.Equal(tex.GetPixel((10 + 3) * 6 / W, (20 + 39) * 5 / H), part.GetPixel(3, 39));
        Assert.Equal(tex.GetPixel((10 + 29) * 6 / W, 20 * 5 / H), part.GetPixel(29, 0));
    }

    [Fact]
    public void Calls_over_sixty_five_thousand_vertices_are_split_and_drawn_completely()
    {
        // One pixel-sized quad per pixel of a 160 x 128 target: 81,920 vertices in a single call.
        const int tw = 160, th = 128;
        var verts = new List<RenderVertex>();
        var tris = new List<int>();
        for (int y = 0; y < th; y++)
        for (int x = 0; x < tw; x++)
        {
            // The colour encodes the pixel's own position. As x stays below 160 and y below 128
            // nothing wraps, and a quad that is lost or lands elsewhere in the split shows as a
            // wrong colour.
            var c = new Color32((byte)x, (byte)y, (byte)(x ^ y), 255);
            var (qv, qt) = Quad(x, y, x + 1, y + 1, c);
            // Quad numbers its corners from 0, so they are shifted by the vertices already
            // collected. This must happen before AddRange: for the third quad the count is 8 and
            // 0, 1, 2, 2, 3, 0 becomes 8, 9, 10, 10, 11, 8.
            foreach (int t in qt) tris.Add(t + verts.Count);
            verts.AddRange(qv);
        }
        using var target = new RenderTarget(tw, th, "big");
        var list = new RenderList();
        // OnePass is no use here, as it fixes the pass at the window's size.
        list.BeginPass(new RenderPass
        {
            Target = target, ClearColor = Color.Clear, Width = tw, Height = th,
            ViewProjection = Matrix4x4.CreateOrthographicOffCenter(0, tw, 0, th, -1, 1),
        });
        list.Add(verts.ToArray(), tris.ToArray(), null, Material.DefaultUi);
        // Proves that the list still holds a single call, so more than one draw below must come
        // from the renderer's own splitting.
        Assert.Equal(1, list.CallCount);

        var (shot, draws) = window.Run(gpu =>
        {
            gpu.Render(list);
            return (gpu.ReadPixels(target, new RectInt(0, 0, tw, th)), gpu.LastDrawCount);
        });
        Assert.True(draws >= 2, $"expected the call to be split, got {draws} draw(s)");
        for (int y = 0; y < th; y++)
        for (int x = 0; x < tw; x++)
            Assert.Equal(new Color32((byte)x, (byte)y, (byte)(x ^ y), 255), shot.GetPixel(x, y));
    }

    [Fact]
    public void Textures_upload_once_per_version()
    {
        var tex = Gradient(4, 4);
        var uploads = window.Run(gpu =>
        {
            var counts = new List<int>();
            int start = gpu.UploadCount;
            for (int frame = 0; frame < 4; frame++)
            {
                // Two Apply calls before a single Render must cost one upload, not two.
                if (frame == 2) { tex.SetPixel(0, 0, new Color32(9, 9, 9)); tex.Apply(); tex.Apply(); }
                var list = OnePass(null, Color.Black);
                // Two calls with the same texture in one frame, separated by another material.
                Add(list, Quad(0, 0, 10, 10, Color32.White), tex, Material.DefaultUi);
                Add(list, Quad(20, 0, 30, 10, Color32.White), tex, Material.DefaultText);
                gpu.Render(list);
                counts.Add(gpu.UploadCount - start);
            }
            return counts;
        });
        // Running totals per frame: the first frame uploads once for both calls, the second reuses
        // it, the third sends the changed pixels, and the fourth reuses those.
        Assert.Equal(new[] { 1, 1, 2, 2 }, uploads);
    }

    [Fact]
    public void Mipmapped_textures_average_when_minified()
    {
        // A one-texel checkerboard shrunk 16 times: with mipmaps it is grey, without it would alias.
        var tex = new Texture(64, 64) { MipMaps = true };
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
            tex.SetPixel(x, y, ((x + y) & 1) == 0 ? Color32.White : Color32.Black);
        tex.Apply();
        var px = window.Run(gpu =>
        {
            var list = OnePass(null, Color.Black);
            Add(list, Quad(8, 8, 12, 12, Color32.White), tex, Material.DefaultUi);
            gpu.Render(list);
            // Reads the inner 2 by 2 pixels of the 4 by 4 quad, away from its edges, where the
            // black background could mix in.
            return gpu.ReadPixels(null, new RectInt(9, 9, 2, 2));
        });
        // The average of 0 and 255 is about 127, and the range leaves room for filtering
        // differences. Red alone is enough, since both source colours have equal channels.
        foreach (var c in px.Pixels)
            Assert.InRange(c.R, 90, 165);
    }

    [Fact]
    public async Task Textures_drawn_much_smaller_are_drawn_from_their_cpu_mip_chain()
    {
        // The pixels are made solid white after the chain was built from a checkerboard (without a new
        // version): grey can only come from the chain, white only from the texture itself.
        const int Side = 512;
        var tex = new Texture(Side, Side);
        for (int y = 0; y < Side; y++)
        for (int x = 0; x < Side; x++)
            tex.SetPixel(x, y, ((x + y) & 1) == 0 ? Color32.White : Color32.Black);
        tex.Apply();
        // Must stay between Apply and Fill: built after the Fill, the chain would be white as well
        // and the test could not tell the two sources apart.
        await tex.BuildMipChainAsync();
        tex.Fill(Color32.White);

        var (small, quarter, near, uploads) = window.Run(gpu =>
        {
            int before = gpu.UploadCount;
            var list = OnePass(null, Color.Black);
            Add(list, Quad(0, 0, 16, 16, Color32.White), tex, Material.DefaultUi);       // 32 times smaller
            // An untextured call in between keeps the two calls with the same texture from being
            // neighbours in the list.
            Add(list, Quad(0, 20, 1, 21, Color32.White), null, Material.DefaultUi);
            Add(list, Quad(20, 0, 148, 128, Color32.White), tex, Material.DefaultUi);    // 4 times smaller
            gpu.Render(list);
            var shot = gpu.ReadPixels(null, new RectInt(0, 0, W, H));
            // Taken before the close-up is rendered, because that one needs the whole texture and
            // would add to the count.
            int standIns = gpu.UploadCount - before;

            var close = OnePass(null, Color.Black);
            // 512 texels over 300 pixels is about 1.7 times smaller. The quad reaches past the
            // 128-pixel view, but the sampled pixel (60, 60) lies inside both.
            Add(close, Quad(0, 0, 300, 300, Color32.White), tex, Material.DefaultUi);    // under 2 times smaller
            gpu.Render(close);
            var closeShot = gpu.ReadPixels(null, new RectInt(0, 0, W, H));
            return (shot.GetPixel(8, 8), shot.GetPixel(60, 60), closeShot.GetPixel(60, 60), standIns);
        });
        Assert.InRange(small.R, 100, 155);
        Assert.InRange(quarter.R, 100, 155);
        // Two small stand-ins went up; the whole texture did not.
        Assert.Equal(2, uploads);
        Assert.True(near.R > 240, $"drawn near its size the texture itself should show, got {near}");
        tex.Dispose();
    }

    /// <summary>
    /// Counts the pixels whose worst channel is off by more than the tolerance and fails when there
    /// are more of them than allowed. Sizes are compared first so that the loops can index both
    /// textures, and the first eight differences go into the message.
    /// </summary>
    private static void AssertSimilar(Texture expected, Texture actual, int tolerance, int allowedMismatches, string label)
    {
        Assert.Equal(expected.Width, actual.Width);
        Assert.Equal(expected.Height, actual.Height);
        int mismatches = 0;
        var first = new List<string>();
        for (int y = 0; y < expected.Height; y++)
        for (int x = 0; x < expected.Width; x++)
        {
            var e = expected.GetPixel(x, y);
            var a = actual.GetPixel(x, y);
            // Colour of a fully transparent pixel carries no meaning.
            if (e.A == 0 && a.A <= tolerance) continue;
            // The largest of the four channel differences decides, not their sum: (200, 100, 50,
            // 255) against (203, 100, 46, 255) gives 4, which passes a tolerance of 4 but not of
            // 3.
            int d = Math.Max(Math.Max(Math.Abs(e.R - a.R), Math.Abs(e.G - a.G)),
                Math.Max(Math.Abs(e.B - a.B), Math.Abs(e.A - a.A)));
            if (d <= tolerance) continue;
            mismatches++;
            if (first.Count < 8) first.Add($"({x},{y}) expected {e} got {a}");
        }
        Assert.True(mismatches <= allowedMismatches,
            $"{label}: {mismatches} pixels differ by more than {tolerance}: {string.Join("; ", first)}");
    }

    /// <summary>
    /// Gives neighbouring texels clearly different colours, and point filtering keeps them unmixed.
    /// The byte cast wraps from the eighth column or row on: 7 * 40 = 280 is stored as 24.
    /// </summary>
    internal static Texture Gradient(int width, int height)
    {
        var tex = new Texture(width, height) { Filter = FilterMode.Point };
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
            tex.SetPixel(x, y, new Color32((byte)(x * 40), (byte)(y * 40), 200, 255));
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Opens a pass whose projection maps one unit to one pixel with the origin at the bottom left,
    /// so quad coordinates can be read as pixel positions. A null target means the screen.
    /// </summary>
    internal static RenderList OnePass(RenderTarget? target, Color? clear)
    {
        var list = new RenderList();
        list.BeginPass(new RenderPass
        {
            Target = target, ClearColor = clear, Width = W, Height = H,
            ViewProjection = Matrix4x4.CreateOrthographicOffCenter(0, W, 0, H, -1, 1),
        });
        return list;
    }

    /// <summary>
    /// Corners run bottom left, top left, top right, bottom right, and the two triangles share the
    /// diagonal from the first to the third. The first texture coordinate always spans the whole
    /// texture, whatever the size of the quad.
    /// </summary>
    internal static (RenderVertex[] Verts, int[] Tris) Quad(float x0, float y0, float x1, float y1, Color32 color,
        Vector2 uv1Origin = default, float uv1Size = 0)
    {
        // A size of 0 leaves the second coordinate at zero in all four corners, even if an origin
        // is given. An origin of (0.01, 0.01) with size 1 runs from 0.01 to 1.01.
        Vector2 U1(float u, float v) => uv1Size == 0 ? Vector2.Zero : uv1Origin + new Vector2(u, v) * uv1Size;
        return ([
            new RenderVertex(new Vector3(x0, y0, 0), color, new Vector2(0, 0), U1(0, 0)),
            new RenderVertex(new Vector3(x0, y1, 0), color, new Vector2(0, 1), U1(0, 1)),
            new RenderVertex(new Vector3(x1, y1, 0), color, new Vector2(1, 1), U1(1, 1)),
            new RenderVertex(new Vector3(x1, y0, 0), color, new Vector2(1, 0), U1(1, 0)),
        ], [0, 1, 2, 2, 3, 0]);
    }

    internal static void Add(RenderList list, (RenderVertex[] Verts, int[] Tris) q, Texture? tex, Material m,
        RectInt? clip = null) => list.Add(q.Verts, q.Tris, tex, m, clip);
}
