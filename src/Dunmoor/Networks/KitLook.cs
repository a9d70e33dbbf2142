using System.Numerics;
using Qorra.Engine;

namespace Dunmoor;

/// <summary>
/// The art of the simulated ads: shapes drawn in code, the shipped icons and house-ad promos, and the few
/// builders the ads' layouts are written in, on top of the engine's <see cref="UiBuild"/> and the game's
/// <see cref="Look"/>.
/// </summary>
internal static class KitLook
{
    private static readonly Dictionary<string, Sprite?> Sprites = [];
    private static Sprite? disc, ring;
    private static readonly Dictionary<int, Sprite> RoundedSprites = [];

    /// <summary>content/icons/NAME.png, or null (logged once) when it is missing.</summary>
    public static Sprite? Icon(string name) => ContentSprite(Path.Combine("icons", name + ".png"));

    /// <summary>The number of house-ad promos that ship (content/promos/0.png, 1.png, ...).</summary>
    public static int PromoCount
    {
        get
        {
            int n = 0;
            while (n < 64 && File.Exists(Path.Combine(DataPaths.ContentRoot, "promos", n + ".png"))) n++;
            return n;
        }
    }

    /// <summary>
    /// Decodes house-ad promo number <paramref name="index"/> (any thread); null when it is missing or broken.
    /// Not cached: a promo is 2 MB of pixels, and only the one on show is kept.
    /// </summary>
    public static Texture? DecodePromo(int index) => DecodePromo(index, int.MaxValue);

    /// <summary>
    /// Promo <paramref name="index"/> made ready to draw on a worker: halved here, on the CPU, while it is more than
    /// twice as wide as <paramref name="shownWidth"/> (the widest it can be shown: the window's width), and then
    /// drawn without GL mip levels. Making those levels on the GPU took 25–55 ms of the frame the ad opened in
    /// (llvmpipe), the longest part of it; at most twice its drawn size, plain linear filtering draws it smooth.
    /// </summary>
    public static Texture? DecodePromo(int index, int shownWidth)
    {
        var full = DecodeFullPromo(index);
        if (full == null || shownWidth == int.MaxValue) return full;
        full.MipMaps = false;
        int level = 0;
        while (MipChain.LevelSide(full.Width, level) > 2 * Math.Max(1, shownWidth) && level + 1 < MipChain.LevelCount(full.Width, full.Height)) level++;
        if (level == 0) return full;
        var levels = MipChain.Build(full.Pixels, full.Width, full.Height);
        var smaller = new Texture(MipChain.LevelSide(full.Width, level), MipChain.LevelSide(full.Height, level), levels[level - 1])
        {
            Name = full.Name, MipMaps = false,
        };
        full.Dispose();
        return smaller;
    }

    private static Texture? DecodeFullPromo(int index)
    {
        var path = Path.Combine(DataPaths.ContentRoot, "promos", index + ".png");
        try
        {
            if (!File.Exists(path)) return null;
            var tex = Texture.Decode(File.ReadAllBytes(path), "promo-" + index);
            if (tex != null) tex.MipMaps = true;
            return tex;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Ads] {path} could not be read: {e.Message}");
            return null;
        }
    }

    private static Sprite? ContentSprite(string key)
    {
        if (Sprites.TryGetValue(key, out var cached) && cached?.Texture.IsDisposed != true) return cached;
        Sprite? sprite = null;
        var path = Path.Combine(DataPaths.ContentRoot, key);
        try
        {
            if (File.Exists(path) && Texture.Decode(File.ReadAllBytes(path), key) is { } tex)
            {
                tex.MipMaps = true;
                tex.Apply();
                sprite = new Sprite(tex, name: key);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Ads] {path} could not be read: {e.Message}");
        }
        if (sprite == null) Log.Warning($"[Ads] Missing art {key}");
        Sprites[key] = sprite;
        return sprite;
    }

    /// <summary>A white anti-aliased disc.</summary>
    public static Sprite Disc() => disc is { Texture.IsDisposed: false } ? disc : disc = Shape("kit-disc", 128, (x, y, r) => r - Len(x - r, y - r));

    /// <summary>A white ring (for the countdown, filled radially).</summary>
    public static Sprite Ring() => ring is { Texture.IsDisposed: false } ? ring : ring = Shape("kit-ring", 128, (x, y, r) =>
    {
        float d = Len(x - r, y - r);
        return MathF.Min(r - d, d - (r - 22));
    });

    /// <summary>A white rounded rectangle for sliced images, corners of <paramref name="radiusPx"/> pixels.</summary>
    public static Sprite RoundedRect(int radiusPx)
    {
        if (RoundedSprites.TryGetValue(radiusPx, out var s) && !s.Texture.IsDisposed) return s;
        int size = radiusPx * 2 + 2;
        float c = radiusPx;
        var sprite = Shape($"kit-rounded-{radiusPx}", size, (x, y, _) =>
        {
            float dx = MathF.Max(0, MathF.Max(c - x, x - (size - c)));
            float dy = MathF.Max(0, MathF.Max(c - y, y - (size - c)));
            return radiusPx - Len(dx, dy);
        }, new Vector4(radiusPx));
        RoundedSprites[radiusPx] = sprite;
        return sprite;
    }

    private static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>A white shape from a signed distance (positive inside) sampled at pixel centres.</summary>
    private static Sprite Shape(string name, int size, Func<float, float, float, float> inside, Vector4 border = default)
    {
        var tex = new Texture(size, size) { Name = name, MipMaps = border == default };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float a = Math.Clamp(inside(x + 0.5f, y + 0.5f, r) + 0.5f, 0f, 1f);
            tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)MathF.Round(a * 255f)));
        }
        tex.Apply();
        return new Sprite(tex, null, border, name);
    }

    // ---- builders ------------------------------------------------------------------------------------------

    public static UiRect Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 size) => UiBuild.Rect(parent, name, new UiAnchor(anchorMin, anchorMax, pivot), position, size);

    public static UiRect Fill(SceneObject parent, string name) => UiBuild.Fill(parent, name);

    /// <summary>A fixed-size rect at an anchor of the parent, its pivot on that anchor.</summary>
    public static UiRect At(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiBuild.Rect(parent, name, UiAnchor.Point(anchor.X, anchor.Y), position, size);

    public static UiImage Image(UiRect rect, Color color, Sprite? sprite = null, bool receivesInput = false) =>
        UiBuild.Image(rect, color, sprite, receivesInput);

    public static UiImage Rounded(UiRect rect, Color color, float radius)
    {
        const int radiusPx = 48;
        return UiBuild.Sliced(rect, color, RoundedRect(radiusPx), radiusPx, radius);
    }

    public static UiText Label(UiRect rect, string text, float size, Color color, bool bold = false,
        TextAnchor alignment = TextAnchor.MiddleCenter) =>
        UiBuild.Text(rect, text, bold ? Look.Bold : Look.Medium, size, color, alignment);

    public static UiButton Button(UiRect rect, Graphic face, Action onClick) => UiBuild.Button(rect, face, onClick);

    /// <summary>A pill button with a centred label: filled (pumpkin, dark label) or outlined (panel, light label).</summary>
    public static UiButton Pill(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        string label, bool filled, Action onClick)
    {
        var rect = At(parent, name, anchor, position, size);
        float radius = size.Y / 2;
        if (!filled)
        {
            Rounded(rect, Look.Border, radius);
            var inner = Rect(rect.SceneObject, "face", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-6, -6));
            Rounded(inner, Look.Panel, radius - 3);
        }
        var face = filled ? Rounded(rect, Look.Pumpkin, radius) : rect.SceneObject.GetComponent<UiImage>()!;
        Label(Fill(rect.SceneObject, "label"), label, size.Y * 0.4f, filled ? Look.Background : Look.Text, bold: true);
        return Button(rect, face, onClick);
    }
}
