/*
 * Runs a ReplayExporter on a headless host and checks what a save leaves behind: the gif on disk,
 * LastSavedPath, LastFailure and the state of the button. The constructor puts a level source and
 * a recording device into static slots before the exporter is added, and Dispose resets both
 * before the host goes. The tests prepare the pictures folder where they need to, run one export
 * to its end through SaveAndWait, and only then read the results.
 */
using ImageMagick;
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class ReplayExporterTests : IDisposable
{
    private readonly HeadlessHost host = new(1080, 1920);
    private readonly MemoryLevelSource source = new();
    private readonly RecordingDeviceServices device;
    private readonly ReplayExporter exporter;
    private readonly UiButton button;

    public ReplayExporterTests()
    {
        PictureLevelSource.Current = source;
        device = new RecordingDeviceServices(Path.Combine(host.DataPath, "Pictures"));
        DeviceServices.Current = device;
        // The first test's FrameCountFor(2) depends on this picture: two boxes in two colours.
        source.Add("wide", Levels.File(200, 100, [Levels.Red, Levels.Green], 1,
            Levels.Box(0, 0, 10, 10, 90, 90), Levels.Box(1, 1, 110, 10, 190, 90)));
        var obj = new SceneObject("replay_button");
        obj.AddComponent<UiRect>();
        button = obj.AddComponent<UiButton>();
        exporter = obj.AddComponent<ReplayExporter>();
        exporter.button = button;
        // A fixed seed, so that the exporter draws the same random numbers on each run.
        exporter.random = new Random(1);
        host.Step();
    }

    public void Dispose()
    {
        PictureLevelSource.Reset();
        DeviceServices.Reset();
        host.Dispose();
    }

    /// <summary>
    /// The button has to be off as soon as SaveReplay returns and on again once saving ends. The
    /// failure tests come through here too, so a failed save must also release it.
    /// </summary>
    private void SaveAndWait()
    {
        exporter.SaveReplay();
        Assert.True(exporter.IsSaving);
        Assert.False(button.Interactable);
        Assert.True(host.WaitUntil(() => !exporter.IsSaving, TimeSpan.FromSeconds(60)), "the replay never finished");
        Assert.True(button.Interactable);
    }

    [Fact]
    public void Saving_writes_a_gif_named_after_the_picture_and_a_second_save_gets_a_new_name()
    {
        SaveAndWait();
        var first = exporter.LastSavedPath;
        Assert.Null(exporter.LastFailure);
        Assert.Equal(Path.Combine(device.PicturesFolder, "Fizzmarlow wide replay.gif"), first);
        using (var gif = new MagickImageCollection(first!))
            Assert.Equal(ReplayAnimation.FrameCountFor(2), gif.Count);

        SaveAndWait();
        Assert.Equal(Path.Combine(device.PicturesFolder, "Fizzmarlow wide replay (2).gif"), exporter.LastSavedPath);
        Assert.True(File.Exists(first));
    }

    [Fact]
    public void A_pictures_folder_that_cannot_be_made_is_told_and_a_later_save_still_works()
    {
        // A file stands where the folder should be.
        var blocked = Path.Combine(host.DataPath, "blocked");
        File.WriteAllText(blocked, "not a folder");
        device.PicturesFolder = Path.Combine(blocked, "Pictures");
        SaveAndWait();
        Assert.Equal($"the folder {FileFailure.ShortPath(device.PicturesFolder)} cannot be made", exporter.LastFailure);
        Assert.Null(exporter.LastSavedPath);
        Assert.Equal("not a folder", File.ReadAllText(blocked));

        device.PicturesFolder = Path.Combine(host.DataPath, "Pictures");
        // The same exporter is used again, so this save must also clear the failure left by the
        // last one.
        SaveAndWait();
        Assert.Null(exporter.LastFailure);
        Assert.True(File.Exists(exporter.LastSavedPath));
    }

    [Fact]
    public void A_full_disk_is_told_as_such_and_leaves_nothing_in_the_pictures_folder()
    {
        using var disk = new SmallDisk(kib: 256);
        device.PicturesFolder = Path.Combine(disk.Path, "Pictures");
        // The folder is made before the disk is filled, so the save fails on writing the gif and
        // not on making the folder.
        Directory.CreateDirectory(device.PicturesFolder);
        disk.Fill();
        SaveAndWait();
        Assert.Equal(ReplayExporter.DiskFullReason, exporter.LastFailure);
        Assert.Null(exporter.LastSavedPath);
        Assert.Empty(Directory.GetFileSystemEntries(device.PicturesFolder));
    }
}
