/*
 * Checks the mesh that a picture image builds for its regions, and how images are reused, cleared
 * and replayed. A region takes four vertices and six indices in file order: the vertex colour is
 * its tint, uv0 its atlas rectangle and uv1 the highlight, where (0, 0) means none. Show prepares
 * a level, its save and the selected colour, then steps the host one frame so that the mesh is
 * built. Tests that change something afterwards need a further step before they read the mesh
 * again.
 */
using System.Collections;
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class PictureImageTests : IDisposable
{
    private readonly PictureRig rig = new();
    private readonly Material regionMaterial = new(LarkspinMaterials.Region);

    public void Dispose() => rig.Dispose();

    private PictureCreator Creator => rig.area.GetPictureCreator()!;

    /// <summary>
    /// The order matters: the material and the coloured regions are in place before Setup reads the
    /// level, the selection follows, and the step at the end builds the mesh that the tests read.
    /// The selected argument is a colour index, not a region id.
    /// </summary>
    private void Show(LevelFileData file, int selected, params int[] coloured)
    {
        rig.area.regionMaterial = regionMaterial;
        rig.source.Add("lvl", file);
        foreach (var id in coloured) rig.source.GetLevelSaveData("lvl").coloredRegions.Add(id);
        rig.area.Setup(0);
        rig.area.SetSelectedRegion(selected);
        rig.host.Step();
    }

    // Region 0: colour 0 coloured; 1: colour 1 uncoloured (selected); 2: colour 0 uncoloured; 3: colour 5
    // (outside the 2-colour palette) "coloured"; 4: no colour; 5: colour 1 at the picture origin.
    private static LevelFileData SixRegions() => Levels.File(200, 100, [Levels.Red, Levels.Green], 1,
        Levels.Box(0, 0, 10, 10, 19, 29, uvs: [0.1f, 0.2f, 0.3f, 0.4f]),
        Levels.Box(1, 1, 40, 50, 59, 79),
        Levels.Box(2, 0, 100, 10, 109, 19),
        Levels.Box(3, 5, 120, 10, 129, 19),
        Levels.Box(4, -1, 150, 10, 159, 19),
        Levels.Box(5, 1, 0, 0, 5, 5));

    [Theory]
    [InlineData(0, 255, 0, 0, false)]      // coloured: palette colour, no highlight
    [InlineData(1, 255, 255, 255, true)]   // selected colour, uncoloured: white + highlight
    [InlineData(2, 255, 255, 255, false)]  // another colour, uncoloured: white
    [InlineData(3, 255, 255, 255, false)]  // "coloured" but outside the palette: drawn uncoloured
    [InlineData(4, 255, 255, 255, false)]  // no colour: always white
    public void Each_region_state_gets_its_tint_and_second_coordinate(int region, byte r, byte g, byte b, bool highlight)
    {
        // Region 3 is in the save as coloured, but its colour 5 has no palette entry, so it must
        // come out like an uncoloured one.
        Show(SixRegions(), selected: 1, coloured: [0, 3]);
        var image = Creator.GetPictureImages()[0];
        var mesh = image.Mesh;
        Assert.Equal(6 * 4, mesh.VertexCount);
        Assert.Equal(6 * 6, mesh.IndexCount);
        var bounds = SixRegions().regions[region].bounds;
        // The order in which the vertices are stored: up the minX side, then back down the maxX
        // side. For region 1 that is (40, 50), (40, 79), (59, 79), (59, 50).
        Vector2[] corners = [new(bounds.minX, bounds.minY), new(bounds.minX, bounds.maxY), new(bounds.maxX, bounds.maxY), new(bounds.maxX, bounds.minY)];
        // Region 1 owns vertices 4 to 7. Its first corner (40, 50) gives uv1 (0.2, 0.25); dividing
        // y by the height of 100 would give 0.5.
        for (int v = 0; v < 4; v++)
        {
            var vert = mesh.GetVert(region * 4 + v);
            Assert.Equal(new Vector3(corners[v], 0), vert.Position);
            Assert.Equal(new Color32(r, g, b, 255), vert.Color);
            // Both axes are divided by the picture width (200), not y by the height.
            Assert.Equal(highlight ? corners[v] / 200f : Vector2.Zero, vert.Uv1);
            Assert.Equal(Vector3.Zero, vert.Normal);
        }
        // Subtracting the region's first vertex leaves the same two triangles for each region.
        // Region 1 stores 4, 5, 6, 6, 7, 4.
        Assert.Equal([0, 1, 2, 2, 3, 0], mesh.Indices[(region * 6)..(region * 6 + 6)].ToArray().Select(i => i - region * 4));
        Assert.Same(regionMaterial, image.Material);
    }

    [Fact]
    public void The_atlas_rectangle_maps_onto_the_inclusive_bounds()
    {
        // Region 0 has the atlas rectangle from (0.1, 0.2) to (0.3, 0.4). Its values must reach
        // the corners unchanged, in the same vertex order as the positions.
        Show(SixRegions(), selected: 1);
        var mesh = Creator.GetPictureImages()[0].Mesh;
        Assert.Equal(new Vector2(0.1f, 0.2f), mesh.GetVert(0).Uv0);
        Assert.Equal(new Vector2(0.1f, 0.4f), mesh.GetVert(1).Uv0);
        Assert.Equal(new Vector2(0.3f, 0.4f), mesh.GetVert(2).Uv0);
        Assert.Equal(new Vector2(0.3f, 0.2f), mesh.GetVert(3).Uv0);
    }

    [Fact]
    public void A_highlighted_corner_at_the_picture_origin_still_marks_its_triangle()
    {
        // Region 5 starts at pixel (0, 0), and 0 / 200 is still 0, so the division alone would
        // leave that corner looking unhighlighted.
        Show(SixRegions(), selected: 1);
        var mesh = Creator.GetPictureImages()[0].Mesh;
        // Renderers read uv1 = (0, 0) as "no highlight"; all four corners of region 5 must be marked.
        for (int v = 0; v < 4; v++) Assert.NotEqual(Vector2.Zero, mesh.GetVert(5 * 4 + v).Uv1);
    }

    [Fact]
    public void Right_after_setup_nothing_but_uncoloured_regions_is_highlighted()
    {
        rig.source.Add("lvl", SixRegions());
        rig.area.Setup(0);
        // Sets the creator up again without choosing a colour, which leaves the selected index at
        // -1. That equals the colour index of region 4, so region 4 alone counts as selected.
        Creator.Setup("lvl", regionMaterial, 0);
        rig.host.Step();
        var image = Creator.GetPictureImages()[0];
        Assert.Equal(-1, image.SelectedColorIndex);
        var mesh = image.Mesh;
        // Corner 2 is the (maxX, maxY) one, which is not at the origin for any of the six regions,
        // so a zero uv1 there can only mean no highlight.
        for (int k = 0; k < 6; k++)
            Assert.Equal(k == 4, mesh.GetVert(k * 4 + 2).Uv1 != Vector2.Zero);
    }

    [Fact]
    public void Fewer_atlases_disable_the_extra_images_and_more_reuse_them()
    {
        // One region for each atlas, so each image in use has exactly one region to draw.
        static LevelFileData WithAtlases(int n) =>
            Levels.File(100, 100, [Levels.Red], n, Enumerable.Range(0, n).Select(i => Levels.Box(i, 0, i * 10, 0, i * 10 + 5, 5, atlas: i)).ToArray());
        Show(WithAtlases(5), 0);
        var images = Creator.GetPictureImages().ToList();
        Assert.Equal(5, images.Count);
        rig.source.Add("lvl", WithAtlases(3));
        rig.area.Setup(0);
        // Images without an atlas are kept and disabled, not removed. Going back to five atlases
        // must therefore bring back the same objects in the same order.
        Assert.Equal(5, Creator.GetPictureImages().Count);
        Assert.Equal([true, true, true, false, false], Creator.GetPictureImages().Select(i => i.Enabled));
        rig.source.Add("lvl", WithAtlases(5));
        rig.area.Setup(0);
        Assert.Equal(images, Creator.GetPictureImages());
        Assert.All(Creator.GetPictureImages(), i => Assert.True(i.Enabled));
        Assert.Single(Creator.GetPictureImages()[4].Regions!);
        Assert.Same(rig.source.sprites["lvl"][4], Creator.GetPictureImages()[4].Sprite);
    }

    [Fact]
    public void Images_draw_above_the_black_backdrop_in_atlas_order()
    {
        Show(Levels.File(100, 100, [Levels.Red], 2, Levels.Box(0, 0, 0, 0, 5, 5), Levels.Box(1, 0, 10, 0, 15, 5, atlas: 1)), 0);
        var children = Creator.SceneObject.Children.Select(c => c.Name).ToList();
        // Earlier children are drawn first, so the backdrop has to be the first child to stay
        // behind the atlases.
        Assert.Equal([PictureCreator.LineImageName, PictureCreator.PictureImageName, PictureCreator.PictureImageName], children);
        Assert.Equal(new Color(0, 0, 0, 1), Creator.LineImage!.Color);
    }

    [Fact]
    public void After_clear_a_rebuild_is_empty()
    {
        Show(SixRegions(), 1);
        var image = Creator.GetPictureImages()[0];
        Creator.Clear();
        // Switched on by hand, so the empty mesh comes from a rebuild without data and not from
        // the image being off.
        image.Enabled = true;
        rig.host.Step();
        Assert.Equal(0, image.Mesh.VertexCount);
        Assert.False(Creator.LineImage!.Enabled);
        // A cleared picture must not keep the released level's atlas alive.
        Assert.All(Creator.GetPictureImages(), i => Assert.Null(i.Sprite));
    }

    [Fact]
    public void Colouring_a_region_shows_at_the_next_rebuild()
    {
        Show(SixRegions(), 1);
        var image = Creator.GetPictureImages()[0];
        // The save changes first, then the area is told, and the step rebuilds from the save.
        // Vertex 4 is the first of region 1, which turns from highlighted white to plain green.
        rig.source.GetLevelSaveData("lvl").coloredRegions.Add(1);
        rig.area.NotifyRegionColored();
        rig.host.Step();
        Assert.Equal(new Color32(0, 255, 0, 255), image.Mesh.GetVert(4).Color);
        Assert.Equal(Vector2.Zero, image.Mesh.GetVert(4).Uv1);
    }

    [Fact]
    public void The_replay_turns_everything_white_then_fills_every_region_once_in_its_colour()
    {
        Show(SixRegions(), 1, coloured: [0, 1, 2, 3, 5]);
        var image = Creator.GetPictureImages()[0];
        var handle = rig.area.StartRoutine(image.AnimateFillRegions());
        // Five of the six regions have a colour index of 0 or more, including region 3 with its
        // missing palette entry. At most one may have left white after a single frame, hence at
        // least four.
        rig.host.Step();
        // All colourable regions are overridden; the first one may already be on its way.
        Assert.Equal(5, image.RegionColors.Count);
        Assert.False(image.RegionColors.ContainsKey(4));
        Assert.True(image.RegionColors.Values.Count(c => c == Color.White) >= 4);
        Assert.True(rig.host.StepUntil(() => handle.IsDone, maxFrames: 40));
        Assert.Equal(Levels.Red, image.RegionColors[0]);
        Assert.Equal(Levels.Green, image.RegionColors[1]);
        Assert.Equal(Levels.Red, image.RegionColors[2]);
        Assert.Equal(Color.White, image.RegionColors[3]); // outside the palette: stays white
        rig.host.Step();
        Assert.Equal(new Color32(0, 255, 0, 255), image.Mesh.GetVert(4).Color);
        // The overrides win over the save data until the images are cleared.
        rig.source.GetLevelSaveData("lvl").coloredRegions.Clear();
        // The save is empty now, so red on region 0 can come only from RegionColors.
        image.MarkFullRebuild();
        rig.host.Step();
        Assert.Equal(new Color32(255, 0, 0, 255), image.Mesh.GetVert(0).Color);
    }

    [Fact]
    public void A_replay_of_regions_without_colour_ends_at_once()
    {
        Show(Levels.File(100, 100, [Levels.Red], 1, Levels.Box(0, -1, 0, 0, 5, 5), Levels.Box(1, -1, 10, 0, 15, 5)), 0);
        // Driven by hand without the host: the first MoveNext must already report the end, with no
        // frame spent waiting.
        IEnumerator replay = Creator.GetPictureImages()[0].AnimateFillRegions();
        Assert.False(replay.MoveNext());
        Assert.Empty(Creator.GetPictureImages()[0].RegionColors);
    }
}
