/*
 * Shows one level at a time as stacked UI images, with Setup as the entry point. The first Setup
 * finds or creates the backdrop; each one then clears the old level, sorts the new level's regions
 * by atlas and hands every atlas's share to the image at the same index. Until Setup has run,
 * selecting a colour, refreshing and clearing do nothing. Later calls only mark meshes for
 * rebuilding, and the images read level and save data again when they rebuild.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// Draws a level's picture: a black backdrop (the lines show through the gaps between regions) and one
/// <see cref="PictureImage"/> per region atlas above it. Images are kept and re-used from level to level.
/// </summary>
public sealed class PictureCreator : Component
{
    public const string LineImageName = "black_line_image";
    public const string PictureImageName = "picture_image";

    private UiRect? ownRect;
    private UiImage? lineImage;
    private List<PictureImage> pictureImages = [];
    private bool isInitialized;
    private float padding;

    public UiRect RectT => ownRect ??= GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
    public bool IsInitialized => isInitialized;
    public UiImage? LineImage => lineImage;

    public List<PictureImage> GetPictureImages() => pictureImages;

    /// <summary>
    /// An image already on this object serves as the backdrop and keeps its own colour and layout;
    /// padding applies only to a child created here.
    /// </summary>
    private void Initialize()
    {
        pictureImages = [];
        lineImage = GetComponent<UiImage>();
        if (lineImage == null)
        {
            var obj = new SceneObject(LineImageName, SceneObject);
            var rect = obj.AddComponent<UiRect>();
            lineImage = obj.AddComponent<UiImage>();
            lineImage.Color = new Color(0, 0, 0, 1);
            lineImage.ReceivesInput = false;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.OffsetMin = new Vector2(padding, padding);
            rect.OffsetMax = new Vector2(-padding, -padding);
        }
        isInitialized = true;
    }

    public void Setup(string levelId, Material? selectedRegionMaterial, float padding)
    {
        // Stored first because Initialize reads the field.
        this.padding = padding;
        if (!isInitialized) Initialize();
        // Clear also disables the backdrop, so it has to run before the next line enables it. If
        // the level has no file data, the backdrop alone stays visible.
        Clear();
        if (lineImage != null) lineImage.Enabled = true;

        var file = PictureLevelSource.Current.GetLevelFileData(levelId);
        if (file == null) return;
        var buckets = new List<Region>[file.atlases];
        for (int i = 0; i < buckets.Length; i++) buckets[i] = [];
        foreach (var r in file.regions)
        {
            // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
            // comparison rejects both ends of the range.
            if ((uint)r.atlasIndex < (uint)buckets.Length) buckets[r.atlasIndex].Add(r);
            else Log.Warning($"[PictureCreator] Setup: region {r.id} of level {levelId} names atlas {r.atlasIndex} of {buckets.Length}");
        }

        for (int i = 0; i < file.atlases; i++)
        {
            // Grows the list only when it runs out: with two images kept and three atlases, only i
            // = 2 creates one.
            if (pictureImages.Count == i) pictureImages.Add(CreateImage());
            var image = pictureImages[i];
            image.Enabled = true;
            image.Sprite = PictureLevelSource.Current.GetRegionSprite(levelId, i);
            if (selectedRegionMaterial != null) image.Material = selectedRegionMaterial;
            else image.Material = Material.DefaultUi;
            image.Setup(buckets[i], levelId);
            // PictureImage.Clear leaves the selected index alone, so the last level's choice is
            // dropped here.
            image.SelectedColorIndex = -1;
            image.MarkFullRebuild();
        }
        for (int i = file.atlases; i < pictureImages.Count; i++) pictureImages[i].Enabled = false;
    }

    private PictureImage CreateImage()
    {
        var obj = new SceneObject(PictureImageName, SceneObject);
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        // Region bounds become vertex positions unchanged, so the local origin must be the rect's
        // minimum corner.
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        var image = obj.AddComponent<PictureImage>();
        image.ReceivesInput = false;
        return image;
    }

    public void SetSelectedColor(int colorIndex)
    {
        if (!isInitialized) return;
        foreach (var image in pictureImages) image.SetSelectedIndex(colorIndex);
    }

    public void Clear()
    {
        if (!isInitialized) return;
        foreach (var image in pictureImages)
        {
            image.Clear();
            image.Enabled = false;
        }
        if (lineImage != null) lineImage.Enabled = false;
    }

    public void RefreshImages()
    {
        if (!isInitialized) return;
        foreach (var image in pictureImages) image.MarkFullRebuild();
    }

    /// <summary>
    /// The region must be in the save data's coloredRegions before the mesh rebuilds, or it is
    /// drawn white again.
    /// </summary>
    public void RegionColored() => RefreshImages();
}
