using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>Shapes drawn in code (rounded panels, discs, the loading arc, the sky) and the shipped icons.</summary>
internal static class LarkspinArt
{
    private static readonly Dictionary<int, Sprite> Rounded = [];
    private static readonly Dictionary<string, Sprite?> Icons = [];
    private static Sprite? circle, sky, arc, veilGradient;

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
    public static Sprite Circle()
    {
        if (circle != null) return circle;
        const int size = 128;
        var tex = new Texture(size, size) { Name = "larkspin-circle", MipMaps = true };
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
            tex.SetPixel(0, y, (Color32)Color.Lerp(LarkspinLook.Background, LarkspinLook.Panel, y / (h - 1f)));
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

    /// <summary>A shipped icon (content/icons/NAME.png) with mipmaps, or null when it is missing.</summary>
    public static Sprite? Icon(string name)
    {
        if (Icons.TryGetValue(name, out var cached) && cached?.Texture.IsDisposed != true) return cached;
        Sprite? sprite = null;
        var path = Path.Combine(DataPaths.ContentRoot, "icons", name + ".png");
        if (File.Exists(path))
        {
            var tex = Texture.Decode(File.ReadAllBytes(path), name);
            if (tex != null)
            {
                tex.MipMaps = true;
                tex.Apply();
                sprite = new Sprite(tex, name: name);
            }
        }
        if (sprite == null) Log.Warning("[LarkspinScene] Missing icon " + name);
        Icons[name] = sprite;
        return sprite;
    }

    private static byte Coverage(float inside) => (byte)Math.Clamp(MathF.Round((inside + 0.5f) * 255f), 0, 255);
}
