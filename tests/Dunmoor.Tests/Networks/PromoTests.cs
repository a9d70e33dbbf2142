/*
 * Decodes the first promo picture at full size and again for a given window width, then compares
 * the two for size, shape, mip levels and mean colour.
 */
using Qorra.Engine;

namespace Dunmoor.Tests;

public sealed class PromoTests
{
    [Theory]
    [InlineData(360)]
    [InlineData(200)]
    [InlineData(600)]
    [InlineData(1280)]
    public void A_promo_made_for_a_window_is_at_most_twice_its_width_and_needs_no_mip_levels(int windowWidth)
    {
        using var host = new HeadlessHost(windowWidth, 800);
        Assert.True(KitLook.PromoCount > 0, "no promos ship");
        using var full = KitLook.DecodePromo(0)!;
        using var shown = KitLook.DecodePromo(0, windowWidth)!;
        Assert.False(shown.MipMaps);
        // A picture up to twice the window's width keeps its size. A wider one is halved until it
        // fits: 1000 wide for a window of 200 goes to 500, then 250, which lies between the limits
        // of 200 and 400.
        if (full.Width <= 2 * windowWidth) Assert.Equal(full.Width, shown.Width);
        else Assert.True(shown.Width <= 2 * windowWidth, $"{shown.Width} wide for a window {windowWidth} wide");
        // Halved only as far as it takes: never below the window's width, and the same shape.
        Assert.True(shown.Width >= Math.Min(full.Width, windowWidth), $"{shown.Width} wide for a window {windowWidth} wide");
        // Compared to one decimal place, which leaves room for rounding when an odd side is
        // halved.
        Assert.Equal(full.Width / (float)full.Height, shown.Width / (float)shown.Height, 1);
        // The same picture: its average colour is the full one's.
        var (a, b) = (Mean(full), Mean(shown));
        Assert.True(Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 12, $"{a} against {b}");
    }

    private static (double R, double G, double B) Mean(Texture t)
    {
        double r = 0, g = 0, b = 0;
        foreach (var p in t.Pixels) { r += p.R; g += p.G; b += p.B; }
        int n = t.Pixels.Length;
        return (r / n, g / n, b / n);
    }
}
