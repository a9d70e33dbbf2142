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
        const float cx = 500, cy = 500;
        canvas.DrawRect(0, 0, 1000, 1000, Fill(t.Sky[0]));
        // Corner stars keep the ground round the disc from being one flat colour.
        foreach (var (x, y) in new[] { (70f, 70f), (930f, 70f), (70f, 930f), (930f, 930f) })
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
            _ => [120, 175, 225, 275, 320, 470],
        };
        var tones = t.Glass;
        var ink = Line(3);
        for (int ring = edges.Length - 2; ring >= 0; ring--)
        {
            float ri = edges[ring], ro = edges[ring + 1];
            int sectors = folds * (ring >= 1 && ring < edges.Length - 2 && r.Pattern == "rose" ? 2 : 1);
            float step = 360f / sectors, turn = ring % 2 == 0 ? 0 : step / 2;
            string a = tones[(ring * 2) % tones.Length], b = tones[(ring * 2 + 1) % tones.Length];
            string body = ring % 2 == 0 ? t.Sky[2] : t.Sky[3];
            canvas.DrawCircle(cx, cy, ro, Fill(body));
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
