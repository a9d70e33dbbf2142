using System.Globalization;
using Qorra.Engine;

namespace Qorra;

/// <summary>
/// Writes every registered saveable to its own JSON file in the SaveFiles folder: half a second after a
/// saveable reports a change (off the frame), at a fixed interval, when the app is paused and at shutdown. Files are replaced
/// atomically (the previous one kept as .bak). A file that does not parse is moved aside and its .bak loaded
/// instead; when neither can be read the saveable starts from its defaults, and those are not written over
/// the damaged files until the player changes something, so nothing is silently lost.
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

    private List<ISaveable>? saveables;
    private DateTime nextSaveTime;
    private readonly Dictionary<ISaveable, DateTime> changedSince = [];
    // Save ids whose file and backup could not be read: their defaults are not written until a real change,
    // and the damaged files still in place (listed here) are moved aside just before that first write.
    private readonly Dictionary<string, List<string>> held = [];
    private readonly SaveFileWriter writer = new();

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

    /// <summary>Whether a change of the saveable is waiting for its write.</summary>
    public bool HasPendingChange(ISaveable saveable) => changedSince.ContainsKey(saveable);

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
        // Defaults that replaced unreadable files are not data the player made; the damaged files stay.
        if (held.ContainsKey(saveable.SaveId)) return;
        try
        {
            Directory.CreateDirectory(SaveFolderPath);
            var map = saveable.Save();
            var path = GetSaveFilePath(saveable.SaveId);
            var text = Utilities.ConvertToJsonString(map, false);
            if (enableEncryption) text = Utilities.EncryptDecrypt(text, key);
            if (background) writer.Enqueue(saveable.SaveId, path, text);
            else writer.WriteNow(path, text);
        }
        catch (Exception e)
        {
            Log.Error("An exception occured while saving " + saveable.SaveId);
            Log.Error(e.ToString());
        }
    }

    public JsonNode? LoadSave(ISaveable saveable) => LoadSave(saveable.SaveId);

    /// <summary>
    /// The saved node; null when there is no file, or when neither the file nor its backup can be read. A
    /// file that does not parse is moved aside and the backup tried instead.
    /// </summary>
    public JsonNode? LoadSave(string saveId)
    {
        var path = GetSaveFilePath(saveId);
        var backup = path + SafeFile.BackupSuffix;
        bool hasFile = File.Exists(path), hasBackup = File.Exists(backup);
        if (!hasFile && !hasBackup) return null;
        var damaged = new List<string>();
        if (hasFile)
        {
            var node = ReadNode(path, out string reason, out bool unreadable);
            if (node != null) return node;
            // Kept aside, not overwritten by the next save: the player's data may still be recoverable.
            if (unreadable || SafeFile.MoveAside(path, reason) == null) damaged.Add(path);
            Log.Error(hasBackup
                ? $"[SaveManager] LoadSave: save file {saveId} could not be read ({reason}); trying its backup"
                : $"[SaveManager] LoadSave: save file {saveId} could not be read and is treated as absent ({reason})");
        }
        if (hasBackup)
        {
            var node = ReadNode(backup, out string reason, out _);
            if (node != null)
            {
                Log.Warning($"[SaveManager] LoadSave: save file {saveId} restored from its backup {backup}");
                return node;
            }
            damaged.Add(backup);
            Log.Error($"[SaveManager] LoadSave: the backup of save file {saveId} could not be read either ({reason})");
        }
        held[saveId] = damaged;
        Log.Warning($"[SaveManager] LoadSave: {saveId} starts from its defaults; they are not saved over the damaged files until something changes");
        return null;
    }

    private JsonNode? ReadNode(string path, out string reason, out bool unreadable)
    {
        unreadable = false;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unreadable = true;
            reason = e.Message;
            return null;
        }
        if (enableEncryption) text = Utilities.EncryptDecrypt(text, key);
        if (JsonNode.TryParse(text, out var node, out string error) && node.IsObject)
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
        var backup = path + SafeFile.BackupSuffix;
        if (File.Exists(backup)) File.Delete(backup);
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
