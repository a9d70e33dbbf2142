using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>The two booster icons, drawn in code: a wand with a star at its tip, and a splash of drops.</summary>
public static class BoosterArt
{
    private static Sprite? wand, splash;

    public static Sprite Wand() => wand ??= Draw("booster-wand", (x, y) =>
    {
        // A dark stick from the lower left, a candle-yellow star at the upper right.
        float stick = Segment(new Vector2(x, y), new Vector2(22, 106), new Vector2(78, 50)) - 7;
        if (stick < 0) return (new Color32(244, 241, 250, 255), Math.Clamp(-stick, 0, 1));
        float star = Star(x - 88, y - 40, 30, 13, 5);
        if (star < 0) return (new Color32(255, 209, 102, 255), Math.Clamp(-star, 0, 1));
        return (default, 0);
    });

    public static Sprite Splash() => splash ??= Draw("booster-splash", (x, y) =>
    {
        // A slime-green blot with drops round it.
        float d = new Vector2(x - 64, y - 64).Length() - 30 - 5 * MathF.Sin(MathF.Atan2(y - 64, x - 64) * 6);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6 + 0.3f;
            d = MathF.Min(d, new Vector2(x - 64 - 48 * MathF.Cos(a), y - 64 - 48 * MathF.Sin(a)).Length() - 8);
        }
        return d < 0 ? (new Color32(123, 211, 137, 255), Math.Clamp(-d, 0, 1)) : (default, 0);
    });

    private static Sprite Draw(string name, Func<float, float, (Color32 Colour, float Cover)> shade)
    {
        const int size = 128;
        var tex = new Texture(size, size) { Name = name, MipMaps = true };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var (c, cover) = shade(x + 0.5f, y + 0.5f);
                tex.SetPixel(x, size - 1 - y, cover <= 0 ? default : c with { A = (byte)(255 * cover) });
            }
        tex.Apply();
        return new Sprite(tex);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return (p - (a + t * ab)).Length();
    }

    // Negative inside a star of the given outer and inner radius.
    private static float Star(float x, float y, float outer, float inner, int points)
    {
        float a = MathF.Atan2(y, x) + MathF.PI / 2, r = MathF.Sqrt(x * x + y * y);
        float sector = MathF.Tau / points;
        float t = MathF.Abs((((a % sector) + sector) % sector) / sector * 2 - 1);
        float edge = inner + (outer - inner) * t * t;
        return r - edge;
    }
}
