/*
 * Checks the pure layout functions of UiRectMath with plain numbers, without host, canvas or scene
 * objects. The cases cover the step from anchors to size and position, the conversion between
 * offsets and size delta, the corner transform and the canvas scale factor. UiRectTests covers the
 * same rules on live rects, so a failure there but not here points away from this arithmetic.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class UiRectMathTests
{
    // parent rect is 400 x 200 with its pivot at the centre: local rect (-200, -100, 400, 200)
    private static readonly Rect Parent = new(-200, -100, 400, 200);

    /// <summary>
    /// In the last row the x anchors 0.25 and 0.75 span half of 400, so the width is 200. With
    /// pivot 0 the position is the left anchor, -200 + 0.25 * 400 = -100. Both y anchors are at the
    /// middle, so the height is the size delta alone, 10.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> local position of the pivot, size
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 0f, 0f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, -190f, -80f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 190f, 80f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 400f, 200f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 0f, 0f, 360f, 180f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 30f, 0f, 100f, 400f, 30f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0.5f, 5f, 0f, 60f, 0f, -195f, 0f, 60f, 200f)]
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0f, 0f, 0f, 0f, 0f, 10f, -100f, 0f, 200f, 10f)]
    public void Anchors_pivot_and_size_delta_give_position_and_size(float aMinX, float aMinY, float aMaxX, float aMaxY,
        float pivX, float pivY, float posX, float posY, float sdX, float sdY, float expX, float expY, float expW, float expH)
    {
        var aMin = new Vector2(aMinX, aMinY);
        var aMax = new Vector2(aMaxX, aMaxY);
        var pivot = new Vector2(pivX, pivY);
        var size = UiRectMath.Size(Parent.Size, aMin, aMax, new Vector2(sdX, sdY));
        var local = UiRectMath.LocalPosition(Parent, aMin, aMax, pivot, new Vector2(posX, posY));
        Assert.Equal(new Vector2(expW, expH), size);
        Assert.Equal(new Vector2(expX, expY), local);
        var rect = UiRectMath.LocalRect(size, pivot);
        // A local rect has its pivot at the origin, so a 100 by 50 rect with a centred pivot
        // starts at (-50, -25).
        Assert.Equal(-pivot * size, rect.Min);
    }

    /// <summary>
    /// Offsets are the distances of the lower-left and upper-right corners from their anchors. In
    /// the third case the pivot (1, 0.25) turns position (-5, 7) and size (12, 8) into min (-17, 5)
    /// and max (-5, 13).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 100f, 50f, 0.5f, 0.5f)]
    [InlineData(10f, -20f, 30f, 40f, 0f, 0f)]
    [InlineData(-5f, 7f, 12f, 8f, 1f, 0.25f)]
    public void Offsets_round_trip_through_anchored_position_and_size_delta(float px, float py, float sx, float sy, float pivX, float pivY)
    {
        var pos = new Vector2(px, py);
        var sd = new Vector2(sx, sy);
        var pivot = new Vector2(pivX, pivY);
        var min = UiRectMath.OffsetMin(pos, sd, pivot);
        var max = UiRectMath.OffsetMax(pos, sd, pivot);
        Assert.Equal(sd, max - min);
        UiRectMath.FromOffsets(min, max, pivot, out var pos2, out var sd2);
        Assert.Equal(pos, pos2);
        Assert.Equal(sd, sd2);
    }

    [Fact]
    public void Corners_follow_translate_rotate_scale_order()
    {
        var local = new Rect(-50, -25, 100, 50);
        // Scaling has to come before rotation, or the factor 2 would stretch the other side of the
        // rect. Corner (-50, -25) becomes (-100, -25), then (25, -100) after the turn, then (325,
        // 300).
        var m = UiRectMath.LocalMatrix(new Vector3(300, 400, 0), 90, new Vector3(2, 1, 1));
        Span<Vector3> c = stackalloc Vector3[4];
        UiRectMath.Corners(local, m, c);
        // scaled to (-100..100, -25..25), rotated 90 degrees counter-clockwise, moved to (300, 400)
        AssertNear(new Vector3(325, 300, 0), c[0]); // bottom-left (-100, -25)
        AssertNear(new Vector3(275, 300, 0), c[1]); // top-left (-100, 25)
        AssertNear(new Vector3(275, 500, 0), c[2]); // top-right (100, 25)
        AssertNear(new Vector3(325, 500, 0), c[3]); // bottom-right (100, -25)
    }

    /// <summary>
    /// A match of 0.5 gives the geometric mean of the two ratios, so a screen turned on its side
    /// keeps scale 1, where an arithmetic mean would give about 1.17.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(2160, 3840, 2f)]
    [InlineData(600, 1000, 0.537914f)]   // sqrt(600/1080 * 1000/1920)
    [InlineData(1920, 1080, 1f)]         // sqrt(16/9 * 9/16)
    [InlineData(1280, 800, 0.702728f)]   // sqrt(1280/1080 * 800/1920)
    public void Scale_factor_blends_width_and_height_on_a_log_scale(int w, int h, float expected)
    {
        float s = UiRectMath.ScaleFactor(new Vector2(w, h), new Vector2(1080, 1920), 0.5f);
        Assert.Equal(expected, s, 4);
    }

    [Fact]
    public void Scale_factor_match_zero_uses_width_and_one_uses_height()
    {
        var reference = new Vector2(1080, 1920);
        Assert.Equal(0.5f, UiRectMath.ScaleFactor(new Vector2(540, 1920), reference, 0f), 5);
        Assert.Equal(1f, UiRectMath.ScaleFactor(new Vector2(540, 1920), reference, 1f), 5);
        // A screen of zero size yields 1, not zero or the result of taking the logarithm of zero.
        Assert.Equal(1f, UiRectMath.ScaleFactor(new Vector2(0, 0), reference, 0.5f));
    }

    /// <summary>
    /// Ten times stricter than the default tolerance in UiKit, as no canvas or scene transform is
    /// involved here.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
