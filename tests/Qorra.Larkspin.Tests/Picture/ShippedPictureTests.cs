/*
 * Renders one real level from the content folder and compares pixels with the level file.
 * LoadShipped parses the level and puts its atlas images in the rig's source; each test then
 * colours regions through the save data. One test checks the share image, where picture and image
 * pixels coincide. The other zooms into the picture, captures the screen and maps region points to
 * it with ScreenOf. Both accept small colour differences and judge by counts, so no single pixel
 * decides the result.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

/// <summary>
/// A shipped picture in the picture area, rendered headless: coloured regions show their palette colour,
/// the selected colour's regions carry the highlight stripes, numbers are drawn. Set FIZZ_PICTURE_SHOT to a
/// file path to keep the frame as a PNG.
/// </summary>
public sealed class ShippedPictureTests : IDisposable
{
    private const string LevelId = "harvest-moon";
    private readonly PictureRig rig = new(a =>
    {
        a.regionMaterial = new Material(LarkspinMaterials.Region);
        a.borderSize = 4;
        a.borderColor = Color.FromHex("#4B3A7A");
        a.numberTextColor = new Color(0.1f, 0.1f, 0.1f, 1);
        // The shipped pictures' labels fit regions of 3 to about 60 pixels.
        a.maxNumberSize = 60f;
        a.minNumberSize = 10f;
        a.numberStartAppearing = 1f;
        a.numberEndAppearing = 0.3f;
    });

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The compiler fills in the path of this source file, and three folders up from its own folder
    /// lies the one that holds content. The tests therefore need the source tree at the path where
    /// they were built.
    /// </summary>
    private static string LevelFolder([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content", "levels", LevelId));

    /// <summary>
    /// Adds the parsed level before the atlases, because the loop stores into the sprite list that
    /// must already exist for this id. Each sprite is put at the index of its atlas, which is how
    /// the regions refer to it.
    /// </summary>
    private LevelFileData LoadShipped()
    {
        var folder = LevelFolder();
        var file = LoadLevelFileDataWorker.ParseLevelFileContents(File.ReadAllBytes(Path.Combine(folder, "bytes.bytes")));
        rig.source.Add(LevelId, file);
        for (int i = 0; i < file.atlases; i++)
        {
            var tex = Texture.Decode(File.ReadAllBytes(Path.Combine(folder, $"atlas_{i}.png")), $"atlas_{i}")!;
            rig.source.sprites[LevelId][i] = new Sprite(tex);
        }
        return file;
    }

    [Fact]
    public void The_share_image_of_a_finished_shipped_picture_is_the_whole_picture_in_its_colours()
    {
        var file = LoadShipped();
        var save = rig.source.GetLevelSaveData(LevelId);
        foreach (var r in file.regions) save.coloredRegions.Add(r.id);
        var manager = ScreenshotManager.Create(40);
        rig.host.Step();
        Texture? image = null;
        // The texture arrives through the callback, possibly some frames later, so the host is
        // stepped until it is there and the test fails after 10 frames.
        manager.GetShareableTexture(rig.source.ActiveLevelData!, t => image = t);
        Assert.True(rig.host.StepUntil(() => image != null, maxFrames: 10));
        // The suffix keeps this image apart from the screen capture that the other test writes
        // under the same variable.
        var keep = Environment.GetEnvironmentVariable("FIZZ_PICTURE_SHOT");
        if (!string.IsNullOrEmpty(keep)) File.WriteAllBytes(keep + ".share.png", image!.EncodePng());
        // One pixel per picture pixel.
        Assert.Equal(new RectInt(0, 0, file.imageWidth, file.imageHeight), manager.ReadRect);
        int matches = 0, tested = 0;
        foreach (var r in file.regions)
        {
            if (r.colorIndex < 0 || r.numberSize < 12) continue;
            tested++;
            // The image has the size of the picture, so the label point can be used as a pixel
            // position without scaling.
            var px = image!.GetPixel(r.numberX, r.numberY);
            var c = (Color32)file.colors[r.colorIndex];
            if (Math.Abs(px.R - c.R) < 24 && Math.Abs(px.G - c.G) < 24 && Math.Abs(px.B - c.B) < 24) matches++;
        }
        // More than nine tenths must match: of 57 points, 57 * 9 / 10 is 51 in whole numbers, so
        // 52 are needed. If no region qualified, 0 > 0 fails too, so an empty sample can't pass.
        Assert.True(matches > tested * 9 / 10, $"{matches} of {tested} label points show the region's colour");
    }

    [Fact]
    public void A_shipped_picture_shows_colours_highlight_and_numbers()
    {
        var file = LoadShipped();
        // Colour about half of the regions; the colour selected below keeps its other half uncoloured.
        var save = rig.source.GetLevelSaveData(LevelId);
        foreach (var r in file.regions)
            if (r.colorIndex >= 0 && r.id % 2 == 0) save.coloredRegions.Add(r.id);

        var background = new SceneObject("background", rig.canvas.SceneObject);
        var bg = background.AddComponent<UiImage>();
        bg.Color = Color.FromHex("#120C22");
        bg.Rect.StretchToParent();
        // The first sibling is drawn first, which puts this backdrop behind the picture.
        background.SetAsFirstSibling();

        rig.area.Setup(0);
        // Zoomed in about a point of the picture, as a pinch would leave it.
        rig.scroll.CurrentZoom = 1.6f;
        rig.content.AnchoredPosition = new Vector2(150, -120);
        // The position was set directly, so the scroll area has to pull it back within its limits
        // before anything is measured.
        rig.scroll.KeepInScrollArea();
        // ScreenOf depends on the zoom and position just set. The choice of colour below measures
        // distances with it, so the frame has to run first.
        rig.host.Step();
        // The selected colour: that of the uncoloured region nearest the middle of the view big enough for stripes.
        int selected = file.regions.Where(r => r.colorIndex >= 0 && r.id % 2 == 1 && r.numberSize >= 30)
            .OrderBy(r => Vector2.Distance(rig.ScreenOf(new Vector2(r.numberX, r.numberY)), new Vector2(540, 960))).First().colorIndex;
        // The selection and the labels are both updated before the frames that the capture shows.
        rig.area.SetSelectedRegion(selected);
        rig.area.UpdateColorNumbersText();
        rig.host.Step();
        rig.host.Step();

        var shot = rig.host.Capture();
        var keep = Environment.GetEnvironmentVariable("FIZZ_PICTURE_SHOT");
        if (!string.IsNullOrEmpty(keep)) File.WriteAllBytes(keep, shot.EncodePng());

        var n = rig.area.ColorNumbers!;
        Assert.InRange(n.MinSizeToShow, 10f, 30f);
        Assert.True(n.LabelCount > 20, $"{n.LabelCount} labels");
        int coloured = 0, striped = 0;
        foreach (var r in file.regions)
        {
            if (r.colorIndex < 0) continue;
            var centre = rig.ScreenOf(new Vector2(r.numberX + 0.5f, r.numberY + 0.5f));
            // Keeps a square of 1000 pixels around the middle of the screen, (540, 960).
            if (centre.X < 40 || centre.Y < 460 || centre.X > 1040 || centre.Y > 1460) continue; // outside the view
            var px = shot.GetPixel((int)centre.X, (int)centre.Y);
            if (save.coloredRegions.Contains(r.id))
            {
                var c = (Color32)file.colors[r.colorIndex];
                if (Math.Abs(px.R - c.R) < 24 && Math.Abs(px.G - c.G) < 24 && Math.Abs(px.B - c.B) < 24) coloured++;
            }
            else if (r.colorIndex == selected && r.numberSize >= 30 && HasStripes(shot, r))
            {
                striped++;
            }
        }
        Assert.True(coloured > 0, "coloured regions show their palette colour");
        Assert.True(striped > 0, "the selected colour is highlighted");
        Assert.DoesNotContain(rig.host.Log.Errors, e => e.Length > 0);
    }

    // Stripes: along the region's label row, both grey and white pixels appear.
    private bool HasStripes(Texture shot, Region r)
    {
        // Samples up to 25 points on a row 14 picture pixels from the label's centre. Points
        // outside the region are skipped, since a neighbour's colour could pass for grey or white.
        bool grey = false, white = false;
        for (int dx = -12; dx <= 12; dx++)
        {
            if (!r.ContainsPixel(r.numberX + dx, r.numberY + 14)) continue;
            var p = rig.ScreenOf(new Vector2(r.numberX + dx + 0.5f, r.numberY + 14.5f));
            var c = shot.GetPixel((int)p.X, (int)p.Y);
            // Grey needs a middle red value with blue close to it: (150, 150, 150) counts, (150,
            // 150, 60) doesn't.
            if (c.R > 240 && c.G > 240 && c.B > 240) white = true;
            else if (c.R > 100 && c.R < 200 && Math.Abs(c.R - c.B) < 20) grey = true;
        }
        // Both are required, because a region left plain white without the highlight would give
        // white alone.
        return grey && white;
    }
}
