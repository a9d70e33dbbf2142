/*
 * Checks that the Quicksand files in content/fonts load as a regular and bold pair, whether the
 * regular face comes from a path or from raw bytes, and that the bold atlas can draw the digits.
 */
using Qorra.Engine;
using SkiaSharp;

namespace Qorra.Engine.Tests;

public class ShippedFontTests
{
    /// <summary>
    /// Returns null instead of throwing, so a missing folder shows up as a failed assertion in the
    /// test.
    /// </summary>
    private static string? ContentFonts([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
        {
            var dir = Path.Combine(d.FullName, "content", "fonts");
            if (Directory.Exists(dir)) return dir;
        }
        return null;
    }

    [Fact]
    public void Quicksand_from_content_loads_with_its_bold_sibling()
    {
        var dir = ContentFonts();
        Assert.NotNull(dir);
        var file = Font.FindFontFile(dir, "Quicksand", bold: false);
        Assert.NotNull(file);
        using var font = Font.Load(file);
        Assert.NotNull(font);
        Assert.Equal("Quicksand", font.FamilyName);
        Assert.False(font.IsBold);
        var bold = font.Bold;
        Assert.True(bold.IsBold);
        Assert.Equal("Quicksand-Bold.ttf", Path.GetFileName(bold.SourcePath));

        // Loaded from bytes (as the asset loader does), the bold face is still found in content/fonts.
        using var fromBytes = Font.Load(File.ReadAllBytes(file), "Quicksand-Regular");
        Assert.NotNull(fromBytes);
        var boldFromBytes = fromBytes.Bold;
        // The family name alone would not prove that a real bold file was used, so the synthetic
        // flag is checked too.
        Assert.False(boldFromBytes.SyntheticBold);
        Assert.Equal("Quicksand", boldFromBytes.FamilyName);

        var atlas = bold.GetAtlas(48);
        Assert.True(atlas.RequestCharacters("0123456789"));
        // Having an entry is not enough, since a glyph can exist without a bitmap, so each digit
        // is checked for both.
        for (char c = '0'; c <= '9'; c++)
        {
            Assert.True(atlas.TryGetGlyph(c, out var g));
            Assert.True(g.HasBitmap, $"digit {c} has pixels");
        }
    }
}
