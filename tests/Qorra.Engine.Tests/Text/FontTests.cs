using Qorra.Engine;
using SkiaSharp;

namespace Qorra.Engine.Tests.Text;

public class FontTests
{
    /// <summary>Bytes of a real font file: the system's default typeface.</summary>
    internal static byte[] SystemFontBytes()
    {
        using var stream = SKTypeface.Default.OpenStream();
        var data = new byte[stream.Length];
        stream.Read(data, data.Length);
        return data;
    }

    [Fact]
    public void FontBytesLoad()
    {
        using var cap = Log.Capture();
        using var font = Font.Load(SystemFontBytes(), "system");
        Assert.NotNull(font);
        Assert.Equal("system", font.Name);
        Assert.Equal(SKTypeface.Default.FamilyName, font.FamilyName);
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void BytesThatAreNoFontAreLoggedAndGiveNull()
    {
        using var cap = Log.Capture();
        Assert.Null(Font.Load("this is not a font at all, just some words"u8.ToArray(), "words.ttf"));
        Assert.Null(Font.Load([], "empty.ttf"));
        Assert.Contains(cap.Errors, e => e.StartsWith("[Font] Load") && e.Contains("words.ttf"));
        Assert.Contains(cap.Errors, e => e.StartsWith("[Font] Load") && e.Contains("empty.ttf"));
    }

    [Fact]
    public void FileThatIsNoFontOrIsMissingIsLoggedAndGivesNull()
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
            Assert.Equal(Path.GetFullPath(real), font.SourcePath);
        }
        finally
        {
            dir.Delete(true);
        }
    }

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
            foreach (var f in files) File.WriteAllText(Path.Combine(dir.FullName, f), "");
            Assert.Equal(regular, Path.GetFileName(Font.FindFontFile(dir.FullName, "Quicksand", bold: false)));
            Assert.Equal(bold, Path.GetFileName(Font.FindFontFile(dir.FullName, "Quicksand", bold: true)));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void DefaultFontHasABoldVariantThatDrawsHeavier()
    {
        var regular = Font.Default;
        var bold = Font.DefaultBold;
        Assert.True(bold.IsBold);
        Assert.Same(bold, regular.Bold);
        Assert.Same(bold, bold.Bold);

        // Heavier strokes: more ink in the same glyph at the same size.
        static int Ink(Font f)
        {
            var atlas = f.GetAtlas(40);
            Assert.True(atlas.TryGetGlyph('H', out var g));
            int sum = 0;
            for (int y = g.PixelRect.Y; y < g.PixelRect.YMax; y++)
            for (int x = g.PixelRect.X; x < g.PixelRect.XMax; x++)
                sum += atlas.Texture.GetPixel(x, y).A;
            return sum;
        }
        Assert.True(Ink(bold) > Ink(regular) * 1.1, "bold glyph should carry clearly more ink");
    }
}

public class ShippedFontTests
{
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
    public void QuicksandFromContentLoadsWithItsBoldSibling()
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
        Assert.False(boldFromBytes.SyntheticBold);
        Assert.Equal("Quicksand", boldFromBytes.FamilyName);

        var atlas = bold.GetAtlas(48);
        Assert.True(atlas.RequestCharacters("0123456789"));
        for (char c = '0'; c <= '9'; c++)
        {
            Assert.True(atlas.TryGetGlyph(c, out var g));
            Assert.True(g.HasBitmap, $"digit {c} has pixels");
        }
    }
}

public class KerningTests
{
    private static string ContentFont(string file, [System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
        {
            var path = Path.Combine(d.FullName, "content", "fonts", file);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException(file);
    }

    [Fact]
    public void PairsFromTheGposTableTightenTheLayout()
    {
        using var font = Font.Load(ContentFont("Quicksand-Regular.ttf"))!;
        var atlas = font.GetAtlas(100);
        Assert.True(atlas.GetKerning('A', 'V') < -1, $"A-V kerning {atlas.GetKerning('A', 'V')}");
        Assert.True(atlas.GetKerning('T', 'o') < -1, $"T-o kerning {atlas.GetKerning('T', 'o')}");
        Assert.Equal(0, atlas.GetKerning('H', 'H'));

        var layout = new TextLayout();
        var settings = new TextLayoutSettings { Font = font, FontSize = 100, Rect = new Rect(0, 0, 2000, 200), Wrap = false };
        layout.Build("AV", settings);
        atlas.TryGetGlyph('A', out var a);
        atlas.TryGetGlyph('V', out var v);
        Assert.Equal(a.Advance + v.Advance + atlas.GetKerning('A', 'V'), layout.PreferredWidth, 2);
    }

    [Fact]
    public void ABrokenGposTableGivesNoKerningRatherThanAnError()
    {
        using var typeface = SKTypeface.FromFile(ContentFont("Quicksand-Regular.ttf"));
        Assert.True(typeface.TryGetTableData((uint)('G' << 24 | 'P' << 16 | 'O' << 8 | 'S'), out var gpos));
        using var font = new SKFont(typeface, 100);
        ushort a = font.GetGlyph('A'), v = font.GetGlyph('V');
        Assert.True(GposKerning.Parse(gpos)!.Get(a, v) < 0);

        Assert.Null(GposKerning.Parse(gpos.AsSpan(0, 8).ToArray()));
        Assert.Null(GposKerning.Parse(new byte[64]));
        var cut = GposKerning.Parse(gpos.AsSpan(0, gpos.Length / 3).ToArray());
        if (cut != null) Assert.InRange(cut.Get(a, v), short.MinValue, short.MaxValue); // no exception either way
        var noise = (byte[])gpos.Clone();
        new Random(3).NextBytes(noise.AsSpan(10, noise.Length - 10));
        GposKerning.Parse(noise)?.Get(a, v);
    }
}
