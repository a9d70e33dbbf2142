/*
 * Checks that dragging a held press across a picture colours the regions of the selected colour
 * along the path. The constructor builds a one-row picture in a PictureRig, attaches a
 * StrokeColoring to its picture and scroll areas, and sets a click callback that logs newly
 * coloured ids in colouredInOrder. Tests choose a colour and zoom, then drive the rig's pointer
 * and keys, stepping the host between inputs so that frames see them. The results are read from
 * the log, the brush and the scrolled content's position.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class StrokeColoringTests : IDisposable
{
    // A row of 30 regions, 4 pixels wide with a line pixel between them, across the middle of a 1000-pixel
    // picture (narrow enough to stay in view at full zoom); colours 0 and 1 alternate in pairs: 0 0 1 1 0 0 …
    private const int Count = 30, Width = 4, RowLeft = 425, RowBottom = 490, RowTop = 510;

    private readonly PictureRig rig = new();
    private readonly StrokeColoring stroke;
    private readonly List<int> colouredInOrder = [];
    private readonly LevelFileData file;
    /// <summary>
    /// Read at call time by both the click callback and stroke.selectedColor, so a test may change
    /// it after construction; it starts as colour 0.
    /// </summary>
    private int selected;

    public StrokeColoringTests()
    {
        // The pitch is Width + 1 = 5, so region i covers x from 425 + 5i to 428 + 5i, both ends
        // included, and x = 429 + 5i is left as line. Region 29 ends at 573.
        var regions = Enumerable.Range(0, Count)
            .Select(i => Levels.Box(i, i / 2 % 2, RowLeft + i * (Width + 1), RowBottom, RowLeft + i * (Width + 1) + Width - 1, RowTop))
            .ToArray();
        file = Levels.File(1000, 1000, [Levels.Red, Levels.Green], 1, regions);
        rig.source.Add("row", file);
        rig.area.Setup(0);
        var save = rig.source.GetLevelSaveData("row");
        // Colouring as the game screen does it: only a region of the selected colour, once.
        rig.area.OnPixelClicked = (x, y) =>
        {
            // The order of the conditions matters: Add comes last, so a region of another colour
            // is never saved, and it returns false for an id already in the set, which keeps
            // repeats out of the log.
            var r = file.GetRegionAt(x, y);
            if (r == null || r.colorIndex != selected || !save.coloredRegions.Add(r.id)) return;
            colouredInOrder.Add(r.id);
            rig.area.NotifyRegionColored();
        };
        // The scroll area waits as long before it takes a press for a drag as the stroke needs to
        // begin, so the two share one threshold.
        rig.scroll.delayTillDrag = StrokeColoring.HoldSeconds;
        stroke = rig.area.SceneObject.AddComponent<StrokeColoring>();
        stroke.pictureArea = rig.area;
        stroke.scrollArea = rig.scroll;
        stroke.brush = StrokeColoring.CreateBrush(rig.area.SceneObject);
        stroke.selectedColor = () => selected;
        rig.host.Step();
    }

    public void Dispose() => rig.Dispose();

    private static float CentreX(int i) => RowLeft + i * (Width + 1) + Width / 2f;

    private Vector2 Screen(float x, float y = 500) => rig.ScreenOf(new Vector2(x, y));

    private void Zoom(float zoom)
    {
        rig.scroll.CurrentZoom = zoom;
        rig.content.AnchoredPosition = Vector2.Zero;
        rig.host.Step();
    }

    /// <summary>
    /// Both ends are included: OfColour(0, 0, 9) gives 0, 1, 4, 5, 8, 9.
    /// </summary>
    private int[] OfColour(int colour, int from, int to) =>
        Enumerable.Range(from, to - from + 1).Where(i => i / 2 % 2 == colour).ToArray();

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(1f, 1)]
    [InlineData(2.5f, 0)]
    [InlineData(6f, 1)]
    public void A_held_press_dragged_across_the_row_in_one_jump_colours_every_region_of_the_colour_in_order_and_no_other(float zoom, int colour)
    {
        Zoom(zoom);
        selected = colour;
        var start = Screen(CentreX(0));
        rig.host.Pointer.Down(start.X, start.Y);
        // The extra 0.05 s carries the press past the hold threshold; moving any earlier would
        // test a pan instead.
        rig.host.StepSeconds(StrokeColoring.HoldSeconds + 0.05f);
        Assert.True(stroke.IsStroking);
        Assert.True(stroke.BrushShown);
        // Before any movement the ring already sits round the held mouse, frame after frame.
        rig.host.Step();
        var heldAt = stroke.brush!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(heldAt.X, heldAt.Y), start) < 0.5f, $"brush at {heldAt}, pointer at {start}");
        // With colour 0 selected the pointer already rests on a matching region, yet nothing may
        // be coloured until it moves or is released.
        Assert.Empty(colouredInOrder);

        // The whole row in one move: one frame's travel, however far, is sampled densely.
        var end = Screen(CentreX(Count - 1));
        // The jump is 29 × 5 = 145 picture pixels in a single frame, so regions between the ends
        // are reached only if the path is sampled, not just its end point.
        rig.host.Pointer.Move(end.X, end.Y);
        rig.host.Step();
        // The brush follows the pointer.
        var brushAt = stroke.brush!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(brushAt.X, brushAt.Y), end) < 0.5f, $"brush at {brushAt}, pointer at {end}");
        rig.host.Pointer.Up();
        rig.host.Step();

        Assert.Equal(OfColour(colour, 0, Count - 1), colouredInOrder);
        Assert.False(stroke.BrushShown);
        Assert.Equal(zoom, rig.scroll.CurrentZoom);
    }

    [Fact]
    public void A_stroke_back_and_forth_in_small_steps_colours_each_region_once_in_the_order_it_is_reached()
    {
        Zoom(3f);
        var start = Screen(CentreX(12));
        rig.host.Pointer.Down(start.X, start.Y);
        rig.host.StepSeconds(StrokeColoring.HoldSeconds + 0.05f);
        // Each leg takes six moves. The middle one, from 20 back to 8, covers 60 picture pixels,
        // so every move spans 10 pixels, two whole regions, and a stroke that looked only at
        // pointer positions would miss some.
        float[] path = [CentreX(20), CentreX(8), CentreX(16)];
        float at = CentreX(12);
        foreach (var x in path)
        {
            for (int k = 1; k <= 6; k++)
            {
                var p = Screen(at + (x - at) * k / 6f);
                rig.host.Pointer.Move(p.X, p.Y);
                rig.host.Step();
            }
            at = x;
        }
        rig.host.Pointer.Up();
        rig.host.Step();
        // Colour 0 in 12..20 first (12, 13, 16, 17, 20), then back down (9, 8); nothing twice.
        Assert.Equal([12, 13, 16, 17, 20, 9, 8], colouredInOrder);
    }

    [Fact]
    public void A_quick_drag_pans_and_colours_nothing()
    {
        Zoom(3f);
        var start = Screen(CentreX(0));
        var before = rig.content.AnchoredPosition;
        rig.host.Pointer.Down(start.X, start.Y);
        rig.host.Step();
        // The drag begins one frame after the press rather than after HoldSeconds, which is what
        // makes it a pan.
        for (int k = 1; k <= 5; k++)
        {
            rig.host.Pointer.Move(start.X + 30 * k, start.Y);
            rig.host.Step();
        }
        rig.host.Pointer.Up();
        rig.host.Step();
        Assert.Empty(colouredInOrder);
        Assert.NotEqual(before, rig.content.AnchoredPosition);
        Assert.False(stroke.IsStroking);
    }

    [Fact]
    public void A_drag_with_shift_held_strokes_at_once()
    {
        Zoom(2f);
        var start = Screen(CentreX(0));
        var before = rig.content.AnchoredPosition;
        // Shift goes down a frame before the press, and no hold time is waited out: the stroke has
        // to start from the key alone.
        rig.host.Keys.Down(Key.Shift);
        rig.host.Step();
        rig.host.Pointer.Down(start.X, start.Y);
        rig.host.Step();
        var end = Screen(CentreX(9));
        for (int k = 1; k <= 4; k++)
        {
            var p = Vector2.Lerp(start, end, k / 4f);
            rig.host.Pointer.Move(p.X, p.Y);
            rig.host.Step();
        }
        rig.host.Pointer.Up();
        rig.host.Keys.Up(Key.Shift);
        rig.host.Step();
        Assert.Equal(OfColour(0, 0, 9), colouredInOrder);
        // An unchanged position shows that the scroll area did not pan along with the stroke.
        Assert.Equal(before, rig.content.AnchoredPosition);
    }

    [Fact]
    public void A_press_held_still_and_released_is_a_tap()
    {
        var offered = new List<(int, int)>();
        var colouring = rig.area.OnPixelClicked;
        rig.area.OnPixelClicked = (x, y) =>
        {
            offered.Add((x, y));
            colouring!(x, y);
        };
        var at = Screen(CentreX(1));
        rig.host.Pointer.Down(at.X, at.Y);
        // Held far longer than the hold time but never moved, the press must still colour region 1
        // once, on release or before, and leave no stroke or brush behind.
        rig.host.StepSeconds(1.2f);
        rig.host.Pointer.Up();
        rig.host.Step();
        Assert.Equal([1], colouredInOrder);
        Assert.False(stroke.IsStroking);
        Assert.False(stroke.BrushShown);
    }

    [Fact]
    public void Samples_are_never_further_apart_than_the_spacing_and_end_on_the_target()
    {
        var list = new List<Vector2>();
        (Vector2 a, Vector2 b)[] cases = [(new(0, 0), new(0, 0)), (new(0, 0), new(0.3f, 0)), (new(10, 10), new(-290, 410))];
        foreach (var (a, b) in cases)
        {
            // The list is reused, so Sample has to replace its contents: points left from an
            // earlier case would show as a gap from (10, 10).
            StrokeColoring.Sample(a, b, 0.5f, list);
            Assert.Equal(b, list[^1]);
            var prev = a;
            foreach (var p in list)
            {
                Assert.True(Vector2.Distance(prev, p) <= 0.5f + 1e-4f, $"gap {Vector2.Distance(prev, p)} between {prev} and {p}");
                prev = p;
            }
        }
    }
}
