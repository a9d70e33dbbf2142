/*
 * Checks the digit labels drawn over a picture: their size, place, order and vertex layout, and
 * when they appear or are rebuilt. Show loads one level into the rig, sets the size threshold,
 * steps a frame and reads the label mesh into the shared stream list. Most tests then measure that
 * list in groups of six vertices per glyph, so region order and digit order decide which group
 * belongs to which label. The digit splitter is also tested directly, with a plain buffer and no
 * level.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class ColorNumbersTextTests : IDisposable
{
    private readonly PictureRig rig = new();
    private readonly List<UiVertex> stream = [];

    public void Dispose() => rig.Dispose();

    private ColorNumbersText Numbers => rig.area.ColorNumbers!;

    private void Show(float minSizeToShow, params Region[] regions)
    {
        // Twelve entries keep colour index 11 inside the palette, which the two-digit label test
        // relies on.
        var palette = Enumerable.Range(0, 12).Select(_ => Levels.Red).ToArray();
        rig.source.Add("lvl", Levels.File(2048, 2048, palette, 1, regions));
        rig.area.Setup(0);
        Numbers.MinSizeToShow = minSizeToShow;
        Numbers.Refresh();
        rig.host.Step();
        Numbers.Mesh.GetTriangleStream(stream);
    }

    /// <summary>Bounds of the glyph quads of one label (six stream vertices per glyph, labels in region order).</summary>
    private static Rect Bounds(List<UiVertex> s, int firstGlyph, int glyphs)
    {
        // Starting from the opposite extremes lets the first vertex replace all four values. With
        // firstGlyph 1 and glyphs 1 the loop reads stream entries 6 to 11.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = firstGlyph * 6; i < (firstGlyph + glyphs) * 6; i++)
        {
            var p = s[i].Position;
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    [Theory]
    [InlineData(500, 10f, 100f)] // clamped to the maximum
    [InlineData(60, 10f, 60f)]
    [InlineData(3, 10f, 10f)]    // raised to the minimum, shown when the threshold allows
    public void A_single_digit_label_is_exactly_its_clamped_size_tall(int numberSize, float threshold, float height)
    {
        Show(threshold, Levels.Box(0, 0, 0, 0, 999, 999, numberSize: numberSize, numberX: 400, numberY: 300));
        Assert.Equal(6, stream.Count);
        var b = Bounds(stream, 0, 1);
        // The padded box's larger side (here the height, with the measure's + 1) is exactly the size.
        Assert.Equal(height, b.Height, 3);
        Assert.True(b.Width < b.Height);
        // X is compared after rounding to whole units but Y to three decimals, so horizontal
        // centring is held less tightly.
        Assert.Equal(400f, b.X + b.Width / 2, 0);
        Assert.Equal(300f, b.Y + b.Height / 2, 3);
    }

    [Theory]
    [InlineData(3, 10.5f, 0)]
    [InlineData(3, 10f, 1)]
    [InlineData(99, 100f, 0)]  // with the threshold at the maximum only labels that reach it show
    [InlineData(100, 100f, 1)]
    public void Labels_below_the_threshold_are_left_out(int numberSize, float threshold, int labels)
    {
        // The size is clamped before it meets the threshold, and the comparison is inclusive: 3 is
        // raised to 10, which fails 10.5 but passes 10. Colour index 0 gives a single digit, hence
        // six vertices per label.
        Show(threshold, Levels.Box(0, 0, 0, 0, 999, 999, numberSize: numberSize));
        Assert.Equal(labels, Numbers.LabelCount);
        Assert.Equal(labels * 6, stream.Count);
    }

    [Fact]
    public void A_two_digit_label_is_exactly_its_size_wide_and_centred_on_its_number_position()
    {
        Show(10f, Levels.Box(0, 11, 0, 0, 999, 999, numberSize: 80, numberX: 500, numberY: 700));
        Assert.Equal(12, stream.Count);
        // GetDigits yields the lowest digit first, while the stream has to run from left to right,
        // so glyph 0 must be the left one.
        var first = Bounds(stream, 0, 1);
        var second = Bounds(stream, 1, 1);
        Assert.True(first.XMax <= second.XMin + 0.001f, "the most significant digit comes first");
        // The glyph widths (each with the measure's + 1) add up to exactly the size.
        var both = Bounds(stream, 0, 2);
        Assert.Equal(80f, both.Width, 3);
        // With two digits the width is the larger side and takes the full 80, the reverse of the
        // single-digit case, where the height does.
        Assert.True(both.Height < 80);
        Assert.Equal(500f, both.X + both.Width / 2, 0);
    }

    [Fact]
    public void Each_glyph_is_written_top_left_top_right_bottom_right_bottom_right_bottom_left_top_left()
    {
        // Y grows upwards here, so the bottom corners have the smaller Y. Corners shared by the
        // two triangles are compared exactly, without a tolerance.
        Show(10f, Levels.Box(0, 0, 0, 0, 999, 999, numberSize: 50));
        var p = stream.Select(v => new Vector2(v.Position.X, v.Position.Y)).ToArray();
        Assert.True(p[0].X < p[1].X && p[0].Y == p[1].Y);   // TL, TR
        Assert.True(p[2].X == p[1].X && p[2].Y < p[1].Y);   // BR
        Assert.Equal(p[2], p[3]);                            // BR
        Assert.True(p[4].X == p[0].X && p[4].Y == p[2].Y);  // BL
        Assert.Equal(p[0], p[5]);                            // TL
        // Copied from the reference glyph "1": texture coordinates and colour are kept.
        Assert.NotEqual(p[0], Vector2.Zero);
        Assert.Equal(new Color32(255, 255, 255, 255), stream[0].Color);
        Assert.NotEqual(stream[0].Uv0, stream[2].Uv0);
    }

    [Fact]
    public void Coloured_and_colourless_regions_get_no_label_and_colouring_removes_one_label_only()
    {
        Show(10f,
            Levels.Box(0, 0, 0, 0, 99, 99, numberSize: 50, numberX: 50, numberY: 50),
            Levels.Box(1, -1, 100, 0, 199, 99, numberSize: 50),
            Levels.Box(2, 1, 200, 0, 299, 99, numberSize: 50, numberX: 250, numberY: 50),
            Levels.Box(3, 2, 300, 0, 399, 99, numberSize: 50, numberX: 350, numberY: 50));
        Assert.Equal(3, Numbers.LabelCount);
        // Region 1 has colour index -1 and gets no label, so glyphs 0, 1 and 2 belong to regions
        // 0, 2 and 3.
        var third = Bounds(stream, 2, 1);
        rig.source.GetLevelSaveData("lvl").coloredRegions.Add(2);
        rig.area.NotifyRegionColored();
        rig.host.Step();
        // The call has to replace what the list held before. If it appended, glyph 1 would still
        // be region 2's old label and the last check would fail.
        Numbers.Mesh.GetTriangleStream(stream);
        Assert.Equal(2, Numbers.LabelCount);
        Assert.Equal(third, Bounds(stream, 1, 1)); // region 3's label did not move
    }

    [Fact]
    public void A_threshold_change_that_shows_the_same_labels_does_not_rebuild()
    {
        // Sizes 50 and 20 both pass thresholds 10 and 15, so the version must stay the same; 30
        // drops the second label and forces a new mesh.
        Show(10f, Levels.Box(0, 0, 0, 0, 99, 99, numberSize: 50), Levels.Box(1, 0, 100, 0, 199, 99, numberSize: 20));
        int version = Numbers.MeshVersion;
        Numbers.MinSizeToShow = 15f;
        rig.host.Step();
        Assert.Equal(version, Numbers.MeshVersion);
        Numbers.MinSizeToShow = 30f;
        rig.host.Step();
        Assert.NotEqual(version, Numbers.MeshVersion);
        Assert.Equal(1, Numbers.LabelCount);
    }

    [Theory]
    [InlineData(12, new[] { 2, 1 })]
    [InlineData(0, new[] { 0 })]
    [InlineData(7, new[] { 7 })]
    [InlineData(305, new[] { 5, 0, 3 })]
    [InlineData(-4, new int[0])]
    public void Digits_come_least_significant_first(int number, int[] digits)
    {
        // Ten entries hold the digits of the largest int, 2147483647.
        Span<int> buffer = stackalloc int[10];
        // The return value is the digit count: zero still gives one digit, while a negative number
        // gives none and leaves an empty slice.
        int n = ColorNumbersText.GetDigits(number, buffer);
        Assert.Equal(digits, buffer[..n].ToArray());
    }
}
