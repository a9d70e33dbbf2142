/*
 * Paints the indoor backdrop in a coordinate space 1000 units wide, back to front, so each later
 * shape covers part of an earlier one. Interior sets the shared horizon field first, since wall,
 * wainscot, table, floor and rug are all placed from it. It then paints the wall, the recipe's
 * optional windows and shelves, and last the table or floor. The window methods build a
 * round-headed shape and clip their contents to it. Random widths, colours and items are drawn as
 * painting goes, so reordering steps that call rng changes the picture.
 */
using SkiaSharp;

namespace LevelMaker;

/// <summary>Rooms: walls of bricks or wallpaper over wainscot, floorboards with a rug or a table cloth, windows onto the night, shelves.</summary>
public sealed partial class SceneComposer
{
    void Interior()
    {
        horizon = 760;
        if (Has("bricks"))
        {
            // Both sizes shrink as More grows: 125 by 62 when More is 1, 100 by 49.6 when it is 2.
            Bricks(0, 0, 1000, horizon, 125 / (1 + (More - 1) * 0.25f), 62 / (1 + (More - 1) * 0.25f));
        }
        else
        {
            // Broad wallpaper stripes of uneven widths over wainscot panels: calm behind the figures.
            float sx = 0;
            // The running width ends the loop and i only alternates the colour; the last stripe
            // may run past 1000.
            for (int i = 0; sx < 1000; i++)
            {
                float sw = Rand(90, 170);
                canvas.DrawRect(sx, 0, sw, horizon, Fill(i % 2 == 0 ? t.Wall : t.WallDark));
                sx += sw;
            }
            Wainscot(horizon - 220, horizon);
        }
        // Curtains follow the window because they overlap it: the glass spans 320 to 680, while
        // the cloth reaches in to 360 and 640.
        if (Has("window")) { NightWindow(500, 90, 360, 420); Curtains(500, 60, 360, 520); }
        if (Has("stainedglass")) StainedGlass(500, 70, 380, 480);
        if (Has("shelf")) Shelf();
        if (r.Ground == "table")
        {
            // The table edge rises 60 units above the horizon, to 700, and hides the foot of the
            // wall already painted there.
            canvas.DrawRect(0, horizon - 60, 1000, 60, Fill(t.Wood));
            canvas.DrawLine(0, horizon - 30, 1000, horizon - 30, Line());
            // A cloth hanging from the table top in folds of uneven widths, lit and shaded in turn.
            float fx = 0;
            for (int i = 0; fx < 1000; i++)
            {
                float fw = Rand(80, 160);
                canvas.DrawRect(fx, horizon, fw, 1000 - horizon, Fill(i % 3 == 0 ? t.Lit : i % 3 == 1 ? t.Wood : t.WoodDark));
                fx += fw;
            }
        }
        else
        {
            float px = 0;
            for (int i = 0; px < 1000; i++)
            {
                float pw = Rand(80, 130);
                canvas.DrawRect(px, horizon, pw, 1000 - horizon, Fill(i % 2 == 0 ? t.Wood : t.WoodDark));
                px += pw;
            }
            // Boards stop short of the bottom edge, so the floor is not a border of slivers.
            for (float y = horizon + 46; y < 900; y += 46 / MathF.Sqrt(density)) canvas.DrawLine(0, y, 1000, y, Line());
            // Painted after wall and boards, this strip covers 736 to 760 and gives their meeting
            // line a clean edge.
            canvas.DrawRect(0, horizon - 24, 1000, 24, Fill(t.WoodDark));
            Rug();
        }
    }

    /// <summary>Curtains hanging either side of a window, each in folds.</summary>
    void Curtains(float cx, float top, float w, float h)
    {
        canvas.DrawRect(cx - w / 2 - 90, top - 16, w + 180, 22, Fill(t.WoodDark));
        // The theme must supply at least five Glass colours, or this index throws.
        string cloth = t.Frame[0], shade = t.Glass[4];
        foreach (float dir in new[] { -1f, 1f })
        {
            // Multiplying by dir mirrors one set of offsets. With cx 500 and w 360, the left cloth
            // runs from 360 out to 240 and the right from 640 out to 760.
            float inner = cx + dir * (w / 2 - 40), outer = cx + dir * (w / 2 + 80);
            using var p = new SKPathBuilder();
            p.MoveTo(outer, top + 6); p.LineTo(inner, top + 6);
            // The inner edge sweeps outwards until only 10 units of cloth remain at 70% of the
            // height, which makes the gathered look.
            p.QuadTo(inner + dir * 70, top + h * 0.55f, outer - dir * 10, top + h * 0.7f);
            p.LineTo(outer, top + h); p.Close();
            canvas.DrawPath(p, Fill(cloth));
            canvas.Save();
            canvas.ClipPath(p);
            for (int k = 1; k < 4; k++)
            {
                float fx = inner + (outer - inner) * k / 4f;
                canvas.DrawLine(fx, top, fx + dir * 30 * k, top + h, Line(3));
            }
            // A tie-back band across the gathered cloth.
            canvas.DrawRect(Math.Min(inner, outer) - 20, top + h * 0.6f, Math.Abs(outer - inner) + 40, 26, Fill(shade));
            canvas.Restore();
        }
    }

    /// <summary>A striped rug with a border on the floorboards.</summary>
    void Rug()
    {
        var rug = SKRect.Create(160, horizon + 70, 680, 150);
        canvas.DrawRoundRect(rug, 16, 16, Fill(t.Frame[0]));
        var inner = SKRect.Inflate(rug, -22, -22);
        canvas.DrawRect(inner, Fill(t.Frame[1]));
        // With More at 1, n is 6 and the loop draws five diamonds 106 units apart, leaving the
        // rug's two ends free.
        int n = (int)(6 * MathF.Sqrt(More));
        for (int i = 1; i < n; i++)
        {
            float x = inner.Left + inner.Width * i / n;
            using var d = new SKPathBuilder();
            d.MoveTo(x, inner.Top + 10); d.LineTo(x + 30, inner.MidY); d.LineTo(x, inner.Bottom - 10); d.LineTo(x - 30, inner.MidY); d.Close();
            canvas.DrawPath(d, Fill(t.Lit));
        }
        canvas.DrawLine(inner.Left, inner.MidY, inner.Right, inner.MidY, Line(3));
    }

    /// <summary>Wooden panels along the lower wall, each with a raised inner panel.</summary>
    void Wainscot(float top, float bottom)
    {
        canvas.DrawRect(0, top, 1000, bottom - top, Fill(t.WoodDark));
        canvas.DrawRect(0, top - 18, 1000, 18, Fill(t.Wood));
        // Six panels fill 996 units. A seventh pass starts at 996, but its inset puts it beyond
        // 1000, so nothing of it shows.
        const float pw = 166;
        for (float x = 0; x < 1000; x += pw)
        {
            // Insets are taken from both ends, so the wall section must be taller than 92 units
            // for the inner panel to have any height.
            canvas.DrawRect(x + 18, top + 22, pw - 36, bottom - top - 44, Fill(t.Wood));
            canvas.DrawRect(x + 40, top + 46, pw - 80, bottom - top - 92, Fill(t.WoodDark));
        }
    }

    void NightWindow(float cx, float top, float w, float h)
    {
        using var arch = new SKPathBuilder();
        // The rectangle starts at the circle's centre and shares its width, so the sides run
        // straight into the round head. This needs h to be more than half of w.
        arch.AddRect(SKRect.Create(cx - w / 2, top + w / 2, w, h - w / 2));
        arch.AddCircle(cx, top + w / 2, w / 2);
        using var outer = new SKPathBuilder();
        outer.AddRect(SKRect.Create(cx - w / 2 - 26, top + w / 2, w + 52, h - w / 2 + 26));
        outer.AddCircle(cx, top + w / 2, w / 2 + 26);
        canvas.DrawPath(outer, Fill(t.Wood));
        canvas.Save();
        canvas.ClipPath(arch);
        float saved = horizon;
        // The horizon is lent to the view outside, 480 for Interior's window, and must be put back
        // because Interior places the floor from it afterwards.
        horizon = top + h - 30;
        Sky(top, top + h);
        Stars(10, top, top + h - 80);
        Moon();
        HillBand(top + h - 70, 18, t.Hills[1], 0.02f);
        horizon = saved;
        var bar = new SKPaint { Color = SceneTheme.C(t.WoodDark), IsAntialias = false, StrokeWidth = 12, Style = SKPaintStyle.Stroke };
        canvas.DrawLine(cx, top, cx, top + h, bar);
        canvas.DrawLine(cx - w / 2, top + h * 0.55f, cx + w / 2, top + h * 0.55f, bar);
        canvas.Restore();
        // The sill is wider than the glass, so it is drawn after Restore; inside the clip it would
        // be cut away.
        canvas.DrawRect(cx - w / 2 - 50, top + h + 20, w + 100, 28, Fill(t.WoodDark));
    }

    void StainedGlass(float cx, float top, float w, float h)
    {
        using var arch = new SKPathBuilder();
        arch.AddRect(SKRect.Create(cx - w / 2, top + w / 2, w, h - w / 2));
        arch.AddCircle(cx, top + w / 2, w / 2);
        using var outer = new SKPathBuilder();
        outer.AddRect(SKRect.Create(cx - w / 2 - 24, top + w / 2, w + 48, h - w / 2 + 24));
        outer.AddCircle(cx, top + w / 2, w / 2 + 24);
        canvas.DrawPath(outer, Fill(t.StoneDark));
        // Voronoi glass with lead lines, in device pixels.
        float k = size / 1000f;
        // Units become pixels here: at size 2000 the scale is 2, and a width of 380 gives 761
        // pixels. The extra pixel covers what truncation drops.
        int x0 = (int)((cx - w / 2) * k), y0 = (int)(top * k), pw = (int)(w * k) + 1, ph = (int)(h * k) + 1;
        var seeds = new List<(float X, float Y, SKColor C)>();
        for (int i = 0; i < 46; i++)
            seeds.Add((Rand(0, pw), Rand(0, ph), SceneTheme.C(t.Glass[rng.Next(t.Glass.Length)])));
        using var glass = new SKBitmap(pw, ph, SKColorType.Rgba8888, SKAlphaType.Premul);
        for (int y = 0; y < ph; y++)
            for (int x = 0; x < pw; x++)
            {
                // Keeps the distances to the nearest and second nearest seed. Every pixel checks
                // all 46 seeds, so the work grows with the square of size.
                float b1 = float.MaxValue, b2 = float.MaxValue; int bi = 0;
                for (int s = 0; s < seeds.Count; s++)
                {
                    float dx = seeds[s].X - x, dy = seeds[s].Y - y, d = MathF.Sqrt(dx * dx + dy * dy);
                    // The old nearest must move to b2 before b1 is overwritten, or the runner-up
                    // is lost.
                    if (d < b1) { b2 = b1; b1 = d; bi = s; } else if (d < b2) b2 = d;
                }
                // Nearly equal distances mean a cell border: 10 and 11 give black, 10 and 12 the
                // nearest seed's colour.
                glass.SetPixel(x, y, b2 - b1 < 1.2f ? SKColors.Black : seeds[bi].C);
            }
        canvas.Save();
        canvas.ClipPath(arch);
        // The clip was set under the scaled matrix and stays put in device space, so resetting now
        // only makes the bitmap land pixel for pixel.
        canvas.ResetMatrix();
        canvas.DrawBitmap(glass, x0, y0, new SKSamplingOptions(), null);
        canvas.Restore();
        canvas.DrawRect(cx - w / 2 - 44, top + h + 18, w + 88, 26, Fill(t.StoneDark));
    }

    void Shelf()
    {
        foreach (var (sx, sy) in new[] { (40f, 300f), (700f, 460f) })
        {
            float sw = 260;
            canvas.DrawRect(sx, sy, sw, 18, Fill(t.Wood));
            float x = sx + 12;
            // Each item advances x by its own width plus a gap, and none starts within the board's
            // last 40 units.
            while (x < sx + sw - 40)
            {
                int kind = rng.Next(3);
                string glass = t.Glass[rng.Next(t.Glass.Length)];
                if (kind == 0)
                {
                    float rr = Rand(22, 30);
                    // The neck reaches 4 units below the top of the round body, which is drawn
                    // later and hides the join.
                    canvas.DrawRect(x + rr - 7, sy - rr * 2 - 26, 14, 30, Fill(t.Cloud));
                    canvas.DrawRect(x + rr - 9, sy - rr * 2 - 38, 18, 12, Fill(t.Wood));
                    canvas.DrawCircle(x + rr, sy - rr, rr, Fill(t.Cloud));
                    canvas.Save();
                    using var clip = new SKPathBuilder(); clip.AddCircle(x + rr, sy - rr, rr);
                    canvas.ClipPath(clip);
                    // The liquid starts just below the centre, at 273 for a radius of 30 on the
                    // shelf at 300. Its rectangle overshoots the flask, and the clip rounds it
                    // off.
                    canvas.DrawRect(x, sy - rr * 0.9f, rr * 2, rr * 2, Fill(glass));
                    canvas.Restore();
                    x += rr * 2 + 10;
                }
                else if (kind == 1)
                {
                    float bw = Rand(24, 34), bh = Rand(60, 90);
                    canvas.DrawRect(x, sy - bh, bw, bh, Fill(glass));
                    canvas.DrawRect(x, sy - bh + 12, bw, 12, Fill(t.Lit));
                    x += bw + 4;
                }
                else
                {
                    float bw = Rand(26, 34), bh = Rand(50, 70);
                    canvas.DrawRoundRect(SKRect.Create(x, sy - bh, bw, bh), 8, 8, Fill(glass));
                    // The stopper dips 2 units into the jar so no gap shows between them.
                    canvas.DrawRect(x + bw / 2 - 6, sy - bh - 14, 12, 16, Fill(t.Wood));
                    canvas.DrawRect(x + 4, sy - bh * 0.6f, bw - 8, bh * 0.3f, Fill(t.Cloud));
                    x += bw + 10;
                }
            }
        }
    }
}
