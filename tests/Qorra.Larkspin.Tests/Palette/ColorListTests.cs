/*
 * Tests the strip of colour swatches, ColorList, without the rest of the game: a headless host, a
 * hand-built canvas and levels held in memory. Level puts a picture and its finished regions into
 * the source, and Setup then builds the strip from it. Finish plays the part of the game when a
 * colour is done. The selected list records the index from every OnColorSelected call, so tests
 * can tell a silent selection from an announced one.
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
        // The list finds its level through this static source, so it must be set before Setup is
        // called. Dispose resets it so that later tests do not get this one.
        PictureLevelSource.Current = source;
        var root = new SceneObject("canvas");
        root.AddComponent<Canvas>();
        var strip = new SceneObject("color_list", root);
        strip.AddComponent<UiRect>().SizeDelta = new Vector2(1080, 220);
        var container = new SceneObject("items", strip);
        container.AddComponent<UiRect>();
        container.AddComponent<HorizontalLayout>().Spacing = 24;
        list = strip.AddComponent<ColorList>();
        // The container has to be assigned before Initialize.
        list.colorListContainer = container;
        list.Initialize();
        // Hooked up before any Setup, so selections announced while a level opens are recorded
        // too.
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
        // Red rises with the index: of four colours, colour 3 has red 0.75. Region i uses colour
        // i, so a region id and its colour index are the same number here, which Finish relies on.
        var palette = Enumerable.Range(0, colours).Select(i => new Color(i / (float)colours, 0.5f, 0.2f, 1)).ToArray();
        var regions = Enumerable.Range(0, colours).Select(i => Levels.Box(i, i, i * 10, 0, i * 10 + 5, 5)).ToArray();
        var level = source.Add("lvl", Levels.File(100, 100, palette, 1, regions));
        var save = source.GetLevelSaveData("lvl");
        // The id "lvl" is used again within a test, so progress from an earlier level is cleared
        // first.
        save.coloredRegions.Clear();
        foreach (var f in finished) save.coloredRegions.Add(f);
        return level;
    }

    /// <summary>
    /// The region must be in the save before the two calls, because they judge from it whether the
    /// colour is finished. The first updates the swatch, the second moves the selection on.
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
        // Selecting colour 0 on opening is the default and raises no event; a different first
        // colour does, as the next test shows.
        Assert.Empty(selected);
        Assert.Equal(4, list.Items.Count);
        Assert.True(list.Items[0].selectedObj!.ActiveSelf);
        Assert.Equal(["1", "2", "3", "4"], list.Items.Select(i => i.numberText!.Text));
        // The selection image is the swatch colour at three quarters: red 0.75 becomes 0.5625.
        // Colour 0 has red 0 and would prove nothing.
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
        list.OnColorListItemClicked(finishing, null);
        // Setup or the click may already have announced a selection, so only events caused by
        // finishing are left to check.
        selected.Clear();
        Finish(finishing);
        Assert.Equal(expected, list.SelectedColorIndex);
        // When no other colour is left the selection stays where it is, and no event is raised.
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
        // The two steps lie on either side of the half second: still shown at 0.4, gone at 0.6.
        host.StepSeconds(0.4f);
        Assert.True(item.SceneObject.ActiveSelf);
        host.StepSeconds(0.2f);
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Equal(1, list.SelectedColorIndex);
    }

    [Fact]
    public void A_level_with_every_colour_finished_shows_an_empty_strip()
    {
        Level(3, finished: [0, 1, 2]);
        list.Setup(0);
        Assert.Equal([false, false, false], Visible());
        // The index falls back to 0 although that swatch is hidden, and nobody is told.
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
        // Clear empties Items but keeps the objects under the container. The next level takes
        // three of the five, so the container still has 5 children and not 8.
        Assert.Empty(list.Items);
        Level(3);
        list.Setup(0);
        Assert.All(list.Items, i => Assert.Contains(i, first));
        Assert.Equal(5, list.colorListContainer!.Children.Count);
        Assert.Equal([true, true, true], Visible());
    }

    [Fact]
    public void A_tap_on_a_swatch_selects_its_colour()
    {
        Level(3);
        list.Setup(0);
        // The layout needs steps to place the swatches; before that the bounds would not be where
        // the tap has to land.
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
        // Sets the item up directly, replacing the palette colour with the one under test. The
        // number is black or white, so its red channel alone tells which: 0 or 255.
        item.Setup(new Color(r, g, b, 1), 1);
        Assert.Equal(number, ((Color32)item.numberText!.Color).R);
    }
}
