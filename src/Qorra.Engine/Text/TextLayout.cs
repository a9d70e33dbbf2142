/*
 * Turns a string and its settings into positioned glyph quads. Build picks the font size, through
 * BestFitSize if asked, gets an atlas for it, breaks the text into lines with BreakLines and
 * WrapParagraph, then walks each line with a pen to place the quads. Metrics scales atlas pixels
 * to layout units for all measuring. The pen arithmetic appears in Build, WrapParagraph and
 * Metrics.Width and must stay the same in all three, or wrapping and alignment no longer match
 * what is drawn.
 */
using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// Lays out a string in a rect: lines (explicit and wrapped), alignment, letter and line spacing, best fit,
/// and one glyph quad per visible character. Reusable: <see cref="Build"/> keeps its buffers.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Quads exposes this very list, so the next Build changes what an earlier caller still holds.
    /// </summary>
    private readonly List<GlyphQuad> quads = [];
    private readonly List<Line> lines = [];

    public IReadOnlyList<GlyphQuad> Quads => quads;

    /// <summary>Width of the widest line when nothing wraps (only explicit line breaks), layout units.</summary>
    public float PreferredWidth { get; private set; }

    /// <summary>Height of all lines with the wrapping that was used, layout units.</summary>
    public float PreferredHeight { get; private set; }

    public int LineCount => lines.Count;

    /// <summary>The font size used (differs from the setting with best fit).</summary>
    public float FontSizeUsed { get; private set; }

    public FontAtlas? Atlas { get; private set; }
    public Texture? Texture => Atlas?.Texture;

    /// <summary>Lays out the text; the results replace the previous ones.</summary>
    public void Build(string? text, in TextLayoutSettings settings)
    {
        // Cleared before anything else, so the early return below leaves no glyphs or lines of the
        // previous text.
        quads.Clear();
        lines.Clear();
        text ??= "";
        var font = settings.Font ?? Font.Default;
        if (settings.Bold) font = font.Bold;
        // A scale of zero or less counts as 1, which also keeps Snap from dividing by zero.
        float ppu = settings.PixelsPerUnit > 0 ? settings.PixelsPerUnit : 1;

        float size = settings.FontSize;
        if (settings.BestFit)
            size = BestFitSize(text, font, settings, ppu);
        FontSizeUsed = size;
        if (size <= 0)
        {
            PreferredWidth = PreferredHeight = 0;
            Atlas = null;
            return;
        }

        var atlas = font.GetAtlas((int)MathF.Round(size * ppu));
        atlas.RequestCharacters(text);
        Atlas = atlas;
        // Layout units per atlas pixel. It divides by the atlas's own pixel size, so rounding the
        // requested size does not change the size of the text: size 12.3 on a 12-pixel atlas gives
        // 1.025.
        float k = size / atlas.PixelSize;
        var m = new Metrics(atlas, k, settings.LetterSpacing);

        PreferredWidth = UnwrappedWidth(text, m);
        // Without wrapping, or in a rect with no width, the limit is infinite and only line breaks
        // split the text.
        BreakLines(text, m, settings.Wrap && settings.Rect.Width > 0 ? settings.Rect.Width : float.PositiveInfinity, lines);
        float lineAdvance = atlas.LineHeight * k * settings.LineSpacing;
        float ascent = atlas.Ascent * k, descent = atlas.Descent * k;
        // Empty text still yields one empty line, so without this test it would report the height
        // of a full line.
        PreferredHeight = text.Length == 0 ? 0 : BlockHeight(lines.Count, ascent, descent, lineAdvance);

        var rect = settings.Rect;
        // Depends on the order of TextAnchor's members, three per row: MiddleRight is 5, so v = 1
        // and h = 2.
        int v = (int)settings.Alignment / 3, h = (int)settings.Alignment % 3;
        float top = v switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + PreferredHeight / 2,
            _ => rect.YMin + PreferredHeight,
        };
        bool snap = settings.PixelSnap;
        var offset = settings.PixelOffset;

        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float baseline = top - ascent - li * lineAdvance;
            // Y points up, so this drops a line whose descent would pass the rect's bottom, and
            // those after it. LineCount and PreferredHeight still include them. The small
            // tolerance absorbs float error.
            if (!settings.VerticalOverflow && baseline - descent < rect.YMin - 0.001f) break;
            if (snap) baseline = Snap(baseline, ppu, offset.Y);
            // The line's width leaves out trailing blanks, so centred and right-aligned text lines
            // up by what is visible.
            float pen = h switch
            {
                0 => rect.XMin,
                1 => rect.XMin + (rect.Width - line.Width) / 2,
                _ => rect.XMax - line.Width,
            };
            // -1 means no glyph precedes, so the first one on a line gets neither kerning nor
            // letter spacing.
            int prev = -1;
            for (int i = line.Start; i < line.End; i++)
            {
                int cp = FontAtlas.CodepointAt(text, i, out int len);
                if (prev >= 0) pen += m.Kern(prev, cp) + settings.LetterSpacing;
                atlas.TryGetGlyph(cp, out var g);
                if (g.HasBitmap)
                {
                    float x0 = pen + g.BearingX * k;
                    // Only the quad is snapped, not the pen, so rounding errors do not add up
                    // along the line.
                    if (snap) x0 = Snap(x0, ppu, offset.X);
                    float y1 = baseline + g.BearingY * k;
                    var pos = new Rect(x0, y1 - g.Height * k, g.Width * k, g.Height * k);
                    quads.Add(new GlyphQuad(text[i], i, li, pos, g.UvRect));
                }
                pen += g.Advance * k;
                prev = cp;
                // A code point may take more than one char; the loop's own i++ covers the first.
                i += len - 1;
            }
        }
    }

    /// <summary>
    /// Appends the six vertices of a glyph in the order top-left, top-right, bottom-right, bottom-right,
    /// bottom-left, top-left (two triangles sharing the diagonal).
    /// </summary>
    public static void AppendGlyphVertices(in GlyphQuad q, Color32 color, List<RenderVertex> output, float z = 0)
    {
        output.Add(new RenderVertex(new Vector3(q.TopLeft, z), color, q.UvTopLeft));
        output.Add(new RenderVertex(new Vector3(q.TopRight, z), color, q.UvTopRight));
        output.Add(new RenderVertex(new Vector3(q.BottomRight, z), color, q.UvBottomRight));
        output.Add(new RenderVertex(new Vector3(q.BottomRight, z), color, q.UvBottomRight));
        output.Add(new RenderVertex(new Vector3(q.BottomLeft, z), color, q.UvBottomLeft));
        output.Add(new RenderVertex(new Vector3(q.TopLeft, z), color, q.UvTopLeft));
    }

    /// <summary>
    /// Rounds to a whole pixel after scale and offset, then converts back. With v = 10.3, ppu = 2
    /// and offset = 0.5, 21.1 becomes 21 and the result is 10.25.
    /// </summary>
    private static float Snap(float v, float ppu, float offset) => (MathF.Round(v * ppu + offset) - offset) / ppu;

    /// <summary>
    /// The first line takes ascent plus descent, and each further line adds one advance.
    /// </summary>
    private static float BlockHeight(int lineCount, float ascent, float descent, float lineAdvance) =>
        lineCount == 0 ? 0 : ascent + descent + (lineCount - 1) * lineAdvance;

    /// <summary>
    /// The largest whole size in the bounds whose layout fits the rect. Measured with one atlas and scaled,
    /// so trying sizes rasterises nothing new.
    /// </summary>
    private static float BestFitSize(string text, Font font, TextLayoutSettings s, float ppu)
    {
        // Keeps 1 <= min <= max whatever the settings hold: a minimum of 40 with a maximum of 18
        // makes both 18.
        int min = Math.Max(1, Math.Min(s.BestFitMinSize, s.BestFitMaxSize));
        int max = Math.Max(min, s.BestFitMaxSize);
        var atlas = font.GetAtlas((int)MathF.Round(max * ppu));
        atlas.RequestCharacters(text);
        var scratch = new List<Line>();
        bool Fits(int size)
        {
            float k = size / (float)atlas.PixelSize;
            var m = new Metrics(atlas, k, s.LetterSpacing);
            BreakLines(text, m, s.Wrap && s.Rect.Width > 0 ? s.Rect.Width : float.PositiveInfinity, scratch);
            float adv = atlas.LineHeight * k * s.LineSpacing;
            float height = BlockHeight(scratch.Count, atlas.Ascent * k, atlas.Descent * k, adv);
            if (height > s.Rect.Height + 0.001f) return false;
            // Needed even with wrapping, since a line takes at least one character however narrow
            // the rect is.
            foreach (var l in scratch)
                if (l.Width > s.Rect.Width + 0.001f) return false;
            return true;
        }
        int lo = min, hi = max;
        if (Fits(max)) return max;
        // Binary search that relies on smaller sizes fitting whenever a larger one does. When not
        // even min fits, min is still returned.
        while (lo < hi)
        {
            // Rounds up so that lo = mid makes progress: with lo = 10 and hi = 11, rounding down
            // would try 10 forever.
            int mid = (lo + hi + 1) / 2;
            if (Fits(mid)) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private static float UnwrappedWidth(string text, in Metrics m)
    {
        float widest = 0;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            // The end of the text closes the last line just as a line break does.
            if (i == text.Length || text[i] == '\n')
            {
                int end = i > start && text[i - 1] == '\r' ? i - 1 : i;
                widest = MathF.Max(widest, m.Width(text, start, TrimEnd(text, start, end)));
                start = i + 1;
            }
        }
        return widest;
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] is ' ' or '\t') end--;
        return end;
    }

    /// <summary>
    /// Splits into lines at line breaks, and at spaces past maxWidth; a word too long for a line (a file path)
    /// breaks after its last slash or backslash that fits, and only without one inside the word.
    /// </summary>
    private static void BreakLines(string text, in Metrics m, float maxWidth, List<Line> output)
    {
        output.Clear();
        int paraStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            // The end counts as a break too, so "a\n" gives two lines, the second one empty.
            if (i < text.Length && text[i] != '\n') continue;
            int paraEnd = i > paraStart && text[i - 1] == '\r' ? i - 1 : i;
            WrapParagraph(text, paraStart, paraEnd, m, maxWidth, output);
            paraStart = i + 1;
        }
    }

    /// <summary>
    /// Fills lines greedily from s. A break goes to the last space, else after the last slash, else
    /// before the character that did not fit.
    /// </summary>
    private static void WrapParagraph(string text, int start, int end, in Metrics m, float maxWidth, List<Line> output)
    {
        int s = start;
        bool first = true;
        while (true)
        {
            if (s >= end)
            {
                // An empty paragraph still takes up a line.
                if (first) output.Add(new Line(s, s, 0));
                return;
            }
            int lineEnd = end, next = end;
            float pen = 0;
            int lastSpace = -1, lastSlash = -1, prev = -1;
            for (int i = s; i < end; i++)
            {
                int cp = FontAtlas.CodepointAt(text, i, out int len);
                bool space = cp is ' ' or '\t';
                float at = prev >= 0 ? pen + m.Kern(prev, cp) + m.LetterSpacing : pen;
                float after = at + m.Advance(cp);
                // Blanks never trigger a break; they may run past the limit and are trimmed from
                // the line's end.
                if (space)
                {
                    // The test i > s accepts the first character of a line however wide it is, so
                    // every pass moves forward.
                    lastSpace = i;
                }
                else if (after > maxWidth + 0.001f && i > s)
                {
                    // A blank at the very start of the line is no break point, as breaking there
                    // would leave an empty line.
                    if (lastSpace > s)
                    {
                        lineEnd = lastSpace;
                        next = lastSpace;
                    }
                    else if (lastSlash > s)
                    {
                        lineEnd = lastSlash;
                        next = lastSlash;
                    }
                    else
                    {
                        lineEnd = i;
                        next = i;
                    }
                    break;
                }
                pen = after;
                prev = cp;
                i += len - 1;
                // Points past the slash, which stays on the upper line. With one-unit glyphs and a
                // width of 5, "ab/cdef" overflows at "e" and splits into "ab/" and "cdef".
                if (cp is '/' or '\\') lastSlash = i + 1;
            }
            lineEnd = TrimEnd(text, s, lineEnd);
            // Measured again, because pen may have run past the chosen break and includes trailing
            // blanks.
            output.Add(new Line(s, lineEnd, m.Width(text, s, lineEnd)));
            first = false;
            if (next >= end) return;
            while (next < end && text[next] is ' ' or '\t') next++;
            // The blanks skipped at the break belong to neither line, so the next one starts with
            // a word.
            s = next;
            if (s >= end) return;
        }
    }

    /// <summary>
    /// Indices into the text, End exclusive and with trailing blanks already trimmed.
    /// </summary>
    private readonly record struct Line(int Start, int End, float Width);

    /// <summary>Glyph measures of one atlas scaled to layout units.</summary>
    private readonly struct Metrics(FontAtlas atlas, float k, float letterSpacing)
    {
        public float LetterSpacing => letterSpacing;

        public float Advance(int cp)
        {
            atlas.TryGetGlyph(cp, out var g); // a glyph that did not fit the atlas still has its advance
            return g.Advance * k;
        }

        public float Kern(int left, int right) => atlas.GetKerning(left, right) * k;

        /// <summary>
        /// Kerning and spacing go between glyphs only: three glyphs of advance 10 with spacing 2
        /// and no kerning measure 34.
        /// </summary>
        public float Width(string text, int start, int end)
        {
            float pen = 0;
            int prev = -1;
            for (int i = start; i < end; i++)
            {
                int cp = FontAtlas.CodepointAt(text, i, out int len);
                if (prev >= 0) pen += Kern(prev, cp) + letterSpacing;
                pen += Advance(cp);
                prev = cp;
                i += len - 1;
            }
            return pen;
        }
    }
}
