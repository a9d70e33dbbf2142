/*
 * Checks how LarkspinArt reads icons from disk, with and without a preload, and how it draws and
 * caches discs. xUnit makes a new instance for each test, so the constructor and Dispose give each
 * one a temporary content folder and point DataPaths at it. WriteIcon puts a real PNG there, and
 * the tests then delete files or dispose textures to learn where a sprite came from. Log.Capture
 * collects the warnings that tell a missing icon from a found one.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

/// <summary>The icon preload and the sized discs, on a content folder of our own.</summary>
public sealed class LarkspinArtTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "larkspin-art-" + Guid.NewGuid().ToString("N"));

    public LarkspinArtTests()
    {
        // The icons folder has to exist beforehand, since File.WriteAllBytes creates no
        // directories.
        Directory.CreateDirectory(Path.Combine(root, "content", "icons"));
        DataPaths.Configure(dataDir: Path.Combine(root, "data"), contentRoot: Path.Combine(root, "content"));
    }

    public void Dispose()
    {
        // The paths are reset before the folder is deleted, so they do not point at a folder that
        // is gone.
        DataPaths.Reset();
        Directory.Delete(root, recursive: true);
    }

    // The art caches are static, so every test uses icon names no other test asks for.
    private static string NewName() => "test-icon-" + Guid.NewGuid().ToString("N");

    private string WriteIcon(string name, Color32 colour)
    {
        // Unequal sides let the size check notice a swapped width and height; one flat colour
        // makes the pixel order irrelevant.
        var tex = new Texture(4, 2);
        for (int y = 0; y < 2; y++)
        for (int x = 0; x < 4; x++)
            tex.SetPixel(x, y, colour);
        var path = Path.Combine(root, "content", "icons", name + ".png");
        File.WriteAllBytes(path, tex.EncodePng());
        return path;
    }

    [Fact]
    public async Task A_preloaded_icon_is_decoded_ahead_and_decoded_afresh_once_disposed()
    {
        var name = NewName();
        var path = WriteIcon(name, new Color32(255, 122, 26, 255));

        await LarkspinArt.Preload(name);
        // The file is gone, so the sprite can only come from the decode the preload already did.
        File.Delete(path);
        // Capturing starts before the icon is asked for, so a failed read of the deleted file
        // would leave a warning here.
        using var cap = Log.Capture();
        var sprite = LarkspinArt.Icon(name);

        Assert.NotNull(sprite);
        Assert.Equal((4, 2), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.True(sprite.Texture.MipMaps);
        Assert.Equal(new Color32(255, 122, 26, 255), sprite.Texture.GetPixel(3, 1));
        // While the texture is alive, a second request gives the same sprite and not a new decode.
        Assert.Same(sprite, LarkspinArt.Icon(name));
        Assert.Empty(cap.Warnings);

        // The preloaded texture serves once: after it is disposed the icon is read from disk again (now missing).
        sprite.Texture.Dispose();
        Assert.Null(LarkspinArt.Icon(name));
        Assert.Contains(cap.Warnings, w => w.Contains(name, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Preloading_a_missing_icon_ends_and_the_icon_is_reported_missing()
    {
        var name = NewName();
        // The name is passed twice on purpose: a duplicate within one call must not keep the task
        // from ending.
        await LarkspinArt.Preload(name, name);
        // The capture opens after the preload, so the warning must come from the Icon call.
        using var cap = Log.Capture();
        Assert.Null(LarkspinArt.Icon(name));
        Assert.Contains(cap.Warnings, w => w.Contains("Missing icon " + name, StringComparison.Ordinal));
    }

    [Fact]
    public void An_icon_asked_for_without_preload_is_decoded_there()
    {
        var name = NewName();
        WriteIcon(name, new Color32(123, 211, 137, 255));
        var sprite = LarkspinArt.Icon(name);
        Assert.NotNull(sprite);
        Assert.Equal(new Color32(123, 211, 137, 255), sprite.Texture.GetPixel(0, 0));
    }

    /// <summary>
    /// The odd size covers a disc with a true centre pixel: 31 / 2 = 15, the middle of 0 to 30.
    /// </summary>
    [Theory]
    [InlineData(128)]
    [InlineData(256)]
    [InlineData(31)]
    public void Discs_are_drawn_at_their_size_and_cached_per_size(int size)
    {
        var disc = LarkspinArt.Circle(size);
        Assert.Equal((size, size), (disc.Texture.Width, disc.Texture.Height));
        Assert.True(disc.Texture.MipMaps);
        Assert.Same(disc, LarkspinArt.Circle(size));
        Assert.Equal(255, disc.Texture.GetPixel(size / 2, size / 2).A);
        // The corners of the square lie outside the circle, so they must be fully transparent.
        Assert.Equal(0, disc.Texture.GetPixel(0, 0).A);
        Assert.Equal(0, disc.Texture.GetPixel(size - 1, size - 1).A);
        // The rim is anti-aliased: some pixels are partly covered.
        int partial = 0;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
            if (disc.Texture.GetPixel(x, y).A is > 0 and < 255) partial++;
        Assert.True(partial > 0, "no partly covered pixels on the rim");
    }

    [Fact]
    public void The_default_disc_is_the_small_one_and_other_sizes_are_their_own()
    {
        Assert.Same(LarkspinArt.Circle(128), LarkspinArt.Circle());
        Assert.NotSame(LarkspinArt.Circle(), LarkspinArt.Circle(256));
        // A size of 1 is refused with an exception, not drawn as a tiny disc.
        Assert.Throws<ArgumentOutOfRangeException>(() => LarkspinArt.Circle(1));
    }
}
