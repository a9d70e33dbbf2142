/*
 * Checks how TextLayout turns a string and its settings into positioned glyph quads, and how those
 * quads become vertices and pixels. Most tests build a layout through Settings, then read its
 * quads, line count and preferred size; expected widths are measured with Width, which uses the
 * layout itself on a single unwrapped line. Y grows upwards throughout, so the top of a rect is
 * YMax and later lines have smaller values. The last tests go on to AppendGlyphVertices and the
 * software renderer.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class TextLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case has its own font
    /// and Dispose frees it afterwards.
    /// </summary>
    private readonly Font font = Font.Load(FontTests.SystemFontBytes(), "layout-test")!;

    public void Dispose() => font.Dispose();

    /// <summary>
    /// Pixel snapping is off by default here, so positions can be compared with unrounded
    /// arithmetic; tests that need it switch it on using a with expression.
    /// </summary>
    private TextLayoutSettings Settings(Rect rect, TextAnchor anchor = TextAnchor.UpperLeft, bool wrap = true, float size = 20) =>
        new() { Font = font, FontSize = size, Rect = rect, Alignment = anchor, Wrap = wrap, PixelSnap = false };

    /// <summary>
    /// Built from quads, and whitespace has none, so a line laid out from "aaa bbb" reads back as
    /// "aaabbb".
    /// </summary>
    private static string Text(TextLayout layout, int line) =>
        new(layout.Quads.Where(q => q.Line == line).Select(q => q.Char).ToArray());

    /// <summary>
    /// fx and fy are the shares of the free space, to the right and below, by which the text moves
    /// away from the upper left corner.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0.0f, 0.0f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 0.0f)]
    [InlineData(TextAnchor.UpperRight, 1.0f, 0.0f)]
    [InlineData(TextAnchor.MiddleLeft, 0.0f, 0.5f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.MiddleRight, 1.0f, 0.5f)]
    [InlineData(TextAnchor.LowerLeft, 0.0f, 1.0f)]
    [InlineData(TextAnchor.LowerCenter, 0.5f, 1.0f)]
    [InlineData(TextAnchor.LowerRight, 1.0f, 1.0f)]
    public void Alignment_moves_the_block_by_the_free_space(TextAnchor anchor, float fx, float fy)
    {
        var rect = new Rect(10, 20, 300, 200);
        var reference = new TextLayout();
        reference.Build("Boo!\nGhosts", Settings(rect));
        var layout = new TextLayout();
        layout.Build("Boo!\nGhosts", Settings(rect, anchor));

        Assert.Equal(reference.Quads.Count, layout.Quads.Count);
        // Negative because down is towards smaller Y. With a height of 200 and a block of 50, the
        // middle moves by -75 and the bottom by -150.
        float blockDy = -(rect.Height - layout.PreferredHeight) * fy;
        for (int i = 0; i < layout.Quads.Count; i++)
        {
            var a = reference.Quads[i];
            var b = layout.Quads[i];
            // Each line is aligned by its own width, not by that of the widest line, so the two
            // lines get different shifts.
            float lineWidth = a.Line == 0 ? Width("Boo!") : Width("Ghosts");
            float dx = (rect.Width - lineWidth) * fx;
            Assert.Equal(a.Position.X + dx, b.Position.X, 3);
            Assert.Equal(a.Position.Y + blockDy, b.Position.Y, 3);
            Assert.Equal(a.Uv, b.Uv);
        }
    }

    [Fact]
    public void Upper_left_puts_the_first_baseline_one_ascent_below_the_top()
    {
        var layout = new TextLayout();
        var rect = new Rect(0, 0, 400, 100);
        layout.Build("H", Settings(rect, size: 40));
        var atlas = layout.Atlas!;
        // One atlas pixel equals one layout unit here, which is why glyph metrics can be compared
        // with positions directly below.
        Assert.Equal(40, atlas.PixelSize);
        atlas.TryGetGlyph('H', out var g);
        var q = Assert.Single(layout.Quads);
        float baseline = rect.YMax - atlas.Ascent;
        // BearingY runs from the baseline up to the top of the glyph, so adding it to the baseline
        // gives the quad's upper edge.
        Assert.Equal(baseline + g.BearingY, q.Position.YMax, 3);
        Assert.Equal(g.BearingX, q.Position.X, 3);
        Assert.Equal(g.Width, q.Position.Width, 3);
        Assert.Equal(g.UvRect, q.Uv);
        Assert.Equal(atlas.Ascent + atlas.Descent, layout.PreferredHeight, 3);
    }

    [Fact]
    public void Wraps_at_spaces_when_the_line_is_full()
    {
        var layout = new TextLayout();
        // One unit of slack keeps rounding from pushing "bbb" onto the next line; it must stay
        // narrower than a space and another word.
        float fits = Width("aaa bbb") + 1;
        layout.Build("aaa bbb ccc", Settings(new Rect(0, 0, fits, 500)));
        Assert.Equal(2, layout.LineCount);
        Assert.Equal("aaabbb", Text(layout, 0));
        Assert.Equal("ccc", Text(layout, 1));
        // The preferred width is that of the text without wrapping, even though the rect has
        // forced two lines.
        Assert.Equal(Width("aaa bbb ccc"), layout.PreferredWidth, 3);
        var atlas = layout.Atlas!;
        // Compares the tops of an 'a' and a 'c'. This equals the line step only while both letters
        // reach the same height, so don't swap in a tall one.
        float lineStep = layout.Quads.First(q => q.Line == 0).Position.YMax - layout.Quads.First(q => q.Line == 1).Position.YMax;
        Assert.Equal(atlas.LineHeight, lineStep, 3);
        // The first line takes ascent plus descent, and each further line adds one line height.
        Assert.Equal(atlas.Ascent + atlas.Descent + atlas.LineHeight, layout.PreferredHeight, 3);
        // The second line starts at the left edge again, its leading space dropped.
        Assert.Equal(layout.Quads.First(q => q.Line == 0).Position.X, layout.Quads.First(q => q.Line == 1).Position.X, 3);
    }

    [Fact]
    public void A_word_wider_than_the_rect_breaks_inside_the_word()
    {
        var layout = new TextLayout();
        // Room for about four of the ten letters, so at least three lines are needed.
        float width = Width("abcd") + 0.5f;
        layout.Build("abcdefghij", Settings(new Rect(0, 0, width, 500)));
        Assert.True(layout.LineCount >= 3);
        // No letter may be lost or repeated at a break.
        Assert.Equal("abcdefghij", new string(layout.Quads.Select(q => q.Char).ToArray()));
        foreach (var line in Enumerable.Range(0, layout.LineCount))
            Assert.True(Width(Text(layout, line)) <= width + 0.01f);
    }

    [Theory]
    [InlineData("~/Pictures/Fizzmarlow/ghost.png", "~/Pictures/", "~/Pictures/Fizzmarlow/")]
    [InlineData(@"C:\Users\ann\Pictures\ghost.png", @"C:\Users\ann\", @"C:\Users\ann\Pictures\")]
    public void A_path_too_long_for_a_line_breaks_after_a_slash_not_inside_a_name(string path, string fitsFirst, string tooLong)
    {
        var layout = new TextLayout();
        // Room for the first folders and a little more, but not for the next slash.
        float width = (Width(fitsFirst) + Width(tooLong)) / 2;
        layout.Build(path, Settings(new Rect(0, 0, width, 500)));
        // A path has no spaces, so its quads must spell it out completely, slashes included.
        Assert.Equal(path, new string(layout.Quads.Select(q => q.Char).ToArray()));
        Assert.Equal(fitsFirst, Text(layout, 0));
        foreach (var line in Enumerable.Range(0, layout.LineCount))
        {
            var text = Text(layout, line);
            // The tolerance covers float error, since each line is measured again on its own.
            Assert.True(Width(text) <= width + 0.01f, $"line {line} \"{text}\" is wider than the rect");
            // Every line but the last ends at a folder's end.
            if (line < layout.LineCount - 1) Assert.True(text.EndsWith('/') || text.EndsWith('\\'), $"line {line} \"{text}\" breaks inside a name");
        }
    }

    [Fact]
    public void Overflow_keeps_one_line_past_the_rect()
    {
        var layout = new TextLayout();
        var rect = new Rect(0, 0, 50, 100);
        layout.Build("a long line that does not fit", Settings(rect, wrap: false));
        Assert.Equal(1, layout.LineCount);
        // Together with the next check this shows that the text really ran past the rect, and that
        // one line wasn't simply enough.
        Assert.True(layout.PreferredWidth > rect.Width);
        Assert.True(layout.Quads.Max(q => q.Position.XMax) > rect.XMax);

        // A rect that has no width yet does not break every glyph onto its own line.
        layout.Build("two words", Settings(new Rect(0, 0, 0, 100)));
        Assert.Equal(1, layout.LineCount);
    }

    [Fact]
    public void Line_spacing_and_explicit_breaks()
    {
        var single = new TextLayout();
        var doubled = new TextLayout();
        var rect = new Rect(0, 0, 500, 500);
        // Mixes "\n" and "\r\n" on purpose: the pair must count as one break, and "\r" must not
        // appear as a glyph.
        single.Build("ab\ncd\r\nef", Settings(rect));
        doubled.Build("ab\ncd\r\nef", Settings(rect) with { LineSpacing = 2 });
        Assert.Equal(3, single.LineCount);
        Assert.Equal(new[] { "ab", "cd", "ef" }, Enumerable.Range(0, 3).Select(l => Text(single, l)));
        // Each line has two quads, so quad 0 is the 'a' and quad 2 the 'c' at the start of the
        // second line.
        float step1 = single.Quads[0].Position.YMax - single.Quads[2].Position.YMax;
        float step2 = doubled.Quads[0].Position.YMax - doubled.Quads[2].Position.YMax;
        Assert.Equal(2 * step1, step2, 3);
        // Three lines have two gaps, and doubling the spacing adds one more step to each.
        Assert.Equal(single.PreferredHeight + 2 * step1, doubled.PreferredHeight, 3);
    }

    [Fact]
    public void Letter_spacing_adds_between_glyphs_only()
    {
        var plain = new TextLayout();
        var spaced = new TextLayout();
        var rect = new Rect(0, 0, 500, 100);
        plain.Build("abcd", Settings(rect));
        spaced.Build("abcd", Settings(rect) with { LetterSpacing = 5 });
        // Four letters have three gaps, 3 * 5 = 15; nothing is added after the last one.
        Assert.Equal(plain.PreferredWidth + 15, spaced.PreferredWidth, 3);
        for (int i = 0; i < 4; i++)
            Assert.Equal(plain.Quads[i].Position.X + 5 * i, spaced.Quads[i].Position.X, 3);
    }

    [Fact]
    public void Whitespace_makes_no_quads_and_indices_point_into_the_string()
    {
        var layout = new TextLayout();
        layout.Build("a b  c", Settings(new Rect(0, 0, 500, 100)));
        Assert.Equal(new[] { 'a', 'b', 'c' }, layout.Quads.Select(q => q.Char));
        // Index counts the skipped spaces too: in "a b  c" the 'c' is the third quad but character
        // 5.
        Assert.Equal(new[] { 0, 2, 5 }, layout.Quads.Select(q => q.Index));

        // Building again on the same object must clear the quads and sizes of the previous text.
        layout.Build("", Settings(new Rect(0, 0, 500, 100)));
        Assert.Empty(layout.Quads);
        Assert.Equal(0, layout.PreferredWidth);
        Assert.Equal(0, layout.PreferredHeight);
    }

    [Fact]
    public void Lines_below_the_rect_are_dropped_without_vertical_overflow()
    {
        var layout = new TextLayout();
        var atlas = font.GetAtlas(20);
        // Exactly two lines high plus one unit of slack, so the third line cannot fit.
        var rect = new Rect(0, 0, 500, atlas.Ascent + atlas.Descent + atlas.LineHeight + 1);
        layout.Build("one\ntwo\nthree\nfour", Settings(rect) with { VerticalOverflow = false });
        // Finds the lines through their quads, because what matters is which lines are drawn.
        Assert.Equal(new[] { "one", "two" }, layout.Quads.Select(q => q.Line).Distinct().Select(l => Text(layout, l)));
        layout.Build("one\ntwo\nthree\nfour", Settings(rect));
        Assert.Equal(4, layout.Quads.Select(q => q.Line).Distinct().Count());
    }

    [Fact]
    public void Glyphs_are_rasterised_at_screen_pixel_size_and_snapped_to_whole_pixels()
    {
        var layout = new TextLayout();
        // The fractional origin, scale and offset make sure that nothing lands on whole pixels by
        // chance.
        var settings = Settings(new Rect(0.3f, 0.2f, 400, 100), TextAnchor.MiddleCenter, size: 12) with
        {
            PixelsPerUnit = 2.5f, PixelSnap = true, PixelOffset = new Vector2(0.25f, 0.5f),
        };
        layout.Build("Pumpkin 42", settings);
        // 12 units at 2.5 pixels per unit make 30 pixels, and the atlas is asked for that size.
        Assert.Equal(30, layout.Atlas!.PixelSize);
        foreach (var q in layout.Quads)
        {
            layout.Atlas.TryGetGlyph(q.Char, out var g);
            Assert.Equal(g.Width, q.Position.Width * 2.5f, 3);   // one texel per screen pixel
            Assert.Equal(g.Height, q.Position.Height * 2.5f, 3);
            // A screen position is the unit position times the scale plus the offset: x = 10.3
            // gives 25.75 + 0.25 = 26. Snapping must hold after the offset, not before it.
            float sx = q.Position.X * 2.5f + 0.25f, sy = q.Position.Y * 2.5f + 0.5f;
            Assert.Equal(MathF.Round(sx), sx, 3);
            Assert.Equal(MathF.Round(sy), sy, 3);
        }
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var layout = new TextLayout();
        const string text = "Colour every region to finish the picture";
        var small = new Rect(0, 0, 200, 60);
        var settings = Settings(small) with { BestFit = true, BestFitMinSize = 6, BestFitMaxSize = 60 };
        layout.Build(text, settings);
        float fitted = layout.FontSizeUsed;
        // The upper bound is 59, one below the maximum, so the rect and not the limit must have
        // decided the size.
        Assert.InRange(fitted, 6, 59);
        Assert.True(layout.PreferredHeight <= small.Height + 0.5f, $"height {layout.PreferredHeight}");

        var check = new TextLayout();
        // Laid out without best fit at three units more. The margin allows for a search that stops
        // slightly under the true limit.
        check.Build(text, Settings(small, size: fitted + 3));
        Assert.True(check.PreferredHeight > small.Height || check.Quads.Any(q => q.Position.XMax > small.XMax + 1),
            "a few sizes larger must no longer fit");

        layout.Build(text, settings with { Rect = new Rect(0, 0, 2000, 400) });
        // With plenty of room the size stops at BestFitMaxSize.
        Assert.Equal(60, layout.FontSizeUsed);
    }

    [Fact]
    public void Glyph_vertices_come_in_the_order_the_number_labels_rely_on()
    {
        var layout = new TextLayout();
        layout.Build("0123456789", Settings(new Rect(0, 0, 1000, 400), size: 60));
        Assert.Equal("0123456789", new string(layout.Quads.Select(q => q.Char).ToArray()));
        var verts = new List<RenderVertex>();
        var colour = new Color32(1, 2, 3, 4);
        foreach (var q in layout.Quads) TextLayout.AppendGlyphVertices(q, colour, verts);
        // Ten digits with six vertices each; that the font size is 60 as well is a coincidence.
        Assert.Equal(60, verts.Count);
        for (int digit = 0; digit < 10; digit++)
        {
            var q = layout.Quads[digit];
            var v = verts.Skip(6 * digit).Take(6).ToArray();
            Vector2 P(int i) => new(v[i].Position.X, v[i].Position.Y);
            Assert.Equal(new Vector2(q.Position.XMin, q.Position.YMax), P(0)); // top-left
            Assert.Equal(new Vector2(q.Position.XMax, q.Position.YMax), P(1)); // top-right
            Assert.Equal(new Vector2(q.Position.XMax, q.Position.YMin), P(2)); // bottom-right
            // The two triangles share the diagonal from top left to bottom right, so vertex 2
            // repeats as 3 and vertex 0 as 5.
            Assert.Equal(P(2), P(3));
            Assert.Equal(new Vector2(q.Position.XMin, q.Position.YMin), P(4)); // bottom-left
            Assert.Equal(P(0), P(5));
            // The upper edge of the quad takes the larger V, so texture and screen both run
            // upwards.
            Assert.Equal(new Vector2(q.Uv.XMin, q.Uv.YMax), v[0].Uv0);
            Assert.Equal(new Vector2(q.Uv.XMax, q.Uv.YMin), v[2].Uv0);
            Assert.All(v, x => Assert.Equal(colour, x.Color));
            // The label code measures width from vertices 0-1 and height from 0-2.
            Assert.True(MathF.Abs(v[0].Position.X - v[1].Position.X) > 5);
            Assert.True(MathF.Abs(v[0].Position.Y - v[2].Position.Y) > 20);
        }
    }

    [Fact]
    public void Laid_out_text_renders_where_its_quads_are()
    {
        var layout = new TextLayout();
        // Snapping puts quad edges on whole pixels, so no pixel is half inside a quad and the
        // strict count of outside pixels can be zero.
        layout.Build("IL", Settings(new Rect(0, 0, 64, 48), size: 32) with { PixelSnap = true });
        var verts = new List<RenderVertex>();
        var tris = new List<int>();
        foreach (var q in layout.Quads)
        {
            // The first index of this glyph. Vertices are not shared, so the indices simply run 0
            // to 5, then 6 to 11.
            int b = verts.Count;
            TextLayout.AppendGlyphVertices(q, new Color32(255, 120, 0), verts);
            for (int i = 0; i < 6; i++) tris.Add(b + i);
        }
        using var renderer = new SoftwareRenderer(64, 48);
        var list = RenderFixtures.OnePass(64, 48, Color.Black);
        list.Add(verts.ToArray(), tris.ToArray(), layout.Texture, Material.DefaultText);
        renderer.Render(list);
        var shot = renderer.ReadScreen();

        int inside = 0, outside = 0;
        for (int y = 0; y < 48; y++)
        for (int x = 0; x < 64; x++)
        {
            var p = shot.GetPixel(x, y);
            // The background is black, so any red at all comes from text.
            bool lit = p.R > 0;
            // Tests the centre of the pixel, hence the half added to both coordinates.
            bool inQuad = layout.Quads.Any(q => q.Position.Contains(new Vector2(x + 0.5f, y + 0.5f)));
            if (lit && inQuad) inside++;
            if (lit && !inQuad) outside++;
            // Partly covered edge pixels are darker shades of 255, 120, 0: green stays at or below
            // red, and blue stays 0.
            if (lit) Assert.True(p.G <= p.R && p.B == 0, $"text colour at {x},{y} is {p}");
        }
        // Guards the next check, which an empty picture would pass as well.
        Assert.True(inside > 30, $"{inside} lit pixels");
        Assert.Equal(0, outside);
        // The vertical stroke of the I is solid orange.
        var i0 = layout.Quads[0].Position;
        Assert.Contains(Enumerable.Range((int)i0.X, (int)i0.Width), x => shot.GetPixel(x, (int)i0.Center.Y) == new Color32(255, 120, 0));
    }

    /// <summary>
    /// The width of the text on one line, as the layout itself reports it. With wrapping off, the
    /// size of the rect has no effect on the result.
    /// </summary>
    private float Width(string s)
    {
        var l = new TextLayout();
        l.Build(s, Settings(new Rect(0, 0, 10000, 100), wrap: false));
        return l.PreferredWidth;
    }
}
