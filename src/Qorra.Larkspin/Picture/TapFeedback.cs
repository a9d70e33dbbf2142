using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// What a tap on the picture shows: a right tap fills its region with a disc of colour growing from the tap
/// point (the region stays white underneath until the disc has covered it); a wrong tap flashes a red rim
/// around the tapped region twice. Lives on the picture container, beside the picture creator.
/// </summary>
public sealed class TapFeedback : Component
{
    public const float RevealSeconds = 0.2f;
    public const float FlashSeconds = 0.3f;

    /// <summary>Rim width on screen, pixels.</summary>
    public const float RimPixels = 3f;

    public static readonly Color FlashColor = Color.FromHex("#E5484D");

    public PictureCreator? pictureCreator;

    private RegionEffect? reveal;
    private RegionEffect? flash;
    private PictureImage? heldImage;
    private int heldRegion = -1;
    private float revealTime = -1, revealRadius;
    private float flashTime = -1;

    public RegionEffect? RevealEffect => reveal;
    public RegionEffect? FlashEffect => flash;
    public bool IsRevealing => revealTime >= 0;
    public bool IsFlashing => flashTime >= 0;

    /// <summary>Starts the colour disc of a just-coloured region at a picture pixel inside it.</summary>
    public void Reveal(string levelId, Region region, Vector2 pixel, Color color)
    {
        EndReveal(release: true);
        var image = ImageOf(region);
        var sprite = PictureLevelSource.Current.GetRegionSprite(levelId, region.atlasIndex);
        if (image == null || sprite == null) return;
        var effect = reveal ??= CreateEffect("tap_reveal");
        // Above the region images, under the numbers.
        effect.SceneObject.SetParent(SceneObject, keepWorld: false);
        effect.SceneObject.SetSiblingIndex(pictureCreator!.SceneObject.GetSiblingIndex() + 1);
        effect.rim = 0;
        effect.Color = color;
        effect.centre = pixel;
        var b = region.bounds;
        revealRadius = 0;
        foreach (var corner in new[] { new Vector2(b.minX, b.minY), new Vector2(b.minX, b.maxY + 1), new Vector2(b.maxX + 1, b.minY), new Vector2(b.maxX + 1, b.maxY + 1) })
            revealRadius = MathF.Max(revealRadius, Vector2.Distance(corner, pixel));
        effect.radius = 0;
        effect.Show(region, sprite);
        image.HoldUncoloured(region.id);
        heldImage = image;
        heldRegion = region.id;
        revealTime = 0;
    }

    /// <summary>Flashes a red rim around a region (a tap with the wrong colour).</summary>
    public void Flash(string levelId, Region region)
    {
        var sprite = PictureLevelSource.Current.GetRegionSprite(levelId, region.atlasIndex);
        if (pictureCreator == null || sprite == null) return;
        var effect = flash ??= CreateEffect("tap_flash");
        // Under the region images, over the black lines: only the rim around the region shows.
        effect.SceneObject.SetParent(pictureCreator.SceneObject, keepWorld: false);
        effect.SceneObject.SetSiblingIndex(pictureCreator.LineImage != null ? pictureCreator.LineImage.SceneObject.GetSiblingIndex() + 1 : 0);
        effect.rim = RimInPicturePixels();
        effect.Color = FlashColor.WithAlpha(0);
        effect.Show(region, sprite);
        flashTime = 0;
    }

    /// <summary>Stops both effects; a held region keeps its override (the completion replay takes over).</summary>
    public void Cancel()
    {
        EndReveal(release: false);
        EndFlash();
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (revealTime >= 0 && reveal != null)
        {
            revealTime += dt;
            float t = Math.Clamp(revealTime / RevealSeconds, 0f, 1f);
            reveal.radius = revealRadius * Qorra.Utilities.EaseOut(t);
            reveal.Refresh();
            if (t >= 1) EndReveal(release: true);
        }
        if (flashTime >= 0 && flash != null)
        {
            flashTime += dt;
            float t = flashTime / FlashSeconds;
            if (t >= 1) EndFlash();
            else
            {
                // Two pulses: up, down, up, down.
                float pulse = MathF.Sin(MathF.PI * 2 * t);
                flash.Color = FlashColor.WithAlpha(pulse * pulse);
                flash.Refresh();
            }
        }
    }

    private void EndReveal(bool release)
    {
        if (release && heldImage != null && heldRegion >= 0) heldImage.ReleaseHold(heldRegion);
        heldImage = null;
        heldRegion = -1;
        revealTime = -1;
        reveal?.Hide();
    }

    private void EndFlash()
    {
        flashTime = -1;
        flash?.Hide();
    }

    private PictureImage? ImageOf(Region region)
    {
        if (pictureCreator == null) return null;
        foreach (var image in pictureCreator.GetPictureImages())
            if (image.Enabled && image.Regions is { } list && list.Contains(region)) return image;
        return null;
    }

    private float RimInPicturePixels()
    {
        var m = Transform.WorldMatrix;
        float pixelsPerPicturePixel = new Vector2(m.M11, m.M12).Length();
        return pixelsPerPicturePixel > 0 ? MathF.Max(1f, RimPixels / pixelsPerPicturePixel) : 2f;
    }

    private RegionEffect CreateEffect(string name)
    {
        var obj = new SceneObject(name, SceneObject);
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = Vector2.Zero;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        var effect = obj.AddComponent<RegionEffect>();
        effect.ReceivesInput = false;
        effect.Enabled = false;
        return effect;
    }
}
