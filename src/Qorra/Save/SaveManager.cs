using System.Globalization;
using Qorra.Engine;

namespace Qorra;

/// <summary>
/// Writes every registered saveable to its own JSON file in the SaveFiles folder: half a second after a
/// saveable reports a change (off the frame), at a fixed interval, when the app is paused and at shutdown. Files are replaced
/// atomically and durably, the previous one kept as .bak, and a verified copy of each is taken at every start
/// that reads it cleanly (.start). A file that does not parse is moved aside and the newest good copy loaded
/// instead; when none is left the saveable starts from its defaults and the player is told what was lost and
/// where the damaged file is kept. A write that fails is retried every couple of seconds, and the player sees
/// why until one succeeds.
/// </summary>
public sealed class SaveManager : SingletonComponent<SaveManager>
{
    /// <summary>
    /// Scrambling key. Below 0x400 the XOR keeps every UTF-16 code unit in its class (plain, high or low
    /// surrogate), so scrambled text survives a UTF-8 round trip.
    /// </summary>
    public const int key = 0x2A7;

    /// <summary>Seconds between timed saves; 0 or less turns timed saving off.</summary>
    public float saveInterval = 30f;

    /// <summary>
    /// Seconds from a saveable's first unsaved change to its write. Changes in between go into the same
    /// write (a burst of taps is one write), and the write finishes well within two seconds of the change.
    /// </summary>
    public float changeSaveDelay = 0.5f;

    /// <summary>Whether change and interval saves are flushed to disk on a background thread (pause and shutdown saves never are).</summary>
    public bool writeInBackground = true;

    public bool enableEncryption;

    /// <summary>Seconds between tries of a write that failed.</summary>
    public float retryDelay = 2f;

    /// <summary>The suffix of the copy taken when a start reads a save file cleanly.</summary>
    public const string StartCopySuffix = ".start";

    /// <summary>The <see cref="StorageNotices"/> source of the save files.</summary>
    public const string NoticeSource = "saves";

    private List<ISaveable>? saveables;
    private DateTime nextSaveTime;
    private readonly Dictionary<ISaveable, DateTime> changedSince = [];
    // Save ids whose file and backup could not be read: their defaults are not written until a real change,
    // and the damaged files still in place (listed here) are moved aside just before that first write.
    private readonly Dictionary<string, List<string>> held = [];
    private readonly SaveFileWriter writer;
    // Save id -> why its last write failed; written by the background writer too.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> failures = new();
    private DateTime nextRetryTime;

    public SaveManager() => writer = new SaveFileWriter(WriteFinished);

    public static string SaveFolderPath => string.Format(CultureInfo.InvariantCulture, "{0}/SaveFiles", DataPaths.PersistentDataPath);

    public List<ISaveable> Saveables => saveables ??= [];

    public static string GetSaveFilePath(string saveId) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}.json", SaveFolderPath, saveId);

    /// <summary>Whether the save id's damaged files are being kept from its defaults (nothing has changed yet).</summary>
    public bool IsHeld(string saveId) => held.ContainsKey(saveId);

    // Runs before any saveable loads (they reach the manager through Instance first).
    protected override void OnInitialize()
    {
        // A kill inside a write leaves its temporary file behind; nothing else would ever remove it.
        SafeFile.RemoveStaleTemporaries(SaveFolderPath);
    }

    protected override void OnStart()
    {
        Log.Info("Save folder path: " + SaveFolderPath);
        SetSaveNextTime();
    }

    protected override void OnUpdate()
    {
        if (saveInterval > 0 && Time.UtcNow >= nextSaveTime)
        {
            SaveAll(writeInBackground);
            return;
        }
        if (!failures.IsEmpty && Time.UtcNow >= nextRetryTime)
        {
            nextRetryTime = Time.UtcNow.AddSeconds(retryDelay);
            foreach (var s in Saveables.ToArray())
                if (failures.ContainsKey(s.SaveId)) Write(s, writeInBackground);
        }
        if (changedSince.Count == 0) return;
        var now = Time.UtcNow;
        foreach (var (saveable, since) in changedSince.ToArray())
        {
            if ((now - since).TotalSeconds >= changeSaveDelay) Write(saveable, writeInBackground);
        }
    }

    protected override void OnPause(bool paused)
    {
        if (paused) Save();
    }

    protected override void OnQuit()
    {
        Save();
        writer.WaitForQueue();
        // The last try failed too: say so where it can still be read (stderr and the log file).
        if (failures.IsEmpty) return;
        Log.Error($"[SaveManager] Quitting with progress that could not be saved ({string.Join(", ", failures.Keys)}): {StorageNotices.SaveProblem}");
        StorageNotices.ClosingUnsaved();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Save();
        writer.WaitForQueue();
    }

    public void SetSaveNextTime()
    {
        if (saveInterval > 0) nextSaveTime = Time.UtcNow.AddSeconds(saveInterval);
    }

    public void Register(ISaveable saveable)
    {
        if (Saveables.Contains(saveable))
        {
            Log.Warning($"[SaveManager] The ISaveable {saveable.SaveId} has already been registed");
            return;
        }
        Saveables.Add(saveable);
    }

    public void Unregister(ISaveable saveable)
    {
        Save(saveable);
        Saveables.Remove(saveable);
        changedSince.Remove(saveable);
    }

    /// <summary>
    /// The saveable's state has really changed (the player did something): it is written within
    /// <see cref="changeSaveDelay"/>, together with any further changes until then.
    /// </summary>
    public void NotifyChanged(ISaveable saveable)
    {
        ReleaseHold(saveable.SaveId);
        changedSince.TryAdd(saveable, Time.UtcNow);
    }

    /// <summary>Whether the last write of the save id failed (it is being retried).</summary>
    public bool IsFailing(string saveId) => failures.ContainsKey(saveId);

    /// <summary>Whether a change of the saveable is waiting for its write.</summary>
    public bool HasPendingChange(ISaveable saveable) => changedSince.ContainsKey(saveable);

    /// <summary>Whether a change is still waiting for its write or its write for the disk.</summary>
    public bool HasUnwrittenChanges => changedSince.Count > 0 || !writer.IsIdle;

    /// <summary>Blocks until the writes queued for the background thread are on disk.</summary>
    public void WaitForPendingWrites() => writer.WaitForQueue();

    /// <summary>Saves every registered saveable, then schedules the next timed save.</summary>
    public void Save() => SaveAll(background: false);

    public void Save(ISaveable saveable) => Write(saveable, background: false);

    private void SaveAll(bool background)
    {
        foreach (var s in Saveables.ToArray()) Write(s, background);
        SetSaveNextTime();
    }

    private void Write(ISaveable saveable, bool background)
    {
        changedSince.Remove(saveable);
        if (!saveable.ShouldSave) return;
        // Defaults that stand in for files that could not be read are not data the player made; those files stay.
        if (held.ContainsKey(saveable.SaveId)) return;
        var path = GetSaveFilePath(saveable.SaveId);
        try
        {
            var map = saveable.Save();
            var text = Utilities.ConvertToJsonString(map, false);
            if (enableEncryption) text = Utilities.EncryptDecrypt(text, key);
            if (background) writer.Enqueue(saveable.SaveId, path, text);
            else writer.WriteNow(saveable.SaveId, path, text);
        }
        catch (Exception e)
        {
            WriteFinished(saveable.SaveId, path, e);
        }
    }

    // Any thread (the background writer reports here too).
    private void WriteFinished(string saveId, string path, Exception? error)
    {
        if (error == null)
        {
            if (failures.TryRemove(saveId, out _)) Log.Info($"[SaveManager] {saveId} saved again");
            // Also clears a notice an earlier save manager left (its scene went before a save succeeded).
            if (failures.IsEmpty) StorageNotices.WriteSucceeded(NoticeSource);
            return;
        }
        string reason = StorageFailure.Describe(error, path);
        bool first = !failures.TryGetValue(saveId, out var before) || before != reason;
        failures[saveId] = reason;
        StorageNotices.WriteFailed(NoticeSource, reason);
        // Retries every couple of seconds would flood the log: a failure is logged when its reason changes.
        if (!first) return;
        Log.Error("An exception occured while saving " + saveId);
        Log.Error(error.ToString());
    }

    public JsonNode? LoadSave(ISaveable saveable) =>
        LoadSave(saveable.SaveId, (saveable as ISaveableLoss)?.LossMessage);

    public JsonNode? LoadSave(string saveId) => LoadSave(saveId, null);

    /// <summary>
    /// The saved node; null when there is no file, or when no copy of it can be read. A file that does not
    /// parse (or a folder in its place) is moved aside and the newest good copy (the .bak of the last write
    /// or the .start copy of the last clean start) loaded instead; with none left the player is told
    /// <paramref name="lossMessage"/> once, with where the damaged file is kept.
    /// </summary>
    private JsonNode? LoadSave(string saveId, string? lossMessage)
    {
        var path = GetSaveFilePath(saveId);
        string[] copies = [path + SafeFile.BackupSuffix, path + StartCopySuffix];
        bool hasFile = OnDisk(path);
        if (!hasFile && !copies.Any(OnDisk)) return null;
        var unreadable = new List<string>();
        string? kept = null;
        if (hasFile)
        {
            var node = ReadNode(path, out string text, out string reason, out bool ioError);
            if (node != null)
            {
                KeepStartCopy(path, text);
                return node;
            }
            Log.Error($"[SaveManager] LoadSave: save file {saveId} could not be read ({reason}); trying its copies");
            // Kept aside, not overwritten by the next save: the player's data may still be recoverable.
            if (ioError || (kept = SafeFile.MoveAside(path, reason)) == null) unreadable.Add(path);
        }
        // The newest copy first: the .bak is the last write but one, the start copy the last clean start.
        foreach (var copy in copies.Where(OnDisk).OrderByDescending(LastWrite))
        {
            var node = ReadNode(copy, out _, out string reason, out bool ioError);
            if (node != null)
            {
                string which = copy.EndsWith(SafeFile.BackupSuffix, StringComparison.Ordinal) ? "backup" : "start copy";
                Log.Warning($"[SaveManager] LoadSave: save file {saveId} restored from its {which} {copy}");
                return node;
            }
            Log.Error($"[SaveManager] LoadSave: the copy {copy} of save file {saveId} could not be read either ({reason})");
            string? aside = ioError ? null : SafeFile.MoveAside(copy, reason);
            if (aside == null) unreadable.Add(copy);
            kept ??= aside;
        }
        // Files that could not even be read stay where they are, and nothing is written over them until the
        // player changes something; those that were read and found damaged are already aside.
        if (unreadable.Count > 0) held[saveId] = unreadable;
        Log.Warning($"[SaveManager] LoadSave: {saveId} starts from its defaults");
        string where = kept ?? unreadable.FirstOrDefault() ?? path;
        StorageNotices.ReportLoss($"{lossMessage ?? $"Saved data \"{saveId}\" could not be read and starts again."} The damaged file is kept at {where}.");
        return null;
    }

    private static bool OnDisk(string path) => File.Exists(path) || Directory.Exists(path);

    private static DateTime LastWrite(string path) => File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;

    // A verified copy of what this start read, for when both the file and its .bak are damaged later.
    private static void KeepStartCopy(string path, string text)
    {
        try
        {
            // Unchanged since the last start (nothing was saved in between): no write, no flush.
            if (SafeFile.ReadAllTextOrNull(path + StartCopySuffix) == text) return;
            SafeFile.WriteAllTextAtomic(path + StartCopySuffix, text, keepBackup: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[SaveManager] The start copy of {path} could not be written: {e.Message}");
        }
    }

    private JsonNode? ReadNode(string path, out string text, out string reason, out bool ioError)
    {
        ioError = false;
        text = "";
        if (Directory.Exists(path))
        {
            reason = "a folder stands in its place";
            return null;
        }
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ioError = true;
            reason = e.Message;
            return null;
        }
        string plain = enableEncryption ? Utilities.EncryptDecrypt(text, key) : text;
        if (JsonNode.TryParse(plain, out var node, out string error) && node.IsObject)
        {
            reason = "";
            return node;
        }
        reason = error.Length > 0 ? error : "the file does not hold a JSON object";
        return null;
    }

    // The first real change of a held save id: the damaged files still in place go aside, untouched, so that
    // the new data never replaces them.
    private void ReleaseHold(string saveId)
    {
        if (!held.Remove(saveId, out var damaged)) return;
        foreach (var file in damaged) SafeFile.MoveAside(file, "could not be read when the game started");
    }

    public bool HasSaveData(string saveId) => File.Exists(GetSaveFilePath(saveId));

    public void DeleteSave(ISaveable saveable)
    {
        DeleteSaveFile(saveable.SaveId);
        Saveables.Remove(saveable);
        changedSince.Remove(saveable);
    }

    public void DeleteSaveFile(string saveId)
    {
        var path = GetSaveFilePath(saveId);
        // A write still queued must not bring the file back after it is gone.
        writer.WaitForQueue();
        held.Remove(saveId);
        // The backup holds the same progress and would be loaded in the file's place: it goes too.
        foreach (var copy in new[] { path + SafeFile.BackupSuffix, path + StartCopySuffix })
            if (File.Exists(copy)) File.Delete(copy);
        if (!File.Exists(path))
        {
            Log.Warning("[SaveManager] Could not delete save file because it does not exist: " + path);
            return;
        }
        File.Delete(path);
    }

    public static void DeleteSaveData()
    {
        if (Exists)
        {
            Instance!.writer.WaitForQueue();
            Instance.held.Clear();
        }
        if (Directory.Exists(SaveFolderPath)) Directory.Delete(SaveFolderPath, true);
        Log.Info("Save data deleted");
    }

    /// <summary>Maintenance command: forget every saveable, delete the save folder and quit.</summary>
    public static void DeleteSaveData(string[] args)
    {
        if (Exists) Instance!.Saveables.Clear();
        DeleteSaveData();
        Application.Quit();
    }
}
