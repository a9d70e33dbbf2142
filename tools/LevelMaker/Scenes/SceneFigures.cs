using SkiaSharp;

namespace LevelMaker;

/// <summary>
/// Figures: the emoji art, the pumpkin we draw ourselves, and the detail that gives a big figure more pieces
/// (ribs, folds, stripes, scales, feathers, planks, bricks, shingles, rings). Detail lines run only through
/// the figure's own large colour areas, so faces and outlines stay as the art has them.
/// </summary>
public sealed partial class SceneComposer
{
    static readonly HashSet<string> DetailKinds = ["", "ribs", "folds", "stripes", "scales", "feathers", "planks", "bricks", "shingles", "rings", "quilt", "lines"];

    void Figure(SceneSubject s)
    {
        float cx = s.X * 1000, cy = s.Y * 1000, side = s.Size * 1000;
        if (IsDrawn(s.Art)) { Drawn(s.Art, cx, cy, side); return; }
        Emoji(s.Art, cx, cy, side, s.Rotate, s.Flip);
        if (s.Shade) Shade(s, cx, cy, side);
        if (s.Detail != "") Detail(s, cx, cy, side);
    }

    /// <summary>The figure alone, in device pixels, to find its large colour areas: a w × w box at (x0, y0).</summary>
    SKBitmap FigureAlone(SceneSubject s, float cx, float cy, float side, out int w, out int x0, out int y0)
    {
        float k = size / 1000f;
        w = (int)MathF.Ceiling(side * k) + 2; x0 = (int)MathF.Floor((cx - side / 2) * k); y0 = (int)MathF.Floor((cy - side / 2) * k);
        var art = new SKBitmap(w, w, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var c = new SKCanvas(art);
        c.Clear(SKColors.Transparent);
        c.Translate(-x0, -y0);
        c.Scale(k);
        c.Translate(cx, cy);
        if (s.Rotate != 0) c.RotateDegrees(s.Rotate);
        float e = side / 32f;
        c.Scale(s.Flip ? -e : e, e);
        c.Translate(-16, -16);
        c.DrawPicture(emoji.Get(s.Art));
        return art;
    }

    /// <summary>
    /// Light and shadow: every large colour area of the figure split into a highlight, its body and a shadow
    /// by arcs round a light above its top left, each band a shade of the area's own colour. Small areas (eyes,
    /// mouths, buttons) keep their flat colour, so no band crosses a face.
    /// </summary>
    void Shade(SceneSubject s, float cx, float cy, float side)
    {
        using var art = FigureAlone(s, cx, cy, side, out int w, out int x0, out int y0);
        var pixels = art.Pixels;
        var counts = OpaqueColours(pixels, out int opaque);
        if (opaque == 0) return;
        // The areas that take light: big enough, and either on the figure's rim or very big (a belly), so
        // eyes, mouths and buttons inside the figure keep their flat colour.
        var rim = new HashSet<uint>();
        for (int i = 0; i < pixels.Length; i++)
        {
            if (pixels[i].Alpha != 255) continue;
            int x = i % w, y = i / w;
            if (x == 0 || y == 0 || x == w - 1 || y == w - 1 || pixels[i - 1].Alpha == 0 || pixels[i + 1].Alpha == 0 || pixels[i - w].Alpha == 0 || pixels[i + w].Alpha == 0)
                rim.Add((uint)pixels[i]);
        }
        // Dark areas are holes and features (a carved mouth, pupils): they stay flat too.
        var areas = counts.Where(e => e.Value >= opaque * s.ShadeShare && LabOf(e.Key).L >= 35 && (rim.Contains(e.Key) || e.Value >= opaque * 0.12f))
            .Select(e => e.Key).ToHashSet();
        // One light for the whole figure, above its top left: the bands run round the figure, not across each part.
        float lx = -0.25f * w, ly = -0.35f * w, lo = float.MaxValue, hi = 0;
        for (int i = 0; i < pixels.Length; i++)
        {
            if (pixels[i].Alpha != 255) continue;
            float d = MathF.Sqrt((i % w - lx) * (i % w - lx) + (i / w - ly) * (i / w - ly));
            lo = Math.Min(lo, d);
            hi = Math.Max(hi, d);
        }
        var outPixels = new SKColor[pixels.Length];
        for (int i = 0; i < pixels.Length; i++)
        {
            uint key = (uint)pixels[i];
            if (pixels[i].Alpha != 255 || !areas.Contains(key)) continue;
            float d = MathF.Sqrt((i % w - lx) * (i % w - lx) + (i / w - ly) * (i / w - ly));
            float t = (d - lo) / Math.Max(1, hi - lo);
            var c = pixels[i];
            // Lighter towards the light, darker away; more bands step through the same range.
            if (s.Bands <= 3) outPixels[i] = t < s.Highlight ? Toward(c, SKColors.White, 0.42f) : t > 1 - s.Shadow ? Toward(c, SKColors.Black, 0.34f) : c;
            else
            {
                int band = Math.Min(s.Bands - 1, (int)(t * s.Bands));
                float f = band / (float)(s.Bands - 1);
                outPixels[i] = f < 0.5f ? Toward(c, SKColors.White, 0.45f * (1 - 2 * f)) : Toward(c, SKColors.Black, 0.38f * (2 * f - 1));
            }
        }
        using var overlay = new SKBitmap(w, w, SKColorType.Rgba8888, SKAlphaType.Premul);
        overlay.Pixels = outPixels;
        canvas.Save();
        canvas.ResetMatrix();
        canvas.DrawBitmap(overlay, x0, y0, new SKSamplingOptions(), null);
        canvas.Restore();
    }

    /// <summary>How many fully opaque pixels of each colour the figure has, and how many in all.</summary>
    static Dictionary<uint, int> OpaqueColours(SKColor[] pixels, out int opaque)
    {
        var counts = new Dictionary<uint, int>();
        opaque = 0;
        foreach (var p in pixels)
        {
            if (p.Alpha != 255) continue;
            opaque++;
            counts[(uint)p] = counts.GetValueOrDefault((uint)p) + 1;
        }
        return counts;
    }

    static SKColor Toward(SKColor c, SKColor to, float t) => new(
        (byte)(c.Red + (to.Red - c.Red) * t), (byte)(c.Green + (to.Green - c.Green) * t), (byte)(c.Blue + (to.Blue - c.Blue) * t), 255);

    void Detail(SceneSubject s, float cx, float cy, float side)
    {
        using var art = FigureAlone(s, cx, cy, side, out int w, out int x0, out int y0);
        var pixels = art.Pixels;
        var counts = OpaqueColours(pixels, out int opaque);
        if (opaque == 0) return;
        // The largest area, and the big areas in nearly its colour (its shading), never a face or a hand.
        // Shades that merge into the main colour later must take the lines too, or a line stops short of the edge.
        var big = counts.OrderByDescending(e => e.Value).ToList();
        if (big.Count == 0 || big[0].Value < opaque * s.DetailShare) return;
        var main = LabOf(big[0].Key);
        var areas = big.Where(e => e.Value >= opaque * 0.003f && Lab.DeltaE(LabOf(e.Key), main) < 28).Take(s.DetailAreas).Select(e => e.Key).ToHashSet();

        using var lines = new SKBitmap(w, w, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var c = new SKCanvas(lines))
        {
            c.Clear(SKColors.Transparent);
            DetailLines(c, s.Detail, w, Math.Max(3, w / 220f), MathF.Sqrt(density), Math.Clamp(s.DetailScale, 0.5f, 3f));
        }
        var linePixels = lines.Pixels;
        // A line runs on over the art's rim (a thin outline band the level merges into the body), so it
        // reaches the figure's edge and splits; it never cuts into a face or a hand inside the figure.
        var inArea = new bool[pixels.Length];
        var outside = new bool[pixels.Length];
        for (int i = 0; i < pixels.Length; i++) { inArea[i] = areas.Contains((uint)pixels[i]); outside[i] = pixels[i].Alpha == 0; }
        var toArea = DistanceField.Compute(inArea, w, w);
        var toOutside = DistanceField.Compute(outside, w, w);
        float rim = Math.Max(4, w * 0.03f);
        using var overlay = new SKBitmap(w, w, SKColorType.Rgba8888, SKAlphaType.Premul);
        var outPixels = new SKColor[pixels.Length];
        for (int i = 0; i < pixels.Length; i++)
            outPixels[i] = linePixels[i].Alpha > 0 && pixels[i].Alpha > 0 && (inArea[i] || toArea[i] <= rim && toOutside[i] <= rim) ? SKColors.Black : SKColors.Transparent;
        overlay.Pixels = outPixels;
        canvas.Save();
        canvas.ResetMatrix();
        canvas.DrawBitmap(overlay, x0, y0, new SKSamplingOptions(), null);
        canvas.Restore();
    }

    static Lab LabOf(uint key)
    {
        var c = (SKColor)key;
        return Lab.FromRgb(c.Red, c.Green, c.Blue);
    }

    /// <summary>The pattern of one kind of detail over a w × w box, black on clear.</summary>
    static void DetailLines(SKCanvas c, string kind, float w, float width, float dense, float scale)
    {
        using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = false, Style = SKPaintStyle.Stroke, StrokeWidth = width };
        float mid = w / 2;
        dense *= scale;
        switch (kind)
        {
            case "ribs":
            {
                // Meridians bowing out from the middle, as on a pumpkin or a ball; they stay apart at the ends
                // so every rib keeps room for its number.
                int ribs = (int)(8 * dense);
                for (int i = 1; i < ribs; i++)
                {
                    float x = w * i / ribs, bow = (x - mid) * 0.3f, end = mid + (x - mid) * 0.8f;
                    using var p = new SKPathBuilder();
                    p.MoveTo(end, -w * 0.05f);
                    p.QuadTo(x + bow, mid, end, w * 1.05f);
                    c.DrawPath(p, ink);
                }
                break;
            }
            case "folds":
                // Folds falling from the head to the hem, splitting the cloth into long panels.
                int folds = (int)(7 * dense);
                for (int i = 1; i < folds; i++)
                {
                    float x = w * i / folds;
                    using var p = new SKPathBuilder();
                    p.MoveTo(mid + (x - mid) * 0.5f, 0);
                    p.CubicTo(x - w * 0.04f, w * 0.45f, x + w * 0.04f, w * 0.75f, x + (x - mid) * 0.2f, w);
                    c.DrawPath(p, ink);
                }
                break;
            case "stripes":
                for (float d = -w; d < w * 2; d += w / (7f * dense)) c.DrawLine(d, 0, d + w, w, ink);
                break;
            case "quilt":
                for (float d = -w; d < w * 2; d += w / (4f * scale)) { c.DrawLine(d, 0, d + w, w, ink); c.DrawLine(d, w, d + w, 0, ink); }
                break;
            case "scales":
            case "feathers":
            {
                // Rows half a step apart and offset by half a step, so each arc closes on the row above.
                float step = w / (5.5f * scale), depth = step / 2;
                int row = 0;
                for (float y = 0; y < w + depth; y += depth, row++)
                    for (float x = -step + (row % 2) * step / 2; x < w + step; x += step)
                    {
                        using var p = new SKPathBuilder();
                        if (kind == "scales") p.AddArc(SKRect.Create(x, y - depth, step, depth * 2), 0, 180);
                        else { p.MoveTo(x, y); p.LineTo(x + step / 2, y + depth); p.LineTo(x + step, y); }
                        c.DrawPath(p, ink);
                    }
                break;
            }
            case "planks":
            {
                float step = w / (8f * scale);
                int row = 0;
                for (float y = step; y < w; y += step, row++)
                {
                    c.DrawLine(0, y, w, y, ink);
                    for (float x = (row % 3) * w / 7f + w / 5f; x < w; x += w * 0.45f / scale) c.DrawLine(x, y, x, y + step, ink);
                }
                break;
            }
            case "bricks":
            case "shingles":
            {
                float bh = (kind == "bricks" ? w / 14f : w / 11f) / scale, bw = bh * (kind == "bricks" ? 2.2f : 1.5f);
                int row = 0;
                for (float y = 0; y < w; y += bh, row++)
                {
                    c.DrawLine(0, y, w, y, ink);
                    for (float x = (row % 2) * bw / 2; x < w; x += bw) c.DrawLine(x, y, x, y + bh, ink);
                }
                break;
            }
            case "lines":
                // Lines of writing across a page.
                for (float y = w / 10f; y < w; y += w / (13f * scale)) c.DrawLine(0, y, w, y, ink);
                break;
            case "rings":
                for (float rr = w / (12f * dense); rr < w * 0.75f; rr += w / (12f * dense)) c.DrawCircle(mid, mid, rr, ink);
                break;
        }
    }
}
