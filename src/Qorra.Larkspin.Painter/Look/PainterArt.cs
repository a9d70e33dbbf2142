using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>Shapes the painter draws in code (rounded squares, discs, rings, stars, the sky) and the shipped icons.</summary>
public static class PainterArt
{
    private static readonly Dictionary<string, Sprite?> Cache = new(StringComparer.Ordinal);

    /// <summary>A shipped icon from content/icons, or null when it is missing.</summary>
    public static Sprite? Icon(string name) => Cached("icon:" + name, () =>
    {
        var tex = Resources.Load<Texture>("icons/" + name);
        if (tex == null) return null;
        tex.MipMaps = true;
        return new Sprite(tex, null, default, name);
    });

    /// <summary>A shipped promotion image (content/promos/i.png).</summary>
    public static Sprite? Promo(int index) => Cached("promo:" + index, () =>
    {
        var tex = Resources.Load<Texture>("promos/" + index);
        if (tex == null) return null;
        tex.MipMaps = true;
        return new Sprite(tex);
    });

    /// <summary>The corner radius of <see cref="Rounded"/> in its pixels.</summary>
    public const float RoundedCornerPx = 64;

    /// <summary>A white rounded square for sliced images; corners of <see cref="RoundedCornerPx"/> pixels.</summary>
    public static Sprite Rounded() => Shape("rounded", 130, (x, y) =>
    {
        const float r = RoundedCornerPx, size = 130;
        float dx = MathF.Max(0, MathF.Max(r - x, x - (size - r)));
        float dy = MathF.Max(0, MathF.Max(r - y, y - (size - r)));
        return r - MathF.Sqrt(dx * dx + dy * dy);
    }, new Vector4(64));

    public static Sprite Disc() => Shape("disc", 160, (x, y) => 80 - Vector2.Distance(new(x, y), new(80, 80)));

    /// <summary>A ring 12% of its size thick, for selection marks and the booster's timer.</summary>
    public static Sprite Ring() => Shape("ring", 160, (x, y) =>
    {
        float d = Vector2.Distance(new(x, y), new(80, 80));
        return MathF.Min(d - 62, 79 - d);
    });

    /// <summary>A five-pointed star.</summary>
    public static Sprite Star() => Shape("star", 128, (x, y) => StarDistance(x - 64, y - 64, 60, 26));

    /// <summary>
    /// A check mark alone, no disc behind it: tinted with a swatch's contrast colour it reads on light and dark
    /// swatches alike (the shipped tick icon is a whole green disc and turns into a blob when tinted).
    /// </summary>
    public static Sprite Check() => Shape("check", 128, (x, y) =>
    {
        var p = new Vector2(x, y);
        float d = MathF.Min(SegmentDistance(p, new(28, 66), new(54, 40)), SegmentDistance(p, new(54, 40), new(102, 90)));
        return 10 - d;
    });

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A heart, for the like button.</summary>
    public static Sprite Heart() => Shape("heart", 128, (x, y) =>
    {
        // Two discs and the triangle below them, y up.
        float d1 = 30 - Vector2.Distance(new(x, y), new(42, 80));
        float d2 = 30 - Vector2.Distance(new(x, y), new(86, 80));
        float tri = MathF.Min(y - 14 - MathF.Abs(x - 64) * 1.05f, 96 - y) ;
        return MathF.Max(MathF.Max(d1, d2), MathF.Min(tri, 80 - MathF.Abs(x - 64)));
    });

    /// <summary>The shared background: night sky from #1A1230 at the bottom to #2A1E4A at the top.</summary>
    public static Sprite Sky() => Cached("sky", () =>
    {
        var tex = new Texture(4, 64) { Name = "painter-sky" };
        for (int y = 0; y < 64; y++)
        {
            var c = (Color32)Color.Lerp(Look.Background, Look.Panel, y / 63f);
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, c);
        }
        tex.Apply();
        return new Sprite(tex);
    })!;

    private static Sprite Shape(string name, int size, Func<float, float, float> inside, Vector4 border = default) => Cached(name, () =>
    {
        var tex = new Texture(size, size) { Name = "painter-" + name, MipMaps = true };
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float a = Math.Clamp(inside(x + 0.5f, y + 0.5f) + 0.5f, 0f, 1f);
            tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
        }
        tex.Apply();
        return new Sprite(tex, null, border, tex.Name);
    })!;

    // Signed distance (positive inside) to a star with the given outer and inner radii, by its ten edges.
    private static float StarDistance(float x, float y, float outer, float inner)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        var p = new Vector2(x, y);
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var a = pts[j];
            var b = pts[i];
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? best : -best;
    }

    private static Sprite? Cached(string key, Func<Sprite?> make)
    {
        if (Cache.TryGetValue(key, out var s) && s is not { Texture.IsDisposed: true }) return s;
        s = make();
        Cache[key] = s;
        return s;
    }
}
