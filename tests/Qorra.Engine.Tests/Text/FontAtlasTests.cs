using Qorra.Engine;

namespace Qorra.Engine.Tests.Text;

public class FontAtlasTests
{
    private static Font TestFont() => Font.Load(FontTests.SystemFontBytes(), "atlas-test")!;

    [Fact]
    public void GlyphIsWhiteWithCoverageInAlphaAndRasterisedOnce()
    {
        using var font = TestFont();
        var atlas = font.GetAtlas(32);
        Assert.Same(atlas, font.GetAtlas(32));
        Assert.True(atlas.Texture.MipMaps);
        Assert.Equal(FilterMode.Bilinear, atlas.Texture.Filter);

        Assert.True(atlas.TryGetGlyph('A', out var a));
        Assert.True(a.HasBitmap);
        Assert.True(a.Advance > 10 && a.Advance < 32, $"advance {a.Advance}");
        Assert.True(a.BearingY > 15 && a.BearingY <= 32 + 2, $"bearing {a.BearingY}");
        int opaque = 0;
        for (int y = a.PixelRect.Y; y < a.PixelRect.YMax; y++)
        for (int x = a.PixelRect.X; x < a.PixelRect.XMax; x++)
        {
            var p = atlas.Texture.GetPixel(x, y);
            Assert.Equal((255, 255, 255), (p.R, p.G, p.B));
            if (p.A > 200) opaque++;
        }
        Assert.True(opaque > 20, "glyph has solid strokes");

        // The apex of an "A" is at the top of its bitmap: texture rows are bottom first.
        int TopRowInk() { int s = 0; for (int x = a.PixelRect.X; x < a.PixelRect.XMax; x++) s += atlas.Texture.GetPixel(x, a.PixelRect.YMax - 2).A; return s; }
        int BottomRowInk() { int s = 0; for (int x = a.PixelRect.X; x < a.PixelRect.XMax; x++) s += atlas.Texture.GetPixel(x, a.PixelRect.Y + 1).A; return s; }
        Assert.True(BottomRowInk() > TopRowInk(), "the legs of A (bottom) are wider than its apex (top)");

        int version = atlas.Version, textureVersion = atlas.Texture.Version;
        Assert.True(atlas.TryGetGlyph('A', out var again));
        Assert.Equal(a, again);
        Assert.False(atlas.RequestCharacters("AAA"));
        Assert.Equal(textureVersion, atlas.Texture.Version);
        Assert.True(atlas.RequestCharacters("AB"));
        Assert.True(atlas.Texture.Version > textureVersion); // new pixels to upload
        Assert.Equal(version, atlas.Version);                // existing uvs unchanged
        Assert.True(atlas.TryGetGlyph('A', out again));
        Assert.Equal(a, again);
    }

    [Fact]
    public void SpaceHasAdvanceButNoBitmap()
    {
        using var font = TestFont();
        var atlas = font.GetAtlas(20);
        Assert.True(atlas.TryGetGlyph(' ', out var space));
        Assert.False(space.HasBitmap);
        Assert.True(space.Advance > 0);
        Assert.True(atlas.TryGetGlyph('\t', out var tab));
        Assert.False(tab.HasBitmap);
        Assert.Equal(4 * space.Advance, tab.Advance, 3);
    }

    [Fact]
    public void GrowingKeepsGlyphPixelsAndMovesTheirUvs()
    {
        using var font = TestFont();
        var atlas = font.GetAtlas(200);
        Assert.True(atlas.TryGetGlyph('W', out var w));
        var first = atlas.Texture;
        var before = Enumerable.Range(0, w.PixelRect.Width * w.PixelRect.Height)
            .Select(i => first.GetPixel(w.PixelRect.X + i % w.PixelRect.Width, w.PixelRect.Y + i / w.PixelRect.Width)).ToArray();
        int changes = 0;
        atlas.Changed += _ => changes++;

        int version = atlas.Version;
        atlas.RequestCharacters("ABCDEFGHIJKLMNOPQRSTUVXYZabcdefghijklmnopqrstuvwxyz0123456789");
        var grown = atlas.Texture;
        Assert.True(atlas.Version > version);
        Assert.NotSame(first, grown);
        Assert.True(grown.Width * grown.Height > first.Width * first.Height);
        Assert.Equal(1, changes);

        Assert.True(atlas.TryGetGlyph('W', out var moved));
        Assert.Equal(w.PixelRect, moved.PixelRect);
        Assert.Equal(w.PixelRect.X / (float)grown.Width, moved.UvRect.X, 5);
        Assert.Equal(w.PixelRect.Height / (float)grown.Height, moved.UvRect.Height, 5);
        for (int i = 0; i < before.Length; i++)
            Assert.Equal(before[i], grown.GetPixel(w.PixelRect.X + i % w.PixelRect.Width, w.PixelRect.Y + i / w.PixelRect.Width));

        // No two glyphs share pixels.
        var rects = "ABCDEFGHIJKLMNOPQRSTUVWXYZ".Select(c => { atlas.TryGetGlyph(c, out var g); return g.PixelRect; }).ToList();
        for (int i = 0; i < rects.Count; i++)
        for (int j = i + 1; j < rects.Count; j++)
            Assert.True(RectInt.Intersect(rects[i], rects[j]).IsEmpty, $"{rects[i]} overlaps {rects[j]}");
    }

    [Fact]
    public void PixelSizeIsClamped()
    {
        using var font = TestFont();
        Assert.Equal(Font.MaxPixelSize, font.GetAtlas(5000).PixelSize);
        Assert.Equal(1, font.GetAtlas(0).PixelSize);
    }
}

public class GlyphFallbackTests
{
    private static string QuicksandPath([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
        {
            var path = Path.Combine(d.FullName, "content", "fonts", "Quicksand-Regular.ttf");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("Quicksand-Regular.ttf");
    }

    private static byte[] Alpha(FontAtlas atlas, GlyphInfo g) =>
        Enumerable.Range(0, g.Width * g.Height)
            .Select(i => atlas.Texture.GetPixel(g.PixelRect.X + i % g.Width, g.PixelRect.Y + i / g.Width).A).ToArray();

    [Fact]
    public void ACharacterTheFontLacksIsDrawnFromASystemFace()
    {
        using var font = Font.Load(QuicksandPath())!;
        using (var probe = new SkiaSharp.SKFont(font.Typeface, 40))
            Assert.Equal(0, probe.GetGlyph('★')); // Quicksand has no star
        var atlas = font.GetAtlas(40);
        Assert.True(atlas.TryGetGlyph('★', out var star));
        Assert.True(star.HasBitmap);
        Assert.True(atlas.TryGetGlyph(0x10FFFD, out var missing)); // no face has this: the missing-glyph box
        Assert.NotEqual(Alpha(atlas, missing), Alpha(atlas, star));
    }
}

public class AtlasCacheTests
{
    [Fact]
    public void LeastRecentlyUsedSizesAreRetiredAndFreedAFewFramesLater()
    {
        using var host = new HeadlessHost(16, 16);
        using var font = Font.Load(FontTests.SystemFontBytes(), "cache-test")!;
        var first = new List<FontAtlas>();
        for (int size = 1; size <= Font.MaxAtlases; size++) first.Add(font.GetAtlas(size));
        Assert.Same(first[0], font.GetAtlas(1)); // touched: now the most recent

        int version = first[1].Version;
        var replacement = font.GetAtlas(Font.MaxAtlases + 1);
        Assert.True(first[1].IsRetired);              // size 2 was the least recently used
        Assert.True(first[1].Version > version);      // texts built from it lay out again
        Assert.False(first[1].Texture.IsDisposed);    // still drawable this frame
        Assert.False(first[0].IsRetired);
        Assert.NotSame(first[1], font.GetAtlas(2));   // asking again makes a fresh one (retiring size 3)
        Assert.False(replacement.IsRetired);

        host.StepFrames(2);
        font.GetAtlas(200);
        Assert.True(first[1].Texture.IsDisposed);
        Assert.True(first[2].Texture.IsDisposed);
        Assert.False(first[0].Texture.IsDisposed);
    }
}
