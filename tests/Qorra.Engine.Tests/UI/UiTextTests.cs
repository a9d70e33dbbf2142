/*
 * Checks UiText from glyph quads to rendered vertices: stream order, rasterised size, pixel
 * snapping, wrapping, alignment, mesh rebuilds and outlines. Preferred sizes and the character
 * stream can be read straight after setting the text, while the render list and mesh versions are
 * read after a host step. Expected values are ratios, counts or ranges, so they do not depend on
 * the exact metrics of the font.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class UiTextTests
{
    /// <summary>
    /// Places the label at the canvas origin, so at scale 1 its vertices can be compared directly
    /// with 0 to w and 0 to h.
    /// </summary>
    private static UiText MakeText(Canvas canvas, string text, float size, float w = 600, float h = 200)
    {
        var r = UiKit.Box(canvas.SceneObject, "label", 0, 0, w, h);
        var t = r.SceneObject.AddComponent<UiText>();
        t.FontSize = size;
        t.Text = text;
        return t;
    }

    [Fact]
    public void Character_stream_has_six_vertices_per_glyph_in_quad_order()
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiKit.MakeCanvas("c", 1);
        var t = MakeText(canvas, "0123456789", 100);
        var stream = new List<UiVertex>();
        t.GetCharacterStream(stream);
        // Ten glyphs of two triangles each, in the order top-left, top-right, bottom-right, then
        // bottom-right, bottom-left, top-left.
        Assert.Equal(60, stream.Count);
        for (int g = 0; g < 10; g++)
        {
            var tl = stream[6 * g].Position; var tr = stream[6 * g + 1].Position; var br = stream[6 * g + 2].Position;
            Assert.Equal(br, stream[6 * g + 3].Position);
            var bl = stream[6 * g + 4].Position;
            Assert.Equal(tl, stream[6 * g + 5].Position);
            Assert.True(tr.X > tl.X && tl.Y == tr.Y, $"glyph {g}: top edge");
            Assert.True(br.X == tr.X && br.Y < tr.Y, $"glyph {g}: right edge");
            Assert.True(bl.X == tl.X && bl.Y == br.Y, $"glyph {g}: bottom edge");
            Assert.True(stream[6 * g].Uv0.Y > stream[6 * g + 2].Uv0.Y, "v grows upward");
            if (g > 0) Assert.True(tl.X > stream[6 * (g - 1)].Position.X, "digits run left to right");
        }
    }

    [Fact]
    public void Glyphs_are_rasterised_at_font_size_times_canvas_scale_and_land_on_whole_pixels()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = UiKit.MakeCanvas("c");
        // At scale 0.5 the offset (0.3, 0.7) moves the label by 0.15 and 0.35 pixels, so the
        // vertices are whole only if the text is snapped.
        var r = UiKit.Rect(canvas.SceneObject, "label", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.3f, 0.7f), new Vector2(600, 200));
        var t = r.SceneObject.AddComponent<UiText>();
        t.FontSize = 80;
        t.Text = "Fizz";
        host.Step();
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        // The atlas is chosen for the size on screen, 80 * 0.5 = 40 pixels, so glyphs are not
        // rasterised large and then shrunk.
        Assert.Equal(40, t.Layout.Atlas!.PixelSize);
        var verts = host.Loop.RenderList.Vertices;
        // Four glyphs with four vertices each: the render list shares quad corners through
        // indices, unlike the six-vertex character stream.
        Assert.Equal(16, verts.Length);
        foreach (var v in verts)
        {
            Assert.Equal(MathF.Round(v.Position.X), v.Position.X, 3);
            Assert.Equal(MathF.Round(v.Position.Y), v.Position.Y, 3);
        }
        Assert.Same(Material.DefaultText, t.Material);
    }

    [Fact]
    public void Preferred_size_grows_with_the_text_and_wrapping_adds_lines()
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiKit.MakeCanvas("c", 1);
        // At 2000 wide neither text wraps, so the height stays that of one line until the rect is
        // narrowed.
        var t = MakeText(canvas, "Boo", 40, w: 2000);
        float shortWidth = t.PreferredWidth;
        float oneLine = t.PreferredHeight;
        t.Text = "Boo boo boo boo";
        Assert.True(t.PreferredWidth > shortWidth * 3);
        Assert.Equal(oneLine, t.PreferredHeight, 2);
        // Half the natural width cannot hold the text on one line, and the preferred height
        // follows the rect's current width.
        t.Rect.SizeDelta = new Vector2(t.PreferredWidth / 2, 200);
        Assert.True(t.PreferredHeight > oneLine * 1.5f, "narrow rect wraps to more lines");
    }

    /// <summary>
    /// fx and fy are the shares of the spare room left of and below the text. Since y grows upward,
    /// UpperLeft has fy = 1.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void Alignment_places_the_text_in_its_rect(TextAnchor anchor, float fx, float fy)
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiKit.MakeCanvas("c", 1);
        var t = MakeText(canvas, "Ghost", 50, 800, 400);
        t.Alignment = anchor;
        host.Step();
        var verts = host.Loop.RenderList.Vertices;
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        foreach (var v in verts)
        {
            x0 = MathF.Min(x0, v.Position.X); x1 = MathF.Max(x1, v.Position.X);
            y0 = MathF.Min(y0, v.Position.Y); y1 = MathF.Max(y1, v.Position.Y);
        }
        float spareX = 800 - (x1 - x0), spareY = 400 - (y1 - y0);
        // The bounds come from glyph quads, which need not fill the line box, so the edges are
        // only expected near the computed place.
        Assert.InRange(x0, spareX * fx - 12, spareX * fx + 12);
        Assert.InRange(y0, spareY * fy - 20, spareY * fy + 20);
    }

    [Fact]
    public void Changing_the_text_rebuilds_only_that_mesh()
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiKit.MakeCanvas("c", 1);
        var a = MakeText(canvas, "12", 40);
        var b = MakeText(canvas, "34", 40);
        host.Step();
        int va = a.MeshVersion, vb = b.MeshVersion;
        // Idle frames must leave both versions alone; a rebuild on every frame would show up here.
        host.StepFrames(3);
        Assert.Equal((va, vb), (a.MeshVersion, b.MeshVersion));
        a.Text = "120";
        host.Step();
        // Exactly one rebuild for one change, and none for the neighbour on the same canvas.
        Assert.Equal(va + 1, a.MeshVersion);
        Assert.Equal(vb, b.MeshVersion);
        // Three glyphs in "120" and two in "34", with six indices each.
        Assert.Equal(6 * 5, host.Loop.RenderList.IndexCount);
    }

    [Fact]
    public void Outline_adds_four_offset_copies_under_the_text()
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiKit.MakeCanvas("c", 1);
        var t = MakeText(canvas, "7", 60);
        var outline = t.SceneObject.AddComponent<Outline>();
        outline.EffectColor = Color.Black;
        outline.Distance = new Vector2(3, 3);
        host.Step();
        var stream = new List<UiVertex>();
        t.Mesh.GetTriangleStream(stream);
        // Four copies and the text itself, six vertices each. The copies come first so that the
        // text is drawn over them, which puts the text's first vertex at 4 * 6 = 24.
        Assert.Equal(5 * 6, stream.Count);
        Assert.Equal(Color32.Black, stream[0].Color);
        Assert.Equal(Color32.White, stream[24].Color);
        // The first copy is shifted by plus Distance on both axes; reordering the copies would
        // break this line.
        Assert.Equal(stream[24].Position + new Vector3(3, 3, 0), stream[0].Position);
    }
}
