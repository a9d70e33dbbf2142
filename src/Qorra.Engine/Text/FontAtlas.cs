using System.Runtime.InteropServices;
using SkiaSharp;

namespace Qorra.Engine;

/// <summary>
/// The glyphs of one font at one pixel size, rasterised once each into a texture (white RGB, coverage in
/// alpha, mipmapped). Glyphs are added on demand; when the texture is full it is replaced by a larger one
/// with the old glyphs at the same pixel positions (their uv rects change, so <see cref="Version"/> moves).
/// </summary>
public sealed class FontAtlas : IDisposable
{
    /// <summary>Largest side the atlas grows to.</summary>
    public const int MaxSide = 4096;

    // Gap around each glyph so bilinear filtering and the first mip levels do not bleed between glyphs.
    private const int Padding = 2;

    private static readonly Color32 Empty = new(255, 255, 255, 0);

    private readonly Dictionary<int, GlyphInfo> glyphs = new();
    private readonly Dictionary<long, float> kerning = new();
    private readonly Dictionary<string, SKFont> fallbacks = new(StringComparer.Ordinal);
    private readonly List<Shelf> shelves = [];
    private readonly SKFont skFont;
    private readonly bool legacyKerning;
    private readonly GposKerning? gpos;
    private int nextShelfY = Padding;
    private bool full;
    private bool grew;

    internal FontAtlas(Font font, int pixelSize)
    {
        Font = font;
        PixelSize = pixelSize;
        skFont = new SKFont(font.Typeface, pixelSize)
        {
            Edging = SKFontEdging.Antialias,
            Hinting = SKFontHinting.Slight,
            Subpixel = false,
            Embolden = font.SyntheticBold,
        };
        skFont.GetFontMetrics(out var m);
        Ascent = MathF.Ceiling(-m.Ascent);
        Descent = MathF.Ceiling(m.Descent);
        // Whole-pixel line height keeps every baseline on a pixel row.
        LineHeight = MathF.Max(1, MathF.Round(-m.Ascent + m.Descent + m.Leading));
        legacyKerning = font.Typeface.HasGetKerningPairAdjustments;
        gpos = legacyKerning ? null : font.Gpos;

        int side = pixelSize <= 24 ? 256 : pixelSize <= 64 ? 512 : 1024;
        Texture = NewTexture(side, side);
    }

    public Font Font { get; }
    public int PixelSize { get; }

    /// <summary>The atlas texture; a new object after the atlas has grown.</summary>
    public Texture Texture { get; private set; }

    /// <summary>
    /// Changes when the texture was replaced by a larger one: uv rects of existing glyphs moved, so meshes
    /// built from them need rebuilding. Adding glyphs alone leaves existing uvs, and this, as they were.
    /// </summary>
    public int Version { get; private set; } = 1;

    /// <summary>Raised after the texture grew (see <see cref="Version"/>).</summary>
    public event Action<FontAtlas>? Changed;

    /// <summary>Pixels from the baseline up to the top of tall glyphs.</summary>
    public float Ascent { get; }

    /// <summary>Pixels from the baseline down to the bottom of descenders (positive).</summary>
    public float Descent { get; }

    /// <summary>Distance between two baselines, whole pixels.</summary>
    public float LineHeight { get; }

    public int GlyphCount => glyphs.Count;

    /// <summary>Use stamp of the owning font's cache.</summary>
    internal long LastUse { get; set; }

    /// <summary>True once the font stopped keeping this atlas; lay out again to get a current one.</summary>
    public bool IsRetired { get; private set; }

    /// <summary>Dropped from the font's cache: moves the version so meshes built from it are rebuilt.</summary>
    internal void Retire()
    {
        IsRetired = true;
        Version++;
        Changed?.Invoke(this);
    }

    public bool IsDisposed { get; private set; }

    /// <summary>Makes sure every character of the text is in the atlas; true when something was added.</summary>
    public bool RequestCharacters(string text)
    {
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, i, out int len);
            i += len - 1;
            if (!glyphs.ContainsKey(cp))
            {
                Rasterise(cp);
                added = true;
            }
        }
        if (added) Commit();
        return added;
    }

    /// <summary>The glyph of a character, rasterised now if it is new. False only when the atlas is full.</summary>
    public bool TryGetGlyph(int codepoint, out GlyphInfo glyph)
    {
        if (glyphs.TryGetValue(codepoint, out glyph)) return true;
        bool ok = Rasterise(codepoint);
        Commit();
        glyph = glyphs.GetValueOrDefault(codepoint);
        return ok;
    }

    /// <summary>Kerning between two characters in pixels (negative = closer); 0 when the font has none.</summary>
    public float GetKerning(int left, int right)
    {
        if (!legacyKerning && gpos == null) return 0;
        long key = ((long)left << 32) | (uint)right;
        if (kerning.TryGetValue(key, out float k)) return k;
        Span<ushort> ids = [skFont.GetGlyph(left), skFont.GetGlyph(right)];
        int units = 0;
        if (ids[0] != 0 && ids[1] != 0)
        {
            if (legacyKerning)
            {
                Span<int> adjust = stackalloc int[1];
                if (Font.Typeface.GetKerningPairAdjustments(ids, adjust)) units = adjust[0];
            }
            else units = gpos!.Get(ids[0], ids[1]);
        }
        k = units * (float)PixelSize / Math.Max(1, Font.Typeface.UnitsPerEm);
        kerning[key] = k;
        return k;
    }

    /// <summary>Reads one Unicode scalar (a surrogate pair counts as one).</summary>
    internal static int CodepointAt(string text, int i, out int length)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(text[i], text[i + 1]);
        }
        length = 1;
        return text[i];
    }

    private void Commit()
    {
        Texture.Apply();
        if (!grew) return;
        grew = false;
        Version++;
        Changed?.Invoke(this);
    }

    private bool Rasterise(int codepoint)
    {
        var face = skFont;
        ushort id = face.GetGlyph(codepoint);
        if (id == 0 && codepoint > ' ' && ShippedFallback() is { } shipped && shipped.GetGlyph(codepoint) != 0)
        {
            face = shipped;
            id = face.GetGlyph(codepoint);
        }
        else if (id == 0 && codepoint > ' ' && FallbackFor(codepoint) is { } fallback)
        {
            face = fallback;
            id = face.GetGlyph(codepoint);
        }
        Span<ushort> ids = [id];
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        face.GetGlyphWidths(ids, widths, bounds, null);
        float advance = widths[0];
        var b = bounds[0];

        if (codepoint == '\t')
        {
            // Fonts rarely map tab; it advances like four spaces.
            TryGetGlyph(' ', out var space);
            glyphs[codepoint] = new GlyphInfo(codepoint, space.Advance * 4, 0, 0, 0, 0, default, default);
            return true;
        }
        if (b.Width <= 0 || b.Height <= 0 || char.IsWhiteSpace((char)Math.Min(codepoint, char.MaxValue)))
        {
            glyphs[codepoint] = new GlyphInfo(codepoint, advance, 0, 0, 0, 0, default, default);
            return true;
        }

        // Bitmap box in Skia's y-down glyph space, one pixel of margin for anti-aliasing.
        int left = (int)MathF.Floor(b.Left) - 1, top = (int)MathF.Floor(b.Top) - 1;
        int w = (int)MathF.Ceiling(b.Right) + 1 - left, h = (int)MathF.Ceiling(b.Bottom) + 1 - top;
        if (!Allocate(w, h, out int px, out int py))
        {
            if (!full) Log.Warning($"[FontAtlas] {Font.Name} {PixelSize}px: atlas is full; glyph {codepoint} not drawn");
            full = true;
            glyphs[codepoint] = new GlyphInfo(codepoint, advance, 0, 0, 0, 0, default, default);
            return false;
        }

        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        using (var blob = SKTextBlob.Create(MemoryMarshal.AsBytes(ids), SKTextEncoding.GlyphId, face, new SKPoint(0, 0)))
        {
            if (blob != null) canvas.DrawText(blob, -left, -top, paint);
        }

        // Bitmap rows are top first; texture rows bottom first.
        var coverage = bitmap.GetPixelSpan();
        int stride = bitmap.RowBytes;
        var pixels = Texture.Pixels;
        int texW = Texture.Width;
        for (int row = 0; row < h; row++)
        {
            int dst = (py + h - 1 - row) * texW + px;
            for (int x = 0; x < w; x++)
                pixels[dst + x] = new Color32(255, 255, 255, coverage[row * stride + x]);
        }

        var rect = new RectInt(px, py, w, h);
        glyphs[codepoint] = new GlyphInfo(codepoint, advance, left, -top, w, h, rect, UvOf(rect));
        return true;
    }

    private SKFont? shippedFallback;

    /// <summary>The font's own fallback face at this size, made on first need.</summary>
    private SKFont? ShippedFallback()
    {
        if (shippedFallback != null || Font.Fallback is not { IsDisposed: false } f) return shippedFallback;
        return shippedFallback = new SKFont(f.Typeface, PixelSize)
        {
            Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Slight, Subpixel = false,
            Embolden = f.SyntheticBold,
        };
    }

    /// <summary>
    /// A system face that has a character the font lacks (symbols, other scripts), at the same size; null
    /// when none has it, and the font's missing-glyph box is drawn.
    /// </summary>
    private SKFont? FallbackFor(int codepoint)
    {
        try
        {
            var match = SKFontManager.Default.MatchCharacter(Font.FamilyName, [], codepoint);
            if (match == null) return null;
            string key = match.FamilyName + "/" + match.FontWeight + "/" + match.FontSlant;
            if (match.FamilyName == Font.FamilyName || fallbacks.ContainsKey(key))
                match.Dispose();
            else
                fallbacks[key] = new SKFont(match, PixelSize)
                {
                    Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Slight, Subpixel = false,
                    Embolden = Font.SyntheticBold,
                };
            return fallbacks.TryGetValue(key, out var font) && font.GetGlyph(codepoint) != 0 ? font : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private Rect UvOf(RectInt r) =>
        new(r.X / (float)Texture.Width, r.Y / (float)Texture.Height, r.Width / (float)Texture.Width, r.Height / (float)Texture.Height);

    /// <summary>Shelf packing from the bottom up; grows the texture when nothing fits.</summary>
    private bool Allocate(int w, int h, out int x, out int y)
    {
        while (true)
        {
            foreach (var shelf in shelves)
            {
                if (h <= shelf.Height && shelf.X + w + Padding <= Texture.Width)
                {
                    x = shelf.X;
                    y = shelf.Y;
                    shelf.X += w + Padding;
                    return true;
                }
            }
            if (w + 2 * Padding <= Texture.Width && nextShelfY + h + Padding <= Texture.Height)
            {
                var shelf = new Shelf { Y = nextShelfY, Height = h, X = Padding };
                shelves.Add(shelf);
                nextShelfY += h + Padding;
                continue;
            }
            if (!Grow())
            {
                x = y = 0;
                return false;
            }
        }
    }

    private bool Grow()
    {
        int w = Texture.Width, h = Texture.Height;
        if (w >= MaxSide && h >= MaxSide) return false;
        int nw = w, nh = h;
        if (h <= w && h < MaxSide) nh = h * 2;
        else nw = w * 2;
        var bigger = NewTexture(nw, nh);
        for (int row = 0; row < h; row++)
            Array.Copy(Texture.Pixels, row * w, bigger.Pixels, row * nw, w);
        Texture = bigger;
        grew = true;
        foreach (var (cp, g) in glyphs.ToArray())
            if (g.HasBitmap) glyphs[cp] = g with { UvRect = UvOf(g.PixelRect) };
        return true;
    }

    private Texture NewTexture(int w, int h)
    {
        var tex = new Texture(w, h)
        {
            Name = $"{Font.Name} {PixelSize}px atlas",
            Filter = FilterMode.Bilinear,
            Wrap = WrapMode.Clamp,
            MipMaps = true,
        };
        tex.Fill(Empty);
        return tex;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        skFont.Dispose();
        shippedFallback?.Dispose();
        foreach (var f in fallbacks.Values) f.Dispose();
        fallbacks.Clear();
        Texture.Dispose();
    }

    private sealed class Shelf
    {
        public int X, Y, Height;
    }
}
