/*
 * Checks pair kerning at two levels: through the atlas and the layout of a real font, and by
 * handing GposKerning.Parse intact, truncated and random table bytes.
 */
using Qorra.Engine;
using SkiaSharp;

namespace Qorra.Engine.Tests;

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
    public void Pairs_from_the_gpos_table_tighten_the_layout()
    {
        using var font = Font.Load(ContentFont("Quicksand-Regular.ttf"))!;
        var atlas = font.GetAtlas(100);
        // At size 100 this asks for more than a hundredth of the font size, so a rounding error
        // cannot pass as kerning.
        Assert.True(atlas.GetKerning('A', 'V') < -1, $"A-V kerning {atlas.GetKerning('A', 'V')}");
        Assert.True(atlas.GetKerning('T', 'o') < -1, $"T-o kerning {atlas.GetKerning('T', 'o')}");
        Assert.Equal(0, atlas.GetKerning('H', 'H'));

        var layout = new TextLayout();
        var settings = new TextLayoutSettings { Font = font, FontSize = 100, Rect = new Rect(0, 0, 2000, 200), Wrap = false };
        layout.Build("AV", settings);
        atlas.TryGetGlyph('A', out var a);
        atlas.TryGetGlyph('V', out var v);
        // Two letters have one gap, so the kerning is counted once in the line width.
        Assert.Equal(a.Advance + v.Advance + atlas.GetKerning('A', 'V'), layout.PreferredWidth, 2);
    }

    [Fact]
    public void A_broken_gpos_table_gives_no_kerning_rather_than_an_error()
    {
        using var typeface = SKTypeface.FromFile(ContentFont("Quicksand-Regular.ttf"));
        // The tag packs four ASCII letters with G in the highest byte, giving 0x47504F53.
        Assert.True(typeface.TryGetTableData((uint)('G' << 24 | 'P' << 16 | 'O' << 8 | 'S'), out var gpos));
        using var font = new SKFont(typeface, 100);
        ushort a = font.GetGlyph('A'), v = font.GetGlyph('V');
        Assert.True(GposKerning.Parse(gpos)!.Get(a, v) < 0);

        Assert.Null(GposKerning.Parse(gpos.AsSpan(0, 8).ToArray()));
        Assert.Null(GposKerning.Parse(new byte[64]));
        var cut = GposKerning.Parse(gpos.AsSpan(0, gpos.Length / 3).ToArray());
        if (cut != null) Assert.InRange(cut.Get(a, v), short.MinValue, short.MaxValue); // no exception either way
        var noise = (byte[])gpos.Clone();
        // The fixed seed repeats the same noise on each run. The first 10 bytes, the table's
        // version and list offsets, stay intact so that the parser can follow real offsets into
        // garbage.
        new Random(3).NextBytes(noise.AsSpan(10, noise.Length - 10));
        GposKerning.Parse(noise)?.Get(a, v);
    }
}
