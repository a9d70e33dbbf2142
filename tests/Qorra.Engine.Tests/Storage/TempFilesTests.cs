/*
 * Checks TempFiles and FileFailure against real files: atomic writes and copies, the reason given
 * when a disk is full or read-only, and the sweep of old temporaries. Each test works in its own
 * TempDir or SmallDisk and compares folder listings from Names, so a leftover temporary shows up
 * as an extra name. The sweep test also starts real processes, because the process id inside a
 * file name decides whether that file may go.
 */
using System.Diagnostics;
using Qorra.Engine;
using Qorra.TestSupport;

namespace Qorra.Engine.Tests;

public sealed class TempFilesTests
{
    /// <summary>
    /// Sorted ordinally because the file system promises no order and the result is compared with
    /// literal arrays. Subfolders are not entered.
    /// </summary>
    private static string[] Names(string folder) =>
        Directory.GetFiles(folder).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void A_write_lands_whole_or_not_at_all_and_leaves_no_temporary()
    {
        using var dir = new TempDir();
        var target = dir.File("pictures/film.gif");
        TempFiles.WriteAtomic(target, [1, 2, 3]);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(target));
        Assert.Equal(["film.gif"], Names(Path.GetDirectoryName(target)!));

        // Not over an existing file unless asked.
        Assert.Throws<IOException>(() => TempFiles.WriteAtomic(target, [9], overwrite: false));
        // The refused write must leave the old bytes alone, not just throw.
        Assert.Equal([1, 2, 3], File.ReadAllBytes(target));
        TempFiles.CopyAtomic(target, dir.File("pictures/copy.gif"));
        Assert.Throws<IOException>(() => TempFiles.CopyAtomic(target, dir.File("pictures/copy.gif")));
        Assert.Equal(["copy.gif", "film.gif"], Names(Path.GetDirectoryName(target)!));
    }

    [Fact]
    public void On_a_full_disk_nothing_is_left_and_the_reason_is_the_disk()
    {
        using var disk = new SmallDisk();
        var big = new byte[64 * 1024];
        // Written while there is still room: it shows that this size fits, and it gives the copy
        // below a source to read.
        TempFiles.WriteAtomic(Path.Combine(disk.Path, "before.png"), big);
        disk.Fill();
        // Taken after Fill, so whatever Fill itself leaves on the disk counts as already there.
        var before = Names(disk.Path);

        var e = Assert.ThrowsAny<IOException>(() => TempFiles.WriteAtomic(Path.Combine(disk.Path, "after.png"), big));
        Assert.True(FileFailure.IsDiskFull(e), e.Message);
        Assert.Equal(FileFailure.DiskFull, FileFailure.Reason(e, disk.Path));
        var copy = Assert.ThrowsAny<IOException>(() => TempFiles.CopyAtomic(Path.Combine(disk.Path, "before.png"), Path.Combine(disk.Path, "copy.png")));
        Assert.Equal(FileFailure.DiskFull, FileFailure.Reason(copy, disk.Path));
        // Neither a 0-byte target nor a temporary stays behind.
        Assert.Equal(before, Names(disk.Path));
    }

    [Fact]
    public void On_a_read_only_disk_the_reason_names_the_folder()
    {
        using var disk = new SmallDisk();
        disk.SetReadOnly(true);
        var e = Assert.ThrowsAny<IOException>(() => TempFiles.WriteAtomic(Path.Combine(disk.Path, "x.png"), [1]));
        Assert.True(FileFailure.IsReadOnly(e), e.Message);
        Assert.Equal($"the folder {disk.Path} is read-only", FileFailure.Reason(e, disk.Path));
        Assert.Empty(Names(disk.Path));
    }

    [Fact]
    public void The_sweep_removes_only_temporaries_whose_writer_is_gone()
    {
        using var dir = new TempDir();
        // Exits at once, so after WaitForExit its id stands for a writer that is gone.
        using var gone = Process.Start("true")!;
        gone.WaitForExit();
        // Must outlive both sweeps, so that its id still belongs to a running process; the finally
        // block ends it early.
        using var alive = Process.Start("sleep", "30")!;
        try
        {
            // Creates a one-byte file and returns the relative name, so the arrays below both set
            // up the folder and list what to check.
            string Put(string relative)
            {
                var path = dir.File(relative);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, [0]);
                return relative;
            }
            string[] removed =
            [
                Put($".Fizzmarlow ghost replay (10).gif.{gone.Id}.tmp"), // the replay's older name
                Put($"Halloween/Small/.3.png.{gone.Id}-7.tmp"),
                Put("Halloween/Color/3.png.tmp-0123456789abcdef0123456789ABCDEF"), // the painter's older name
            ];
            string[] kept =
            [
                Put($".film.gif.{alive.Id}-1.tmp"), // a write of a running game
                Put(".notes.tmp"), // the player's own
                Put("photo.png"),
                Put("Halloween/3.png"),
                Put("report.tmp-2024"),
            ];

            Assert.Equal(0, TempFiles.Sweep(dir.File("missing"), recursive: true));
            // The order matters: the flat sweep takes only the top-level temporary, which leaves
            // the two under Halloween for the recursive one, 1 + 2 = 3 in all.
            Assert.Equal(1, TempFiles.Sweep(dir.Path, recursive: false));
            Assert.Equal(2, TempFiles.Sweep(dir.Path, recursive: true));
            foreach (var f in removed) Assert.False(File.Exists(dir.File(f)), f);
            foreach (var f in kept) Assert.True(File.Exists(dir.File(f)), f);
        }
        finally
        {
            alive.Kill();
        }
    }
}
