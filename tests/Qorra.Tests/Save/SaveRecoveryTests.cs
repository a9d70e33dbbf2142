/*
 * Exercises SaveManager together with a CurrencyManager on a headless host and checks balances,
 * files, log entries and player notices when saves are damaged, missing or impossible to write. A
 * test prepares the folder with Write or sets a fault in StorageFailure.Inject, then calls Start,
 * which builds both components and runs one frame. Stop destroys them and runs another frame, so
 * Stop followed by Start acts as a restart on the same folder. Errors that a test provokes are
 * announced through host.ExpectError before the step that logs them.
 */
using Qorra.Engine;

namespace Qorra.Tests;

/// <summary>
/// Damaged save files and interrupted writes: the backup takes the place of a file that does not parse, the
/// damaged files are never written over with defaults, stale temporary files go at start, and a change
/// reaches the disk within about two seconds.
/// </summary>
public sealed class SaveRecoveryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share a host.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Read from SaveManager at each use and not stored: these members are static while the host is
    /// made anew for each case, so a stored path could outlive the host it came from.
    /// </summary>
    private static string Folder => SaveManager.SaveFolderPath;
    private static string FileOf(string id) => SaveManager.GetSaveFilePath(id);
    private static string Coins => FileOf("currency_manager");

    /// <summary>One start of the game's managers on the host's data folder; <see cref="Stop"/> is its shutdown.</summary>
    private CurrencyManager Start(float interval = 0)
    {
        var obj = new SceneObject("managers");
        // The object stays inactive until everything is set, because the components' creation step
        // runs on activation and has to find the interval and the currencies in place.
        obj.SetActive(false);
        var save = obj.AddComponent<SaveManager>();
        save.saveInterval = interval;
        // Writing on the calling thread lets a test read the file straight after a step. The
        // background test switches this on itself and then has to wait for pending writes.
        save.writeInBackground = false;
        var m = obj.AddComponent<CurrencyManager>();
        m.currencyInfos = [new CurrencyInfo { id = "coins", startingAmount = 50 }, new CurrencyInfo { id = "hints", startingAmount = 3 }];
        obj.SetActive(true);
        host.Step();
        return m;
    }

    /// <summary>
    /// The shutdown saves are expected on disk when this returns; tests read the files right after
    /// it.
    /// </summary>
    private void Stop(CurrencyManager m)
    {
        SceneObject.Destroy(m.SceneObject);
        host.Step();
    }

    private static void Write(string path, string text)
    {
        // Tests call this before any manager exists, and File.WriteAllText does not create missing
        // folders.
        Directory.CreateDirectory(Folder);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Compared character for character with what a save writes, so key order and spacing must
    /// match the manager's own output.
    /// </summary>
    private const string Good = "{\"amounts\":{\"coins\":120,\"hints\":7}}";

    /// <summary>
    /// Covers JSON cut off midway, text that is no JSON, a file of zero length, and valid JSON
    /// whose root is an array where an object is needed.
    /// </summary>
    public static TheoryData<string, string> Garbled => new()
    {
        { "truncated", "{\"amounts\":{\"coins\":12" },
        { "garbage", "\u0001\u0002pumpkin\u00ff" },
        { "empty", "" },
        { "not an object", "[1,2,3]" },
    };

    [Theory]
    [MemberData(nameof(Garbled))]
    public void A_garbled_save_restores_its_backups_progress_and_keeps_it_across_a_second_start(string kind, string garbled)
    {
        // The label only tells the cases apart in the test report; the discard counts as a use of
        // the parameter.
        _ = kind;
        host.ExpectError("[SafeFile] MoveAside");
        host.ExpectError("save file currency_manager could not be read");
        Write(Coins, garbled);
        Write(Coins + ".bak", Good);

        var first = Start();
        // 120 and 7 differ from the starting 50 and 3, so these amounts can only have come from
        // the backup.
        Assert.Equal((120, 7), (first.GetAmount("coins"), first.GetAmount("hints")));
        Assert.Contains(host.Log.Warnings, w => w.Contains("restored from its backup", StringComparison.Ordinal));
        // The damaged file is kept aside, as it was.
        var aside = Assert.Single(Directory.GetFiles(Folder, "currency_manager.json.corrupt-*"));
        Assert.Equal(garbled, File.ReadAllText(aside));
        Stop(first);

        // Both shutdown saves wrote the restored balances, not the starting ones.
        Assert.Equal(Good, File.ReadAllText(Coins));
        // The backup matters as much as the file: if it held 50 and 3 now, the next damaged file
        // would be replaced by starting amounts.
        Assert.Equal(Good, File.ReadAllText(Coins + ".bak"));
        // Drops the errors of the first start, so the empty check below speaks for the second
        // start alone.
        host.Log.Clear();
        var second = Start();
        Assert.Equal((120, 7), (second.GetAmount("coins"), second.GetAmount("hints")));
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// With no main file at all the manager could take this for a new player and give 50 coins; 120
    /// shows that it looked for the backup first.
    /// </summary>
    [Fact]
    public void A_missing_file_beside_a_good_backup_loads_the_backup()
    {
        // A kill after the damaged file was moved aside and before anything was written again.
        Write(Coins + ".bak", Good);
        var m = Start();
        Assert.Equal(120, m.GetAmount("coins"));
    }

    [Fact]
    public void When_no_copy_parses_defaults_start_the_damaged_files_are_kept_aside_and_the_player_is_told_once()
    {
        host.ExpectError("[SafeFile] MoveAside");
        host.ExpectError("save file currency_manager could not be read");
        host.ExpectError("could not be read either");
        Write(Coins, "{\"amounts\":");
        Write(Coins + ".bak", "{\"amounts\":{\"coi");

        var first = Start();
        // These are the starting amounts set in Start, used because neither copy could be read.
        Assert.Equal((50, 3), (first.GetAmount("coins"), first.GetAmount("hints")));
        // Both damaged files are kept aside as they were, and the message says where.
        var mainAside = Assert.Single(Directory.GetFiles(Folder, "currency_manager.json.corrupt-*"));
        var backupAside = Assert.Single(Directory.GetFiles(Folder, "currency_manager.json.bak.corrupt-*"));
        Assert.Equal("{\"amounts\":", File.ReadAllText(mainAside));
        Assert.Equal("{\"amounts\":{\"coi", File.ReadAllText(backupAside));
        // Exactly one loss is reported for the two damaged files, and it names the currencies and
        // the path of the file kept aside.
        var told = Assert.Single(StorageNotices.TakeLosses());
        Assert.Contains("coins and hints could not be read", told, StringComparison.Ordinal);
        Assert.Contains(mainAside, told, StringComparison.Ordinal);
        // Moves the balance to 50 + 5 = 55, which is neither a default nor a damaged value, so the
        // second start can show that it read this file.
        first.Give("coins", 5);
        Stop(first);
        Assert.Equal("{\"amounts\":{\"coins\":55,\"hints\":3}}", File.ReadAllText(Coins));

        // The next start reads what the player has now and tells nothing again.
        var second = Start();
        Assert.Equal(55, second.GetAmount("coins"));
        Assert.Empty(StorageNotices.TakeLosses());
        Stop(second);
    }

    [Fact]
    public void With_the_file_and_its_backup_damaged_the_copy_of_the_last_clean_start_is_restored()
    {
        host.ExpectError("[SafeFile] MoveAside");
        host.ExpectError("save file currency_manager could not be read");
        host.ExpectError("could not be read either");
        // A start and stop on a good file leaves a third copy under StartCopySuffix. Only then are
        // the file and its backup spoiled, so the start copy is the one source left.
        Write(Coins, Good);
        Stop(Start());
        Assert.Equal(Good, File.ReadAllText(Coins + SaveManager.StartCopySuffix));
        Write(Coins, "");
        Write(Coins + ".bak", "{\"amounts\"");
        var m = Start();
        Assert.Equal((120, 7), (m.GetAmount("coins"), m.GetAmount("hints")));
        Assert.Contains(host.Log.Warnings, w => w.Contains("restored from its start copy", StringComparison.Ordinal));
        // Nothing was lost, so the player must not be told of a loss even though two copies
        // failed.
        Assert.Empty(StorageNotices.TakeLosses());
    }

    public static TheoryData<string> FailingDisks => new() { "disk full", "read-only" };

    [Theory]
    [MemberData(nameof(FailingDisks))]
    public void A_failing_write_shows_its_reason_until_a_retry_succeeds_and_the_change_is_then_on_disk(string fault)
    {
        host.ExpectError("An exception occured while saving currency_manager");
        host.ExpectError(fault == "disk full" ? "No space left" : "Read-only file system");
        Directory.CreateDirectory(Folder);
        var m = Start(interval: 30);
        // The injected function reads this local on each call, so setting it to false later ends
        // the fault; returning null means the write may go ahead.
        bool failing = true;
        StorageFailure.Inject = path => !failing ? null
            : fault == "disk full" ? StorageFailure.DiskFull(path) : StorageFailure.ReadOnly(path);
        m.Give("coins", 7);
        // Long enough for the first delayed write to be tried, far short of the 30 second
        // interval.
        host.StepSeconds(0.6f);
        Assert.Equal(fault == "disk full"
            ? "Progress can't be saved: the disk is full"
            : $"Progress can't be saved: the folder {Folder} is read-only", StorageNotices.SaveProblem);
        Assert.True(SaveManager.Instance!.IsFailing("currency_manager"));
        // Retries keep failing quietly: one error for the reason, not one per try.
        host.StepSeconds(5f);
        // The two are the errors announced at the top. Five more seconds of retries must add none,
        // and must leave no partial save file.
        Assert.Equal(2, host.Log.Errors.Count());
        Assert.False(File.Exists(Coins));

        failing = false;
        // No new change is made once the fault ends, so the file can only come from a retry of the
        // old one: 50 + 7 = 57.
        host.StepSeconds(2.5f);
        Assert.Null(StorageNotices.SaveProblem);
        Assert.Equal("{\"amounts\":{\"coins\":57,\"hints\":3}}", File.ReadAllText(Coins));
    }

    [Fact]
    public void Quitting_while_saves_fail_tries_once_more_and_says_so()
    {
        host.ExpectError("An exception occured while saving currency_manager");
        host.ExpectError("No space left");
        host.ExpectError("Quitting with progress that could not be saved (currency_manager): Progress can't be saved: the disk is full");
        var m = Start();
        StorageFailure.Inject = path => StorageFailure.DiskFull(path);
        m.Give("coins", 1);
        // No frame runs between the change and the quit, and the disk stays full, so the last try
        // fails too and the error names the manager and the reason.
        Application.Quit();
        host.Step();
        Assert.False(File.Exists(Coins));
    }

    [Fact]
    public void A_notice_left_by_a_scene_that_went_before_its_save_succeeded_goes_with_the_next_good_save()
    {
        host.ExpectError("An exception occured while saving currency_manager");
        host.ExpectError("No space left");
        var first = Start();
        StorageFailure.Inject = path => StorageFailure.DiskFull(path);
        first.Give("coins", 1);
        Stop(first);
        // The notice is static and outlives the destroyed manager. The next manager had no part in
        // the failure, yet its first good save has to clear the notice.
        Assert.NotNull(StorageNotices.SaveProblem);
        StorageFailure.Inject = null;
        var second = Start();
        second.Give("coins", 1);
        SaveManager.Instance!.Save();
        Assert.Null(StorageNotices.SaveProblem);
    }

    public static TheoryData<string> Obstacles => new() { "a folder in place of the file", "a file in place of SaveFiles" };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void Whatever_stands_in_the_way_of_a_save_is_moved_aside_and_the_save_succeeds(string obstacle)
    {
        host.ExpectError("[SafeFile] MoveAside");
        if (obstacle == "a folder in place of the file")
        {
            // Creates the save folder and, inside it, a directory with the save file's own name,
            // holding a file that must survive.
            Directory.CreateDirectory(Path.Combine(Coins, "inside"));
            File.WriteAllText(Path.Combine(Coins, "inside", "note.txt"), "mine");
        }
        else File.WriteAllText(Folder, "not a folder");
        host.ExpectError("save file currency_manager could not be read");
        var m = Start();
        m.Give("coins", 1);
        SaveManager.Instance!.Save();
        Assert.Equal("{\"amounts\":{\"coins\":51,\"hints\":3}}", File.ReadAllText(Coins));
        Assert.Null(StorageNotices.SaveProblem);
        // What stood there is kept, untouched.
        string aside = obstacle == "a folder in place of the file"
            ? Path.Combine(Assert.Single(Directory.GetDirectories(Folder, "currency_manager.json.corrupt-*")), "inside", "note.txt")
            : Assert.Single(Directory.GetFiles(Path.GetDirectoryName(Folder)!, "SaveFiles.corrupt-*"));
        // In the first case the whole directory was moved, so the note is read from inside it. In
        // the second the moved file lies in the parent folder, since SaveFiles itself is now a
        // directory.
        Assert.Equal(obstacle == "a folder in place of the file" ? "mine" : "not a folder", File.ReadAllText(aside));
    }

    [Fact]
    public void Stale_temporary_files_are_removed_at_start_and_other_files_stay()
    {
        string stale = Coins + ".tmp-" + Guid.NewGuid().ToString("N");
        // Matches the *.tmp-* pattern but lacks the GUID that real temporary names end in, so a
        // clean-up by pattern alone would delete it.
        string other = Path.Combine(Folder, "notes.tmp-keep");
        Write(stale, "{\"amounts\":{\"coins\":1}");
        // Belongs to a manager that Start does not create: the clean-up goes over the folder, not
        // only the files of managers present.
        Write(FileOf("game_manager") + ".tmp-" + Guid.NewGuid().ToString("N"), "x");
        Write(other, "mine");
        Write(Coins, Good);

        var m = Start();
        // The pattern also finds notes.tmp-keep, so IsTemporaryName has to filter the result.
        Assert.DoesNotContain(Directory.GetFiles(Folder, "*.tmp-*"), f => SafeFile.IsTemporaryName(Path.GetFileName(f)));
        Assert.True(File.Exists(other));
        Assert.Equal(120, m.GetAmount("coins"));
    }

    [Fact]
    public void A_change_reaches_the_disk_within_two_seconds_and_quick_changes_share_one_write()
    {
        var m = Start(interval: 30);
        Assert.False(File.Exists(Coins));
        m.Give("coins", 1);
        host.StepSeconds(0.3f);
        m.Give("coins", 1);
        Assert.False(File.Exists(Coins));
        // The second change does not restart the wait: 0.3 s was too short after the first change,
        // yet 0.3 s after the second both are on disk, 50 + 2 = 52.
        host.StepSeconds(0.3f);
        Assert.Equal("{\"amounts\":{\"coins\":52,\"hints\":3}}", File.ReadAllText(Coins));
        // One write for both changes: no backup of an intermediate file was made.
        Assert.False(File.Exists(Coins + ".bak"));
        Assert.False(SaveManager.Instance!.HasPendingChange(m));
        // Idle time must not cause a write either; a second one would leave a .bak file.
        host.StepSeconds(5f);
        Assert.False(File.Exists(Coins + ".bak"));
    }

    [Fact]
    public void Writes_in_the_background_land_in_order_and_a_shutdown_waits_for_them()
    {
        var m = Start(interval: 30);
        var save = SaveManager.Instance!;
        save.writeInBackground = true;
        // Each round steps long enough for its own write, so up to 20 writes are queued with
        // rising amounts. Had an older one landed last, the file would show less than 50 + 20 =
        // 70.
        for (int i = 0; i < 20; i++)
        {
            m.Give("coins", 1);
            host.StepSeconds(0.6f);
        }
        save.WaitForPendingWrites();
        Assert.Equal("{\"amounts\":{\"coins\":70,\"hints\":3}}", File.ReadAllText(Coins));
        m.Give("hints", 1);
        host.StepSeconds(0.6f);
        // The synchronous save after a queued one is the one that stays.
        m.Give("hints", 1);
        // The queued write holds 4 hints and this one 5. Should the queued one finish later, it
        // would put the file back to 4.
        save.Save(m);
        save.WaitForPendingWrites();
        Assert.Equal("{\"amounts\":{\"coins\":70,\"hints\":5}}", File.ReadAllText(Coins));
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp-*"));
        Stop(m);
        Assert.Empty(host.Log.Errors);
    }
}
