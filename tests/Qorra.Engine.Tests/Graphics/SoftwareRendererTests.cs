/*
 * Checks the software renderer by drawing small render lists and comparing the pixels read back
 * with values worked out by hand. A test builds a list with OnePass, fills it with corners from
 * Quad or QuadAs, hands it to Render and then calls ReadScreen or ReadPixels. Render only records
 * the frame and takes up the textures it needs; the drawing is done when pixels are read, which
 * UploadCount and RasterisedPasses make visible. Rows count from the bottom, so y 0 is the lowest
 * row of both textures and screen. A texture edit counts only after Apply, so each test applies
 * before it renders, except where the missing Apply is the point.
 */
using System.Numerics;
using Qorra.Engine;
using static Qorra.Engine.Tests.RenderFixtures;

namespace Qorra.Engine.Tests;

public class SoftwareRendererTests
{
    /// <summary>
    /// Material kinds are looked up by registration rather than built in, so the stripe and overlay
    /// shadings need a kind of their own here before a Material can use them.
    /// </summary>
    private static readonly MaterialKind Striped = MaterialKind.Register("test-striped", MaterialShading.Striped);
    /// <summary>
    /// WorldRenderingTests registers this name too, with the same shading and urgency, in the same
    /// test process. Keep the two registrations alike.
    /// </summary>
    private static readonly MaterialKind Overlaid = MaterialKind.Register("test-overlaid", MaterialShading.Overlaid, urgent: true);

    /// <summary>The same quad as two triangles (rectangle path) or as a fan of four around its centre (triangle path).</summary>
    private static (RenderVertex[], int[]) QuadAs(bool fan, float w, float h, Color32 c)
    {
        // Corners come back as 0 bottom left, 1 top left, 2 top right and 3 bottom right; the
        // fan's indices below depend on that order.
        var (v, t) = Quad(0, 0, w, h, c);
        if (!fan) return (v, t);
        // The centre's uv (0.5, 0.5) is the mean of the four corners, so interpolation gives the
        // same texel at each pixel as the two-triangle form and both shapes can share one expected
        // result.
        var centre = new RenderVertex(new Vector3(w / 2, h / 2, 0), c, new Vector2(0.5f, 0.5f));
        // The centre is appended last and so has index 4. The four triangles cover the left, top,
        // right and bottom quarters in turn.
        return ([.. v, centre], [4, 0, 1, 4, 1, 2, 4, 2, 3, 4, 3, 0]);
    }

    /// <summary>
    /// Width and height differ, so swapped axes would show as well as a flipped picture. With one
    /// texel per pixel, each pixel centre falls on a texel centre, for example (2 + 0.5) / 5 for x
    /// 2, so the comparison can be exact instead of near.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Textured_quad_is_copied_pixel_for_pixel_the_right_way_up(bool fan)
    {
        using var renderer = new SoftwareRenderer(5, 4);
        var tex = Gradient(5, 4);
        var list = OnePass(5, 4, Color.Clear);
        // White leaves the texel unchanged when multiplied in.
        var (v, t) = QuadAs(fan, 5, 4, Color32.White);
        list.Add(v, t, tex, Material.DefaultUi);
        renderer.Render(list);

        var shot = renderer.ReadScreen();
        Assert.Equal(5, shot.Width);
        Assert.Equal(4, shot.Height);
        for (int y = 0; y < 4; y++)
        for (int x = 0; x < 5; x++)
            Assert.Equal(tex.GetPixel(x, y), shot.GetPixel(x, y));
    }

    [Fact]
    public void Texture_with_red_bottom_row_draws_red_at_the_bottom_of_the_screen()
    {
        // Each texel of the 2 x 2 texture covers 4 x 4 pixels, so rows 0 to 3 are red and 4 to 7
        // blue. Rows 3 and 4 are checked because they meet at the change.
        using var renderer = new SoftwareRenderer(8, 8);
        var tex = new Texture(2, 2) { Filter = FilterMode.Point };
        tex.SetPixel(0, 0, new Color32(255, 0, 0)); tex.SetPixel(1, 0, new Color32(255, 0, 0));
        tex.SetPixel(0, 1, new Color32(0, 0, 255)); tex.SetPixel(1, 1, new Color32(0, 0, 255));
        tex.Apply();
        var list = OnePass(8, 8, Color.Black);
        var (v, t) = Quad(0, 0, 8, 8, Color32.White);
        list.Add(v, t, tex, Material.DefaultUi);
        renderer.Render(list);

        var shot = renderer.ReadScreen();
        Assert.Equal(new Color32(255, 0, 0), shot.GetPixel(3, 0));
        Assert.Equal(new Color32(255, 0, 0), shot.GetPixel(3, 3));
        Assert.Equal(new Color32(0, 0, 255), shot.GetPixel(3, 4));
        Assert.Equal(new Color32(0, 0, 255), shot.GetPixel(3, 7));
        // The encoded screenshot stores the top row first, as image files do.
        var decoded = Texture.Decode(shot.EncodePng(), "shot")!;
        // Decoding gives a texture whose row 0 is the bottom row again, so red at (0, 0) shows
        // that the round trip keeps the orientation.
        Assert.Equal(new Color32(255, 0, 0), decoded.GetPixel(0, 0));
    }

    /// <summary>
    /// Each row gives fan or not, the vertex colour r, g, b, a, and the expected r, g, b. Channels
    /// multiply: a red of 128 turns 200 into 200 * 128 / 255, about 100. An alpha of 128 over black
    /// halves all three the same way, giving 100, 50, 25.
    /// </summary>
    [Theory]
    [InlineData(false, 255, 255, 255, 255, 200, 100, 50)]
    [InlineData(false, 255, 0, 0, 255, 200, 0, 0)]
    [InlineData(false, 0, 0, 255, 255, 0, 0, 50)]
    [InlineData(false, 128, 255, 0, 255, 100, 100, 0)]
    [InlineData(false, 255, 255, 255, 128, 100, 50, 25)]
    [InlineData(true, 255, 0, 0, 255, 200, 0, 0)]
    [InlineData(true, 128, 255, 0, 255, 100, 100, 0)]
    [InlineData(true, 255, 255, 255, 128, 100, 50, 25)]
    public void Vertex_colour_modulates_the_texture(bool fan, byte r, byte g, byte b, byte a, byte er, byte eg, byte eb)
    {
        using var renderer = new SoftwareRenderer(4, 4);
        var tex = new Texture(1, 1);
        tex.Fill(new Color32(200, 100, 50));
        tex.Apply();
        // The opaque black background keeps the result's alpha at 255, which AssertNear compares
        // too.
        var list = OnePass(4, 4, Color.Black);
        var (v, t) = QuadAs(fan, 4, 4, new Color32(r, g, b, a));
        list.Add(v, t, tex, Material.DefaultUi);
        renderer.Render(list);
        // In the fan case this pixel lies next to the shared centre vertex, where the four
        // triangles meet; a gap or a double blend there would change the colour. The tolerance of
        // 1 takes up rounding.
        AssertNear(new Color32(er, eg, eb), renderer.ReadScreen().GetPixel(2, 2));
    }

    [Fact]
    public void Untextured_ui_draw_is_the_vertex_colour()
    {
        using var renderer = new SoftwareRenderer(4, 4);
        var list = OnePass(4, 4, Color.Black);
        var (v, t) = Quad(0, 0, 4, 4, new Color32(10, 120, 230));
        // A null texture means no modulation: the draw still happens, in the plain vertex colour.
        // A disposed texture is treated differently, as its draw is dropped.
        list.Add(v, t, null, Material.DefaultUi);
        renderer.Render(list);
        Assert.Equal(new Color32(10, 120, 230), renderer.ReadScreen().GetPixel(1, 1));
    }

    [Fact]
    public void Translucent_draw_blends_over_what_is_there()
    {
        using var renderer = new SoftwareRenderer(4, 4);
        var list = OnePass(4, 4, new Color(0, 0, 1, 1));
        var (v, t) = Quad(0, 0, 4, 4, new Color32(255, 0, 0, 128));
        list.Add(v, t, null, Material.DefaultUi);
        renderer.Render(list);
        // Red gets 255 * 128 / 255 = 128 and the blue beneath keeps 255 * 127 / 255 = 127. Alpha
        // stays 255 because the background was opaque.
        AssertNear(new Color32(128, 0, 127, 255), renderer.ReadScreen().GetPixel(0, 0));
    }

    [Fact]
    public void Translucent_draw_over_clear_target_keeps_its_alpha()
    {
        using var renderer = new SoftwareRenderer(2, 2);
        var list = OnePass(2, 2, Color.Clear);
        var (v, t) = Quad(0, 0, 2, 2, new Color32(0, 255, 0, 64));
        list.Add(v, t, null, Material.DefaultUi);
        renderer.Render(list);
        // Over an empty pixel the colour must come back as full green with alpha 64. Plain mixing
        // with the clear background would darken green to 64 as well. The wider tolerance of 2
        // leaves room for rounding at such a low alpha.
        AssertNear(new Color32(0, 255, 0, 64), renderer.ReadScreen().GetPixel(1, 1), 2);
    }

    [Fact]
    public void Clip_rect_limits_the_draw_to_its_pixels()
    {
        using var renderer = new SoftwareRenderer(6, 5);
        var list = OnePass(6, 5, Color.Black);
        var (v, t) = Quad(0, 0, 6, 5, Color32.White);
        // The clip is x, y, width, height in pixels from the bottom left, here columns 2 to 4 and
        // rows 1 to 2.
        list.Add(v, t, null, Material.DefaultUi, new RectInt(2, 1, 3, 2));
        renderer.Render(list);
        var shot = renderer.ReadScreen();
        for (int y = 0; y < 5; y++)
        for (int x = 0; x < 6; x++)
        {
            // The far edges are exclusive: 2 + 3 = 5 and 1 + 2 = 3 are the first column and row
            // outside.
            bool inside = x >= 2 && x < 5 && y >= 1 && y < 3;
            Assert.Equal(inside ? Color32.White : Color32.Black, shot.GetPixel(x, y));
        }
    }

    [Fact]
    public void Render_target_is_read_back_without_touching_the_screen()
    {
        using var renderer = new SoftwareRenderer(4, 4);
        using var target = new RenderTarget(6, 4, "off");
        var tex = Gradient(6, 4);
        var list = new RenderList();
        // This pass names no target and so clears the screen. Add puts a draw into the pass begun
        // last, so the quad below goes to the off-screen target only.
        list.BeginPass(new RenderPass { ClearColor = Color.Black, ViewProjection = PixelProjection(4, 4), Width = 4, Height = 4 });
        list.BeginPass(new RenderPass
            { Target = target, ClearColor = Color.Clear, ViewProjection = PixelProjection(6, 4), Width = 6, Height = 4 });
        var (v, t) = Quad(0, 0, 6, 4, Color32.White);
        list.Add(v, t, tex, Material.DefaultUi);
        renderer.Render(list);

        // The block starts at (1, 2), so its own (0, 0) is the target's (1, 2); the loop adds that
        // offset back.
        var block = renderer.ReadPixels(target, new RectInt(1, 2, 4, 2));
        Assert.Equal(4, block.Width);
        Assert.Equal(2, block.Height);
        for (int y = 0; y < 2; y++)
        for (int x = 0; x < 4; x++)
            Assert.Equal(tex.GetPixel(x + 1, y + 2), block.GetPixel(x, y));
        // Screen and target are separate surfaces: the screen shows just its own black clear.
        Assert.All(renderer.ReadScreen().Pixels, p => Assert.Equal(Color32.Black, p));
    }

    [Fact]
    public void Read_pixels_past_the_edge_leaves_the_outside_transparent()
    {
        using var renderer = new SoftwareRenderer(3, 3);
        var list = OnePass(3, 3, Color.White);
        renderer.Render(list);
        // Only (2, 2) of this 2 x 2 block lies on the 3 x 3 screen. It lands at (0, 0) of the
        // block, and the rest comes back transparent instead of failing or being cut off.
        var block = renderer.ReadPixels(null, new RectInt(2, 2, 2, 2));
        Assert.Equal(Color32.White, block.GetPixel(0, 0));
        Assert.Equal(Color32.Clear, block.GetPixel(1, 0));
        Assert.Equal(Color32.Clear, block.GetPixel(0, 1));
        // An empty rectangle is an error, unlike one that merely reaches past the edge.
        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.ReadPixels(null, new RectInt(0, 0, 0, 3)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Text_material_uses_only_the_texture_alpha(bool fan)
    {
        using var renderer = new SoftwareRenderer(2, 2);
        var tex = new Texture(1, 1);
        // Red texels under a green vertex colour: any red in the result would mean that the
        // texture's colour had leaked into the text.
        tex.Fill(new Color32(255, 0, 0, 255));
        tex.Apply();
        var list = OnePass(2, 2, Color.Black);
        var (v, t) = QuadAs(fan, 2, 2, new Color32(0, 255, 0));
        list.Add(v, t, tex, Material.DefaultText);
        renderer.Render(list);
        Assert.Equal(new Color32(0, 255, 0), renderer.ReadScreen().GetPixel(0, 0));

        tex.Fill(new Color32(0, 0, 0, 0));
        // Overwrites the single texel, leaving an alpha of 128, which scales the green to 255 *
        // 128 / 255 = 128 over black.
        tex.SetPixel(0, 0, new Color32(0, 0, 0, 128));
        tex.Apply();
        // The same list can be rendered again: it refers to the texture, so the newly applied
        // texels are picked up.
        renderer.Render(list);
        AssertNear(new Color32(0, 128, 0), renderer.ReadScreen().GetPixel(1, 1));
    }

    [Fact]
    public void Texture_is_uploaded_once_per_version_and_forgotten_when_disposed()
    {
        using var renderer = new SoftwareRenderer(2, 2);
        var tex = new Texture(1, 1);
        tex.Fill(new Color32(255, 0, 0));
        tex.Apply();
        var list = OnePass(2, 2, Color.Black);
        var (v, t) = Quad(0, 0, 2, 2, Color32.White);
        list.Add(v, t, tex, Material.DefaultUi);

        renderer.Render(list);
        renderer.Render(list);
        // The count is checked before anything is read, so the upload belongs to Render and not to
        // the later drawing.
        Assert.Equal(1, renderer.UploadCount);

        // Changing texels does not make a new version; Apply does. Until then the renderer keeps
        // showing the uploaded red.
        tex.Fill(new Color32(0, 0, 255));
        renderer.Render(list);
        Assert.Equal(new Color32(255, 0, 0), renderer.ReadScreen().GetPixel(0, 0)); // not applied yet
        tex.Apply();
        renderer.Render(list);
        Assert.Equal(2, renderer.UploadCount);
        Assert.Equal(new Color32(0, 0, 255), renderer.ReadScreen().GetPixel(0, 0));

        tex.Dispose();
        renderer.Render(list); // a disposed texture is skipped, not re-uploaded
        Assert.Equal(2, renderer.UploadCount);
        // With the draw skipped, just the pass's black clear is left, not the white quad that a
        // null texture would give.
        Assert.Equal(Color32.Black, renderer.ReadScreen().GetPixel(0, 0));
    }

    [Fact]
    public void Region_stripes_appear_only_where_uv1_is_set()
    {
        using var renderer = new SoftwareRenderer(64, 32);
        var white = new Texture(1, 1);
        white.Fill(Color32.White);
        white.Apply();
        // Quad runs uv1 over one unit across 32 pixels, so a period of 0.25 is 8 pixels measured
        // along either axis.
        var material = new Material(Striped) { HighlightColor = new Color(0.5f, 0.5f, 0.5f, 1), StripePeriod = 0.25f };
        var list = OnePass(64, 32, Color.Black);
        var (plain, t) = Quad(0, 0, 32, 32, new Color32(255, 0, 0));
        // Passing uv1 is what marks a quad for stripes; the plain quad has uv1 zero at all four
        // corners. The indices are the same for both, so one set is kept.
        var (marked, _) = Quad(32, 0, 64, 32, new Color32(255, 0, 0), new Vector2(0.001f, 0.001f));
        list.Add(plain, t, white, material);
        list.Add(marked, t, white, material);
        renderer.Render(list);
        var shot = renderer.ReadScreen();

        // Walks a 32 x 32 half row by row: i % 32 is the column and i / 32 the row. The right half
        // adds 32 to the column.
        var left = Enumerable.Range(0, 32 * 32).Select(i => shot.GetPixel(i % 32, i / 32)).ToList();
        var right = Enumerable.Range(0, 32 * 32).Select(i => shot.GetPixel(32 + i % 32, i / 32)).ToList();
        Assert.All(left, p => Assert.Equal(new Color32(255, 0, 0), p));
        int grey = right.Count(p => p == new Color32(128, 128, 128));
        int red = right.Count(p => p == new Color32(255, 0, 0));
        // A half has 1024 pixels, so evenly split stripes would give about 512 of each colour. The
        // wide range allows for uneven edges but fails if either colour is missing or takes over.
        Assert.InRange(grey, 200, 600);
        Assert.InRange(red, 200, 600);
    }

    [Fact]
    public void A_region_at_the_picture_origin_is_striped_too()
    {
        // uv1 = picture position / picture width: the corner at the origin is exactly (0, 0).
        using var renderer = new SoftwareRenderer(32, 32);
        var white = new Texture(1, 1);
        white.Fill(Color32.White);
        white.Apply();
        var material = new Material(Striped) { HighlightColor = new Color(0.5f, 0.5f, 0.5f, 1), StripePeriod = 0.25f };
        var list = OnePass(32, 32, Color.Black);
        // Vector2.Zero is not the same as leaving uv1 out: Quad then spreads uv1 from 0 to 1,
        // where null would give zero at each corner.
        var (v, t) = Quad(0, 0, 32, 32, new Color32(255, 0, 0), Vector2.Zero);
        // Guards the premise: one corner really is zero, so a renderer that judged by that vertex
        // alone would take the quad for unmarked.
        Assert.Equal(Vector2.Zero, v[0].Uv1);
        list.Add(v, t, white, material);
        renderer.Render(list);
        var shot = renderer.ReadScreen();
        Assert.InRange(shot.Pixels.Count(p => p == new Color32(128, 128, 128)), 200, 600);
        Assert.InRange(shot.Pixels.Count(p => p == new Color32(255, 0, 0)), 200, 600);
    }

    [Fact]
    public void An_overlapping_regions_transparent_texels_keep_the_stripes_beneath()
    {
        // Region quads overlap at their bounding boxes; the atlas is transparent outside each region's shape.
        using var renderer = new SoftwareRenderer(32, 32);
        var atlas = new Texture(2, 1) { Filter = FilterMode.Point };
        atlas.SetPixel(0, 0, Color32.White);
        atlas.SetPixel(1, 0, Color32.Clear);
        atlas.Apply();
        var material = new Material(Striped) { HighlightColor = new Color(0.5f, 0.5f, 0.5f, 1), StripePeriod = 0.25f };
        var list = OnePass(32, 32, Color.Black);
        var (opaque, t) = Quad(0, 0, 32, 32, new Color32(255, 0, 0), new Vector2(0.001f, 0.001f));
        var (clear, _) = Quad(0, 0, 32, 32, new Color32(255, 0, 0), new Vector2(0.001f, 0.001f));
        // Gives all four corners the same uv, at the centre of one texel, so the first quad
        // samples only the opaque texel and the second only the transparent one.
        for (int i = 0; i < 4; i++)
        {
            opaque[i].Uv0 = new Vector2(0.25f, 0.5f);
            clear[i].Uv0 = new Vector2(0.75f, 0.5f);
        }
        list.Add(opaque, t, atlas, material);
        // Drawn second over exactly the same pixels. If it painted its red vertex colour, the grey
        // count would fall to zero.
        list.Add(clear, t, atlas, material);
        renderer.Render(list);
        var shot = renderer.ReadScreen();
        Assert.InRange(shot.Pixels.Count(p => p == new Color32(128, 128, 128)), 200, 600);
        Assert.InRange(shot.Pixels.Count(p => p == new Color32(255, 0, 0)), 200, 600);
    }

    [Fact]
    public void Painter_canvas_draws_mask_outlines_over_the_canvas()
    {
        using var renderer = new SoftwareRenderer(2, 1);
        var canvasTex = new Texture(2, 1) { Filter = FilterMode.Point };
        canvasTex.Fill(new Color32(255, 255, 255));
        canvasTex.Apply();
        var mask = new Texture(2, 1) { Filter = FilterMode.Point };
        mask.SetPixel(0, 0, new Color32(0, 0, 0, 255));
        mask.SetPixel(1, 0, new Color32(0, 0, 0, 0));
        mask.Apply();
        // The overlay shading reads two textures: the canvas as main texture, and the mask, whose
        // opaque texels are drawn on top.
        var material = new Material(Overlaid) { MainTexture = canvasTex, MaskTexture = mask };
        var list = OnePass(2, 1, Color.Clear);
        var (v, t) = Quad(0, 0, 2, 1, Color32.White);
        list.Add(v, t, canvasTex, material);
        renderer.Render(list);
        var shot = renderer.ReadScreen();
        Assert.Equal(Color32.Black, shot.GetPixel(0, 0));
        // The mask's alpha is 0 here, so the canvas stays white although the mask's colour is
        // black.
        Assert.Equal(Color32.White, shot.GetPixel(1, 0));
    }

    [Fact]
    public void Vertex_colours_are_interpolated_across_a_triangle()
    {
        using var renderer = new SoftwareRenderer(100, 1);
        var list = OnePass(100, 1, Color.Black);
        RenderVertex[] v =
        [
            new(new Vector3(0, 0, 0), new Color32(255, 0, 0), default), new(new Vector3(0, 1, 0), new Color32(255, 0, 0), default),
            new(new Vector3(100, 1, 0), new Color32(0, 0, 255), default), new(new Vector3(100, 0, 0), new Color32(0, 0, 255), default),
        ];
        list.Add(v, [0, 1, 2, 2, 3, 0], null, Material.DefaultUi);
        renderer.Render(list);
        var shot = renderer.ReadScreen();
        // Colours are taken at pixel centres: x 0 is sampled at 0.5 of 100, about 0.5 % of the way
        // to blue, and x 50 at 50.5 %. The tolerances cover that half pixel and rounding.
        AssertNear(new Color32(252, 0, 3), shot.GetPixel(0, 0), 3);
        AssertNear(new Color32(128, 0, 128), shot.GetPixel(50, 0), 4);
        AssertNear(new Color32(3, 0, 252), shot.GetPixel(99, 0), 3);
    }

    [Fact]
    public void Screen_shows_the_frame_as_submitted_even_when_read_later()
    {
        using var renderer = new SoftwareRenderer(2, 2);
        var tex = new Texture(1, 1);
        tex.Fill(new Color32(255, 0, 0));
        tex.Apply();
        var list = OnePass(2, 2, Color.Black);
        var (v, t) = Quad(0, 0, 2, 2, Color32.White);
        list.Add(v, t, tex, Material.DefaultUi);
        renderer.Render(list);
        renderer.Render(list);
        Assert.Equal(0, renderer.RasterisedPasses); // nobody looked yet

        // The texture changes after Render but before the read. The submitted frame must keep the
        // red it was given, so Render has to hold on to that version.
        tex.Fill(new Color32(0, 255, 0));
        tex.Apply();
        list.Clear(); // the caller reuses its list
        Assert.Equal(new Color32(255, 0, 0), renderer.ReadScreen().GetPixel(1, 1));
        Assert.Equal(1, renderer.RasterisedPasses); // the first frame was replaced by the second

        // A pass without a clear draws over what is there.
        var over = OnePass(2, 2);
        var (v2, t2) = Quad(0, 0, 1, 1, new Color32(0, 0, 255));
        // Covers only the lower left pixel; the red at (1, 1) must survive from the earlier frame.
        over.Add(v2, t2, null, Material.DefaultUi);
        renderer.Render(over);
        var shot = renderer.ReadScreen();
        Assert.Equal(new Color32(0, 0, 255), shot.GetPixel(0, 0));
        Assert.Equal(new Color32(255, 0, 0), shot.GetPixel(1, 1));
    }

    [Fact]
    public void Render_targets_are_also_drawn_as_submitted_when_read_later()
    {
        using var renderer = new SoftwareRenderer(2, 2);
        // Disposed by hand near the end and again on leaving the method, so a second Dispose has
        // to be harmless.
        using var target = new RenderTarget(4, 4, "snapshot");
        var tex = new Texture(1, 1);
        tex.Fill(new Color32(255, 0, 0));
        tex.Apply();
        var list = OnePass(4, 4, Color.Black, target);
        var (v, t) = Quad(0, 0, 4, 4, Color32.White);
        list.Add(v, t, tex, Material.DefaultUi);
        // Each pass clears the whole target, so the last of the five hides the others and only
        // that one needs drawing.
        for (int i = 0; i < 5; i++) renderer.Render(list);
        Assert.Equal(0, renderer.RasterisedPasses);

        tex.Fill(new Color32(0, 255, 0));
        tex.Apply();
        tex.Dispose(); // even gone, the frame already submitted still shows its pixels
        var shot = renderer.ReadPixels(target, new RectInt(0, 0, 4, 4));
        Assert.All(shot.Pixels, p => Assert.Equal(new Color32(255, 0, 0), p));
        Assert.Equal(1, renderer.RasterisedPasses);

        renderer.Render(OnePass(4, 4, Color.White, target));
        target.Dispose(); // its pending pass goes with it
        Assert.Throws<ObjectDisposedException>(() => renderer.ReadPixels(target, new RectInt(0, 0, 4, 4)));
        // Still 1: the white pass was dropped with its target and never drawn.
        Assert.Equal(1, renderer.RasterisedPasses);
    }
}
