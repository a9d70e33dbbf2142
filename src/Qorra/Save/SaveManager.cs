using System.Globalization;
using Qorra.Engine;

namespace Qorra;

/// <summary>
/// Writes every registered saveable to its own JSON file in the SaveFiles folder: at a fixed interval, when
/// the app is paused and at shutdown. Files are replaced atomically (the previous one kept as .bak), and a
/// file that does not parse is moved aside rather than overwritten, so nothing is silently lost.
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

    public bool enableEncryption;

    private List<ISaveable>? saveables;
    private DateTime nextSaveTime;

    public static string SaveFolderPath => string.Format(CultureInfo.InvariantCulture, "{0}/SaveFiles", DataPaths.PersistentDataPath);

    public List<ISaveable> Saveables => saveables ??= [];

    public static string GetSaveFilePath(string saveId) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}.json", SaveFolderPath, saveId);

    protected override void OnStart()
    {
        Log.Info("Save folder path: " + SaveFolderPath);
        SetSaveNextTime();
    }

    protected override void OnUpdate()
    {
        if (saveInterval > 0 && Time.UtcNow >= nextSaveTime) Save();
    }

    protected override void OnPause(bool paused)
    {
        if (paused) Save();
    }

    protected override void OnQuit()
    {
        Save();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Save();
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
    }

    /// <summary>Saves every registered saveable, then schedules the next timed save.</summary>
    public void Save()
    {
        foreach (var s in Saveables.ToArray()) Save(s);
        SetSaveNextTime();
    }

    public void Save(ISaveable saveable)
    {
        if (!saveable.ShouldSave) return;
        try
        {
            Directory.CreateDirectory(SaveFolderPath);
            var map = saveable.Save();
            var path = GetSaveFilePath(saveable.SaveId);
            var text = Utilities.ConvertToJsonString(map, false);
            if (enableEncryption) text = Utilities.EncryptDecrypt(text, key);
            SafeFile.WriteAllTextAtomic(path, text);
        }
        catch (Exception e)
        {
            Log.Error("An exception occured while saving " + saveable.SaveId);
            Log.Error(e.ToString());
        }
    }

    public JsonNode? LoadSave(ISaveable saveable) => LoadSave(saveable.SaveId);

    /// <summary>The saved node, or null when there is no file or it cannot be read (an unreadable one is moved aside).</summary>
    public JsonNode? LoadSave(string saveId)
    {
        var path = GetSaveFilePath(saveId);
        if (!File.Exists(path)) return null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[SaveManager] Could not read save file {path}: {e.Message}");
            return null;
        }
        if (enableEncryption) text = Utilities.EncryptDecrypt(text, key);
        if (JsonNode.TryParse(text, out var node, out string error) && node.IsObject) return node;
        // Kept aside, not overwritten by the next save: the player's data may still be recoverable.
        string reason = error.Length > 0 ? error : "the file does not hold a JSON object";
        SafeFile.MoveAside(path, reason);
        Log.Error($"[SaveManager] LoadSave: save file {saveId} could not be read and is treated as absent ({reason})");
        return null;
    }

    public bool HasSaveData(string saveId) => File.Exists(GetSaveFilePath(saveId));

    public void DeleteSave(ISaveable saveable)
    {
        DeleteSaveFile(saveable.SaveId);
        Saveables.Remove(saveable);
    }

    public void DeleteSaveFile(string saveId)
    {
        var path = GetSaveFilePath(saveId);
        if (!File.Exists(path))
        {
            Log.Warning("[SaveManager] Could not delete save file because it does not exist: " + path);
            return;
        }
        File.Delete(path);
        // The backup holds the same progress; a deleted save must not come back from it.
        if (File.Exists(path + ".bak")) File.Delete(path + ".bak");
    }

    public static void DeleteSaveData()
    {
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
