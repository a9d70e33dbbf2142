using System.Collections.Concurrent;
using System.Numerics;
using Qorra.Engine;

namespace Fizzmarlow;

/// <summary>Shapes drawn in code: rounded panels and pills (sliced), circles, the sky gradient.</summary>
internal static class UiArt
{
    private static readonly Dictionary<int, Sprite> Rounded = [];
    private static readonly Dictionary<string, Sprite?> Icons = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Lazy<Texture?>> Decoded = new(StringComparer.Ordinal);
    private static Sprite? circle, sky;

    /// <summary>
    /// A white rounded rectangle, sliced, with corners of <paramref name="radiusPx"/> texture pixels. Set the
    /// image's PixelsPerUnitMultiplier to radiusPx / radiusInUnits.
    /// </summary>
    public static Sprite RoundedRect(int radiusPx = 64)
    {
        if (Rounded.TryGetValue(radiusPx, out var s)) return s;
        int size = radiusPx * 2 + 2;
        var tex = new Texture(size, size) { Name = $"rounded-{radiusPx}" };
        float c = radiusPx;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Distance outside the inner (square) core; the middle two rows/columns are the stretchable part.
            float px = x + 0.5f, py = y + 0.5f;
            float dx = MathF.Max(0, MathF.Max(c - px, px - (size - c)));
            float dy = MathF.Max(0, MathF.Max(c - py, py - (size - c)));
            float d = MathF.Sqrt(dx * dx + dy * dy);
            tex.SetPixel(x, y, new Color32(255, 255, 255, Coverage(radiusPx - d)));
        }
        tex.Apply();
        s = new Sprite(tex, null, new Vector4(radiusPx, radiusPx, radiusPx, radiusPx), tex.Name);
        Rounded[radiusPx] = s;
        return s;
    }

    /// <summary>A white anti-aliased disc, 256 pixels across, with mipmaps so small ones stay smooth.</summary>
    public static Sprite Circle()
    {
        if (circle != null) return circle;
        const int size = 256;
        var tex = new Texture(size, size) { Name = "circle", MipMaps = true };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x + 0.5f - r, dy = y + 0.5f - r;
            tex.SetPixel(x, y, new Color32(255, 255, 255, Coverage(r - MathF.Sqrt(dx * dx + dy * dy))));
        }
        tex.Apply();
        return circle = new Sprite(tex);
    }

    /// <summary>The background: #1A1230 at the bottom to #2A1E4A at the top.</summary>
    public static Sprite Sky()
    {
        if (sky != null) return sky;
        const int h = 256;
        var tex = new Texture(1, h) { Name = "sky" };
        for (int y = 0; y < h; y++)
            tex.SetPixel(0, y, (Color32)Color.Lerp(Look.Background, Look.Panel, y / (h - 1f)));
        tex.Apply();
        return sky = new Sprite(tex);
    }

    private static byte Coverage(float inside) => (byte)Math.Clamp(MathF.Round((inside + 0.5f) * 255f), 0, 255);

    /// <summary>A shipped icon (content/icons/NAME.png), or null when it is not there. One sprite per name.</summary>
    public static Sprite? Icon(string name)
    {
        if (Icons.TryGetValue(name, out var cached)) return cached;
        var tex = DecodeIcon(name);
        var sprite = tex == null ? null : new Sprite(tex);
        Icons[name] = sprite;
        return sprite;
    }

    /// <summary>Decodes icons on the thread pool ahead of use (decoding is thread-safe; sprites are made on the main thread).</summary>
    public static void Preload(params string[] names)
    {
        foreach (var name in names) _ = Task.Run(() => DecodeIcon(name));
    }

    private static Texture? DecodeIcon(string name) => Decoded.GetOrAdd(name, n => new Lazy<Texture?>(() =>
    {
        var path = Path.Combine(DataPaths.ContentRoot, "icons", n + ".png");
        if (!File.Exists(path)) return null;
        var tex = Texture.Decode(File.ReadAllBytes(path), n);
        if (tex != null) tex.MipMaps = true;
        return tex;
    }, LazyThreadSafetyMode.ExecutionAndPublication)).Value;
}
