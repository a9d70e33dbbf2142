using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>The palette's drawn shapes (an anti-aliased disc, a ring and a tick), made once in code.</summary>
internal static class PaletteArt
{
    private const int Size = 128;
    private static Sprite? disc, tick;

    public static Sprite Disc => disc ??= Make("palette-disc", (x, y) => Size / 2f - Vector2.Distance(new Vector2(x, y), new Vector2(Size / 2f)));

    private static Sprite? ring;

    /// <summary>A ring as thick as <see cref="SwatchProgress.RingWidth"/> is at the swatch's full size.</summary>
    public static Sprite Ring => ring ??= Make("palette-ring", (x, y) =>
    {
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(Size / 2f));
        float outer = Size / 2f - 0.5f, inner = outer - Size * SwatchProgress.RingWidth / ColorListItem.SwatchSize;
        return MathF.Min(outer - d, d - inner);
    });

    private static Sprite? brushRing;

    /// <summary>The stroke brush's outline: a ring a ninth of its diameter thick.</summary>
    public static Sprite BrushRing => brushRing ??= Make("brush-ring", (x, y) =>
    {
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(Size / 2f));
        float outer = Size / 2f - 0.5f, inner = outer - Size / 9f;
        return MathF.Min(outer - d, d - inner);
    });

    // Two strokes from (0.22, 0.52) to (0.42, 0.32) to (0.78, 0.70), 0.09 of the size thick.
    public static Sprite Tick => tick ??= Make("palette-tick", (x, y) =>
    {
        var p = new Vector2(x, y) / Size;
        float d = MathF.Min(Segment(p, new(0.22f, 0.52f), new(0.42f, 0.32f)), Segment(p, new(0.42f, 0.32f), new(0.78f, 0.70f)));
        return (0.045f - d) * Size;
    });

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    // inside(x, y) is the signed distance into the shape in pixels; coverage ramps over one pixel.
    private static Sprite Make(string name, Func<float, float, float> inside)
    {
        var t = new Texture(Size, Size) { Name = name, MipMaps = true };
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float c = Math.Clamp(inside(x + 0.5f, y + 0.5f) + 0.5f, 0f, 1f);
            t.SetPixel(x, y, new Color32(255, 255, 255, (byte)MathF.Round(c * 255)));
        }
        t.Apply();
        return new Sprite(t, name: name);
    }
}
