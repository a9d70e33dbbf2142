/*
 * Pins the easing curves by number, calling Easing.Evaluate directly with no host or frames. One
 * test compares single points with values worked out by hand, one checks the ends and the clamping
 * for the whole Ease enum, and one samples the two curves whose range matters.
 */
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class EasingTests
{
    /// <summary>
    /// The mirrored curves follow from their partners: InOutQuad gives 2 * 0.25^2 = 0.125 at 0.25
    /// and 1 - 0.125 = 0.875 at 0.75, and InBounce at 0.5 is 1 - 0.765625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]      // 1 + 2.70158 * -0.125 + 1.70158 * 0.25
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]       // 7.5625 * 0.04
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]     // 7.5625 * (0.5 - 1.5/2.75)^2 + 0.75
    [InlineData(Ease.OutBounce, 0.8f, 0.94f)]         // third bounce
    [InlineData(Ease.OutBounce, 0.95f, 0.9845312f)]   // last bounce: 7.5625 * (0.95 - 2.625/2.75)^2 + 0.984375
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    public void Curves_have_their_known_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Every_curve_starts_at_zero_and_ends_at_one_and_clamps_time()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
            Assert.Equal(1f, Easing.Evaluate(ease, 3f), 4);
            Assert.Equal(0f, Easing.Evaluate(ease, -1f), 4);
        }
    }

    [Fact]
    public void Out_back_overshoots_and_out_bounce_stays_within_range()
    {
        // The bounce limits start at the wrong ends, so the first sample replaces them.
        float max = 0, bounceMin = 1, bounceMax = 0;
        for (int i = 0; i <= 100; i++)
        {
            max = MathF.Max(max, Easing.Evaluate(Ease.OutBack, i / 100f));
            float b = Easing.Evaluate(Ease.OutBounce, i / 100f);
            bounceMin = MathF.Min(bounceMin, b);
            bounceMax = MathF.Max(bounceMax, b);
        }
        // By the formula above OutBack peaks at about 1.1 near t = 0.58, which steps of 0.01 hit
        // closely enough.
        Assert.True(max > 1.09f, $"OutBack peaked at {max}");
        Assert.True(bounceMin >= 0 && bounceMax <= 1.0001f);
    }
}
