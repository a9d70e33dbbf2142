using SkiaSharp;

namespace LevelMaker;

/// <summary>
/// Pattern pictures: a mandala of rings round a centre motif, N-fold with each sector mirrored, Halloween
/// motifs on alternate rings. Rings widen outwards so the outer regions stay as tappable as the inner ones.
/// </summary>
public sealed partial class SceneComposer
{
    static readonly HashSet<string> PatternKinds = ["", "mandala", "rose"];

    void Mandala()
    {
        if (r.Bands.Count > 0) { BandedMandala(); return; }
        const float cx = 500, cy = 500;
        canvas.DrawRect(0, 0, 1000, 1000, Fill(t.Sky[0]));
        // Corner stars keep the ground round the disc from being one flat colour; a detailed mandala has fans there.
        if (r.Rings >= 6) CornerFans();
        else foreach (var (x, y) in new[] { (70f, 70f), (930f, 70f), (70f, 930f), (930f, 930f) })
        {
            using var star = StarPath(x, y, 52, 22, 4, 0.5f);
            canvas.DrawPath(star, Fill(t.Star));
        }
        int folds = Math.Clamp(r.Folds, 6, 16);
        var motifs = r.Motifs.Count > 0 ? r.Motifs : ["jack-o-lantern", "bat"];
        // Ring edges grow outwards; the last ring sits inside the picture with room to spare.
        // The outer ring carries the motifs, wide enough for their own shapes to make the regions; the inner rings are petals.
        float[] edges = r.Rings switch
        {
            <= 2 => [180, 300, 470],
            3 => [150, 230, 310, 470],
            4 => [130, 195, 255, 315, 470],
            5 => [120, 175, 225, 275, 320, 470],
            _ => DetailedEdges(r.Rings),
        };
        var tones = t.Glass;
        var ink = Line(3);
        for (int ring = edges.Length - 2; ring >= 0; ring--)
        {
            float ri = edges[ring], ro = edges[ring + 1];
            bool detailed = r.Rings >= 6 && ring < edges.Length - 2;
            int sectors = detailed ? DetailedSectors(folds, ri, ro, r.Pattern == "rose" && ring >= 1)
                : folds * (ring >= 1 && ring < edges.Length - 2 && r.Pattern == "rose" ? 2 : 1);
            float step = 360f / sectors, turn = ring % 2 == 0 ? 0 : step / 2;
            string a = tones[(ring * 2) % tones.Length], b = tones[(ring * 2 + 1) % tones.Length];
            string body = ring % 2 == 0 ? t.Sky[2] : t.Sky[3];
            canvas.DrawCircle(cx, cy, ro, Fill(body));
            if (detailed)
            {
                ScallopRing(cx, cy, ri, ro, sectors, turn, a, b);
                canvas.DrawCircle(cx, cy, ro, Line(4));
                continue;
            }
            for (int k = 0; k < sectors; k++)
            {
                float ang = turn + k * step;
                bool motifRing = ring == edges.Length - 2;
                if (motifRing)
                {
                    // A motif per sector, standing on the ring and facing outwards, with an arch behind it.
                    float mid = (ri + ro) / 2, side = Math.Min(ro - ri, MathF.PI * 2 * mid / sectors) * 0.78f;
                    using var arch = Petal(cx, cy, ri + 4, ro - 4, ang, step * 0.92f);
                    canvas.DrawPath(arch, Fill(k % 2 == 0 ? a : b));
                    canvas.DrawPath(arch, ink);
                    var (mx, my) = Polar(cx, cy, mid, ang);
                    Emoji(motifs[(k + ring) % motifs.Count], mx, my, side, ang + 90);
                }
                else if (MathF.PI * 2 * ri / sectors < 70)
                {
                    // A narrow sector holds one petal on its mirror line; two would be slivers that turn to line.
                    using var petal = Petal(cx, cy, ri + 3, ro - 3, ang, step * 0.8f);
                    canvas.DrawPath(petal, Fill(k % 2 == 0 ? a : b));
                    canvas.DrawPath(petal, ink);
                }
                else
                {
                    // Two mirrored petals per sector: the sector's own mirror line runs between them.
                    using var left = Petal(cx, cy, ri + 3, ro - 3, ang - step / 4, step * 0.46f);
                    using var right = Petal(cx, cy, ri + 3, ro - 3, ang + step / 4, step * 0.46f);
                    canvas.DrawPath(left, Fill(a));
                    canvas.DrawPath(right, Fill(b));
                    canvas.DrawPath(left, ink);
                    canvas.DrawPath(right, ink);
                    var (dx, dy) = Polar(cx, cy, (ri + ro) / 2, ang + step / 2);
                    canvas.DrawCircle(dx, dy, Math.Min(ro - ri, 60) * 0.16f, Fill(t.Star));
                }
                var (x0, y0) = Polar(cx, cy, ri, ang - step / 2);
                var (x1, y1) = Polar(cx, cy, ro, ang - step / 2);
                canvas.DrawLine(x0, y0, x1, y1, ink);
            }
            canvas.DrawCircle(cx, cy, ro, Line(4));
        }
        // The centre: a big motif on a disc, so the middle is not a knot of tiny pieces.
        canvas.DrawCircle(cx, cy, edges[0], Fill(t.Moon));
        canvas.DrawCircle(cx, cy, edges[0] * 0.82f, Fill(t.Halo));
        canvas.DrawCircle(cx, cy, edges[0], Line(4));
        Figure(new SceneSubject { Art = r.Centre, X = 0.5f, Y = 0.5f, Size = edges[0] * 1.7f / 1000, Shade = true });
    }

    /// <summary>
    /// Ring edges of a detailed mandala (6 or 7 rings): a smaller centre and a narrower motif ring make room for
    /// more petal rings, each a little wider than the one inside it and never too thin for a number.
    /// </summary>
    static float[] DetailedEdges(int rings)
    {
        const float centre = 105, motifStart = 350, outer = 470;
        int petalRings = Math.Clamp(rings, 6, 7) - 1;
        float weight = 0;
        for (int i = 0; i < petalRings; i++) weight += 1 + 0.12f * i;
        var edges = new float[petalRings + 2];
        edges[0] = centre;
        for (int i = 0; i < petalRings; i++) edges[i + 1] = edges[i] + (motifStart - centre) * (1 + 0.12f * i) / weight;
        edges[^1] = outer;
        return edges;
    }

    /// <summary>A whole number of sectors per fold, as many as keep each petal and the ground between two wide enough for a number.</summary>
    static int DetailedSectors(int folds, float ri, float ro, bool rose)
    {
        float arc = MathF.PI * (ri + ro) / folds;
        return folds * Math.Clamp((int)(arc / (rose ? 42 : 50)), 1, 3);
    }

    /// <summary>
    /// A ring of petals that spans it whole: each petal stands on the inner edge across its sector and points
    /// at the outer edge, and the ground left between two petals is a wedge as wide as a petal, never a sliver.
    /// A deep ring's petals hold a heart of their own.
    /// </summary>
    void ScallopRing(float cx, float cy, float ri, float ro, int sectors, float turn, string a, string b)
    {
        float step = 360f / sectors, depth = ro - ri, arc = MathF.PI * 2 * (ri + depth / 2) / sectors;
        var ink = Line(3);
        for (int k = 0; k < sectors; k++)
        {
            float ang = turn + k * step;
            using var petal = Spade(cx, cy, ri, ro - 1, ang, step);
            canvas.DrawPath(petal, Fill(k % 2 == 0 ? a : b));
            canvas.DrawPath(petal, ink);
            if (depth >= 60 && arc >= 60)
            {
                using var heart = Spade(cx, cy, ri + depth * 0.12f, ri + depth * 0.7f, ang, step * 0.5f);
                canvas.DrawPath(heart, Fill(k % 2 == 0 ? b : a));
                canvas.DrawPath(heart, ink);
            }
        }
    }

    /// <summary>A quarter rosette in each corner, two rings of petals round a quarter disc, that the main disc does not reach.</summary>
    void CornerFans()
    {
        var tones = t.Glass;
        foreach (var (x, y, from) in new[] { (0f, 0f, 0f), (1000f, 0f, 90f), (1000f, 1000f, 180f), (0f, 1000f, 270f) })
        {
            float[] radii = [0, 95, 160, 228];
            for (int ring = radii.Length - 2; ring >= 1; ring--)
            {
                int petals = ring == 1 ? 4 : 6;
                float span = 90f / petals;
                using (var back = new SKPathBuilder())
                {
                    back.MoveTo(x, y);
                    back.ArcTo(new SKRect(x - radii[ring + 1], y - radii[ring + 1], x + radii[ring + 1], y + radii[ring + 1]), from, 90, false);
                    back.Close();
                    canvas.DrawPath(back, Fill(t.Sky[2 + ring % 2]));
                    canvas.DrawPath(back, Line(3));
                }
                for (int k = 0; k < petals; k++)
                {
                    using var petal = Spade(x, y, radii[ring], radii[ring + 1] - 1, from + (k + 0.5f) * span, span);
                    canvas.DrawPath(petal, Fill(tones[(ring * 2 + k % 2) % tones.Length]));
                    canvas.DrawPath(petal, Line(3));
                }
            }
            using var quarter = new SKPathBuilder();
            quarter.MoveTo(x, y);
            quarter.ArcTo(new SKRect(x - radii[1], y - radii[1], x + radii[1], y + radii[1]), from, 90, false);
            quarter.Close();
            canvas.DrawPath(quarter, Fill(t.Moon));
            canvas.DrawPath(quarter, Line(3));
        }
    }

    /// <summary>A petal on a ring: its base spans the inner edge over <paramref name="span"/> degrees, its gently rounded sides meet at the outer edge.</summary>
    static SKPathBuilder Spade(float cx, float cy, float ri, float ro, float degrees, float span)
    {
        var p = new SKPathBuilder();
        var (ax, ay) = Polar(cx, cy, ri, degrees - span / 2);
        var (bx, by) = Polar(cx, cy, ri, degrees + span / 2);
        var (sx, sy) = Polar(cx, cy, ri + (ro - ri) * 0.5f, degrees + span * 0.3f);
        var (tx, ty) = Polar(cx, cy, ro, degrees);
        var (ux, uy) = Polar(cx, cy, ri + (ro - ri) * 0.5f, degrees - span * 0.3f);
        p.MoveTo(ax, ay);
        p.ArcTo(new SKRect(cx - ri, cy - ri, cx + ri, cy + ri), degrees - span / 2, span, false);
        p.QuadTo(sx, sy, tx, ty);
        p.QuadTo(ux, uy, ax, ay);
        p.Close();
        return p;
    }

    static (float X, float Y) Polar(float cx, float cy, float radius, float degrees)
    {
        float a = degrees * MathF.PI / 180;
        return (cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a));
    }

    /// <summary>A pointed arch between two radii, centred on an angle and as wide as a span of degrees.</summary>
    static SKPathBuilder Petal(float cx, float cy, float ri, float ro, float degrees, float span)
    {
        var p = new SKPathBuilder();
        var (ax, ay) = Polar(cx, cy, ri, degrees - span / 2);
        var (bx, by) = Polar(cx, cy, ri, degrees + span / 2);
        var (sx, sy) = Polar(cx, cy, ri + (ro - ri) * 0.55f, degrees + span / 2);
        var (tx, ty) = Polar(cx, cy, ro, degrees);
        var (ux, uy) = Polar(cx, cy, ri + (ro - ri) * 0.55f, degrees - span / 2);
        p.MoveTo(ax, ay);
        p.LineTo(bx, by);
        p.QuadTo(sx, sy, tx, ty);
        p.QuadTo(ux, uy, ax, ay);
        p.Close();
        return p;
    }
}
