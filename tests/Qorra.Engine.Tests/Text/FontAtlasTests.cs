/*
 * Checks how a FontAtlas rasterises glyphs into its texture, caches them and grows when it runs
 * out of room. Two version counters matter: the texture's rises when pixels change, while the
 * atlas's rises when existing texture coordinates stop being valid. The tests read pixels back
 * from the texture and compare glyph records before and after requests, using the system's default
 * font.
 */
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class FontAtlasTests
{
    private static Font TestFont() => Font.Load(FontTests.SystemFontBytes(), "atlas-test")!;

    [Fact]
    public void Glyph_is_white_with_coverage_in_alpha_and_rasterised_once()
    {
        using var font = TestFont();
        var atlas = font.GetAtlas(32);
        Assert.Same(atlas, font.GetAtlas(32));
        Assert.True(atlas.Texture.MipMaps);
        Assert.Equal(FilterMode.Bilinear, atlas.Texture.Filter);

        Assert.True(atlas.TryGetGlyph('A', out var a));
        Assert.True(a.HasBitmap);
        // Loose bounds, because the system font differs between machines; they only show that
        // metrics are in pixels near the requested size of 32.
        Assert.True(a.Advance > 10 && a.Advance < 32, $"advance {a.Advance}");
        Assert.True(a.BearingY > 15 && a.BearingY <= 32 + 2, $"bearing {a.BearingY}");
        int opaque = 0;
        for (int y = a.PixelRect.Y; y < a.PixelRect.YMax; y++)
        for (int x = a.PixelRect.X; x < a.PixelRect.XMax; x++)
        {
            var p = atlas.Texture.GetPixel(x, y);
            // Transparent pixels must be white too, so coverage lives in alpha alone.
            Assert.Equal((255, 255, 255), (p.R, p.G, p.B));
            if (p.A > 200) opaque++;
        }
        Assert.True(opaque > 20, "glyph has solid strokes");

        // The apex of an "A" is at the top of its bitmap: texture rows are bottom first.
        int TopRowInk() { int s = 0; for (int x = a.PixelRect.X; x < a.PixelRect.XMax; x++) s += atlas.Texture.GetPixel(x, a.PixelRect.YMax - 2).A; return s; }
        // YMax is exclusive, so YMax - 2 and Y + 1 are each one row in from the edge of the
        // glyph's box.
        int BottomRowInk() { int s = 0; for (int x = a.PixelRect.X; x < a.PixelRect.XMax; x++) s += atlas.Texture.GetPixel(x, a.PixelRect.Y + 1).A; return s; }
        Assert.True(BottomRowInk() > TopRowInk(), "the legs of A (bottom) are wider than its apex (top)");

        int version = atlas.Version, textureVersion = atlas.Texture.Version;
        Assert.True(atlas.TryGetGlyph('A', out var again));
        Assert.Equal(a, again);
        // False means nothing new was rasterised. Adding only B below returns true and uploads
        // pixels, yet leaves the record of A as it was.
        Assert.False(atlas.RequestCharacters("AAA"));
        Assert.Equal(textureVersion, atlas.Texture.Version);
        Assert.True(atlas.RequestCharacters("AB"));
        Assert.True(atlas.Texture.Version > textureVersion); // new pixels to upload
        Assert.Equal(version, atlas.Version);                // existing uvs unchanged
        Assert.True(atlas.TryGetGlyph('A', out again));
        Assert.Equal(a, again);
    }

    [Fact]
    public void Space_has_advance_but_no_bitmap()
    {
        using var font = TestFont();
        var atlas = font.GetAtlas(20);
        Assert.True(atlas.TryGetGlyph(' ', out var space));
        Assert.False(space.HasBitmap);
        Assert.True(space.Advance > 0);
        Assert.True(atlas.TryGetGlyph('\t', out var tab));
        Assert.False(tab.HasBitmap);
        // A tab is as wide as four spaces, compared to three decimals.
        Assert.Equal(4 * space.Advance, tab.Advance, 3);
    }

    [Fact]
    public void Growing_keeps_glyph_pixels_and_moves_their_uvs()
    {
        using var font = TestFont();
        // Glyphs this large fill the first texture quickly, so the batch requested below has to
        // make it grow.
        var atlas = font.GetAtlas(200);
        Assert.True(atlas.TryGetGlyph('W', out var w));
        var first = atlas.Texture;
        // Copies the glyph row by row: in a glyph 10 pixels wide, index 23 is column 3 of row 2.
        var before = Enumerable.Range(0, w.PixelRect.Width * w.PixelRect.Height)
            .Select(i => first.GetPixel(w.PixelRect.X + i % w.PixelRect.Width, w.PixelRect.Y + i / w.PixelRect.Width)).ToArray();
        int changes = 0;
        atlas.Changed += _ => changes++;

        int version = atlas.Version;
        // W is left out because it is already in the atlas, and its pixels are the ones followed
        // through the growth.
        atlas.RequestCharacters("ABCDEFGHIJKLMNOPQRSTUVXYZabcdefghijklmnopqrstuvwxyz0123456789");
        var grown = atlas.Texture;
        Assert.True(atlas.Version > version);
        Assert.NotSame(first, grown);
        Assert.True(grown.Width * grown.Height > first.Width * first.Height);
        // Changed fires once for the whole batch, not once per added glyph.
        Assert.Equal(1, changes);

        Assert.True(atlas.TryGetGlyph('W', out var moved));
        // The glyph keeps its pixel position while its coordinates are divided by the new size: an
        // X of 50 would go from 50/512 to 50/1024 if the width doubled.
        Assert.Equal(w.PixelRect, moved.PixelRect);
        Assert.Equal(w.PixelRect.X / (float)grown.Width, moved.UvRect.X, 5);
        Assert.Equal(w.PixelRect.Height / (float)grown.Height, moved.UvRect.Height, 5);
        for (int i = 0; i < before.Length; i++)
            Assert.Equal(before[i], grown.GetPixel(w.PixelRect.X + i % w.PixelRect.Width, w.PixelRect.Y + i / w.PixelRect.Width));

        // No two glyphs share pixels.
        var rects = "ABCDEFGHIJKLMNOPQRSTUVWXYZ".Select(c => { atlas.TryGetGlyph(c, out var g); return g.PixelRect; }).ToList();
        // Starting j at i + 1 compares each pair once, 325 pairs for 26 letters.
        for (int i = 0; i < rects.Count; i++)
        for (int j = i + 1; j < rects.Count; j++)
            Assert.True(RectInt.Intersect(rects[i], rects[j]).IsEmpty, $"{rects[i]} overlaps {rects[j]}");
    }

    [Fact]
    public void Pixel_size_is_clamped()
    {
        using var font = TestFont();
        // Sizes out of range are brought to the nearest limit instead of being refused: 5000
        // becomes the maximum and 0 becomes 1.
        Assert.Equal(Font.MaxPixelSize, font.GetAtlas(5000).PixelSize);
        Assert.Equal(1, font.GetAtlas(0).PixelSize);
    }
}
