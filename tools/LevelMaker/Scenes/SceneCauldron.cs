using SkiaSharp;

namespace LevelMaker;

/// <summary>A witch's cauldron of our own: no emoji set has one, and a soup pot does not read as one.</summary>
public sealed partial class SceneComposer
{
    public const string DrawnCauldron = "cauldron";

    /// <summary>Whether a figure is drawn here rather than taken from an emoji set.</summary>
    public static bool IsDrawn(string art) => art is DrawnPumpkin or DrawnCauldron;

    void Drawn(string art, float cx, float cy, float side)
    {
        if (art == DrawnCauldron) Cauldron(cx, cy, side);
        else Pumpkin(cx, cy, side);
    }

    /// <summary>
    /// An iron pot on three legs, lit from the top left in three tones, a green brew at its mouth with bubbles
    /// breaking through, and steam rising in puffs of two tones.
    /// </summary>
    void Cauldron(float cx, float cy, float side)
    {
        const string iron = "#5A5470", ironDark = "#3E3A50", ironLight = "#8A84A6", rimTone = "#726C8E";
        const string brew = "#7BD34A", brewDark = "#4E9A34", bubble = "#C6F59A";
        float s = side, bx = cx, by = cy + s * 0.12f, rx = s * 0.42f, ry = s * 0.32f, rimY = by - ry * 0.78f;
        using var rim = Line(3);
        // Legs first, the belly over them.
        foreach (float f in new[] { -0.6f, 0f, 0.6f })
        {
            float lx = bx + f * rx, top = by + ry * 0.6f;
            canvas.DrawRoundRect(SKRect.Create(lx - s * 0.045f, top, s * 0.09f, s * 0.14f - Math.Abs(f) * s * 0.03f), s * 0.03f, s * 0.03f, Fill(ironDark));
            canvas.DrawRoundRect(SKRect.Create(lx - s * 0.045f, top, s * 0.09f, s * 0.14f - Math.Abs(f) * s * 0.03f), s * 0.03f, s * 0.03f, rim);
        }
        // Ring handles on both sides.
        var ring = new SKPaint { Color = SceneTheme.C(ironDark), IsAntialias = false, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.045f };
        foreach (float dir in new[] { -1f, 1f }) canvas.DrawCircle(bx + dir * rx * 1.02f, rimY + ry * 0.35f, s * 0.075f, ring);
        using var belly = new SKPathBuilder();
        belly.AddOval(SKRect.Create(bx - rx, by - ry, rx * 2, ry * 2));
        canvas.DrawPath(belly, Fill(iron));
        canvas.Save();
        canvas.ClipPath(belly);
        // Shadow away from the light, then the lit side, then a shine.
        canvas.DrawOval(bx + rx * 0.55f, by + ry * 0.45f, rx * 0.9f, ry * 0.85f, Fill(ironDark));
        canvas.DrawOval(bx - rx * 0.2f, by - ry * 0.15f, rx * 0.75f, ry * 0.7f, Fill(iron));
        canvas.DrawOval(bx - rx * 0.5f, by - ry * 0.3f, rx * 0.28f, ry * 0.4f, Fill(ironLight));
        canvas.Restore();
        canvas.DrawPath(belly, rim);
        // The rim, and the brew inside it.
        var lip = SKRect.Create(bx - rx * 1.08f, rimY - s * 0.07f, rx * 2.16f, s * 0.14f);
        canvas.DrawOval(lip, Fill(rimTone));
        canvas.DrawOval(lip, rim);
        var mouth = SKRect.Inflate(lip, -s * 0.05f, -s * 0.03f);
        canvas.DrawOval(mouth, Fill(brew));
        canvas.Save();
        using (var clip = new SKPathBuilder()) { clip.AddOval(mouth); canvas.ClipPath(clip); }
        canvas.DrawOval(bx + rx * 0.35f, mouth.MidY + mouth.Height * 0.3f, rx * 0.6f, mouth.Height * 0.45f, Fill(brewDark));
        canvas.Restore();
        canvas.DrawOval(mouth, rim);
        // Bubbles breaking the surface, and drips over the lip.
        foreach (var (f, rr) in new[] { (-0.5f, 0.06f), (-0.1f, 0.085f), (0.35f, 0.065f), (0.65f, 0.05f) })
        {
            float x = bx + f * rx, y = mouth.MidY - s * 0.03f - rr * s * 0.4f;
            canvas.DrawCircle(x, y, rr * s, Fill(bubble));
            canvas.DrawCircle(x, y, rr * s, rim);
        }
        foreach (float f in new[] { -0.75f, 0.15f, 0.8f })
        {
            float x = bx + f * rx, y = lip.MidY + lip.Height * 0.35f * MathF.Sqrt(1 - f * f / 1.17f);
            using var drip = new SKPathBuilder();
            drip.MoveTo(x - s * 0.04f, y - s * 0.01f); drip.LineTo(x + s * 0.04f, y - s * 0.01f);
            drip.QuadTo(x + s * 0.04f, y + s * 0.1f, x, y + s * 0.11f); drip.QuadTo(x - s * 0.04f, y + s * 0.1f, x - s * 0.04f, y - s * 0.01f);
            canvas.DrawPath(drip, Fill(brew));
            canvas.DrawPath(drip, rim);
        }
        // Steam in puffs of two tones, narrowing as it rises.
        for (int k = 0; k < 7; k++)
        {
            float f = k / 6f, x = bx + MathF.Sin(k * 1.3f) * s * 0.16f, y = mouth.Top - s * 0.08f - f * s * 0.42f, rr = s * (0.1f - f * 0.035f);
            canvas.DrawCircle(x, y, rr, Fill(k % 2 == 0 ? t.Cloud : t.Halo));
            canvas.DrawCircle(x, y, rr, rim);
        }
    }
}
