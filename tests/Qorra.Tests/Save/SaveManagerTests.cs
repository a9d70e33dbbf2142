/*
 * Exercises SaveManager on a headless host: timed saves, saves on pause and on destruction, the
 * exact text on disk, scrambling, damaged files, failing saveables, and registration. A test
 * builds a manager through CreateManager, hands it small fakes that count their Save calls, and
 * moves time on by stepping the host. Results are then read from three places: the fakes'
 * counters, the host's log, and the files under the persistent data path. xUnit creates a new
 * instance of the class for each test, so the host is fresh when the body starts and is disposed
 * after it.
 */
using Qorra.Engine;

namespace Qorra.Tests;

public sealed class SaveManagerTests : IDisposable
{
    private readonly HeadlessHost testHost = new();
    private HeadlessHost host => testHost;

    public void Dispose() => testHost.Dispose();

    private sealed class CountingSaveable(string id) : ISaveable
    {
        public int saves;
        public readonly List<DateTime> times = [];
        /// <summary>
        /// Starts true so that a save of all registered objects includes this one without a change
        /// being flagged first.
        /// </summary>
        public bool shouldSave = true;
        public Dictionary<string, object> data = new() { ["levels"] = new List<object>(), ["awarded"] = "", ["unlocked"] = "" };
        public bool fail;
        public string SaveId => id;
        public bool ShouldSave { get => shouldSave; set => shouldSave = value; }

        public Dictionary<string, object> Save()
        {
            // Counted and timed before the possible throw, so a failing call still leaves its
            // trace.
            saves++;
            times.Add(Time.UtcNow);
            if (fail) throw new IOException("disk full");
            return data;
        }
    }

    /// <summary>
    /// Does not set ShouldSave itself, so a test can compare an object left unflagged with one
    /// flagged in its initializer.
    /// </summary>
    private sealed class FlaggedObject : SaveableObject
    {
        public int saves;
        public override string SaveId => "flagged";
        public override string SaveVersion => "1";

        public override Dictionary<string, object> Save()
        {
            saves++;
            return new() { ["v"] = 1 };
        }
    }

    /// <summary>
    /// The object stays inactive while the component is added, which holds back the creation step
    /// until SetActive(true). Interval and scrambling are therefore in place before the manager
    /// first runs; setting them on an active object would come too late for anything read at
    /// creation.
    /// </summary>
    private SaveManager CreateManager(float interval, bool scramble = false)
    {
        var obj = new SceneObject("save_manager");
        obj.SetActive(false);
        var m = obj.AddComponent<SaveManager>();
        m.saveInterval = interval;
        m.enableEncryption = scramble;
        obj.SetActive(true);
        return m;
    }

    /// <summary>
    /// Builds the path on its own instead of asking SaveManager, so a changed folder name or
    /// extension makes these tests fail.
    /// </summary>
    private static string FileOf(string id) => Path.Combine(DataPaths.PersistentDataPath, "SaveFiles", id + ".json");

    [Fact]
    public void Timed_saves_follow_the_interval_from_the_end_of_each_save()
    {
        var m = CreateManager(30);
        var s = new CountingSaveable("game_manager");
        m.Register(s);
        host.Step(0.1f);
        // Read after the first step, so the first save must come 30.0 to 30.1 s after this moment:
        // never early, and late by no more than the tolerance.
        var start = Time.UtcNow;
        host.StepSeconds(29.5f);
        Assert.Equal(0, s.saves);
        // 29.5 + 1.5 = 31 s since the start, so one save has happened, about 1 s ago.
        host.StepSeconds(1.5f);
        Assert.Equal(1, s.saves);
        var first = s.times[0] - start;
        Assert.InRange(first.TotalSeconds, 30.0, 30.0 + 0.1);
        host.StepSeconds(28f);   // 1 s after the first save ... 29 s after it
        Assert.Equal(1, s.saves);
        // Brings the time since the first save from 29 s to 30.5 s, just past the second interval.
        host.StepSeconds(1.5f);
        Assert.Equal(2, s.saves);
        Assert.InRange((s.times[1] - s.times[0]).TotalSeconds, 30.0, 30.0 + 0.1);
    }

    [Fact]
    public void Interval_zero_never_saves_on_time_but_pausing_saves_everything()
    {
        var m = CreateManager(0);
        var a = new CountingSaveable("a");
        var b = new CountingSaveable("b");
        m.Register(a);
        m.Register(b);
        host.StepSeconds(120f);
        Assert.Equal((0, 0), (a.saves, b.saves));
        // With the timer off, the pause is the only thing that can raise the counters; resuming
        // below must leave them at 1.
        host.Pause(true);
        host.Step();
        Assert.Equal((1, 1), (a.saves, b.saves));
        host.Pause(false);
        host.Step();
        Assert.Equal((1, 1), (a.saves, b.saves));
        Assert.True(File.Exists(FileOf("a")));
    }

    [Fact]
    public void Start_logs_the_folder_and_the_file_holds_the_exact_text()
    {
        var m = CreateManager(0);
        host.Step();
        Assert.Contains("Save folder path: " + SaveManager.SaveFolderPath, host.Log.Infos);
        // Compared with a literal slash and not with Path.Combine, so the property has to use a
        // forward slash on Windows as well.
        Assert.Equal(DataPaths.PersistentDataPath + "/SaveFiles", SaveManager.SaveFolderPath);
        var s = new CountingSaveable("currency_manager");
        s.data = new() { ["amounts"] = new Dictionary<string, object> { ["coins"] = 250, ["hints"] = 3 }, ["on"] = false };
        m.Save(s);
        // Fixes the format: no white space, keys in the order they were added, whole numbers
        // without a decimal point.
        Assert.Equal("{\"amounts\":{\"coins\":250,\"hints\":3},\"on\":false}", File.ReadAllText(FileOf("currency_manager")));
        // Saving the same id again replaces the whole text, and empty lists and strings are
        // written out, not dropped.
        s.data = new() { ["levels"] = new List<object>(), ["awarded"] = "", ["unlocked"] = "" };
        m.Save(s);
        Assert.Equal("{\"levels\":[],\"awarded\":\"\",\"unlocked\":\"\"}", File.ReadAllText(FileOf("currency_manager")));
        Assert.True(m.HasSaveData("currency_manager"));
    }

    [Fact]
    public void Scrambled_files_read_back_the_same_node()
    {
        var plain = CreateManager(0);
        var s = new CountingSaveable("g");
        s.data = new() { ["levels"] = new List<object> { new Dictionary<string, object> { ["key"] = "bat-cave", ["data"] = "1;2" } }, ["x"] = true, ["name"] = "Kürbis 🎃 \"q\"" };
        plain.Save(s);
        string plainText = File.ReadAllText(FileOf("g"));
        var plainNode = plain.LoadSave("g")!;

        // Only the flag changes between the two saves; id and data stay the same, so any
        // difference in the file comes from scrambling.
        plain.enableEncryption = true;
        plain.Save(s);
        string scrambled = File.ReadAllText(FileOf("g"));
        Assert.NotEqual(plainText, scrambled);
        // Running the same routine with the same key over the scrambled text gives the plain text
        // back.
        Assert.Equal(plainText, Utilities.EncryptDecrypt(scrambled, SaveManager.key));
        var node = plain.LoadSave("g")!;
        Assert.Equal(plainNode.ToString(), node.ToString());
        Assert.Equal("bat-cave", node["levels"][0]["key"].AsString);
        // Text beyond ASCII, surrogate pairs and escaped quotes survive scrambling and the UTF-8 file.
        Assert.Equal("Kürbis 🎃 \"q\"", node["name"].AsString);
    }

    [Fact]
    public void A_missing_file_loads_as_null_and_an_unparsable_one_is_moved_aside()
    {
        host.ExpectError("[SafeFile] MoveAside");
        host.ExpectError("save file broken could not be read");
        var m = CreateManager(0);
        Assert.Null(m.LoadSave("nothing"));
        // Nothing has been saved yet, so the folder may not exist; the call does nothing if it
        // does.
        Directory.CreateDirectory(SaveManager.SaveFolderPath);
        File.WriteAllText(FileOf("broken"), "{\"amounts\":{\"coins\":");
        Assert.Null(m.LoadSave("broken"));
        Assert.False(File.Exists(FileOf("broken")));
        // The suffix after "corrupt-" varies, hence the pattern. Exactly one copy must exist, with
        // the cut-off text unchanged.
        var aside = Assert.Single(Directory.GetFiles(SaveManager.SaveFolderPath, "broken.json.corrupt-*"));
        Assert.Equal("{\"amounts\":{\"coins\":", File.ReadAllText(aside));
        Assert.Contains(host.Log.Errors, e => e.StartsWith("[SaveManager] LoadSave: save file broken could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_saveable_is_logged_and_the_others_are_still_written()
    {
        host.ExpectError("saving bad");
        host.ExpectError("disk full");
        var m = CreateManager(0);
        // Registered ahead of the good one, so an exception that ended the loop would leave "good"
        // without a file.
        var bad = new CountingSaveable("bad") { fail = true };
        var good = new CountingSaveable("good");
        m.Register(bad);
        m.Register(good);
        m.Save();
        // The message is compared whole, so its spelling here must stay equal to the one the
        // manager logs.
        Assert.Contains("An exception occured while saving bad", host.Log.Errors);
        Assert.Contains(host.Log.Errors, e => e.Contains("disk full", StringComparison.Ordinal));
        Assert.True(File.Exists(FileOf("good")));
        Assert.False(File.Exists(FileOf("bad")));
    }

    [Fact]
    public void Registration_delete_and_unflagged_objects()
    {
        var m = CreateManager(0);
        var s = new CountingSaveable("twice");
        m.Register(s);
        m.Register(s);
        Assert.Single(m.Saveables);
        Assert.Contains("[SaveManager] The ISaveable twice has already been registed", host.Log.Warnings);

        m.DeleteSaveFile("absent");
        Assert.Contains("[SaveManager] Could not delete save file because it does not exist: " + SaveManager.GetSaveFilePath("absent"), host.Log.Warnings);

        m.Save(s);
        // A second write over an existing file leaves a .bak of the first, so DeleteSave has two
        // files to remove. It also takes the object off the list.
        m.Save(s);
        Assert.True(File.Exists(FileOf("twice")));
        m.DeleteSave(s);
        Assert.False(File.Exists(FileOf("twice")));
        Assert.False(File.Exists(FileOf("twice") + ".bak"));
        Assert.Empty(m.Saveables);

        // Never flagged: neither the save of everything nor its own destruction calls Save, yet
        // destruction still unregisters it.
        var flagged = new FlaggedObject();
        flagged.Register();
        m.Save();
        flagged.Destroy();
        Assert.Equal(0, flagged.saves);
        Assert.False(File.Exists(FileOf("flagged")));
        Assert.Empty(m.Saveables);

        // Flagged, and no manager save follows, so the one Save call and the file come from
        // Destroy itself.
        var changed = new FlaggedObject { ShouldSave = true };
        changed.Register();
        changed.Destroy();
        Assert.Equal(1, changed.saves);
        Assert.True(File.Exists(FileOf("flagged")));

        SaveManager.DeleteSaveData();
        Assert.False(Directory.Exists(SaveManager.SaveFolderPath));
        Assert.Contains("Save data deleted", host.Log.Infos);
    }

    [Fact]
    public void Destroying_the_manager_saves_all()
    {
        var m = CreateManager(0);
        var s = new CountingSaveable("last");
        m.Register(s);
        // The interval is 0 and nothing was paused, so the single save can only come from the
        // destruction, which the next step carries through.
        SceneObject.Destroy(m.SceneObject);
        host.Step();
        Assert.Equal(1, s.saves);
        Assert.False(SaveManager.Exists);
    }
}
