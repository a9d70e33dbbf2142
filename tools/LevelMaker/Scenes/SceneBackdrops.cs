/*
 * Paints the sky behind a scene, the frame around it and a drawn pumpkin figure, in a square space
 * of 1000 by 1000 units. SkyStyle and FrameStyle each pick one painter by the recipe's kind name,
 * and the painters share the canvas, the palette, the horizon and one random generator. Later
 * shapes cover earlier ones, so the order of drawing decides which areas remain visible. Adding,
 * removing or reordering random draws changes the shapes that follow.
 */
using SkiaSharp;

namespace LevelMaker;

/// <summary>
/// The scene elements that lay out a picture's background (skies, fields, bricks) and its border. Each cuts
/// big areas along the scene's own shapes, so no region runs through a figure.
/// </summary>
public sealed partial class SceneComposer
{
    /// <summary>
    /// "bands" has no case in SkyStyle and is drawn by its default; a kind added here without a
    /// case would look the same.
    /// </summary>
    static readonly HashSet<string> SkyKinds = ["bands", "rays", "rings", "stripes", "stars", "swirls"];
    /// <summary>
    /// "tiles" is likewise FrameStyle's default, while "none" has a case that draws nothing.
    /// </summary>
    static readonly HashSet<string> FrameKinds = ["tiles", "band", "arch", "round", "scallop", "none"];

    void SkyStyle()
    {
        switch (r.Sky)
        {
            case "rays": Rays(); break;
            case "rings": Rings(); break;
            case "stripes": Stripes(); break;
            // The flat coat comes first because Sky is then started at 0.55 of the horizon, 330
            // for a horizon of 600, instead of at 0.
            case "stars": canvas.DrawRect(0, 0, 1000, 1000, Fill(t.Sky[0])); Sky(horizon * 0.55f, 1000); break;
            case "swirls": Sky(0, 1000); Swirls(); break;
            default: Sky(0, 1000); break;
        }
    }

    /// <summary>
    /// Positions are stored as fractions of the picture. Without a moon the rays, rings and swirls
    /// still need a centre, so they get the middle of the picture, 200 above the horizon.
    /// </summary>
    float MoonCx => r.Moon == "none" ? 500 : r.MoonX * 1000;
    float MoonCy => r.Moon == "none" ? horizon - 200 : r.MoonY * 1000;

    /// <summary>Broad wedges of light fanning out from the moon, cut by two halo rings.</summary>
    void Rays()
    {
        canvas.DrawRect(0, 0, 1000, 1000, Fill(t.Sky[1]));
        float cx = MoonCx, cy = MoonCy;
        // With More at 1 this gives 14 to 17 wedges; with More at 4 it would be 28 or more and is
        // held at 26.
        int n = Math.Min(26, (int)((14 + rng.Next(4)) * MathF.Sqrt(More)));
        float turn = Rand(0, 1);
        for (int i = 0; i < n; i++)
        {
            float a0 = (i + turn) * MathF.Tau / n, a1 = (i + 1 + turn) * MathF.Tau / n;
            using var p = new SKPathBuilder();
            p.MoveTo(cx, cy);
            // A reach of 2000 passes the farthest corner, since the picture's diagonal is about
            // 1414.
            p.LineTo(cx + 2000 * MathF.Cos(a0), cy + 2000 * MathF.Sin(a0));
            p.LineTo(cx + 2000 * MathF.Cos(a1), cy + 2000 * MathF.Sin(a1));
            p.Close();
            // The colour index runs 3, 1, 2, 3, 2, 1 and repeats, so no wedge matches the one
            // drawn before it.
            canvas.DrawPath(p, Fill(t.Sky[i % 3 == 0 ? 3 : i % 2 == 0 ? 2 : 1]));
        }
        using var ring = Line(3);
        foreach (float rr in new[] { 260f, 560f }) canvas.DrawCircle(cx, cy, rr + Rand(-20, 20), ring);
    }

    /// <summary>Wide concentric rings of glow round the moon.</summary>
    void Rings()
    {
        float cx = MoonCx, cy = MoonCy;
        var radii = new List<float>();
        // Radii shrink from 1500, so each smaller disc covers the middle of the last and leaves a
        // ring. A step is 80 to 100 with More at 1, and half that with More at 4.
        for (float rr = 1500; rr > 150; rr -= Rand(80, 100) / MathF.Sqrt(More)) radii.Add(rr);
        // Going up and back down the four colours keeps neighbouring rings one shade apart.
        for (int i = 0; i < radii.Count; i++) canvas.DrawCircle(cx, cy, radii[i], Fill(t.Sky[(i % 6) switch { 0 => 0, 1 => 1, 2 => 2, 3 => 3, 4 => 2, _ => 1 }]));
        using var rim = Line(2);
        foreach (var rr in radii) canvas.DrawCircle(cx, cy, rr, rim);
    }

    /// <summary>Straight bands of evening sky with long cloud streaks.</summary>
    void Stripes()
    {
        // Gives 8 bands with More at 1, 10 at 2, and at most 12.
        int n = Math.Min(12, 8 + (int)((More - 1) * 2.6f));
        for (int i = 0; i < n; i++)
        {
            // The last band runs on to 1000 so the area below the horizon is painted too.
            float y0 = i * horizon / n, y1 = i == n - 1 ? 1000 : (i + 1) * horizon / n;
            // One extra unit of height lets bands overlap and leaves no seam. With 8 bands each of
            // the four colours covers two.
            canvas.DrawRect(0, y0, 1000, y1 - y0 + 1, Fill(t.Sky[Math.Min(3, i * 4 / n)]));
        }
        for (int i = 0; i < 9; i++)
        {
            // The lowest a streak can end is 118 above the horizon; sideways it may run off the
            // picture.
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
            // Curls centred within 2.2 moon radii are dropped and not replaced, so fewer than the
            // 7 to 9 planned may appear.
            if (r.Moon != "none" && MathF.Sqrt(dx * dx + dy * dy) < r.MoonR * 1000 * 2.2f) continue;
            using var p = new SKPathBuilder();
            float a0 = Rand(0, MathF.Tau), turns = Rand(1.2f, 1.8f), rmax = Rand(70, 110);
            for (int k = 0; k <= 80; k++)
            {
                // The radius grows from 12 to between 82 and 122 over 1.2 to 1.8 turns, and the
                // 0.7 below flattens the curl.
                float f = k / 80f, a = a0 + f * turns * MathF.Tau, rr = 12 + f * rmax;
                float x = cx + rr * MathF.Cos(a), y = cy + rr * MathF.Sin(a) * 0.7f;
                if (k == 0) p.MoveTo(x, y); else p.LineTo(x, y);
            }
            float tail = Rand(120, 240) * (rng.Next(2) == 0 ? -1 : 1);
            // Relative to the spiral's last point, so the tail continues the same stroke to the
            // left or right.
            p.RLineTo(tail, Rand(-20, 20));
            canvas.DrawPath(p, Line(2));
        }
    }

    /// <summary>A wall of bricks in two or three colours.</summary>
    void Bricks(float x0, float y0, float x1, float y1, float bw, float bh)
    {
        // Stone can be picked only in the one case in four that draws from three tones, so about
        // one brick in twelve gets it.
        string[] tones = [t.Wall, t.WallDark, t.Stone];
        int row = 0;
        // Odd rows start half a brick early. The last row is cut at y1, but bricks may stick out
        // at the sides, so callers clip or rely on the canvas edge.
        for (float y = y0; y < y1; y += bh, row++)
            for (float x = x0 - (row % 2) * bw / 2; x < x1; x += bw)
                canvas.DrawRect(x, y, bw, Math.Min(bh, y1 - y), Fill(tones[rng.Next(rng.Next(4) == 0 ? 3 : 2)]));
        // Joints are drawn after the bricks so that no later brick paints over half a line. The
        // upright ones below must repeat the same row offset to land on the brick edges.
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
        // With the even-odd rule the area inside both shapes counts as outside, which leaves the
        // scene visible through the middle.
        using var p = new SKPathBuilder { FillType = SKPathFillType.EvenOdd };
        p.AddRect(new SKRect(0, 0, 1000, 1000));
        p.AddRoundRect(new SKRect(b, b, 1000 - b, 1000 - b), 30, 30);
        canvas.DrawPath(p, Fill(t.Frame[1]));
        canvas.DrawRoundRect(new SKRect(b, b, 1000 - b, 1000 - b), 30, 30, Line(3));
        // The band is laid in lengths, joined between the studs.
        for (int i = 0; i <= 12; i++)
        {
            float f = i / 12f * 1000;
            canvas.DrawLine(f, 0, f, b, Line(3)); canvas.DrawLine(f, 1000 - b, f, 1000, Line(3));
            canvas.DrawLine(0, f, b, f, Line(3)); canvas.DrawLine(1000 - b, f, 1000, f, Line(3));
        }
        for (int i = 0; i < 12; i++)
        {
            // The half step puts each stud midway between two joints: joints at 0 and 83, stud at
            // 42.
            float f = (i + 0.5f) / 12f;
            foreach (var (x, y) in new[] { (f * 1000, b / 2), (f * 1000, 1000 - b / 2), (b / 2, f * 1000), (1000 - b / 2, f * 1000) })
                canvas.DrawCircle(x, y, 14, Fill(t.Frame[0]));
        }
    }

    /// <summary>The scene seen through an arched window in a stone wall.</summary>
    void ArchFrame()
    {
        float w = 800, top = 60;
        using var arch = new SKPathBuilder();
        // The window spans x 100 to 900. Its circle is centred at y 460 and peaks at 60, and the
        // rectangle carries it from 460 down to 960, leaving a sill of 40.
        arch.AddRect(SKRect.Create(500 - w / 2, top + w / 2, w, 1000 - 40 - top - w / 2));
        arch.AddCircle(500, top + w / 2, w / 2);
        using var all = new SKPathBuilder();
        all.AddRect(new SKRect(0, 0, 1000, 1000));
        using var wall = all.Op(arch, SKPathOp.Difference);
        canvas.Save();
        canvas.ClipPath(wall);
        Bricks(0, 0, 1000, 1000, 92 / (1 + (More - 1) * 0.2f), 46 / (1 + (More - 1) * 0.2f));
        // The clip must be lifted before the rim is drawn, or the half of the stroke inside the
        // window would be lost.
        canvas.Restore();
        // Stroke the window's one outline, not the rectangle and the circle it is made of.
        using var archPath = arch.Snapshot();
        // Simplify can return null, in which case the unmerged path is stroked.
        using var outline = archPath.Simplify() ?? archPath;
        using var rim = Line(6);
        canvas.DrawPath(outline, rim);
    }

    /// <summary>A round medallion of leaded pieces, set in brick corners with a star in each.</summary>
    void RoundFrame()
    {
        using var circle = new SKPathBuilder();
        circle.AddCircle(500, 500, 470);
        using var all = new SKPathBuilder();
        all.AddRect(new SKRect(0, 0, 1000, 1000));
        using var corners = all.Op(circle, SKPathOp.Difference);
        canvas.Save();
        canvas.ClipPath(corners);
        Bricks(0, 0, 1000, 1000, 84, 42);
        canvas.Restore();
        int n = 32;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * 360f / n, sweep = 360f / n;
            using var seg = new SKPathBuilder();
            // The outer arc runs forward at radius 470 and the inner one back at 438, so closing
            // the path makes one piece of the ring. Passing false joins the second arc to the
            // first with a line.
            seg.ArcTo(new SKRect(30, 30, 970, 970), a0, sweep, true);
            seg.ArcTo(new SKRect(62, 62, 938, 938), a0 + sweep, -sweep, false);
            seg.Close();
            canvas.DrawPath(seg, Fill(i % 2 == 0 ? t.Frame[0] : t.Lit));
            float a = a0 * MathF.PI / 180;
            if (Jewel(i))
            {
                // Adds half the sweep, turned from degrees to radians, so the jewel sits
                // mid-piece; 454 is halfway between the two radii.
                float am = a + sweep * MathF.PI / 360;
                canvas.DrawCircle(500 + 454 * MathF.Cos(am), 500 + 454 * MathF.Sin(am), 11, Fill(i % 2 == 0 ? t.Lit : t.Frame[0]));
            }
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
        using var p = new SKPathBuilder { FillType = SKPathFillType.EvenOdd };
        p.AddRect(new SKRect(0, 0, 1000, 1000));
        p.AddRect(new SKRect(b, b, 1000 - b, 1000 - b));
        canvas.DrawPath(p, Fill(t.Frame[1]));
        int n = 12;
        // 920 / 12 gives about 76.7, so discs have a radius of about 36 and stand 4 apart.
        float step = (1000 - 2 * b) / n;
        for (int i = 0; i < n; i++)
        {
            var paint = Fill(i % 2 == 0 ? t.Frame[0] : t.Lit);
            float c = b + (i + 0.5f) * step;
            // Whole discs are drawn, centred on the border's inner edge, so one half lies on the
            // border and the other reaches into the scene.
            canvas.DrawCircle(c, b, step / 2 - 2, paint);
            canvas.DrawCircle(c, 1000 - b, step / 2 - 2, paint);
            canvas.DrawCircle(b, c, step / 2 - 2, paint);
            canvas.DrawCircle(1000 - b, c, step / 2 - 2, paint);
            if (Jewel(i))
                foreach (var (x, y) in new[] { (c, b), (c, 1000 - b), (b, c), (1000 - b, c) }) canvas.DrawCircle(x, y, 14, Fill(i % 2 == 0 ? t.Lit : t.Frame[0]));
        }
        canvas.DrawRect(0, 0, 1000, 1000, Line(4));
    }

    /// <summary>A figure of our own: a ribbed pumpkin whose ribs are its regions.</summary>
    public const string DrawnPumpkin = "pumpkin";

    void Pumpkin(float cx, float cy, float side)
    {
        // The body is moved down to make room for the stem. For side 400 it runs from cy - 112 to
        // cy + 176, and the stem's tip is at cy - 192.
        float w = side * 0.95f, h = side * 0.72f, top = cy - h / 2 + side * 0.08f;
        string[] tones = ["#F28C28", "#D9661A", "#F6A94A"];
        const string shine = "#FFD9A0", groove = "#B4501A";
        int ribs = 5;
        // Only pumpkins over 300 get grooves, shines, stem details, veins and a second leaf.
        bool big = side > 300;
        // Outer ribs first, the middle one last and on top; each rib has its shine and its shaded groove.
        var order = new[] { 0, 4, 1, 3, 2 };
        foreach (int i in order)
        {
            // f runs from -0.4 to 0.4 in steps of 0.2, so ribs spread evenly around the middle,
            // which is the widest, and get shorter towards the sides.
            float f = (i - (ribs - 1) / 2f) / ribs, rw = w * (i == 2 ? 0.42f : 0.36f);
            float rx = cx + f * w * 0.95f, ry = top + h / 2, hw = rw / 2 + 2, hh = h / 2 - Math.Abs(f) * h * 0.12f;
            canvas.DrawOval(rx, ry, hw, hh, Fill(tones[i == 2 ? 0 : (i % 2 == 0 ? 2 : 1)]));
            if (big)
            {
                // The shaded groove hugs the rib's outer side, the shine sits high on its inner side.
                float side2 = f < 0 ? -1 : f > 0 ? 1 : (i % 2 == 0 ? 1 : -1);
                // The groove is centred almost on the rib's edge, so without this clip it would
                // spill outside the rib. The middle rib, where f is 0, takes its groove on the
                // right.
                canvas.Save();
                using (var clip = new SKPathBuilder()) { clip.AddOval(SKRect.Create(rx - hw, ry - hh, hw * 2, hh * 2)); canvas.ClipPath(clip); }
                canvas.DrawOval(rx + side2 * hw * 0.95f, ry, hw * 0.45f, hh * 0.95f, Fill(groove));
                canvas.DrawOval(rx - side2 * hw * 0.3f, ry - hh * 0.45f, hw * 0.26f, hh * 0.28f, Fill(shine));
                canvas.Restore();
            }
            using var rim = Line(3);
            // Drawn after the clip is lifted, so the outline keeps its full width and covers the
            // groove's cut edge.
            canvas.DrawOval(rx, ry, hw, hh, rim);
        }
        using var stem = new SKPathBuilder();
        // The foot reaches 6 below the top of the body and is drawn after the ribs, so no gap
        // shows between them.
        stem.MoveTo(cx - side * 0.05f, top + 6); stem.LineTo(cx - side * 0.035f, top - side * 0.16f);
        stem.LineTo(cx + side * 0.06f, top - side * 0.2f); stem.LineTo(cx + side * 0.05f, top + 6); stem.Close();
        canvas.DrawPath(stem, Fill(t.WoodDark));
        if (big)
        {
            canvas.DrawLine(cx - side * 0.04f, top - side * 0.06f, cx + side * 0.055f, top - side * 0.1f, Line(3));
            canvas.DrawRect(cx - side * 0.045f, top - side * 0.19f, side * 0.1f, side * 0.035f, Fill(t.Wood));
        }
        foreach (float dir in big ? new[] { 1f, -1f } : [1f])
        {
            // dir mirrors the leaf about the stem; a small pumpkin gets just the right one.
            float sx = cx + dir * side * 0.05f, sy = top - side * 0.08f;
            using var leaf = new SKPathBuilder();
            leaf.MoveTo(sx, sy);
            leaf.QuadTo(sx + dir * side * 0.2f, sy - side * 0.18f, sx + dir * side * 0.29f, sy);
            leaf.QuadTo(sx + dir * side * 0.15f, sy + side * 0.1f, sx, sy);
            canvas.DrawPath(leaf, Fill(dir > 0 ? "#5E9E3C" : "#3F7A2E"));
            // A vein splits the leaf into its two halves.
            if (big) canvas.DrawLine(sx, sy, sx + dir * side * 0.29f, sy, Line(3));
        }
    }
}
