using SkiaSharp;

namespace LevelMaker;

/// <summary>
/// The scene elements that lay out a picture's background (skies, fields, bricks) and its border. Each cuts
/// big areas along the scene's own shapes, so no region runs through a figure.
/// </summary>
public sealed partial class SceneComposer
{
    static readonly HashSet<string> SkyKinds = ["bands", "rays", "rings", "stripes", "stars", "swirls"];
    static readonly HashSet<string> FrameKinds = ["tiles", "band", "arch", "round", "scallop", "none"];

    void SkyStyle()
    {
        switch (r.Sky)
        {
            case "rays": Rays(); break;
            case "rings": Rings(); break;
            case "stripes": Stripes(); Leads(); break;
            case "stars": canvas.DrawRect(0, 0, 1000, 1000, Fill(t.Sky[0])); Sky(horizon * 0.55f, 1000); Leads(); break;
            case "swirls": Sky(0, 1000); Leads(); Swirls(); break;
            default: Sky(0, 1000); Leads(); break;
        }
    }

    /// <summary>Gently curving lead cames from the top to the horizon, as in a tall church window.</summary>
    void Leads()
    {
        float x = Rand(60, 130), bend = Rand(20, 40), phase = Rand(0, 6.28f);
        while (x < 960)
        {
            using var p = new SKPath();
            p.MoveTo(x, 0);
            for (float y = 0; y <= horizon + 40; y += 20) p.LineTo(x + bend * MathF.Sin(y * 0.006f + phase), y);
            canvas.DrawPath(p, Line());
            x += Math.Max(50, Rand(80, 110) / density);
        }
    }

    float MoonCx => r.Moon == "none" ? 500 : r.MoonX * 1000;
    float MoonCy => r.Moon == "none" ? horizon - 200 : r.MoonY * 1000;

    /// <summary>Wedges of light fanning out from the moon, cut by rings.</summary>
    void Rays()
    {
        canvas.DrawRect(0, 0, 1000, 1000, Fill(t.Sky[1]));
        float cx = MoonCx, cy = MoonCy;
        int n = Math.Min(48, (int)((26 + rng.Next(8)) * density));
        float turn = Rand(0, 1);
        for (int i = 0; i < n; i++)
        {
            float a0 = (i + turn) * MathF.Tau / n, a1 = (i + 1 + turn) * MathF.Tau / n;
            using var p = new SKPath();
            p.MoveTo(cx, cy);
            p.LineTo(cx + 2000 * MathF.Cos(a0), cy + 2000 * MathF.Sin(a0));
            p.LineTo(cx + 2000 * MathF.Cos(a1), cy + 2000 * MathF.Sin(a1));
            p.Close();
            canvas.DrawPath(p, Fill(t.Sky[i % 3 == 0 ? 3 : i % 2 == 0 ? 2 : 1]));
        }
        using var ring = Line(2);
        ring.Style = SKPaintStyle.Stroke;
        for (float rr = 180; rr < 1400; rr += Rand(85, 115) / density) canvas.DrawCircle(cx, cy, rr, ring);
    }

    /// <summary>Concentric rings round the moon, cut into arcs by spokes.</summary>
    void Rings()
    {
        float cx = MoonCx, cy = MoonCy;
        var radii = new List<float>();
        for (float rr = 1500; rr > 150; rr -= Math.Max(38, Rand(46, 62) / MathF.Sqrt(density))) radii.Add(rr);
        for (int i = 0; i < radii.Count; i++) canvas.DrawCircle(cx, cy, radii[i], Fill(t.Sky[(i % 6) switch { 0 => 0, 1 => 1, 2 => 2, 3 => 3, 4 => 2, _ => 1 }]));
        int spokes = (int)((26 + rng.Next(6)) * MathF.Sqrt(density));
        float turn = Rand(0, 1);
        for (int i = 0; i < radii.Count; i++)
        {
            float inner = i + 1 < radii.Count ? radii[i + 1] : 0, outer = radii[i];
            int k = Math.Max(6, (int)(spokes * outer / 700));
            for (int j = 0; j < k; j++)
            {
                float a = (j + turn + (i % 2) * 0.5f) * MathF.Tau / k;
                canvas.DrawLine(cx + inner * MathF.Cos(a), cy + inner * MathF.Sin(a), cx + outer * MathF.Cos(a), cy + outer * MathF.Sin(a), Line(2));
            }
        }
    }

    /// <summary>Straight bands of evening sky with long cloud streaks.</summary>
    void Stripes()
    {
        int n = 8;
        for (int i = 0; i < n; i++)
        {
            float y0 = i * horizon / n, y1 = i == n - 1 ? 1000 : (i + 1) * horizon / n;
            canvas.DrawRect(0, y0, 1000, y1 - y0 + 1, Fill(t.Sky[Math.Min(3, i * 4 / n)]));
        }
        for (int i = 0; i < 9; i++)
        {
            float y = Rand(80, horizon - 160), x = Rand(-100, 800), len = Rand(260, 480);
            canvas.DrawRoundRect(SKRect.Create(x, y, len, Rand(30, 42)), 20, 20, Fill(i % 2 == 0 ? t.Cloud : t.Halo));
        }
    }

    /// <summary>Curling wind strokes over the sky bands.</summary>
    void Swirls()
    {
        int n = 7 + rng.Next(3);
        for (int i = 0; i < n; i++)
        {
            float cx = Rand(80, 920), cy = Rand(80, horizon - 180);
            float dx = cx - MoonCx, dy = cy - MoonCy;
            if (r.Moon != "none" && MathF.Sqrt(dx * dx + dy * dy) < r.MoonR * 1000 * 2.2f) continue;
            using var p = new SKPath();
            float a0 = Rand(0, MathF.Tau), turns = Rand(1.2f, 1.8f), rmax = Rand(70, 110);
            for (int k = 0; k <= 80; k++)
            {
                float f = k / 80f, a = a0 + f * turns * MathF.Tau, rr = 12 + f * rmax;
                float x = cx + rr * MathF.Cos(a), y = cy + rr * MathF.Sin(a) * 0.7f;
                if (k == 0) p.MoveTo(x, y); else p.LineTo(x, y);
            }
            float tail = Rand(120, 240) * (rng.Next(2) == 0 ? -1 : 1);
            p.RLineTo(tail, Rand(-20, 20));
            canvas.DrawPath(p, Line(2));
        }
    }

    /// <summary>Hedgerows running towards the horizon cut the hill bands into fields.</summary>
    void Fields()
    {
        // A far vanishing point keeps the fields from thinning into slivers near the horizon.
        float vx = Rand(350, 650), vy = horizon - 1100;
        canvas.Save();
        canvas.ClipRect(new SKRect(0, horizon + 20, 1000, 1000));
        int n = Math.Min(24, (int)((11 + rng.Next(4)) * density));
        for (int i = 0; i <= n; i++)
        {
            float x = -200 + i * 1400f / n + Rand(-40, 40);
            canvas.DrawLine(vx, vy, x, 1300, Line(2));
        }
        canvas.Restore();
        // Furrows across the near field only, where no hill edge runs along them.
        canvas.Save();
        canvas.ClipRect(new SKRect(0, horizon + 250, 1000, 1000));
        for (float y = horizon + 250, step = Math.Max(30, 40 / density); y < 1000; y += step, step *= 1.1f)
            canvas.DrawLine(0, y + Rand(-6, 6), 1000, y + Rand(-6, 6), Line());
        canvas.Restore();
    }

    /// <summary>A wall of bricks in two or three colours.</summary>
    void Bricks(float x0, float y0, float x1, float y1, float bw, float bh)
    {
        string[] tones = [t.Wall, t.WallDark, t.Stone];
        int row = 0;
        for (float y = y0; y < y1; y += bh, row++)
            for (float x = x0 - (row % 2) * bw / 2; x < x1; x += bw)
                canvas.DrawRect(x, y, bw, Math.Min(bh, y1 - y), Fill(tones[rng.Next(rng.Next(4) == 0 ? 3 : 2)]));
        for (float y = y0; y < y1; y += bh) canvas.DrawLine(x0, y, x1, y, Line());
        row = 0;
        for (float y = y0; y < y1; y += bh, row++)
            for (float x = x0 - (row % 2) * bw / 2; x < x1; x += bw) canvas.DrawLine(x, y, x, Math.Min(y + bh, y1), Line());
    }

    void FrameStyle()
    {
        switch (r.Frame)
        {
            case "none": break;
            case "band": BandFrame(); break;
            case "arch": ArchFrame(); break;
            case "round": RoundFrame(); break;
            case "scallop": ScallopFrame(); break;
            default: Frame(); break;
        }
    }

    /// <summary>A solid border with studs, its inner edge drawn.</summary>
    void BandFrame()
    {
        const float b = 44;
        using var p = new SKPath { FillType = SKPathFillType.EvenOdd };
        p.AddRect(new SKRect(0, 0, 1000, 1000));
        p.AddRoundRect(new SKRect(b, b, 1000 - b, 1000 - b), 30, 30);
        canvas.DrawPath(p, Fill(t.Frame[1]));
        canvas.DrawRoundRect(new SKRect(b, b, 1000 - b, 1000 - b), 30, 30, Line(3));
        // The band is laid in lengths, joined between the studs.
        for (int i = 0; i <= 10; i++)
        {
            float f = i * 0.1f * 1000;
            canvas.DrawLine(f, 0, f, b, Line(3)); canvas.DrawLine(f, 1000 - b, f, 1000, Line(3));
            canvas.DrawLine(0, f, b, f, Line(3)); canvas.DrawLine(1000 - b, f, 1000, f, Line(3));
        }
        for (int i = 0; i < 5; i++)
        {
            float f = 0.1f + i * 0.2f;
            foreach (var (x, y) in new[] { (f * 1000, b / 2), (f * 1000, 1000 - b / 2), (b / 2, f * 1000), (1000 - b / 2, f * 1000) })
                canvas.DrawCircle(x, y, 15, Fill(t.Frame[0]));
        }
    }

    /// <summary>The scene seen through an arched window in a stone wall.</summary>
    void ArchFrame()
    {
        float w = 800, top = 60;
        using var arch = new SKPath();
        arch.AddRect(SKRect.Create(500 - w / 2, top + w / 2, w, 1000 - 40 - top - w / 2));
        arch.AddCircle(500, top + w / 2, w / 2);
        using var all = new SKPath();
        all.AddRect(new SKRect(0, 0, 1000, 1000));
        using var wall = all.Op(arch, SKPathOp.Difference);
        canvas.Save();
        canvas.ClipPath(wall);
        Bricks(0, 0, 1000, 1000, 88 / MathF.Sqrt(density), 44 / MathF.Sqrt(density));
        canvas.Restore();
        using var rim = Line(6);
        canvas.DrawPath(arch, rim);
    }

    /// <summary>A round medallion of leaded pieces, set in brick corners with a star in each.</summary>
    void RoundFrame()
    {
        using var circle = new SKPath();
        circle.AddCircle(500, 500, 470);
        using var all = new SKPath();
        all.AddRect(new SKRect(0, 0, 1000, 1000));
        using var corners = all.Op(circle, SKPathOp.Difference);
        canvas.Save();
        canvas.ClipPath(corners);
        Bricks(0, 0, 1000, 1000, 80 / MathF.Sqrt(density), 40 / MathF.Sqrt(density));
        canvas.Restore();
        int n = 24;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * 360f / n, sweep = 360f / n;
            using var seg = new SKPath();
            seg.ArcTo(new SKRect(30, 30, 970, 970), a0, sweep, true);
            seg.ArcTo(new SKRect(62, 62, 938, 938), a0 + sweep, -sweep, false);
            seg.Close();
            canvas.DrawPath(seg, Fill(i % 2 == 0 ? t.Frame[0] : t.Lit));
            float a = a0 * MathF.PI / 180;
            canvas.DrawLine(500 + 438 * MathF.Cos(a), 500 + 438 * MathF.Sin(a), 500 + 470 * MathF.Cos(a), 500 + 470 * MathF.Sin(a), Line(3));
        }
        using var rim = Line(3);
        canvas.DrawCircle(500, 500, 470, rim);
        canvas.DrawCircle(500, 500, 438, rim);
        foreach (var (x, y) in new[] { (64f, 64f), (936f, 64f), (64f, 936f), (936f, 936f) })
        {
            using var star = StarPath(x, y, 46, 22, 4, 0.5f);
            canvas.DrawPath(star, Fill(t.Lit));
        }
    }

    /// <summary>A border of half discs in two colours.</summary>
    void ScallopFrame()
    {
        const float b = 40;
        using var p = new SKPath { FillType = SKPathFillType.EvenOdd };
        p.AddRect(new SKRect(0, 0, 1000, 1000));
        p.AddRect(new SKRect(b, b, 1000 - b, 1000 - b));
        canvas.DrawPath(p, Fill(t.Frame[1]));
        int n = 12;
        float step = (1000 - 2 * b) / n;
        for (int i = 0; i < n; i++)
        {
            var paint = Fill(i % 2 == 0 ? t.Frame[0] : t.Lit);
            float c = b + (i + 0.5f) * step;
            canvas.DrawCircle(c, b, step / 2 - 2, paint);
            canvas.DrawCircle(c, 1000 - b, step / 2 - 2, paint);
            canvas.DrawCircle(b, c, step / 2 - 2, paint);
            canvas.DrawCircle(1000 - b, c, step / 2 - 2, paint);
        }
        canvas.DrawRect(0, 0, 1000, 1000, Line(4));
    }

    /// <summary>A figure of our own: a ribbed pumpkin whose ribs are its regions.</summary>
    public const string DrawnPumpkin = "pumpkin";

    void Pumpkin(float cx, float cy, float side)
    {
        float w = side * 0.95f, h = side * 0.72f, top = cy - h / 2 + side * 0.08f;
        string[] tones = ["#F28C28", "#D9661A", "#F6A94A"];
        int ribs = 5;
        // Outer ribs first, the middle one last and on top.
        var order = new[] { 0, 4, 1, 3, 2 };
        foreach (int i in order)
        {
            float f = (i - (ribs - 1) / 2f) / ribs, rw = w * (i == 2 ? 0.42f : 0.36f);
            canvas.DrawOval(cx + f * w * 0.95f, top + h / 2, rw / 2 + 2, h / 2 - Math.Abs(f) * h * 0.12f, Fill(tones[i == 2 ? 0 : (i % 2 == 0 ? 2 : 1)]));
            using var rim = Line(3);
            canvas.DrawOval(cx + f * w * 0.95f, top + h / 2, rw / 2 + 2, h / 2 - Math.Abs(f) * h * 0.12f, rim);
        }
        using var stem = new SKPath();
        stem.MoveTo(cx - side * 0.05f, top + 6); stem.LineTo(cx - side * 0.035f, top - side * 0.16f);
        stem.LineTo(cx + side * 0.06f, top - side * 0.2f); stem.LineTo(cx + side * 0.05f, top + 6); stem.Close();
        canvas.DrawPath(stem, Fill(t.WoodDark));
        using var leaf = new SKPath();
        leaf.MoveTo(cx + side * 0.05f, top - side * 0.08f);
        leaf.QuadTo(cx + side * 0.25f, top - side * 0.26f, cx + side * 0.34f, top - side * 0.08f);
        leaf.QuadTo(cx + side * 0.2f, top + side * 0.02f, cx + side * 0.05f, top - side * 0.08f);
        canvas.DrawPath(leaf, Fill(t.Grass));
    }
}
