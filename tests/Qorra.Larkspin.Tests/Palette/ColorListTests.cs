/*
 * Checks the strip of colour swatches: which colour is selected, when the listener is told, and
 * how finished swatches leave. The constructor builds a canvas, a strip and its item container by
 * hand, then initializes the list. A test puts a level in the memory source with Level, opens it
 * with list.Setup(0), finishes colours with Finish and steps the headless host to let time pass.
 * Listener calls collect in selected, which many tests clear first so that only later selections
 * count.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class ColorListTests : IDisposable
{
    private readonly HeadlessHost host = new(1080, 1920);
    private readonly MemoryLevelSource source = new();
    private readonly ColorList list;
    private readonly List<int> selected = [];

    public ColorListTests()
    {
        // Current is static, so Dispose has to reset it or the next test would start with this
        // test's levels.
        PictureLevelSource.Current = source;
        var root = new SceneObject("canvas");
        root.AddComponent<Canvas>();
        var strip = new SceneObject("color_list", root);
        strip.AddComponent<UiRect>().SizeDelta = new Vector2(1080, 220);
        var container = new SceneObject("items", strip);
        container.AddComponent<UiRect>();
        container.AddComponent<HorizontalLayout>().Spacing = 24;
        list = strip.AddComponent<ColorList>();
        list.colorListContainer = container;
        list.Initialize();
        // Keeps the reported colours in order, which lets a test tell a silent change of
        // SelectedColorIndex from an announced one.
        list.OnColorSelected = i => selected.Add(i);
    }

    public void Dispose()
    {
        PictureLevelSource.Reset();
        host.Dispose();
    }

    /// <summary>A level with one region per colour.</summary>
    private LevelData Level(int colours, params int[] finished)
    {
        // Red grows with the index, so each colour is distinct: four colours give 0, 0.25, 0.5 and
        // 0.75.
        var palette = Enumerable.Range(0, colours).Select(i => new Color(i / (float)colours, 0.5f, 0.2f, 1)).ToArray();
        // Region i has colour i. Finish and the finished argument depend on this, since they use a
        // colour index as a region id in the save.
        var regions = Enumerable.Range(0, colours).Select(i => Levels.Box(i, i, i * 10, 0, i * 10 + 5, 5)).ToArray();
        var level = source.Add("lvl", Levels.File(100, 100, palette, 1, regions));
        var save = source.GetLevelSaveData("lvl");
        // A test may build "lvl" twice, so the save is emptied to hold exactly the finished
        // regions asked for.
        save.coloredRegions.Clear();
        foreach (var f in finished) save.coloredRegions.Add(f);
        return level;
    }

    /// <summary>
    /// Colours the region in the save first, so the colour is already complete when the list is
    /// told, then lets the list mark it and look for the next unfinished one. The level must come
    /// from Level, where one region completes a colour.
    /// </summary>
    private void Finish(int colour)
    {
        source.GetLevelSaveData("lvl").coloredRegions.Add(colour);
        list.CheckCompleted(colour, false);
        list.CheckAndFindUncloredIndexHelper(colour);
    }

    private bool[] Visible() => list.Items.Select(i => i.SceneObject.ActiveSelf).ToArray();

    [Fact]
    public void A_new_level_selects_the_first_colour_without_telling_anyone()
    {
        Level(4);
        list.Setup(0);
        Assert.Equal(0, list.SelectedColorIndex);
        Assert.Empty(selected);
        Assert.Equal(4, list.Items.Count);
        Assert.True(list.Items[0].selectedObj!.ActiveSelf);
        Assert.Equal(["1", "2", "3", "4"], list.Items.Select(i => i.numberText!.Text));
        // The selection ring takes the swatch colour at three quarters: the fourth swatch has red
        // 0.75, so its ring has 0.5625.
        Assert.Equal(0.75f * list.Items[3].colorImage!.Color.R, list.Items[3].selectedObjImg!.Color.R, 5);
    }

    [Fact]
    public void A_level_with_its_first_colours_finished_selects_the_next_and_tells()
    {
        Level(4, finished: [0, 1]);
        list.Setup(0);
        Assert.Equal(2, list.SelectedColorIndex);
        Assert.Equal([2], selected);
        Assert.Equal([false, false, true, true], Visible()); // finished before opening: never shown
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2 }, 3, 4)]    // finishing 3 of 5 with 4 left selects 4
    [InlineData(new[] { 0, 2, 3 }, 4, 1)]    // finishing 4 with only 1 left wraps around to 1
    [InlineData(new[] { 0, 1, 2, 3 }, 4, 4)] // the last unfinished colour: the selection stays
    public void Finishing_the_selected_colour_moves_to_the_next_unfinished_one(int[] done, int finishing, int expected)
    {
        Level(5, finished: done);
        list.Setup(0);
        // Setup has already selected the first unfinished colour, which is 3, 1 and 4 in the three
        // cases. The click therefore changes the selection only in the second, and the clear below
        // drops whatever was reported so far.
        list.OnColorListItemClicked(finishing, null);
        selected.Clear();
        Finish(finishing);
        Assert.Equal(expected, list.SelectedColorIndex);
        Assert.Equal(expected == finishing ? [] : new[] { expected }, selected);
        Assert.Single(list.Items, i => i.selectedObj!.ActiveSelf);
    }

    [Fact]
    public void A_finished_colour_shows_its_marker_for_half_a_second_then_goes()
    {
        Level(3);
        list.Setup(0);
        Finish(0);
        var item = list.Items[0];
        Assert.True(item.completedObj!.ActiveSelf);
        Assert.False(item.numberText!.Enabled);
        // At 0.4 s the half-second marker is still up. The next 0.2 s reach 0.6 s, about 0.1 s
        // into the shrink, so the scale must lie strictly between 0 and 1.
        host.StepSeconds(0.4f);
        Assert.True(item.SceneObject.ActiveSelf);
        Assert.False(item.IsLeaving);
        host.StepSeconds(0.2f);
        // Going: out of the layout, shrinking, no longer tappable.
        Assert.True(item.IsLeaving);
        Assert.InRange(item.Transform.LocalScale.X, 0.01f, 0.99f);
        Assert.False(item.colorImage!.ReceivesInput);
        host.StepSeconds(ColorList.SlideSeconds);
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Equal(1, list.SelectedColorIndex);
    }

    private Vector2 DrawnCentre(int colour)
    {
        // Measured on the colour image and not on the item, so the result follows the swatch as
        // drawn while it slides.
        var b = list.Items[colour].colorImage!.Rect.WorldBounds;
        return new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
    }

    /// <summary>Finishes colour 0 of 4 and runs to the first frame in which its swatch leaves the strip.</summary>
    private void FinishFirstAndRunToItsExit()
    {
        Level(4);
        list.Setup(0);
        host.StepFrames(2);
        Finish(0);
        // The marker stays for half a second, about 30 frames, so 60 frames leave room without
        // letting a stuck swatch pass.
        Assert.True(host.StepUntil(() => list.Items[0].IsLeaving, 60));
    }

    /// <summary>The strip as a column (a landscape window): the same items, laid out top to bottom.</summary>
    private void MakeColumn()
    {
        var container = list.colorListContainer!;
        // Only one layout may place the items, so the row is switched off before the column is
        // added.
        container.GetComponent<HorizontalLayout>()!.Enabled = false;
        container.AddComponent<VerticalLayout>().Spacing = 24;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_swatches_after_a_finished_one_slide_into_its_gap_without_a_jump(bool column)
    {
        if (column) MakeColumn();
        LayoutGroup group = column ? list.colorListContainer!.GetComponent<VerticalLayout>()! : list.colorListContainer!.GetComponent<HorizontalLayout>()!;
        // Four different margins, so a lost or swapped side shows in the comparisons at the end.
        var padding = new Padding(10, 20, 30, 40);
        group.Padding = padding;
        Level(4);
        list.Setup(0);
        host.StepFrames(2);
        float Along(Vector2 p) => column ? p.Y : p.X;
        var start = Enumerable.Range(0, 4).Select(c => Along(DrawnCentre(c))).ToArray();
        // Signed, because the column may run towards smaller y. The checks below multiply by its
        // sign and so work in either direction.
        float gap = start[2] - start[1];
        Assert.True(Math.Abs(gap) > 100, $"the fixture's swatches are {gap} apart");
        Finish(0);
        var track = new List<float[]>();
        // The marker and the slide take about 45 frames together; the remaining ones show that the
        // swatches then stay put.
        for (int f = 0; f < 60; f++)
        {
            host.Step();
            track.Add([Along(DrawnCentre(1)), Along(DrawnCentre(2)), Along(DrawnCentre(3))]);
        }
        // 0.25 s at 60 frames a second is 15 frames; an ease in and out moves at most pi/2 times the mean step.
        float bound = Math.Abs(gap) / (ColorList.SlideSeconds * 60) * MathF.PI / 2 + 1;
        // Series s follows swatch s + 1 from its own place to place s. With a gap of 150, for
        // example, the bound is 150 / 15 * 1.571 + 1, or about 16.7 a frame.
        for (int s = 0; s < 3; s++)
        {
            float was = start[s + 1];
            foreach (var at in track)
            {
                // Always towards the finished one's place, never more than the bound in a frame.
                Assert.InRange((was - at[s]) * MathF.Sign(gap), -0.01f, bound);
                was = at[s];
            }
            Assert.Equal(start[s], track[^1][s], 2); // each ends in the place of the one before it
        }
        Assert.False(list.Items[0].SceneObject.ActiveSelf);
        Assert.False(list.IsSliding);
        Assert.All(list.Items, i => Assert.Equal(0f, i.FaceOffset));
        Assert.Equal(padding, group.Padding); // the strip's own margins are back
        host.StepFrames(2);
        Assert.True(host.Loop.IsStill, host.Loop.AwakeReason); // nothing asks for frames once it has settled
        list.Setup(0);
        Assert.Equal(padding, group.Padding);
    }

    [Theory]
    [InlineData(3, 1)]  // press early in the slide, release at once
    [InlineData(3, 30)] // press early, release long after the swatch slid away from the pointer
    [InlineData(8, 1)]  // press half way
    [InlineData(12, 10)]
    public void A_press_during_the_slide_selects_the_swatch_drawn_under_it(int pressFrame, int holdFrames)
    {
        FinishFirstAndRunToItsExit();
        host.StepFrames(pressFrame);
        // The slide lasts about 15 frames, so presses at frames 3, 8 and 12 all fall inside it.
        // This fails first if a shorter slide would make the case meaningless.
        Assert.True(list.IsSliding);
        selected.Clear();
        // Read once, at the press. Up takes no position, so the pointer stays here while the
        // swatch moves on; after 30 held frames the slide is over, and the press alone must decide
        // the selection.
        var at = DrawnCentre(2);
        host.Pointer.Down(0, at.X, at.Y);
        host.StepFrames(holdFrames);
        host.Pointer.Up(0);
        host.Step();
        Assert.Equal([2], selected);
    }

    [Fact]
    public void A_press_on_the_shrinking_swatch_selects_nothing()
    {
        FinishFirstAndRunToItsExit();
        // One frame into the shrink the swatch is still drawn, so the tap lands on something
        // visible.
        host.Step();
        selected.Clear();
        var at = DrawnCentre(0);
        host.Tap(at.X, at.Y);
        Assert.Empty(selected);
        Assert.Equal(1, list.SelectedColorIndex);
    }

    [Fact]
    public void A_press_after_the_slide_selects_the_swatch_now_in_that_place()
    {
        Level(4);
        list.Setup(0);
        host.StepFrames(2);
        // Colour 1 is drawn here now. Once colour 0 has gone, colour 2 takes this place, which is
        // why the tap must report 2.
        var secondPlace = DrawnCentre(1);
        Finish(0);
        host.StepSeconds(ColorListItem.HideDelaySeconds + ColorList.SlideSeconds + 0.05f);
        selected.Clear();
        host.Tap(secondPlace.X, secondPlace.Y);
        Assert.Equal([2], selected);
    }

    [Fact]
    public void A_second_colour_finished_during_the_slide_closes_both_gaps_smoothly()
    {
        Level(4);
        list.Setup(0);
        host.StepFrames(2);
        var start = DrawnCentre(3);
        float gap = DrawnCentre(2).X - DrawnCentre(1).X;
        Finish(0);
        host.StepSeconds(0.1f);
        // The second exit starts 0.1 s after the first, so the two quarter-second slides overlap
        // for about 0.15 s.
        Finish(1);
        float was = DrawnCentre(3).X, most = 0;
        for (int f = 0; f < 90; f++)
        {
            host.Step();
            float x = DrawnCentre(3).X;
            most = Math.Max(most, Math.Abs(x - was));
            was = x;
        }
        // The lower limit proves that the swatch moved at all. One eased slide moves at most about
        // 0.105 of a gap in a frame, so two together stay near 0.21, below the quarter allowed.
        Assert.InRange(most, 0.5f, gap / 4);
        // Two swatches before it are gone, so it ends two places along.
        Assert.Equal(start.X - 2 * gap, was, 2);
        Assert.Equal([false, false, true, true], Visible());
    }

    [Fact]
    public void A_level_with_every_colour_finished_shows_an_empty_strip()
    {
        // With nothing left to select, the index stays at 0 and the listener hears nothing.
        Level(3, finished: [0, 1, 2]);
        list.Setup(0);
        Assert.Equal([false, false, false], Visible());
        Assert.Equal(0, list.SelectedColorIndex);
        Assert.Empty(selected);
    }

    [Fact]
    public void Clicking_the_selected_item_does_nothing_and_another_one_selects_it()
    {
        Level(3);
        list.Setup(0);
        list.OnColorListItemClicked(0, null);
        Assert.Empty(selected);
        list.OnColorListItemClicked(2, null);
        Assert.Equal([2], selected);
        Assert.False(list.Items[0].selectedObj!.ActiveSelf);
        Assert.True(list.Items[2].selectedObj!.ActiveSelf);
        Assert.Equal(ColorListItem.SelectedScale, list.Items[2].Transform.LocalScale.X);
    }

    [Fact]
    public void Items_are_pooled_between_levels()
    {
        Level(5);
        list.Setup(0);
        var first = list.Items.ToList();
        list.Clear();
        Assert.Empty(list.Items);
        Level(3);
        list.Setup(0);
        Assert.All(list.Items, i => Assert.Contains(i, first));
        // Clear empties Items but leaves the five objects in the container. The smaller level
        // takes three of them and creates none, so the count stays at five.
        Assert.Equal(5, list.colorListContainer!.Children.Count);
        Assert.Equal([true, true, true], Visible());
    }

    [Fact]
    public void A_tap_on_a_swatch_selects_its_colour()
    {
        Level(3);
        list.Setup(0);
        // The layout has to place the swatches before their bounds can be used as a tap position.
        host.Step();
        host.Step();
        var b = list.Items[1].colorImage!.Rect.WorldBounds;
        host.Tap(b.X + b.Width / 2, b.Y + b.Height / 2, 1);
        Assert.Equal([1], selected);
    }

    [Theory]
    [InlineData(0.9f, 0.9f, 0.9f, 0)]   // light swatch: black number
    [InlineData(0.1f, 0.1f, 0.4f, 255)] // dark swatch: white number
    public void Numbers_contrast_with_their_swatch(float r, float g, float b, byte number)
    {
        Level(1);
        list.Setup(0);
        var item = list.Items[0];
        // Sets the item up directly, which replaces the palette colour from Level with the one
        // under test.
        item.Setup(new Color(r, g, b, 1), 1);
        Assert.Equal(number, ((Color32)item.numberText!.Color).R);
    }
}
