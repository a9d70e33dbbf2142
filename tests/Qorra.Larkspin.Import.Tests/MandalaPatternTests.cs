/*
 * Checks MandalaPattern from both ends: that consecutive numbers differ in their main choices and
 * that a number always paints the same layer, then that a painted layer survives LevelPipeline, is
 * written to disk and reads back through LevelInvariants as a playable level.
 */
namespace Qorra.Larkspin.Import.Tests;

public class MandalaPatternTests
{
    [Fact]
    public void A_run_of_numbers_longer_than_a_year_never_repeats_its_main_choices()
    {
        Assert.True(MandalaPattern.DistinctRun >= 366);
        // The starts cover zero, a run crossing from negative to positive, and the top of the
        // range: there the last number is int.MaxValue - 1, so start + i does not overflow.
        foreach (int start in new[] { 0, 20_000, -5, int.MaxValue - MandalaPattern.DistinctRun })
        {
            var looks = Enumerable.Range(0, MandalaPattern.DistinctRun)
                .Select(i => new MandalaPattern(start + i))
                .Select(p => (p.Fold, p.OuterMotif, p.PaletteIndex))
                .ToList();
            Assert.Equal(looks.Count, looks.Distinct().Count());
        }
    }

    [Fact]
    public void The_same_number_paints_the_same_layer_and_the_next_one_another()
    {
        var a = new MandalaPattern(20_457).Fill(96);
        Assert.Equal(a, new MandalaPattern(20_457).Fill(96));
        Assert.NotEqual(a, new MandalaPattern(20_458).Fill(96));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    [InlineData(20_456)]
    [InlineData(20_700)]
    public void A_pattern_becomes_a_level_with_every_colour_used_and_a_day_s_worth_of_regions(int number)
    {
        const int size = 768;
        var pattern = new MandalaPattern(number);
        var built = LevelPipeline.Build(pattern.Fill(size), pattern.Colors, size, size, PipelineOptions.For(size, size));
        var dir = Path.Combine(TestPaths.TempDir(), "mandala-" + number);
        built.Write(dir, "mandala-" + number);
        var level = LevelInvariants.Assert(dir, "mandala-" + number);
        Assert.InRange(level.Regions.Count, 40, 400);
        // Equal counts mean no palette entry is left without a region, as long as each ColorIndex
        // points into the palette.
        Assert.Equal(level.Palette.Count, level.Regions.Select(r => r.ColorIndex).Distinct().Count());
        Assert.True(level.Palette.Count >= 4, $"{level.Palette.Count} colours");
    }
}
