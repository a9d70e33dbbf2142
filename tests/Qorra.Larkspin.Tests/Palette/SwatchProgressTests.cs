/*
 * Tests the progress ring and the "left" label on each swatch of a ColorList. Open stores a
 * picture with chosen regions already coloured and builds the strip from it; Colour then adds one
 * region in the way the game would. Both work on the fixed map from region to colour in ColourOf,
 * so the expected shares can be counted by hand. The list reads the picture from the shared static
 * source, which is set in the constructor and reset in Dispose.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class SwatchProgressTests : IDisposable
{
    private readonly HeadlessHost host = new(1080, 1920);
    private readonly MemoryLevelSource source = new();
    private readonly ColorList list;

    public SwatchProgressTests()
    {
        PictureLevelSource.Current = source;
        var root = new SceneObject("canvas");
        root.AddComponent<Canvas>();
        var strip = new SceneObject("color_list", root);
        strip.AddComponent<UiRect>().SizeDelta = new Vector2(1080, 220);
        var container = new SceneObject("items", strip);
        container.AddComponent<UiRect>().SizeDelta = new Vector2(1080, 220);
        container.AddComponent<HorizontalLayout>().Spacing = 24;
        list = strip.AddComponent<ColorList>();
        list.colorListContainer = container;
        list.Initialize();
    }

    public void Dispose()
    {
        PictureLevelSource.Reset();
        host.Dispose();
    }

    // Colour 0: regions 0-3; colour 1: region 4; colour 2: regions 5-6; region 7 is never coloured (−1).
    private static readonly int[] ColourOf = [0, 0, 0, 0, 1, 2, 2, -1];

    /// <summary>
    /// The arguments are region ids, that is, positions in ColourOf. Clearing the save first makes
    /// a second Open act as a restart of the same picture.
    /// </summary>
    private void Open(params int[] coloured)
    {
        var regions = ColourOf.Select((c, i) => Levels.Box(i, c, i * 10, 0, i * 10 + 5, 5)).ToArray();
        source.Add("lvl", Levels.File(100, 100, [Levels.Red, Levels.Green, Levels.Blue], 1, regions));
        var save = source.GetLevelSaveData("lvl");
        save.coloredRegions.Clear();
        foreach (var id in coloured) save.coloredRegions.Add(id);
        list.Setup(0);
        // Lets the layout place the swatches, since the hover test reads their bounds right after
        // this.
        host.Step();
    }

    /// <summary>
    /// The id must be 0 to 6, as region 7 has no colour. The save is changed first because the list
    /// counts from it.
    /// </summary>
    private void Colour(int id)
    {
        source.GetLevelSaveData("lvl").coloredRegions.Add(id);
        list.CheckCompleted(ColourOf[id], false);
        list.CheckAndFindUncloredIndexHelper(ColourOf[id]);
    }

    private SwatchProgress Progress(int colour) => list.Items[colour].progress!;

    /// <summary>
    /// For regions 0, 1 and 5, colour 0 has 2 of 4, colour 1 has 0 of 1 and colour 2 has 1 of 2.
    /// Region 7 belongs to no colour and changes no share.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0f, 0f, 0f)]
    [InlineData(new[] { 0 }, 0.25f, 0f, 0f)]
    [InlineData(new[] { 0, 1, 5 }, 0.5f, 0f, 0.5f)]
    [InlineData(new[] { 0, 1, 2, 4, 6 }, 0.75f, 1f, 0.5f)]
    public void An_opened_picture_shows_each_colours_share_of_coloured_regions(int[] coloured, float f0, float f1, float f2)
    {
        Open(coloured);
        float[] expected = [f0, f1, f2];
        for (int c = 0; c < expected.Length; c++)
        {
            var p = Progress(c);
            Assert.Equal(expected[c], p.Fraction, 3);
            Assert.Equal(expected[c], p.ring!.FillAmount, 3);
            // No arc at all for a colour not started.
            Assert.Equal(expected[c] > 0, p.ring.Enabled);
        }
    }

    [Fact]
    public void The_ring_fills_clockwise_from_the_top_as_regions_are_coloured_and_is_full_when_the_colour_is_done()
    {
        Open();
        var ring = Progress(0).ring!;
        // Origin 2 is the top for a full radial fill; together with the clockwise flag it fixes
        // where the arc starts and which way it grows.
        Assert.Equal((ImageType.Filled, FillMethod.Radial360, 2, true), (ring.Type, ring.FillMethod, ring.FillOrigin, ring.FillClockwise));
        Assert.Equal(SwatchProgress.RingColor, ring.Color);
        float[] after = [0.25f, 0.5f, 0.75f, 1f];
        for (int id = 0; id < 4; id++)
        {
            Colour(id);
            Assert.Equal(after[id], ring.FillAmount, 3);
            // Colour 0 owns regions 0 to 3, so after region 0 there are 3 left and after region 3
            // none.
            Assert.Equal(3 - id, Progress(0).Left);
        }
        // Other colours are untouched.
        Assert.Equal(0f, Progress(2).Fraction);
    }

    [Fact]
    public void A_restarted_picture_empties_the_rings()
    {
        // The first Open gives two rings a share, so the second has something to empty.
        Open(0, 1, 5);
        Open();
        Assert.All(list.Items, i => Assert.Equal(0f, i.progress!.Fraction));
    }

    [Fact]
    public void Hovering_a_swatch_tells_how_many_of_its_regions_are_left_and_leaving_it_hides_that()
    {
        Open(0);
        var swatch = list.Items[0].GetComponent<UiRect>()!.WorldBounds;
        var p = Progress(0);
        Assert.False(p.LabelShown);

        // The mouse's first report only places it; moving it over the swatch hovers.
        host.Pointer.Move(swatch.Center.X, swatch.Center.Y + 400);
        host.Step();
        host.Pointer.Move(swatch.Center.X, swatch.Center.Y);
        host.Step();
        Assert.True(p.LabelShown);
        // Colour 0 has four regions and one was coloured on opening.
        Assert.Equal("3 left", p.leftText!.Text);
        Assert.False(Progress(1).LabelShown);

        // The count follows colouring while the pointer stays.
        Colour(1);
        Assert.Equal("2 left", p.leftText.Text);

        host.Pointer.Move(swatch.Center.X, swatch.Center.Y + 400);
        host.Step();
        Assert.False(p.LabelShown);
    }
}
