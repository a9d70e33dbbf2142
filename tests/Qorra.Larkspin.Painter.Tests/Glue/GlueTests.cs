/*
 * Covers the painter's links to its surroundings: sound switches, the share sheet, screenshot
 * files, the download copy and the loader that creates the ads object. PainterRig supplies the
 * host, its data and cache folders and a device that records shares. Sharing and capturing are
 * checked only after a few frames have been stepped, while PainterDownload.Copy is checked as soon
 * as it returns.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Painter.Tests;

/// <summary>The painter's sound switches, sharing and captures, the download copy and the scene loader's flag.</summary>
public sealed class GlueTests : IDisposable
{
    private readonly PainterRig rig = new(writePicture: false);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Columns are the music switch, the sound switch and the sounds heard, where 1 means off.
    /// Sounds 0 and 1 follow the sound switch, 2 and 3 the music switch.
    /// </summary>
    public static TheoryData<int, int, int[]> Switches => new()
    {
        { 0, 0, [0, 1, 2, 3] },
        { 1, 0, [0, 1] },
        { 0, 1, [2, 3] },
        { 1, 1, [] },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Music_off_silences_the_finish_sounds_and_sound_off_the_click_and_paint(int music, int sound, int[] heard)
    {
        PlayerPrefs.SetInt(GameConfig.MusicKey, music);
        PlayerPrefs.SetInt(GameConfig.SoundKey, sound);
        var player = SoundManager.Create();
        rig.Host.Step();
        var played = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            player.playSound(i);
            // The index is new on each pass, so a silenced sound leaves LastPlayed at some other
            // value. Index 4 is in no expected list and must stay unheard too.
            if (player.LastPlayed == i) played.Add(i);
        }
        Assert.Equal(heard, played);
    }

    [Fact]
    public void Sharing_the_picture_replaces_the_previous_screenshot_and_hands_it_to_the_share_sheet()
    {
        var obj = new SceneObject("share");
        var share = obj.AddComponent<Share>();
        var path = Path.Combine(rig.Host.DataPath, "screenshot.png");
        // This text is no image, so decoding the file later proves that it was overwritten.
        File.WriteAllText(path, "old");

        share.ShareScreenshotWithText(PainterRig.Artwork());
        rig.Host.StepFrames(3);

        Assert.NotNull(Texture.Decode(File.ReadAllBytes(path)));
        // Single also fails on a second share, so one call must open the sheet exactly once.
        var (file, subject, text, _) = Assert.Single(rig.Device.Shares);
        Assert.Equal(path, file);
        Assert.Equal("Fizzmarlow", subject);
        Assert.Equal("Relax And Anti-Stress Coloring\n" + PainterServices.StorePage + "\n", text);
    }

    [Fact]
    public void Captures_have_names_valid_on_every_desktop_and_clearing_removes_only_them()
    {
        var obj = new SceneObject("share");
        var share = obj.AddComponent<Share>();
        share.Screenshot();
        rig.Host.StepFrames(3);
        var capture = Assert.Single(Directory.GetFiles(rig.Host.DataPath, "*_screenshot.png"));
        var name = Path.GetFileName(capture);
        // Outside Windows the runtime lists very few invalid characters, so those Windows forbids
        // are added by hand to make the check equally strict everywhere.
        Assert.Empty(name.Intersect(Path.GetInvalidFileNameChars().Concat([':', '*', '?', '"', '<', '>', '|'])));

        var theirs = Path.Combine(rig.Host.DataPath, "holiday.png");
        File.WriteAllText(theirs, "not ours");
        // It begins like a timestamp but ends differently, so clearing by prefix or by the .png
        // extension alone would delete it and fail.
        var lookalike = Path.Combine(rig.Host.DataPath, "31-12-2026_23-59-59_other.png");
        File.WriteAllText(lookalike, "not ours either");
        File.WriteAllText(Path.Combine(rig.Host.DataPath, "screenshot.png"), "ours");

        share.Clear_SavedScreenShots();

        Assert.False(File.Exists(capture));
        Assert.False(File.Exists(Path.Combine(rig.Host.DataPath, "screenshot.png")));
        Assert.True(File.Exists(theirs));
        Assert.True(File.Exists(lookalike));
    }

    [Fact]
    public void A_cancelled_download_stops_before_the_next_file()
    {
        var source = Path.Combine(rig.Host.CachePath, "many");
        var target = Path.Combine(rig.Host.CachePath, "placed");
        Directory.CreateDirectory(source);
        for (int i = 0; i < 5; i++) File.WriteAllText(Path.Combine(source, $"{i}.png"), $"picture {i}");
        using var stop = new CancellationTokenSource();

        // Progress over five files goes 0.2, 0.4, so the token is cancelled after the second file.
        // Copy then returns the 2 files done instead of throwing.
        int copied = PainterDownload.Copy(source, target, p => { if (p >= 0.4f) stop.Cancel(); }, stop.Token);

        Assert.Equal(2, copied);
        Assert.Equal(2, Directory.GetFiles(target).Length);
    }

    [Fact]
    public void The_download_copies_what_is_missing_or_damaged_and_skips_intact_files()
    {
        var source = Path.Combine(rig.Host.CachePath, "source");
        var target = Path.Combine(rig.Host.CachePath, "target");
        Directory.CreateDirectory(Path.Combine(source, "Halloween", "Large"));
        File.WriteAllText(Path.Combine(source, "Halloween", "Large", "1.png"), "mask one");
        File.WriteAllText(Path.Combine(source, "Halloween", "Large", "2.png"), "mask two");
        var progress = new List<float>();

        Assert.Equal(2, PainterDownload.Copy(source, target, progress.Add));
        Assert.Equal([0.5f, 1f], progress);
        // Both targets now match their sources, so a second run copies nothing and returns 0.
        Assert.Equal(0, PainterDownload.Copy(source, target));

        // A truncated copy and one of the same length with other bytes both count as damaged.
        File.WriteAllText(Path.Combine(target, "Halloween", "Large", "1.png"), "mask");
        // Both texts are eight characters long, so comparing lengths alone would take this file
        // for intact.
        File.WriteAllText(Path.Combine(target, "Halloween", "Large", "2.png"), "mask 2wo");
        Assert.Equal(2, PainterDownload.Copy(source, target));
        Assert.Equal("mask two", File.ReadAllText(Path.Combine(target, "Halloween", "Large", "2.png")));
    }

    [Fact]
    public void The_scene_loader_makes_the_ads_object_even_after_the_library_has_had_its_first_visit()
    {
        // The flag is set before the loader exists, so a loader that skipped its work on seeing it
        // would leave the ads object missing and fail here.
        GameConfig.isInitilized = true;
        new SceneObject("loader").AddComponent<sceneloader>();
        rig.Host.Step();
        Assert.True(GameConfig.adsInitialized);
        Assert.NotNull(Dunmoor.AdsMediation.instance);
    }
}
