/*
 * Checks how the picture area fits a level into its view, limits the zoom, turns taps into pixels,
 * refits after a resize and drives the label threshold. Tests typically add a level to the rig's
 * source, call Setup(0), change the scroll state and step the host before reading results.
 * ScreenOf supplies screen positions for known picture points, and rig.offered collects the pixels
 * passed to the click callback. Tests that need other area settings replace the rig through
 * NewRig, since those must be in place before the area is initialized.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class PictureAreaTests : IDisposable
{
    private PictureRig rig = new();

    public void Dispose() => rig.Dispose();

    private void NewRig(Action<PictureArea> configure)
    {
        // The old rig has to go first: its Dispose resets the shared PictureLevelSource, which
        // would otherwise wipe out the source the new rig has just installed.
        rig.Dispose();
        rig = new PictureRig(configure);
    }

    /// <summary>
    /// Splits the picture into a left half of colour 0 and a right half of colour 1. Bounds are
    /// inclusive, so a width of 100 gives columns 0 to 49 and 50 to 99.
    /// </summary>
    private static LevelFileData Plain(int w, int h) =>
        Levels.File(w, h, [Levels.Red, Levels.Green], 1, Levels.Box(0, 0, 0, 0, w / 2 - 1, h - 1), Levels.Box(1, 1, w / 2, 0, w - 1, h - 1));

    [Theory]
    [InlineData(2048, 2048, 0f, 1f, 0.48828125f, 1f + 2.048f)]
    [InlineData(2048, 2048, 0f, 2.5f, 0.48828125f, 2.5f + 2.048f)]
    [InlineData(500, 400, 0f, 1f, 1f, 0f)]                 // smaller than the view: natural size, maxScale - 1
    [InlineData(2000, 1000, 50f, 1f, 0.45f, 1f + 1f / 0.45f)] // padding shrinks the room to 900 x 900
    public void Setup_fits_the_picture_and_limits_the_zoom(int w, int h, float padding, float maxScale, float scale, float maxZoom)
    {
        NewRig(a =>
        {
            a.edgePadding = padding;
            a.maxScale = maxScale;
        });
        rig.source.Add("lvl", Plain(w, h));
        rig.area.Setup(0);
        var c = rig.area.PictureContainer!;
        Assert.True(c.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(w, h), c.Size);
        // The scale is the smaller ratio of padded view to picture, capped at 1. For 2000 x 1000
        // with padding 50, the room is 1000 - 2 * 50 = 900 and 900 / 2000 gives 0.45.
        Assert.Equal(scale, c.LocalScale.X, 6);
        // When the picture is shrunk the limit is maxScale + 1 / scale, so 1000 / 2048 gives 1 +
        // 2.048.
        Assert.Equal(maxZoom, rig.scroll.MaxZoom, 4);
        // The zoom starts at 1 in all four cases, even in the natural-size one, where MaxZoom is
        // 0.
        Assert.Equal(1f, rig.scroll.CurrentZoom);
    }

    [Fact]
    public void Setup_without_an_active_level_leaves_the_area_cleared_and_hidden()
    {
        // Nothing was added to the source, so ActiveLevelData is null; the container must still
        // exist, only inactive.
        rig.area.Setup(0);
        Assert.False(rig.area.PictureContainer!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Candidates_are_twenty_rings_of_nine_with_the_tap_point_first_in_every_ring()
    {
        var list = new List<Vector2>();
        PictureArea.FillCandidates(new Vector2(10, 20), 0.1f, list);
        Assert.Equal(180, list.Count);
        for (int k = 0; k < 20; k++) Assert.Equal(new Vector2(10, 20), list[k * 9]);
        // The first four offsets lie on the axes at the full distance, the diagonals at half of it
        // along each axis.
        float r = 2.6f, h = 1.3f; // ring 1
        Vector2[] ring1 =
        [
            new(10, 20), new(10 + r, 20), new(10 - r, 20), new(10, 20 + r), new(10, 20 - r),
            new(10 + h, 20 + h), new(10 - h, 20 - h), new(10 + h, 20 - h), new(10 - h, 20 + h),
        ];
        for (int i = 0; i < 9; i++)
        {
            Assert.Equal(ring1[i].X, list[9 + i].X, 4);
            Assert.Equal(ring1[i].Y, list[9 + i].Y, 4);
        }
        // Distances 2.6 for ring 1 and 47.6 for ring 19 both fit 0.1 + 2.5 * ring; index 19 * 9 +
        // 1 is that ring's point to the right.
        Assert.Equal(10 + 47.6f, list[19 * 9 + 1].X, 3);
    }

    /// <summary>Colours like the game screen: an uncoloured region of the selected colour at the pixel.</summary>
    private void ColourLikeTheGame(int selected)
    {
        // This replaces the recorder installed by the rig, so it has to add to offered itself. The
        // callback returns no value: a hit shows only in the save entry and the
        // NotifyRegionColored call, and the entry is written first.
        rig.area.OnPixelClicked = (x, y) =>
        {
            rig.offered.Add((x, y));
            var level = rig.source.ActiveLevelData!;
            var file = rig.source.GetLevelFileData(level.Id)!;
            var save = rig.source.GetLevelSaveData(level.Id);
            var region = file.GetRegionAt(x, y);
            if (region == null || region.colorIndex != selected || save.coloredRegions.Contains(region.id)) return;
            save.coloredRegions.Add(region.id);
            rig.area.NotifyRegionColored();
        };
    }

    [Fact]
    public void A_tap_beside_a_region_colours_it_through_the_first_candidate_that_hits_and_stops()
    {
        // Region 0 (colour 1) fills the picture around; region 1 (the selected colour 0) is pixels 13..15 of row 20;
        // region 2 (colour 0 too) sits above the tap and would be hit by later candidates.
        var file = Levels.File(100, 100, [Levels.Red, Levels.Green], 1,
            Levels.Box(0, 1, 0, 0, 12, 99),
            Levels.Box(1, 0, 13, 20, 15, 20),
            Levels.Box(2, 0, 10, 23, 11, 24));
        rig.source.Add("lvl", file);
        rig.area.Setup(0);
        rig.host.Step();
        ColourLikeTheGame(0);
        // All nine points of ring 0 stay in pixel (10, 20), which belongs to region 0 and has the
        // wrong colour. Ring 1 offers that pixel again, then 10.5 + 2.6 = 13.1 reaches region 1 at
        // offer 11. Going on would reach (10.5, 23.1) in region 2, so a single coloured region
        // proves the search stopped.
        var tap = rig.ScreenOf(new Vector2(10.5f, 20.5f));
        rig.host.Tap(tap.X, tap.Y, 1);
        Assert.Equal([1], rig.source.saves["lvl"].coloredRegions);
        Assert.Equal((13, 20), rig.offered[^1]);
        // Ring 0 (the tap point and its near neighbours), then ring 1's tap point and its first point.
        Assert.Equal(11, rig.offered.Count);
    }

    [Theory]
    [InlineData(100f, 50f, false)]   // exactly on the right edge
    [InlineData(50f, 100f, false)]   // exactly on the top edge
    [InlineData(-0.5f, 50f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(99.9f, 99.9f, true)]
    public void Taps_off_the_picture_offer_nothing(float x, float y, bool offered)
    {
        rig.source.Add("lvl", Plain(100, 100));
        rig.area.Setup(0);
        // The tap itself is checked before its candidates: from X = -0.5 ring 1 would reach 2.1,
        // inside the picture, yet nothing may be offered. The check needs the fractional value, as
        // a cast to int would turn -0.5 into 0. Valid positions run from 0 up to, but not
        // including, the size.
        rig.area.OnPictureAreaClicked(rig.ScreenOf(new Vector2(x, y)));
        Assert.Equal(offered, rig.offered.Count > 0);
    }

    [Fact]
    public void A_tap_near_a_corner_drops_the_candidates_outside_and_keeps_the_order()
    {
        rig.source.Add("lvl", Plain(100, 100));
        rig.area.Setup(0);
        // Ring 1 already leaves the picture on two sides here, at X = -1.1 and Y = 101.1.
        var p = new Vector2(1.5f, 98.5f);
        rig.area.OnPictureAreaClicked(rig.ScreenOf(p));
        var all = new List<Vector2>();
        PictureArea.FillCandidates(p, 0.1f, all);
        // Filtering comes before the cast, so truncation only meets non-negative values. Repeated
        // pixels stay in the list, as ring 0 alone gives (1, 98) nine times. The recorder colours
        // nothing, so the search runs to its end.
        var expected = all.Where(c => c.X >= 0 && c.Y >= 0 && c.X < 100 && c.Y < 100).Select(c => ((int)c.X, (int)c.Y)).ToList();
        Assert.True(expected.Count < 180);
        Assert.Equal(expected, rig.offered);
    }

    [Fact]
    public void Taps_go_through_the_zoomed_and_panned_view()
    {
        rig.source.Add("lvl", Plain(2000, 2000));
        rig.area.Setup(0);
        rig.scroll.CurrentZoom = 2f;
        rig.content.AnchoredPosition = new Vector2(300, -200);
        rig.host.Step();
        // The fractions .25 and .75 show that the pixel is found by truncation, not rounding:
        // 1234.75 must give 1234.
        var p = new Vector2(777.25f, 1234.75f);
        rig.area.OnPictureAreaClicked(rig.ScreenOf(p));
        Assert.Equal((777, 1234), rig.offered[0]);
    }

    [Theory]
    [InlineData(1000, 1000, 500, 800, 2f)]   // narrower: the fit shrinks, the zoom relative to it stays
    [InlineData(600, 1000, 1000, 600, 2f)]   // portrait to landscape: the height now decides the fit
    [InlineData(400, 400, 1000, 1000, 6f)]   // the old zoom beyond the new, lower limit is brought down to it
    public void A_resized_view_fits_again_and_keeps_the_picture_point_at_the_centre(float w0, float h0, float w1, float h1, float zoom)
    {
        NewRig(_ => { });
        SetView(w0, h0);
        rig.source.Add("lvl", Plain(2048, 2048));
        rig.area.Setup(0);
        var seen = new Vector2(1300, 700);
        float s0 = rig.area.PictureContainer!.LocalScale.X;
        rig.scroll.CurrentZoom = MathF.Min(zoom, rig.scroll.MaxZoom);
        // Pans the content so that the chosen point sits at the view's centre. At scale 1000 /
        // 2048 and zoom 2, X is -(1300 - 1024) * 0.48828125 * 2 = -269.53.
        rig.content.AnchoredPosition = -(seen - new Vector2(1024)) * s0 * rig.scroll.CurrentZoom;
        rig.host.Step();
        Assert.Equal(PictureRig.Centre.X, rig.ScreenOf(seen).X, 1);

        SetView(w1, h1);
        // No call tells the area about the new size; it has to notice and refit during this step.
        rig.host.Step();
        float s1 = MathF.Min(w1, h1) / 2048f;
        Assert.Equal(s1, rig.area.PictureContainer!.LocalScale.X, 5);
        Assert.Equal(1f + 1f / s1, rig.scroll.MaxZoom, 4);
        // In the last case the 400 view allows 1 + 5.12 = 6.12, so zoom 6 is valid at first; the
        // 1000 view allows only 3.048 and brings it down.
        float expectedZoom = MathF.Min(zoom, 1f + 1f / s1);
        Assert.Equal(expectedZoom, rig.scroll.CurrentZoom, 4);
        var centre = rig.ScreenOf(seen);
        Assert.Equal(PictureRig.Centre.X, centre.X, 1);
        Assert.Equal(PictureRig.Centre.Y, centre.Y, 1);
    }

    private void SetView(float w, float h)
    {
        // The scroll rectangle and its content change together, matching the equal sizes the rig
        // gives them.
        rig.scroll.RectT.SizeDelta = new Vector2(w, h);
        rig.content.SizeDelta = new Vector2(w, h);
    }

    [Fact]
    public void Completing_zooms_back_out_and_turns_touch_off_until_the_next_clear()
    {
        rig.source.Add("lvl", Plain(2048, 2048));
        rig.area.Setup(0);
        rig.scroll.CurrentZoom = 2.5f;
        rig.content.AnchoredPosition = new Vector2(100, 50);
        rig.area.NotifyLevelCompleted();
        // Zooming out is animated, so time has to pass before the end values can be read.
        rig.host.StepSeconds(0.6f);
        Assert.Equal(1f, rig.scroll.CurrentZoom, 4);
        Assert.Equal(Vector2.Zero, rig.content.AnchoredPosition);
        // The tap lands at the view's centre, over the picture, so an empty list means touch was
        // ignored and not that the tap missed.
        rig.host.Tap(540, 960, 1);
        Assert.Empty(rig.offered);
        rig.area.Clear();
        Assert.False(rig.scroll.DisableTouch);
    }

    [Fact]
    public void A_hint_zooms_to_the_region_number_at_the_maximum_zoom()
    {
        var file = Levels.File(2048, 2048, [Levels.Red], 1, Levels.Box(0, 0, 0, 0, 2047, 2047, numberX: 1200, numberY: 900));
        rig.source.Add("lvl", file);
        rig.area.Setup(0);
        rig.area.ZoomInOnRegion(file.regions[0]);
        Assert.True(rig.scroll.isAnimating);
        float s = 1000f / 2048, m = rig.scroll.MaxZoom;
        // X and Y hold the target pan and Z the target zoom. With m = 3.048 the pan is about
        // (-261.94, 184.55); Y is positive because 900 lies below the picture's middle.
        Assert.Equal(new Vector3(-(1200 - 1024) * s * m, -(900 - 1024) * s * m, m), rig.scroll.toValues);
        rig.host.StepSeconds(0.6f);
        // The region's number position is now in the middle of the view.
        var centre = rig.ScreenOf(new Vector2(1200, 900));
        Assert.Equal(PictureRig.Centre.X, centre.X, 1);
        Assert.Equal(PictureRig.Centre.Y, centre.Y, 1);
    }

    [Theory]
    [InlineData(1.0f, 100f)]
    [InlineData(1.4f, 100f)]  // still below where labels start appearing
    [InlineData(2.0f, 55f)]   // halfway
    [InlineData(2.6f, 10f)]   // all labels from here on
    [InlineData(3.0f, 10f)]
    public void The_label_threshold_falls_from_the_largest_to_the_smallest_size_as_the_zoom_grows(float zoom, float threshold)
    {
        NewRig(a =>
        {
            // Both settings are measured back from the maximum zoom. Over the range 1 to 3, 0.8
            // puts the start at 1.4 and 0.2 the end at 2.6; zoom 2 is halfway, giving 100 - 90 / 2
            // = 55.
            a.numberStartAppearing = 0.8f;
            a.numberEndAppearing = 0.2f;
        });
        rig.source.Add("lvl", Plain(1000, 1000)); // natural size: MaxZoom = maxScale - 1 = 0, so set the limits by hand
        rig.area.Setup(0);
        rig.scroll.MinZoom = 1f;
        rig.scroll.MaxZoom = 3f;
        rig.scroll.CurrentZoom = zoom;
        rig.area.UpdateColorNumbersText();
        Assert.Equal(threshold, rig.area.ColorNumbers!.MinSizeToShow, 3);
    }

    [Fact]
    public void Zooming_in_makes_the_numbers_of_smaller_regions_appear()
    {
        NewRig(a =>
        {
            // 1 and 0 spread the change over the whole zoom range, so the threshold is 100 at the
            // lowest zoom and 10 at the highest.
            a.numberStartAppearing = 1f;
            a.numberEndAppearing = 0f;
        });
        var file = Levels.File(2048, 2048, [Levels.Red, Levels.Green], 1,
            Levels.Box(0, 0, 0, 0, 1023, 2047, numberSize: 400),
            Levels.Box(1, 1, 1024, 0, 2047, 1023, numberSize: 56),
            Levels.Box(2, 1, 1024, 1024, 2047, 2047, numberSize: 12));
        rig.source.Add("lvl", file);
        rig.area.Setup(0);
        rig.host.Step();
        var numbers = rig.area.ColorNumbers!;
        // Size 400 is clamped to 100, which just meets the threshold of 100; 56 and 12 stay below
        // it.
        Assert.Equal(1, numbers.LabelCount);
        // Halfway between the limits: threshold 55 shows the 56 label too.
        rig.scroll.ZoomTo(0, 0, (rig.scroll.MinZoom + rig.scroll.MaxZoom) / 2);
        rig.host.StepSeconds(0.6f);
        Assert.Equal(2, numbers.LabelCount);
        // At full zoom the threshold is 10, so the label of size 12 passes as well.
        rig.scroll.ZoomTo(0, 0, rig.scroll.MaxZoom);
        rig.host.StepSeconds(0.6f);
        Assert.Equal(3, numbers.LabelCount);
    }
}
