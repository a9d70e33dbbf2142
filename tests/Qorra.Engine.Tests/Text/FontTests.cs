/*
 * Checks loading fonts from bytes and files, choosing a family's files by name, and the bold
 * variant of the default font. Failed loads must return null and leave an error naming the source,
 * so the tests capture the log around each call. The system's default typeface serves as the known
 * good font, and SystemFontBytes also feeds the atlas tests.
 */
using Qorra.Engine;
using SkiaSharp;

namespace Qorra.Engine.Tests;

public class FontTests
{
    /// <summary>Bytes of a real font file: the system's default typeface.</summary>
    internal static byte[] SystemFontBytes()
    {
        using var stream = SKTypeface.Default.OpenStream();
        // The buffer is sized from the stream's length, so one read is asked for the entire font.
        var data = new byte[stream.Length];
        stream.Read(data, data.Length);
        return data;
    }

    [Fact]
    public void Font_bytes_load()
    {
        using var cap = Log.Capture();
        using var font = Font.Load(SystemFontBytes(), "system");
        Assert.NotNull(font);
        Assert.Equal("system", font.Name);
        Assert.Equal(SKTypeface.Default.FamilyName, font.FamilyName);
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void Bytes_that_are_no_font_are_logged_and_give_null()
    {
        using var cap = Log.Capture();
        // Unparsable bytes and an empty array must take the same path: null for the caller, and a
        // log entry with the given name.
        Assert.Null(Font.Load("this is not a font at all, just some words"u8.ToArray(), "words.ttf"));
        Assert.Null(Font.Load([], "empty.ttf"));
        Assert.Contains(cap.Errors, e => e.StartsWith("[Font] Load") && e.Contains("words.ttf"));
        Assert.Contains(cap.Errors, e => e.StartsWith("[Font] Load") && e.Contains("empty.ttf"));
    }

    [Fact]
    public void File_that_is_no_font_or_is_missing_is_logged_and_gives_null()
    {
        var dir = Directory.CreateTempSubdirectory("fontfile");
        try
        {
            var notFont = Path.Combine(dir.FullName, "readme.ttf");
            File.WriteAllText(notFont, "plain text pretending to be a font");
            var missing = Path.Combine(dir.FullName, "missing.ttf");
            using var cap = Log.Capture();
            Assert.Null(Font.Load(notFont));
            Assert.Null(Font.Load(missing));
            Assert.Contains(cap.Errors, e => e.Contains("readme.ttf") && e.Contains("not a font"));
            Assert.Contains(cap.Errors, e => e.Contains("missing.ttf") && e.Contains("does not exist"));

            var real = Path.Combine(dir.FullName, "Real.ttf");
            File.WriteAllBytes(real, SystemFontBytes());
            using var font = Font.Load(real);
            Assert.NotNull(font);
            // A font loaded from disk remembers its absolute path.
            Assert.Equal(Path.GetFullPath(real), font.SourcePath);
        }
        finally
        {
            // The font is declared inside the try block, so it is disposed before its folder is
            // deleted.
            dir.Delete(true);
        }
    }

    /// <summary>
    /// The rows fix the choice: Regular is preferred over Light, and Medium serves when there is no
    /// Regular. SemiBold is not accepted as bold, a variable font counts as regular only, and files
    /// of another family are ignored.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Quicksand-Light.ttf", "Quicksand-Regular.ttf", "Quicksand-SemiBold.ttf", "Quicksand-Bold.ttf", "OFL.txt" },
        "Quicksand-Regular.ttf", "Quicksand-Bold.ttf")]
    [InlineData(new[] { "Quicksand[wght].ttf" }, "Quicksand[wght].ttf", null)]
    [InlineData(new[] { "Quicksand-Medium.ttf", "Quicksand-SemiBold.ttf", "Other-Regular.ttf" }, "Quicksand-Medium.ttf", null)]
    [InlineData(new[] { "Other-Regular.ttf" }, null, null)]
    public void FontFilesOfAFamilyArePickedByWeightName(string[] files, string? regular, string? bold)
    {
        var dir = Directory.CreateTempSubdirectory("fontpick");
        try
        {
            // The files have no font data, so the choice can rest only on their names.
            foreach (var f in files) File.WriteAllText(Path.Combine(dir.FullName, f), "");
            // Path.GetFileName returns null for null, so a search that finds nothing compares
            // directly with the expected null.
            Assert.Equal(regular, Path.GetFileName(Font.FindFontFile(dir.FullName, "Quicksand", bold: false)));
            Assert.Equal(bold, Path.GetFileName(Font.FindFontFile(dir.FullName, "Quicksand", bold: true)));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void Default_font_has_a_bold_variant_that_draws_heavier()
    {
        var regular = Font.Default;
        var bold = Font.DefaultBold;
        Assert.True(bold.IsBold);
        Assert.Same(bold, regular.Bold);
        // The bold font is its own bold variant, so asking twice does not make it heavier still.
        Assert.Same(bold, bold.Bold);

        // Heavier strokes: more ink in the same glyph at the same size.
        static int Ink(Font f)
        {
            // Ink is the sum of alpha over the glyph's box, so partly covered edge pixels count in
            // proportion.
            var atlas = f.GetAtlas(40);
            Assert.True(atlas.TryGetGlyph('H', out var g));
            int sum = 0;
            for (int y = g.PixelRect.Y; y < g.PixelRect.YMax; y++)
            for (int x = g.PixelRect.X; x < g.PixelRect.XMax; x++)
                sum += atlas.Texture.GetPixel(x, y).A;
            return sum;
        }
        // The 10% margin keeps small rasterising differences from passing: a regular sum of 10000
        // needs more than 11000 in bold.
        Assert.True(Ink(bold) > Ink(regular) * 1.1, "bold glyph should carry clearly more ink");
    }
}
