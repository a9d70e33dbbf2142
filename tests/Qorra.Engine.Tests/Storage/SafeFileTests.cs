/*
 * Checks the file helper behind saves: WriteAllTextAtomic replaces a file as a whole and keeps the
 * previous version as a backup, MoveAside renames a bad file instead of deleting it, and the read
 * helpers return null for a missing file. Tests run on real files in a temporary folder. The clock
 * and the failure hook are static, so Dispose restores the first and a finally block clears the
 * second.
 */
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class SafeFileTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose()
    {
        SafeFile.UtcClock = () => DateTime.UtcNow;
        dir.Dispose();
    }

    [Fact]
    public void Atomic_write_replaces_the_file_and_keeps_the_previous_one_as_bak()
    {
        // The SaveFiles folder does not exist yet, so the write has to create it.
        string path = dir.File("SaveFiles/game_manager.json");
        SafeFile.WriteAllTextAtomic(path, "{\"v\":1}");
        Assert.Equal("{\"v\":1}", File.ReadAllText(path));
        // The first write had nothing to replace, so there is no backup yet.
        Assert.False(File.Exists(path + SafeFile.BackupSuffix));

        SafeFile.WriteAllTextAtomic(path, "{\"v\":2,\"name\":\"Kürbis\"}");
        Assert.Equal("{\"v\":2,\"name\":\"Kürbis\"}", File.ReadAllText(path));
        Assert.Equal("{\"v\":1}", File.ReadAllText(path + SafeFile.BackupSuffix));

        // No BOM, no temporary files left behind.
        Assert.Equal((byte)'{', File.ReadAllBytes(path)[0]);
        // The exact list would show a leftover temporary file as a third name. It is sorted
        // because GetFiles promises no order.
        Assert.Equal(new[] { "game_manager.json", "game_manager.json.bak" },
            Directory.GetFiles(dir.File("SaveFiles")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_backup_that_cannot_be_made_does_not_stop_the_save()
    {
        string path = dir.File("save.json");
        SafeFile.WriteAllTextAtomic(path, "old");
        // A folder under the backup's name blocks the backup. The save matters more, so it goes
        // through and only a warning is logged.
        Directory.CreateDirectory(path + SafeFile.BackupSuffix);
        using var cap = Log.Capture();
        SafeFile.WriteAllTextAtomic(path, "new");
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Contains(cap.Warnings, w => w.Contains("backup"));
    }

    [Fact]
    public void A_folder_in_the_way_is_moved_aside_with_its_contents_and_the_write_succeeds()
    {
        using var cap = Log.Capture();
        string path = dir.File("taken");
        // The folder is not empty, so its contents can be checked after the move; deleting it
        // would lose the inner file.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "mine");
        SafeFile.WriteAllTextAtomic(path, "data");
        Assert.Equal("data", File.ReadAllText(path));
        var aside = Assert.Single(Directory.GetDirectories(dir.Path, "taken.corrupt-*"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "inside")));
        Assert.Contains(cap.Errors, e => e.Contains("a folder stood where this file belongs", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_write_throws_and_leaves_the_old_file_and_no_temporary_file()
    {
        string path = dir.File("kept");
        File.WriteAllText(path, "old");
        // Refuses only the target path; other paths get null and proceed.
        StorageFailure.Inject = p => p == path ? StorageFailure.DiskFull(p) : null;
        try
        {
            var e = Assert.IsType<IOException>(Record.Exception(() => SafeFile.WriteAllTextAtomic(path, "new")));
            Assert.Equal(StorageFailure.DiskFullText, StorageFailure.Describe(e, path));
        }
        finally
        {
            StorageFailure.Inject = null;
        }
        Assert.Equal("old", File.ReadAllText(path));
        // The target is the only file left, so the refused write produced neither a temporary file
        // nor a backup.
        Assert.Equal([path], Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void Move_aside_names_the_file_by_utc_time_never_overwrites_and_logs()
    {
        // The clock stands still, so both moves get the same time stamp. The second name is then
        // taken, and the file gets the suffix -1.
        SafeFile.UtcClock = () => new DateTime(2026, 10, 31, 23, 59, 58, DateTimeKind.Utc);
        string path = dir.File("currency_manager.json");
        using var cap = Log.Capture();

        File.WriteAllText(path, "{broken");
        string? first = SafeFile.MoveAside(path, "does not parse");
        File.WriteAllText(path, "{broken again");
        string? second = SafeFile.MoveAside(path, "does not parse");

        Assert.Equal(path + ".corrupt-20261031T235958Z", first);
        Assert.Equal(path + ".corrupt-20261031T235958Z-1", second);
        Assert.Equal("{broken", File.ReadAllText(first!));
        Assert.Equal("{broken again", File.ReadAllText(second!));
        Assert.False(File.Exists(path));
        Assert.Equal(2, cap.Errors.Count(e => e.Contains("does not parse") && e.StartsWith("[SafeFile]")));

        // Both files have been moved by now, so nothing is left at the path and the result is null
        // rather than an exception.
        Assert.Null(SafeFile.MoveAside(path, "nothing there"));
    }

    [Fact]
    public void Read_or_null_tells_missing_from_present()
    {
        // A missing file is an ordinary answer here, for text and bytes alike, and does not throw.
        Assert.Null(SafeFile.ReadAllTextOrNull(dir.File("absent.json")));
        Assert.Null(SafeFile.ReadAllBytesOrNull(dir.File("absent.bin")));
        SafeFile.WriteAllTextAtomic(dir.File("present.json"), "");
        Assert.Equal("", SafeFile.ReadAllTextOrNull(dir.File("present.json")));
    }
}
