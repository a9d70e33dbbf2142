using SkiaSharp;

namespace LevelMaker;

/// <summary>
/// Banded mandalas: each ring its own style and width, so two pictures of the same symmetry still read as
/// different designs. Every piece spans its sector or leaves ground as wide as itself, never a sliver.
/// </summary>
public sealed partial class SceneComposer
{
    static readonly HashSet<string> BandStyles = ["spade", "scallop", "diamond", "beads", "leaf", "rays", "web", "motif"];
    static readonly HashSet<string> OutlineKinds = ["circle", "star", "flower"];
    static readonly HashSet<string> CornerKinds = ["fans", "motifs", "webs", "stars", "none"];

    static void CheckBands(SceneRecipe recipe)
    {
        foreach (var b in recipe.Bands)
        {
            if (!BandStyles.Contains(b.Style)) throw new UserError($"recipe '{recipe.Id}' names an unknown band style '{b.Style}'");
            if (b.Width < 30 || b.Width > 200) throw new UserError($"recipe '{recipe.Id}': a band's width must be 30..200");
        }
        if (!OutlineKinds.Contains(recipe.Outline)) throw new UserError($"recipe '{recipe.Id}' names an unknown outline '{recipe.Outline}'");
        if (!CornerKinds.Contains(recipe.Corners)) throw new UserError($"recipe '{recipe.Id}' names unknown corners '{recipe.Corners}'");
        float reach = recipe.CentreRadius + recipe.Bands.Sum(b => b.Width) + (recipe.Outline == "circle" ? 0 : 40);
        if (recipe.Bands.Count > 0 && (recipe.CentreRadius < 60 || reach > 492))
            throw new UserError($"recipe '{recipe.Id}': the centre must be 60 or more and the design must end inside the picture ({reach:F0} of 492)");
    }

    void BandedMandala()
    {
        const float cx = 500, cy = 500;
        canvas.DrawRect(0, 0, 1000, 1000, Fill(t.Sky[0]));
        Corners();
        int folds = Math.Clamp(r.Folds, 6, 16);
        var motifs = r.Motifs.Count > 0 ? r.Motifs : ["jack-o-lantern", "bat"];
        var edges = new float[r.Bands.Count + 1];
        edges[0] = r.CentreRadius;
        for (int i = 0; i < r.Bands.Count; i++) edges[i + 1] = edges[i] + r.Bands[i].Width;
        var tones = t.Glass;
        Outline(cx, cy, edges[^1], folds);
        // Outside in: each band fills its disc and the next one in covers the middle.
        for (int i = r.Bands.Count - 1; i >= 0; i--)
        {
            var band = r.Bands[i];
            float ri = edges[i], ro = edges[i + 1];
            // Beads leave a gap between two wide enough to hold a number, so the ground round them stays one region.
            float target = band.Style == "beads" ? (ro - ri) * 0.6f + 30 : Target(band.Style);
            int sectors = band.Count > 0 ? band.Count : folds * (band.Per > 0 ? band.Per : Math.Clamp((int)(MathF.PI * (ri + ro) / folds / target), 1, 6));
            float step = 360f / sectors, turn = i % 2 == 0 ? 0 : step / 2;
            string a = tones[(i * 2 + r.Seed) % tones.Length], b = tones[(i * 2 + 1 + r.Seed) % tones.Length];
            string ground = t.Sky[1 + i % 3];
            canvas.DrawCircle(cx, cy, ro, Fill(ground));
            for (int k = 0; k < sectors; k++)
                BandPiece(band.Style, cx, cy, ri, ro, turn + k * step, step, k, k % 2 == 0 ? a : b, k % 2 == 0 ? b : a, ground, motifs[k % motifs.Count]);
            canvas.DrawCircle(cx, cy, ro, Line(4));
        }
        canvas.DrawCircle(cx, cy, edges[0], Fill(t.Moon));
        canvas.DrawCircle(cx, cy, edges[0] * 0.84f, Fill(Behind(r.Centre, t.Halo)));
        canvas.DrawCircle(cx, cy, edges[0], Line(4));
        Figure(new SceneSubject { Art = r.Centre, X = 0.5f, Y = 0.5f, Size = edges[0] * 1.6f / 1000, Shade = true });
    }

    /// <summary>How wide (along its ring) one piece of a style should be at least.</summary>
    float Target(string style) => style switch
    {
        "motif" => 150,
        "spade" => r.Pattern == "rose" ? 40 : 46,
        "rays" or "leaf" => 90,
        "diamond" => 85,
        "scallop" => 70,
        _ => 55,
    };

    /// <summary>One sector's piece of a band, centred on <paramref name="ang"/> and <paramref name="step"/> degrees wide.</summary>
    void BandPiece(string style, float cx, float cy, float ri, float ro, float ang, float step, int k, string a, string b, string ground, string motif)
    {
        float depth = ro - ri, rm = ri + depth / 2, arc = MathF.PI * 2 * rm * step / 360;
        var ink = Line(3);
        void Spoke(float at, float from, float to)
        {
            var (x0, y0) = Polar(cx, cy, from, at);
            var (x1, y1) = Polar(cx, cy, to, at);
            canvas.DrawLine(x0, y0, x1, y1, ink);
        }
        void Shape(SKPathBuilder p, string colour)
        {
            canvas.DrawPath(p, Fill(colour));
            canvas.DrawPath(p, ink);
        }
        switch (style)
        {
            case "spade":
            {
                using var petal = Spade(cx, cy, ri, ro - 1, ang, step);
                Shape(petal, a);
                if (depth >= 60 && arc >= 60)
                {
                    using var heart = Spade(cx, cy, ri + depth * 0.12f, ri + depth * 0.7f, ang, step * 0.5f);
                    Shape(heart, b);
                }
                break;
            }
            case "scallop":
            {
                // A round-topped arch standing across its sector, with a bead in its middle.
                float h = step / 2, shoulder = ri + depth * 0.42f;
                using var p = new SKPathBuilder();
                var (ax, ay) = Polar(cx, cy, ri, ang - h);
                var (sx, sy) = Polar(cx, cy, shoulder, ang + h);
                var (c1x, c1y) = Polar(cx, cy, ro + depth * 0.05f, ang + h * 0.95f);
                var (tx, ty) = Polar(cx, cy, ro - 2, ang);
                var (c2x, c2y) = Polar(cx, cy, ro + depth * 0.05f, ang - h * 0.95f);
                var (ux, uy) = Polar(cx, cy, shoulder, ang - h);
                p.MoveTo(ax, ay);
                p.ArcTo(new SKRect(cx - ri, cy - ri, cx + ri, cy + ri), ang - h, step, false);
                p.LineTo(sx, sy);
                p.QuadTo(c1x, c1y, tx, ty);
                p.QuadTo(c2x, c2y, ux, uy);
                p.Close();
                Shape(p, a);
                var (dx, dy) = Polar(cx, cy, ri + depth * 0.5f, ang);
                float dot = Math.Min(depth, arc) * 0.2f;
                canvas.DrawCircle(dx, dy, dot, Fill(b));
                canvas.DrawCircle(dx, dy, dot, ink);
                break;
            }
            case "diamond":
            {
                // Diamonds meet at their side corners, so the ground between is a triangle inside and one outside.
                using var p = Diamond(cx, cy, ri + 2, ro - 2, ang, step / 2);
                Shape(p, a);
                if (depth >= 100 && arc >= 70)
                {
                    using var q = Diamond(cx, cy, ri + depth * 0.28f, ro - depth * 0.28f, ang, step * 0.22f);
                    Shape(q, b);
                }
                break;
            }
            case "beads":
            {
                // Beads on a string: clear of each other, so no sliver of ground is left between two.
                var (x, y) = Polar(cx, cy, rm, ang);
                float rad = depth * 0.3f;
                canvas.DrawCircle(x, y, rad, Fill(a));
                canvas.DrawCircle(x, y, rad, ink);
                break;
            }
            case "leaf":
            {
                // A leaf along the ray, its midrib parting a light half from a dark one, in a cell of its own.
                var (bx, by) = Polar(cx, cy, ri + 3, ang);
                var (tx, ty) = Polar(cx, cy, ro - 3, ang);
                var (lx, ly) = Polar(cx, cy, rm, ang - step * 0.62f);
                var (qx, qy) = Polar(cx, cy, rm, ang + step * 0.62f);
                using var left = new SKPathBuilder();
                left.MoveTo(bx, by); left.QuadTo(lx, ly, tx, ty); left.Close();
                using var right = new SKPathBuilder();
                right.MoveTo(bx, by); right.QuadTo(qx, qy, tx, ty); right.Close();
                Shape(left, a);
                Shape(right, b);
                Spoke(ang + step / 2, ri, ro);
                break;
            }
            case "rays":
            {
                // A faceted ray: a triangle on the inner edge split down its middle into a light and a dark face.
                var (ax, ay) = Polar(cx, cy, ri, ang - step / 2);
                var (mx, my) = Polar(cx, cy, ri, ang);
                var (bx, by) = Polar(cx, cy, ri, ang + step / 2);
                var (tx, ty) = Polar(cx, cy, ro - 1, ang);
                using var left = new SKPathBuilder();
                left.MoveTo(ax, ay); left.LineTo(mx, my); left.LineTo(tx, ty); left.Close();
                using var right = new SKPathBuilder();
                right.MoveTo(mx, my); right.LineTo(bx, by); right.LineTo(tx, ty); right.Close();
                Shape(left, a);
                Shape(right, b);
                break;
            }
            case "web":
            {
                // Threads strung between spokes, sagging towards the centre like a spider's; the cells take turns of colour.
                string[] fills = [a, ground, b];
                for (int j = 0; j < 3; j++)
                {
                    float lo = ri + depth * j / 3f, hi = ri + depth * (j + 1) / 3f;
                    using var cell = new SKPathBuilder();
                    var (x0, y0) = Polar(cx, cy, lo, ang - step / 2);
                    var (x1, y1) = Polar(cx, cy, lo, ang + step / 2);
                    var (sx, sy) = Polar(cx, cy, lo - (j == 0 ? 0 : depth * 0.12f), ang);
                    var (x2, y2) = Polar(cx, cy, hi, ang + step / 2);
                    var (x3, y3) = Polar(cx, cy, hi, ang - step / 2);
                    var (tx, ty) = Polar(cx, cy, hi - (j == 2 ? 0 : depth * 0.12f), ang);
                    cell.MoveTo(x0, y0);
                    if (j == 0) cell.ArcTo(new SKRect(cx - lo, cy - lo, cx + lo, cy + lo), ang - step / 2, step, false);
                    else cell.QuadTo(sx, sy, x1, y1);
                    cell.LineTo(x2, y2);
                    if (j == 2) cell.ArcTo(new SKRect(cx - hi, cy - hi, cx + hi, cy + hi), ang + step / 2, -step, false);
                    else cell.QuadTo(tx, ty, x3, y3);
                    cell.Close();
                    Shape(cell, fills[(j + k) % 3]);
                }
                break;
            }
            case "motif":
            {
                // A motif upright in an arch, as large as the arch allows, so a bat or a skull reads at a glance.
                Spoke(ang - step / 2, ri, ro);
                using var arch = Petal(cx, cy, ri + 4, ro - 4, ang, step * 0.92f);
                Shape(arch, Behind(motif, a));
                // Flat, not shaded: shading a motif this small breaks a leaf or a bat into pieces that melt into its arch.
                float side = Math.Min(depth * 0.95f, arc) * 0.9f;
                var (mx, my) = Polar(cx, cy, ri + depth * 0.47f, ang);
                if (IsDrawn(motif)) Emoji(motif, mx, my, side * 0.9f);
                else Figure(new SceneSubject { Art = motif, X = mx / 1000, Y = my / 1000, Size = side / 1000 });
                break;
            }
        }
    }

    /// <summary>
    /// The ground a motif stands on: the wanted colour unless it is close to the motif's own main colour (a
    /// purple candy on a purple arch melts into it), else the theme's colour farthest from it.
    /// </summary>
    string Behind(string motif, string wanted)
    {
        if (IsDrawn(motif)) return wanted;
        var s = new SceneSubject { Art = motif, X = 0.5f, Y = 0.5f, Size = 0.064f };
        using var art = FigureAlone(s, 500, 500, 64, out _, out _, out _);
        var counts = OpaqueColours(art.Pixels, out int opaque);
        if (opaque == 0) return wanted;
        var main = LabOf(counts.MaxBy(e => e.Value).Key);
        Lab Of(string hex) { var c = SceneTheme.C(hex); return Lab.FromRgb(c.Red, c.Green, c.Blue); }
        if (Lab.DeltaE(Of(wanted), main) >= 45) return wanted;
        return t.Glass.Append(t.Moon).Append(t.Sky[1]).MaxBy(hex => Lab.DeltaE(Of(hex), main))!;
    }

    static SKPathBuilder Diamond(float cx, float cy, float ri, float ro, float degrees, float half)
    {
        var p = new SKPathBuilder();
        var (ax, ay) = Polar(cx, cy, ri, degrees);
        var (bx, by) = Polar(cx, cy, (ri + ro) / 2, degrees + half);
        var (tx, ty) = Polar(cx, cy, ro, degrees);
        var (ux, uy) = Polar(cx, cy, (ri + ro) / 2, degrees - half);
        p.MoveTo(ax, ay); p.LineTo(bx, by); p.LineTo(tx, ty); p.LineTo(ux, uy); p.Close();
        return p;
    }

    /// <summary>Beyond the outer circle: a point or a lobe per fold, each a piece of its own, or nothing.</summary>
    void Outline(float cx, float cy, float ro, int folds)
    {
        if (r.Outline == "circle") return;
        float step = 360f / folds, reach = ro + 40;
        using var p = new SKPathBuilder();
        for (int k = 0; k < folds; k++)
        {
            float ang = k * step;
            var (ax, ay) = Polar(cx, cy, ro - 2, ang - step / 2);
            var (tx, ty) = Polar(cx, cy, reach, ang);
            var (bx, by) = Polar(cx, cy, ro - 2, ang + step / 2);
            if (k == 0) p.MoveTo(ax, ay);
            if (r.Outline == "star") { p.LineTo(tx, ty); p.LineTo(bx, by); }
            else
            {
                var (c1x, c1y) = Polar(cx, cy, reach + 12, ang - step * 0.45f);
                var (c2x, c2y) = Polar(cx, cy, reach + 12, ang + step * 0.45f);
                p.CubicTo(c1x, c1y, c2x, c2y, bx, by);
            }
        }
        p.Close();
        canvas.DrawPath(p, Fill(t.Glass[1]));
        canvas.DrawPath(p, Line(4));
    }

    void Corners()
    {
        switch (r.Corners)
        {
            case "fans": CornerFans(); break;
            case "stars":
                foreach (var (x, y) in new[] { (90f, 90f), (910f, 90f), (90f, 910f), (910f, 910f) })
                {
                    using var star = StarPath(x, y, 70, 30, 5, 0);
                    canvas.DrawPath(star, Fill(t.Star));
                    canvas.DrawPath(star, Line(3));
                    using var inner = StarPath(x, y, 34, 15, 5, 0.5f);
                    canvas.DrawPath(inner, Fill(t.Glass[3]));
                    canvas.DrawPath(inner, Line(3));
                }
                break;
            case "motifs":
            case "webs":
                foreach (var (x, y, from) in new[] { (0f, 0f, 0f), (1000f, 0f, 90f), (1000f, 1000f, 180f), (0f, 1000f, 270f) })
                {
                    float outer = 240;
                    using (var back = new SKPathBuilder())
                    {
                        back.MoveTo(x, y);
                        back.ArcTo(new SKRect(x - outer, y - outer, x + outer, y + outer), from, 90, false);
                        back.Close();
                        canvas.DrawPath(back, Fill(t.Sky[3]));
                        canvas.DrawPath(back, Line(4));
                    }
                    if (r.Corners == "webs") CornerWeb(x, y, from, outer);
                    else
                    {
                        // A ring of petals round a big motif that looks in at the disc.
                        for (int k = 0; k < 5; k++)
                        {
                            using var petal = Spade(x, y, 185, outer - 1, from + (k + 0.5f) * 18, 18);
                            canvas.DrawPath(petal, Fill(t.Glass[(k % 2) * 3]));
                            canvas.DrawPath(petal, Line(3));
                        }
                        canvas.DrawCircle(x, y, 185, Line(3));
                        var (mx, my) = Polar(x, y, 105, from + 45);
                        Emoji(r.Motifs.Count > 0 ? r.Motifs[^1] : r.Centre, mx, my, 150, from + 45 + 90 + 180);
                    }
                }
                break;
        }
    }

    /// <summary>A spider's web spun into a corner: spokes from the corner and sagging threads between them.</summary>
    void CornerWeb(float x, float y, float from, float outer)
    {
        var ink = Line(3);
        for (int k = 1; k < 4; k++)
        {
            var (ex, ey) = Polar(x, y, outer, from + k * 22.5f);
            canvas.DrawLine(x, y, ex, ey, ink);
        }
        foreach (float rr in new[] { 110f, 175f })
            for (int k = 0; k < 4; k++)
            {
                var (x0, y0) = Polar(x, y, rr, from + k * 22.5f);
                var (x1, y1) = Polar(x, y, rr, from + (k + 1) * 22.5f);
                var (sx, sy) = Polar(x, y, rr - 22, from + (k + 0.5f) * 22.5f);
                using var thread = new SKPathBuilder();
                thread.MoveTo(x0, y0); thread.QuadTo(sx, sy, x1, y1);
                canvas.DrawPath(thread, ink);
            }
    }
}
