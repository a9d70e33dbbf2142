/*
 * Exercises the SQLite preference store on real files: values across reopening, repair of damaged
 * databases, refused writes and parallel setters. Stores are closed before the next open, so that
 * what is read back comes from the file and not from memory. Problems surface in the captured log
 * and in StorageNotices, and StorageFailure.Inject simulates disk errors. PlayerPrefs, the static
 * front, is tested last with changing data folders.
 */
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class PrefsStoreTests : IDisposable
{
    private readonly TempDir dir = new();

    /// <summary>
    /// PlayerPrefs is closed before its folder is deleted, since it may hold a database open there.
    /// The notices and DataPaths are static and would otherwise carry over into later tests.
    /// </summary>
    public void Dispose()
    {
        StorageNotices.Reset();
        PlayerPrefs.Close();
        DataPaths.Reset();
        dir.Dispose();
    }

    [Fact]
    public void Values_survive_closing_and_reopening()
    {
        string path = dir.File("prefs.db");
        using (var store = PrefsStore.Open(path))
        {
            Assert.True(store.IsPersistent);
            store.SetInt("level", 42);
            store.SetInt("negative", -7);
            store.SetFloat("volume", 0.25f);
            store.SetString("name", "Jack O'Lantern \"the\" 🎃");
            store.SetString("empty", "");
            // A key with quotes and SQL in it has to be stored as plain data. Spliced into a
            // statement, it would break the write or drop the table.
            store.SetString("drop'; DROP TABLE prefs; --", "still here");
            store.SetInt("overwritten", 1);
            store.SetInt("overwritten", 2);
            store.SetInt("gone", 5);
            store.DeleteKey("gone");
        }
        using (var store = PrefsStore.Open(path))
        {
            Assert.Equal(42, store.GetInt("level"));
            Assert.Equal(-7, store.GetInt("negative"));
            Assert.Equal(0.25f, store.GetFloat("volume"));
            Assert.Equal("Jack O'Lantern \"the\" 🎃", store.GetString("name"));
            Assert.True(store.HasKey("empty"));
            Assert.Equal("", store.GetString("empty", "default"));
            Assert.Equal("still here", store.GetString("drop'; DROP TABLE prefs; --"));
            Assert.Equal(2, store.GetInt("overwritten"));
            Assert.False(store.HasKey("gone"));
            // The deleted key gives the caller's default, 9, and not the 5 stored earlier.
            Assert.Equal(9, store.GetInt("gone", 9));

            // Checked through a third open, so the deletion must have reached the file.
            store.DeleteAll();
        }
        using (var store = PrefsStore.Open(path))
            Assert.Empty(store.Keys);
    }

    [Fact]
    public void Reading_a_key_as_another_type_gives_the_default_and_a_new_type_replaces_the_old()
    {
        using var store = PrefsStore.Open(dir.File("prefs.db"));
        store.SetString("k", "text");
        Assert.Equal(3, store.GetInt("k", 3));
        Assert.Equal(1.5f, store.GetFloat("k", 1.5f));
        // A key holds one value of one type. Writing 8 removes the text, so the string read below
        // gets its default.
        store.SetInt("k", 8);
        Assert.Equal(8, store.GetInt("k"));
        Assert.Equal("x", store.GetString("k", "x"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("sqlite-header-then-garbage")]
    public void A_damaged_database_is_moved_aside_logged_and_replaced(string damage)
    {
        string path = dir.File("prefs.db");
        // The first case is junk from the first byte on. The other builds a real database and
        // ruins it behind its header, so that it still looks like SQLite when opened.
        if (damage == "garbage")
        {
            File.WriteAllBytes(path, Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 % 251)).ToArray());
        }
        else
        {
            // 200 values of 100 characters are at least 20,000 bytes, enough to spread over
            // several pages and pass the size check below.
            using (var store = PrefsStore.Open(path))
                for (int i = 0; i < 200; i++) store.SetString("key" + i, new string('x', 100));
            var bytes = File.ReadAllBytes(path);
            Assert.True(bytes.Length > 8192);
            // Starts at 100 because an SQLite file header takes up the first 100 bytes.
            for (int i = 100; i < bytes.Length; i++) bytes[i] = (byte)(i * 13);
            File.WriteAllBytes(path, bytes);
        }
        // Kept to prove that the damaged file is moved aside byte for byte and not altered by the
        // failed open.
        byte[] original = File.ReadAllBytes(path);

        using var cap = Log.Capture();
        using (var store = PrefsStore.Open(path))
        {
            Assert.True(store.IsPersistent);
            Assert.Contains(cap.Errors, e => e.StartsWith("[PlayerPrefs]", StringComparison.Ordinal));
            store.SetInt("fresh", 1);
        }
        // SQLite's -wal and -shm companions may carry the same prefix, so they are left out and
        // only the main file is counted.
        var aside = Directory.GetFiles(dir.Path, "prefs.db.corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        Assert.Single(aside);
        Assert.Equal(original, File.ReadAllBytes(aside[0]));
        using (var store = PrefsStore.Open(path))
            Assert.Equal(1, store.GetInt("fresh"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_damaged_database_is_restored_from_the_copy_of_the_last_clean_open_or_the_player_is_told(bool goodCopy)
    {
        string path = dir.File("prefs.db");
        using (var store = PrefsStore.Open(path)) store.SetInt("painted", 12);
        // This open finds 12 and copies it; what is set afterwards is only in the damaged file.
        using (var store = PrefsStore.Open(path)) store.SetInt("painted", 13);
        Assert.True(File.Exists(path + PrefsStore.StartCopySuffix));
        File.WriteAllBytes(path, Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 % 251)).ToArray());
        if (!goodCopy) File.WriteAllText(path + PrefsStore.StartCopySuffix, "not a database");

        using var cap = Log.Capture();
        using (var store = PrefsStore.Open(path))
        {
            Assert.True(store.IsPersistent);
            // The copy holds 12 because it was taken before 13 was set. When the copy is unusable
            // too, the store starts empty and GetInt gives its default, 0.
            Assert.Equal(goodCopy ? 12 : 0, store.GetInt("painted"));
        }
        // A restore is only logged as a warning. Losing everything also leaves one message for the
        // player, which names the file that was kept.
        var told = StorageNotices.TakeLosses();
        if (goodCopy)
        {
            Assert.Empty(told);
            Assert.Contains(cap.Warnings, w => w.Contains("restored from the copy of the last clean start", StringComparison.Ordinal));
        }
        else
        {
            var aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.db.corrupt-*"));
            Assert.Equal($"{PrefsStore.LossMessage} The damaged file is kept at {aside}.", Assert.Single(told));
        }
    }

    [Fact]
    public void Writes_the_disk_refuses_stay_in_memory_are_reported_and_land_with_the_next_try()
    {
        string path = dir.File("prefs.db");
        using var cap = Log.Capture();
        using (var store = PrefsStore.Open(path))
        {
            store.SetInt("before", 1);
            // The hook gets a path and returns the exception to raise, or null to let the write
            // through. Only this database is refused, and only after "before" has been saved.
            StorageFailure.Inject = p => p == path ? StorageFailure.ReadOnly(p) : null;
            store.SetInt("painted", 5);
            store.SetString("colour", "orange");
            store.DeleteKey("before");
            Assert.True(store.HasUnsavedChanges);
            // Reads already see the refused value, which waits in memory for a retry.
            Assert.Equal(5, store.GetInt("painted"));
            Assert.Equal($"Progress can't be saved: the folder {dir.Path} is read-only", StorageNotices.SaveProblem);
            Assert.False(store.RetryPendingWrites());
            // One error for the refusal, not one per write.
            Assert.Single(cap.Errors);

            StorageFailure.Inject = null;
            // One successful retry writes all that was waiting and clears the notice for the
            // player.
            Assert.True(store.RetryPendingWrites());
            Assert.False(store.HasUnsavedChanges);
            Assert.Null(StorageNotices.SaveProblem);
        }
        using (var store = PrefsStore.Open(path))
        {
            // The third value shows that the refused delete landed too, not only the two sets.
            Assert.Equal((5, "orange", false), (store.GetInt("painted"), store.GetString("colour"), store.HasKey("before")));
        }
    }

    [Fact]
    public void An_open_removes_a_start_copy_cut_off_by_a_kill_and_leaves_other_writers_temporaries()
    {
        string path = dir.File("prefs.db");
        // Both names contain the temporary marker, but only this one starts with the database's
        // start copy name. Cleanup by the marker alone would delete another writer's file.
        string ours = path + PrefsStore.StartCopySuffix + SafeFile.TempMarker + Guid.NewGuid().ToString("N");
        string theirs = dir.File("picture.png" + SafeFile.TempMarker + Guid.NewGuid().ToString("N"));
        File.WriteAllText(ours, "half a copy");
        File.WriteAllText(theirs, "half a picture");
        // The empty body is enough, because the open itself does the cleanup.
        using (PrefsStore.Open(path)) { }
        Assert.False(File.Exists(ours));
        Assert.True(File.Exists(theirs));
    }

    [Fact]
    public void Closing_with_refused_writes_tries_once_more_and_says_so_when_it_cannot()
    {
        string path = dir.File("prefs.db");
        using var cap = Log.Capture();
        // Disposed by hand, because the close has to happen while the failure is still injected.
        var store = PrefsStore.Open(path);
        StorageFailure.Inject = p => StorageFailure.DiskFull(p);
        store.SetInt("painted", 5);
        store.Dispose();
        StorageFailure.Inject = null;
        Assert.Contains(cap.Errors, e => e == "[PlayerPrefs] Close: preferences set in this run could not be saved (the disk is full)");
        using var again = PrefsStore.Open(path);
        Assert.False(again.HasKey("painted"));
    }

    [Fact]
    public void Sets_from_many_threads_all_land()
    {
        string path = dir.File("prefs.db");
        using (var store = PrefsStore.Open(path))
            Parallel.For(0, 200, i => store.SetInt("k" + i, i));
        // The default of -1 matches no stored number. With the usual default of 0, a lost write of
        // k0 would go unnoticed.
        using (var store = PrefsStore.Open(path))
            for (int i = 0; i < 200; i++) Assert.Equal(i, store.GetInt("k" + i, -1));
    }

    [Fact]
    public void PlayerPrefs_lives_in_the_data_folder_and_follows_a_reconfigured_one()
    {
        using var other = new TempDir();
        DataPaths.Configure(dataDir: dir.Path);
        PlayerPrefs.SetInt("painter_level", 3);
        Assert.True(File.Exists(dir.File(PlayerPrefs.FileName)));

        // No Close is called before this switch, so PlayerPrefs has to notice the new folder by
        // itself and open a different database.
        DataPaths.Configure(dataDir: other.Path);
        Assert.False(PlayerPrefs.HasKey("painter_level"));
        PlayerPrefs.Close();

        DataPaths.Configure(dataDir: dir.Path);
        // The value was only in the first folder's file, so finding it again proves that the two
        // folders stay separate.
        Assert.Equal(3, PlayerPrefs.GetInt("painter_level"));
        PlayerPrefs.Close();
    }
}
