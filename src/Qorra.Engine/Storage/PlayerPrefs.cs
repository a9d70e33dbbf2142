namespace Qorra.Engine;

/// <summary>
/// The game's preference store: "&lt;data&gt;/prefs.db" under <see cref="DataPaths.PersistentDataPath"/>.
/// Opened on first use and reopened when the data folder is reconfigured. Absent keys (and keys holding a
/// value of another type) read as the given default.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.db";

    private static readonly object Gate = new();
    private static PrefsStore? store;
    private static int storeVersion = -1;

    /// <summary>The open store (opening it if needed).</summary>
    public static PrefsStore Store
    {
        get
        {
            lock (Gate)
            {
                int v = DataPaths.Version;
                if (store == null || storeVersion != v)
                {
                    store?.Dispose();
                    store = PrefsStore.Open(Path.Combine(DataPaths.PersistentDataPath, FileName));
                    storeVersion = v;
                }
                return store;
            }
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static bool HasKey(string key) => Store.HasKey(key);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Every set is already committed; this only folds the journal into the main file.</summary>
    public static void Save() => Store.Save();

    /// <summary>Writes again what the disk refused earlier (without opening a store that is not open); true when all is on disk.</summary>
    public static bool RetryPendingWrites()
    {
        PrefsStore? open;
        lock (Gate) open = store;
        return open?.RetryPendingWrites() ?? true;
    }

    /// <summary>Closes the database file (hosts at shutdown, tests before deleting the folder).</summary>
    public static void Close()
    {
        lock (Gate)
        {
            store?.Dispose();
            store = null;
            storeVersion = -1;
        }
    }
}
