/*
 * Checks which face a glyph is drawn from when the font itself lacks the character. The tests load
 * the repository's own Quicksand file, found by QuicksandPath, and compare glyph pixels read out
 * of the atlas texture by Alpha. One test relies on the system's faces, the other on a fallback
 * font set explicitly.
 */
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class GlyphFallbackTests
{
    /// <summary>
    /// Call it without an argument: the compiler fills in the path of this source file, and the
    /// loop climbs from there until a parent folder holds the font.
    /// </summary>
    private static string QuicksandPath([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
        {
            var path = Path.Combine(d.FullName, "content", "fonts", "Quicksand-Regular.ttf");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("Quicksand-Regular.ttf");
    }

    /// <summary>
    /// Reads the glyph's box row by row: with a width of 10, i = 23 is column 3 of row 2.
    /// </summary>
    private static byte[] Alpha(FontAtlas atlas, GlyphInfo g) =>
        Enumerable.Range(0, g.Width * g.Height)
            .Select(i => atlas.Texture.GetPixel(g.PixelRect.X + i % g.Width, g.PixelRect.Y + i / g.Width).A).ToArray();

    [Fact]
    public void A_character_the_font_lacks_is_drawn_from_a_system_face()
    {
        using var font = Font.Load(QuicksandPath())!;
        using (var probe = new SkiaSharp.SKFont(font.Typeface, 40))
            Assert.Equal(0, probe.GetGlyph('★')); // Quicksand has no star
        var atlas = font.GetAtlas(40);
        Assert.True(atlas.TryGetGlyph('★', out var star));
        Assert.True(star.HasBitmap);
        Assert.True(atlas.TryGetGlyph(0x10FFFD, out var missing)); // no face has this: the missing-glyph box
        // A bitmap alone proves little, since the missing-glyph box may have one too; the pixels
        // have to differ.
        Assert.NotEqual(Alpha(atlas, missing), Alpha(atlas, star));
    }

    [Fact]
    public void Cyrillic_comes_from_the_shipped_fallback_face_and_latin_stays_with_the_font()
    {
        string fallbackDir = Path.Combine(Path.GetDirectoryName(QuicksandPath())!, "fallback");
        using var font = Font.Load(QuicksandPath())!;
        using var comfortaa = Font.Load(Path.Combine(fallbackDir, "Comfortaa-Regular.ttf"))!;
        // Gets no fallback, so its 'a' shows what Quicksand draws on its own.
        using var plain = Font.Load(QuicksandPath())!;
        font.Fallback = comfortaa;

        var atlas = font.GetAtlas(40);
        var own = comfortaa.GetAtlas(40);
        foreach (char c in "ЖжЯяЁё")
        {
            Assert.True(atlas.TryGetGlyph(c, out var g));
            Assert.True(own.TryGetGlyph(c, out var expected));
            Assert.True(g.HasBitmap);
            Assert.Equal(expected.Advance, g.Advance);
            Assert.Equal(Alpha(own, expected), Alpha(atlas, g));
        }
        Assert.True(atlas.TryGetGlyph('a', out var latin));
        Assert.True(plain.GetAtlas(40).TryGetGlyph('a', out var quicksandA));
        Assert.Equal(quicksandA.Advance, latin.Advance);

        // The bold face falls back to the fallback's bold.
        Assert.Equal("Comfortaa-Bold.ttf", Path.GetFileName(font.Bold.Fallback?.SourcePath));
    }
}
