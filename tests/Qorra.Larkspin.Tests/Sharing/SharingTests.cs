/*
 * Drives picture sharing, saving to the device and level screenshots against a headless host, and
 * judges them by the files that land on disk and by what a recording platform noted. The
 * constructor installs that platform as the static DeviceServices.Current, and Dispose takes it
 * out again. The share tests go through Manager and Picture and mostly decode the written PNG
 * again, while the screenshot tests put a MemoryLevelSource into PictureLevelSource.Current and
 * step the host until a callback brings the texture.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class SharingTests : IDisposable
{
    private readonly HeadlessHost host = new(1080, 1920);
    private readonly RecordingDeviceServices platform;
    private readonly string pictures;

    /// <summary>
    /// The host's field initialiser has already run here, so its CachePath can give the pictures
    /// folder. xUnit builds a new instance for each test case, so the recorded lists start afresh.
    /// </summary>
    public SharingTests()
    {
        pictures = Path.Combine(host.CachePath, "Pictures", "Fizzmarlow");
        platform = new RecordingDeviceServices(pictures);
        DeviceServices.Current = platform;
    }

    /// <summary>
    /// DeviceServices and PictureLevelSource hold static state that outlives this instance; without
    /// the resets the next test would inherit this one's platform or levels.
    /// </summary>
    public void Dispose()
    {
        DeviceServices.Reset();
        PictureLevelSource.Reset();
        host.Dispose();
    }

    /// <summary>
    /// Pixel (0, 0) gets its own colour so that a flipped or shifted decode shows up. A test that
    /// checks the fill must therefore sample another pixel, such as (5, 3), the far corner of the
    /// default 6 by 4 picture.
    /// </summary>
    private static Texture Picture(Color32 colour, int w = 6, int h = 4)
    {
        var t = new Texture(w, h);
        t.Fill(colour);
        t.SetPixel(0, 0, new Color32(1, 2, 3, 255));
        return t;
    }

    private ShareManager Manager() => new SceneObject("share_manager").AddComponent<ShareManager>();

    [Theory]
    [InlineData(2048, 2048, 700f, 700f, 1.5f, 1080, 1920, 0.341796875f, 15, 435, 1050, 1050)]
    [InlineData(400, 300, 700f, 700f, 1f, 1080, 1920, 1f, 340, 810, 400, 300)] // never enlarged
    [InlineData(100, 100, 700f, 700f, 1.25f, 1080, 1920, 1f, 478, 898, 125, 125)] // 477.5 -> 478, 897.5 -> 898
    [InlineData(100, 100, 700f, 700f, 1.25f, 1082, 1922, 1f, 478, 898, 125, 125)] // 478.5 -> 478, 898.5 -> 898
    [InlineData(10, 10, 700f, 700f, 0.25f, 1080, 1920, 1f, 539, 959, 2, 2)]       // 2.5 -> 2
    [InlineData(14, 14, 700f, 700f, 0.25f, 1080, 1920, 1f, 538, 958, 4, 4)]       // 3.5 -> 4
    public void The_read_rectangle_is_the_centred_picture_rounded_half_to_even(int iw, int ih, float pw, float ph, float k,
        int sw, int sh, float s, int x, int y, int w, int h)
    {
        // Fits the picture into the frame but never above 1: 700 / 2048 gives 0.341796875, while
        // 400 by 300 would give 1.75 and is held at 1. In the first row 2048 * 0.341796875 * 1.5
        // is 1050, which leaves (1080 - 1050) / 2 = 15 for x and (1920 - 1050) / 2 = 435 for y.
        float scale = MathF.Min(MathF.Min(pw / iw, ph / ih), 1f);
        Assert.Equal(s, scale, 6);
        Assert.Equal(new RectInt(x, y, w, h), ScreenshotManager.ComputeReadRect(scale, iw, ih, k, sw, sh));
    }

    [Fact]
    public void Every_share_writes_the_same_png_in_the_data_folder()
    {
        var manager = Manager();
        Assert.True(manager.ShareToTwitter(Picture(new Color32(200, 10, 10, 255))));
        var path = ShareManager.ShareFilePath;
        Assert.Equal(Path.GetFullPath(Path.Combine(DataPaths.PersistentDataPath, "images", "share_image.png")), Path.GetFullPath(path));
        var first = Texture.Decode(File.ReadAllBytes(path))!;
        Assert.Equal((6, 4), (first.Width, first.Height));
        Assert.Equal(new Color32(1, 2, 3, 255), first.GetPixel(0, 0));
        // The second picture differs in size, so decoding 3 by 3 from the same path proves that
        // the file was replaced and not kept.
        manager.ShareToOther(Picture(new Color32(10, 200, 10, 255), 3, 3));
        var second = Texture.Decode(File.ReadAllBytes(path))!;
        Assert.Equal((3, 3), (second.Width, second.Height));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_social_share_opens_the_share_page_and_leaves_a_copy_to_attach()
    {
        var manager = Manager();
        Assert.True(manager.ShareToTwitter(Picture(Color32.White)));
        Assert.True(manager.ShareToInstagram(Picture(Color32.White)));
        Assert.Equal(["https://twitter.com/intent/tweet?text=", "https://www.instagram.com/"], platform.OpenedUrls);
        // Both shares use an equal white picture, yet two files must exist: the second copy may
        // not overwrite the first.
        Assert.Equal(2, Directory.GetFiles(pictures, "*.png").Length);
        platform.CanOpenUrls = false; // no browser: "not installed"
        Assert.False(manager.ShareToTwitter(Picture(Color32.White)));
        Assert.False(manager.ShareToInstagram(Picture(Color32.White)));
    }

    [Fact]
    public void Sharing_to_other_apps_opens_a_copy_in_the_pictures_folder_with_the_viewer()
    {
        Manager().ShareToOther(Picture(new Color32(9, 9, 9, 255)));
        var shown = Assert.Single(platform.ShownFiles);
        Assert.Equal(Path.GetFullPath(pictures), Path.GetDirectoryName(shown));
        Assert.Equal(new Color32(9, 9, 9, 255), Texture.Decode(File.ReadAllBytes(shown))!.GetPixel(3, 3));
    }

    [Fact]
    public void Saving_to_the_device_copies_a_real_png_into_the_pictures_folder()
    {
        var manager = Manager();
        manager.androidGallaryImageName = "../../Pumpkin patch";
        var answers = new List<bool>();
        manager.SaveImageToPhotos(Picture(new Color32(40, 50, 60, 255)), answers.Add);
        manager.SaveImageToPhotos(Picture(new Color32(40, 50, 60, 255)), answers.Add);
        Assert.Equal([true, true], answers);
        // The name cannot climb out of the folder; a taken name gets a number.
        var files = Directory.GetFiles(pictures).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();
        // Ordinal order puts the numbered file first, because the space after "patch" (0x20) sorts
        // before the dot (0x2E).
        Assert.Equal(["Pumpkin patch (2).png", "Pumpkin patch.png"], files);
        var saved = Texture.Decode(File.ReadAllBytes(Path.Combine(pictures, "Pumpkin patch.png")))!;
        Assert.Equal(new Color32(40, 50, 60, 255), saved.GetPixel(5, 3));
    }

    [Fact]
    public void Without_a_writable_pictures_folder_saving_answers_false_and_writes_nothing()
    {
        // An ordinary file stands where the parent folder should be, so creating the pictures
        // folder must fail whatever rights the test runs with.
        var blocker = Path.Combine(host.CachePath, "not-a-folder");
        File.WriteAllText(blocker, "x");
        platform.PicturesFolder = Path.Combine(blocker, "Fizzmarlow");
        var answers = new List<bool>();
        Manager().SaveImageToPhotos(Picture(Color32.White), answers.Add);
        Assert.Equal([false], answers);
        // The absent share file shows that the folder is checked before the picture is written,
        // not after.
        Assert.False(File.Exists(ShareManager.ShareFilePath));
        Assert.False(NativePlugin.HasPhotosPermission());
    }

    [Fact]
    public void A_copy_that_fails_in_a_writable_folder_answers_false()
    {
        var manager = Manager();
        manager.androidGallaryImageName = "Pumpkin patch";
        // The name is taken by a folder: the folder takes files, but this copy cannot land.
        Directory.CreateDirectory(Path.Combine(pictures, "Pumpkin patch.png"));
        host.ExpectError("[PicturesFolderFiles] CopyInto");
        var answers = new List<bool>();
        manager.SaveImageToPhotos(Picture(Color32.White), answers.Add);
        Assert.Equal([false], answers);
        Assert.Null(manager.LastSavedPath);

        // The same manager is used again once the name is free: the failure must leave nothing
        // behind that blocks a later save, and LastSavedPath, null until now, then names the file.
        Directory.Delete(Path.Combine(pictures, "Pumpkin patch.png"));
        manager.SaveImageToPhotos(Picture(Color32.White), answers.Add);
        Assert.Equal([false, true], answers);
        Assert.Equal(Path.Combine(pictures, "Pumpkin patch.png"), manager.LastSavedPath);
    }

    [Fact]
    public void Unknown_plugin_classes_and_methods_log_an_error_and_answer_false()
    {
        host.ExpectError("[PluginClass] CallStatic");
        // The first call names an unknown class, the second a known class with an unknown method;
        // both must fall back to false and log, which makes the two errors counted below.
        Assert.False(new PluginClass("com.wexlo.nope.Nope").CallStatic<bool>("hasPermission", "x"));
        Assert.False(new PluginClass(NativePlugin.UtilsClass).CallStatic<bool>("noSuchMethod"));
        Assert.Equal(2, host.Log.Errors.Count(e => e.Contains("[PluginClass]")));
    }

    [Fact]
    public void A_screenshot_shows_the_saved_picture_in_its_colours_without_highlight_or_numbers()
    {
        var source = new MemoryLevelSource();
        PictureLevelSource.Current = source;
        // Left half coloured red (saved), right half selected-colour green but uncoloured.
        var file = Levels.File(200, 100, [Levels.Red, Levels.Green], 1,
            Levels.Box(0, 0, 0, 0, 99, 99), Levels.Box(1, 1, 100, 0, 199, 99));
        var level = source.Add("lvl", file);
        // Region 0 is the red box over x 0 to 99. Region 1 stays out of the set, so the picture
        // must show red on the left and no green on the right.
        source.GetLevelSaveData("lvl").coloredRegions.Add(0);
        var manager = ScreenshotManager.Create();
        var frame = manager.pictureCreator!.RectT.ParentRect!;
        frame.AnchorMin = frame.AnchorMax = new Vector2(0.5f);
        frame.SizeDelta = new Vector2(700, 700);
        host.Step();

        Texture? image = null;
        int calls = 0;
        manager.GetShareableTexture(level, t => { image = t; calls++; });
        Assert.True(host.StepUntil(() => image != null, maxFrames: 10));
        Assert.Equal(1, calls);
        // The art's own size, whatever the screen and the frame.
        Assert.Equal(new RectInt(0, 0, 200, 100), manager.ReadRect);
        Assert.Equal((200, 100), (image!.Width, image.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), image.GetPixel(50, 50));
        // Uncoloured regions show the white atlas; no stripes anywhere.
        for (int x = 110; x < 190; x += 7) Assert.Equal(Color32.White, image.GetPixel(x, 50));
        Assert.All(image.Pixels, p => Assert.Equal(255, p.A));
        // The off-screen picture is cleared again and nothing reaches the screen.
        Assert.All(manager.pictureCreator.GetPictureImages(), i => Assert.False(i.Enabled));
        Assert.Null(manager.screenshotCanvas!.TargetTexture);
        image.Dispose();
    }

    [Fact]
    public void A_second_request_replaces_the_first()
    {
        var source = new MemoryLevelSource();
        PictureLevelSource.Current = source;
        var level = source.Add("lvl", Levels.File(50, 50, [Levels.Red], 1, Levels.Box(0, 0, 0, 0, 49, 49)));
        var manager = ScreenshotManager.Create();
        host.Step();
        var got = new List<string>();
        manager.GetShareableTexture(level, _ => got.Add("first"));
        // Both requests are made before any frame is stepped. The replaced one gets no answer at
        // all, not even null, so a caller may not count on its callback; the five frames leave
        // time for a late answer to appear.
        manager.GetShareableTexture(level, _ => got.Add("second"));
        host.StepFrames(5);
        Assert.Equal(["second"], got);
    }
}
