using System.Collections.Concurrent;
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>Shapes drawn in code (rounded panels, discs, the loading arc, the sky) and the shipped icons.</summary>
public static class LarkspinArt
{
    private const int DefaultCircleSize = 128;

    private static readonly Dictionary<int, Sprite> Rounded = [];
    private static readonly Dictionary<int, Sprite> Circles = [];
    private static readonly Dictionary<string, Sprite?> Icons = [];
    // Icons decoded ahead of use on the thread pool; Icon takes each one out the first time it is asked for.
    private static readonly ConcurrentDictionary<string, Lazy<Texture?>> Preloaded = new(StringComparer.Ordinal);
    private static Sprite? sky, arc, veilGradient, sideFade;

    /// <summary>A white rounded rectangle for sliced images, corners of <paramref name="radiusPx"/> pixels.</summary>
    public static Sprite RoundedRect(int radiusPx = 64)
    {
        if (Rounded.TryGetValue(radiusPx, out var s)) return s;
        int size = radiusPx * 2 + 2;
        var tex = new Texture(size, size) { Name = $"larkspin-rounded-{radiusPx}" };
        float c = radiusPx;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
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

    /// <summary>A white anti-aliased disc with mipmaps, so small ones stay smooth.</summary>
    public static Sprite Circle() => Circle(DefaultCircleSize);

    /// <summary>The same disc drawn <paramref name="size"/> pixels across, for discs shown large. One sprite per size.</summary>
    public static Sprite Circle(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 2);
        if (Circles.TryGetValue(size, out var circle)) return circle;
        var name = size == DefaultCircleSize ? "larkspin-circle" : $"larkspin-circle-{size}";
        var tex = new Texture(size, size) { Name = name, MipMaps = true };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x + 0.5f - r, dy = y + 0.5f - r;
            tex.SetPixel(x, y, new Color32(255, 255, 255, Coverage(r - MathF.Sqrt(dx * dx + dy * dy))));
        }
        tex.Apply();
        circle = new Sprite(tex);
        Circles[size] = circle;
        return circle;
    }

    /// <summary>Three quarters of a ring, for the spinning loading indicator.</summary>
    public static Sprite Arc()
    {
        if (arc != null) return arc;
        const int size = 128;
        var tex = new Texture(size, size) { Name = "larkspin-arc", MipMaps = true };
        float r = size / 2f, thick = size * 0.11f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x + 0.5f - r, dy = y + 0.5f - r;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float ring = MathF.Min(d - (r - thick - 1), (r - 1) - d);
            float angle = MathF.Atan2(dy, dx); // -pi..pi, 0 = right
            float a = Coverage(ring) / 255f;
            // Fade the tail so the turn reads as motion.
            float t = (angle + MathF.PI) / (2 * MathF.PI);
            a *= t < 0.25f ? 0f : Math.Clamp((t - 0.25f) / 0.75f, 0f, 1f);
            tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)MathF.Round(a * 255)));
        }
        tex.Apply();
        return arc = new Sprite(tex);
    }

    /// <summary>The background: #1A1230 at the bottom to #2A1E4A at the top.</summary>
    public static Sprite Sky()
    {
        if (sky != null) return sky;
        const int h = 256;
        var tex = new Texture(1, h) { Name = "larkspin-sky" };
        for (int y = 0; y < h; y++)
            tex.SetPixel(0, y, (Color32)Color.Lerp(Look.Background, Look.Panel, y / (h - 1f)));
        tex.Apply();
        return sky = new Sprite(tex);
    }

    /// <summary>A vertical fade from clear (top) to opaque (bottom), for sheets over the picture.</summary>
    public static Sprite VeilGradient()
    {
        if (veilGradient != null) return veilGradient;
        const int h = 64;
        var tex = new Texture(1, h) { Name = "larkspin-veil" };
        for (int y = 0; y < h; y++) tex.SetPixel(0, y, new Color32(255, 255, 255, (byte)(255 - y * 255 / (h - 1))));
        tex.Apply();
        return veilGradient = new Sprite(tex);
    }

    /// <summary>A horizontal fade from clear (left) to opaque (right), for a strip cut at its right edge.</summary>
    public static Sprite SideFade()
    {
        if (sideFade != null) return sideFade;
        const int w = 64;
        var tex = new Texture(w, 1) { Name = "larkspin-side-fade" };
        for (int x = 0; x < w; x++) tex.SetPixel(x, 0, new Color32(255, 255, 255, (byte)(x * 255 / (w - 1))));
        tex.Apply();
        return sideFade = new Sprite(tex);
    }

    /// <summary>A shipped icon (content/icons/NAME.png) with mipmaps, or null when it is missing.</summary>
    public static Sprite? Icon(string name)
    {
        if (Icons.TryGetValue(name, out var cached) && cached?.Texture.IsDisposed != true) return cached;
        Sprite? sprite = null;
        // A preloaded texture is used once; after that (say, once it has been disposed) the icon is decoded afresh.
        var tex = Preloaded.TryRemove(name, out var preloaded) ? preloaded.Value : DecodeIcon(name);
        if (tex != null)
        {
            tex.Apply();
            sprite = new Sprite(tex, name: name);
        }
        if (sprite == null) Log.Warning("[LarkspinScene] Missing icon " + name);
        Icons[name] = sprite;
        return sprite;
    }

    /// <summary>
    /// Starts decoding icons on the thread pool so that the first <see cref="Icon"/> for each finds it done (or waits
    /// for it rather than decoding twice). Safe to call from any thread; sprites are still made on the main thread.
    /// The task ends when every decode has.
    /// </summary>
    public static Task Preload(params string[] names)
    {
        var decodes = new List<Task>(names.Length);
        foreach (var name in names)
        {
            var pending = Preloaded.GetOrAdd(name,
                n => new Lazy<Texture?>(() => DecodeIcon(n), LazyThreadSafetyMode.ExecutionAndPublication));
            decodes.Add(Task.Run(() => pending.Value));
        }
        return Task.WhenAll(decodes);
    }

    private static Texture? DecodeIcon(string name)
    {
        var path = Path.Combine(DataPaths.ContentRoot, "icons", name + ".png");
        if (!File.Exists(path)) return null;
        var tex = Texture.Decode(File.ReadAllBytes(path), name);
        if (tex != null) tex.MipMaps = true;
        return tex;
    }

    private static byte Coverage(float inside) => (byte)Math.Clamp(MathF.Round((inside + 0.5f) * 255f), 0, 255);
}
