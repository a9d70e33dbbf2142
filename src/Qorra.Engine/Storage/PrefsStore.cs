using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Qorra.Engine;

/// <summary>
/// A key-value store of ints, floats and strings in one SQLite file (WAL journal). Every set is committed
/// before it returns; reads come from an in-memory copy. Each open that finds the file sound takes a verified
/// copy of it (SQLite's backup API, "&lt;file&gt;.start"); a file that is not a usable database is moved aside and
/// that copy restored, or, with none good, a fresh one started and the player told. A write the disk refuses
/// is kept in memory, reported to <see cref="StorageNotices"/> and retried (at the next write and through
/// <see cref="RetryPendingWrites"/>) until the whole store is on disk again. Thread-safe.
/// <see cref="PlayerPrefs"/> is the game-wide instance.
/// </summary>
public sealed class PrefsStore : IDisposable
{
    /// <summary>
    /// These numbers are written to the kind column, so renumbering them would make rows in
    /// existing files load as another type or be ignored.
    /// </summary>
    private enum Kind : long { Int = 0, Float = 1, String = 2 }

    /// <summary>
    /// Only the field that matches Kind carries the value; the others stay 0 or null. Set relies on
    /// this for its equality test: int 1 is (Int, 1, 0, null) and float 1 is (Float, 0, 1, null),
    /// so they count as different.
    /// </summary>
    private readonly record struct Entry(Kind Kind, long Int, double Float, string? Text);

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADb = 26;
    private const int SqliteReadOnly = 8, SqliteFull = 13;

    /// <summary>The suffix of the verified copy taken at each sound open.</summary>
    public const string StartCopySuffix = ".start";

    /// <summary>The <see cref="StorageNotices"/> source of the preference store.</summary>
    public const string NoticeSource = "prefs";

    /// <summary>What the player is told when the store is lost; the game says what it keeps there.</summary>
    public static string LossMessage { get; set; } = "The saved settings could not be read, so they start again.";

    // Seconds between full rewrites while the disk refuses writes (each later write would try otherwise).
    private const long RetryMilliseconds = 1000;

    private readonly object gate = new();
    private readonly Dictionary<string, Entry> cache = new(StringComparer.Ordinal);
    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private SqliteCommand? delete;
    private bool disposed;
    // A write failed: the cache holds values the file lacks until a full rewrite succeeds.
    private bool unsaved;
    private string? unsavedReason;
    private long lastRetry;

    private PrefsStore(string path) => FilePath = path;

    /// <summary>Whether values set in memory are not on disk yet (the disk refused them).</summary>
    public bool HasUnsavedChanges
    {
        get { lock (gate) return unsaved; }
    }

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    /// <summary>False when even a fresh database could not be created; values then last only for this run.</summary>
    public bool IsPersistent
    {
        get { lock (gate) return connection != null; }
    }

    /// <summary>Opens (or creates) the store at <paramref name="path"/>. Never throws for a bad file.</summary>
    public static PrefsStore Open(string path)
    {
        // The path is made absolute once, so a later change of the working folder cannot send
        // recovery to a different file.
        var store = new PrefsStore(Path.GetFullPath(path));
        lock (store.gate) store.OpenOrRecover();
        return store;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return cache.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return cache.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return cache.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text ?? "" : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return cache.ContainsKey(key);
    }

    /// <summary>All keys, in no particular order.</summary>
    public IReadOnlyList<string> Keys
    {
        // The copy lets a caller walk the keys without the lock while other threads change the
        // store.
        get { lock (gate) return cache.Keys.ToArray(); }
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value) =>
        Set(key, new Entry(Kind.String, 0, 0, value ?? throw new ArgumentNullException(nameof(value))));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            // A key missing from memory costs no database work. Removing it before Run also
            // matters for recovery: the failed step is not repeated, but the file is rebuilt from
            // the cache, which no longer holds the key.
            if (!cache.Remove(key)) return;
            Run("DeleteKey", () =>
            {
                delete!.Parameters["$key"].Value = key;
                delete.ExecuteNonQuery();
            });
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            // Cleared before the database step, so that a rebuild after corruption starts from an
            // empty set.
            cache.Clear();
            Run("DeleteAll", () =>
            {
                using var cmd = connection!.CreateCommand();
                cmd.CommandText = "DELETE FROM prefs";
                cmd.ExecuteNonQuery();
            });
        }
    }

    /// <summary>Folds the write-ahead log into the main file (every set is already durable without this).</summary>
    public void Save()
    {
        lock (gate)
        {
            // After Dispose this returns quietly, whereas sets and deletes throw.
            if (disposed) return;
            Run("Save", () =>
            {
                using var cmd = connection!.CreateCommand();
                // TRUNCATE also cuts the log file to zero length once its pages are copied.
                cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
                cmd.ExecuteNonQuery();
            });
        }
    }

    /// <summary>Writes the whole store again when earlier writes failed; true when everything is on disk.</summary>
    public bool RetryPendingWrites()
    {
        lock (gate)
        {
            if (!unsaved) return true;
            if (disposed || connection == null) return false;
            lastRetry = Environment.TickCount64;
            return RewriteAll("Retry");
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            // One last try; what still fails is said where it can be read.
            if (unsaved && connection != null && !RewriteAll("Close"))
                Log.Error($"[PlayerPrefs] Close: preferences set in this run could not be saved ({unsavedReason})");
            disposed = true;
            CloseConnection();
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            // Setting the same value and type again skips the commit: SetInt("a", 5) twice writes
            // once.
            if (cache.TryGetValue(key, out var old) && old == entry) return;
            // The cache must change before Run, because recovery writes the cache back instead of
            // repeating the step.
            cache[key] = entry;
            Run("Set", () => Write(key, entry));
        }
    }

    private void Write(string key, Entry entry)
    {
        var p = upsert!.Parameters;
        p["$key"].Value = key;
        p["$kind"].Value = (long)entry.Kind;
        // The arms share no common type, so each value is boxed as it is. With only the long and
        // double arms, C# would widen the int to double and 5 would be stored as 5.0.
        p["$value"].Value = entry.Kind switch
        {
            Kind.Int => entry.Int,
            Kind.Float => entry.Float,
            _ => entry.Text!,
        };
        upsert.ExecuteNonQuery();
    }

    /// <summary>Runs a database step; a corrupt database is replaced by a fresh one holding the cached values.</summary>
    private void Run(string operation, Action step)
    {
        if (connection == null) return;
        if (unsaved)
        {
            // The change is in the cache; the next full rewrite carries it with the earlier ones.
            if (Environment.TickCount64 - lastRetry < RetryMilliseconds) return;
            lastRetry = Environment.TickCount64;
            RewriteAll(operation);
            return;
        }
        try
        {
            ThrowIfInjected();
            step();
        }
        catch (SqliteException e) when (IsCorruption(e))
        {
            Log.Error($"[PlayerPrefs] {operation}: the preference database is damaged ({e.Message}); starting a fresh one");
            CloseConnection();
            MoveAsideWithSidecars();
            if (TryOpenFresh())
            {
                var snapshot = cache.ToArray();
                try
                {
                    using var tx = connection!.BeginTransaction();
                    upsert!.Transaction = tx;
                    foreach (var (k, v) in snapshot) Write(k, v);
                    tx.Commit();
                }
                catch (SqliteException e2)
                {
                    Log.Error($"[PlayerPrefs] {operation}: could not rewrite the values: {e2.Message}");
                }
                finally
                {
                    if (upsert != null) upsert.Transaction = null;
                }
            }
        }
        catch (SqliteException e)
        {
            Refused(operation, e);
        }
    }

    private void Refused(string operation, SqliteException e)
    {
        string reason = StorageFailure.Describe(e, FilePath);
        // Retries would flood the log: a refusal is logged when its reason changes.
        if (!unsaved || reason != unsavedReason) Log.Error($"[PlayerPrefs] {operation}: {e.Message}");
        unsaved = true;
        unsavedReason = reason;
        StorageNotices.WriteFailed(NoticeSource, reason);
    }

    // Everything the cache holds, in one transaction: whatever earlier writes the disk refused.
    private bool RewriteAll(string operation)
    {
        try
        {
            ThrowIfInjected();
            using var tx = connection!.BeginTransaction();
            upsert!.Transaction = tx;
            using (var clear = connection.CreateCommand())
            {
                clear.Transaction = tx;
                clear.CommandText = "DELETE FROM prefs";
                clear.ExecuteNonQuery();
            }
            foreach (var (k, v) in cache) Write(k, v);
            tx.Commit();
        }
        catch (SqliteException e)
        {
            Refused(operation, e);
            return false;
        }
        finally
        {
            if (upsert != null) upsert.Transaction = null;
        }
        unsaved = false;
        unsavedReason = null;
        Log.Info("[PlayerPrefs] Preferences saved again");
        StorageNotices.WriteSucceeded(NoticeSource);
        return true;
    }

    // The tests' fault seam, as the error SQLite gives for the same refusal.
    private void ThrowIfInjected()
    {
        if (StorageFailure.Inject?.Invoke(FilePath) is not { } fault) return;
        throw new SqliteException(fault.Message, StorageFailure.IsDiskFull(fault) ? SqliteFull : SqliteReadOnly);
    }

    private void OpenOrRecover()
    {
        try
        {
            // SQLite cannot open a folder, and would leave it be as "cannot open": it is in the way like a damaged file.
            if (Directory.Exists(FilePath)) throw new InvalidDataException("a folder stands in its place");
            // SQLite takes an empty file for an empty database; the store always holds its table, so it was emptied.
            if (File.Exists(FilePath) && new FileInfo(FilePath).Length == 0) throw new InvalidDataException("the file is empty");
            OpenConnection();
            LoadAll();
            KeepStartCopy();
            return;
        }
        catch (SqliteException e) when (IsCorruption(e) || e.Message.Contains("malformed", StringComparison.OrdinalIgnoreCase))
        {
            Log.Error($"[PlayerPrefs] Open: {FilePath} is not a usable database ({e.Message}); restoring it");
        }
        catch (InvalidDataException e)
        {
            Log.Error($"[PlayerPrefs] Open: {FilePath} failed its integrity check ({e.Message}); restoring it");
        }
        catch (SqliteException e)
        {
            // Locked, read-only, no space: the file itself may be fine, so leave it alone.
            Log.Error($"[PlayerPrefs] Open: could not open {FilePath}: {e.Message}; preferences last only for this run");
            CloseConnection();
            cache.Clear();
            return;
        }
        CloseConnection();
        cache.Clear();
        string? kept = MoveAsideWithSidecars();
        if (RestoreStartCopy()) return;
        StorageNotices.ReportLoss($"{LossMessage} The damaged file is kept at {kept ?? FilePath}.");
        TryOpenFresh();
    }

    private string StartCopyPath => FilePath + StartCopySuffix;

    // A verified copy of the store as this open found it: the file just passed its check and was read whole.
    private void KeepStartCopy()
    {
        RemoveStaleCopies();
        string temp = StartCopyPath + SafeFile.TempMarker + Guid.NewGuid().ToString("N");
        try
        {
            using (var copy = new SqliteConnection(ConnectionString(temp)))
            {
                copy.Open();
                connection!.BackupDatabase(copy);
            }
            File.Move(temp, StartCopyPath, overwrite: true);
            SafeFile.FlushFolder(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[PlayerPrefs] Open: the start copy of {FilePath} could not be written: {e.Message}");
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
        }
    }

    // A copy cut off by a kill; only ours: other writers keep their temporaries in the same folder.
    private void RemoveStaleCopies()
    {
        try
        {
            string dir = Path.GetDirectoryName(FilePath)!;
            foreach (var file in Directory.EnumerateFiles(dir, Path.GetFileName(StartCopyPath) + SafeFile.TempMarker + "*"))
                if (SafeFile.IsTemporaryName(Path.GetFileName(file))) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[PlayerPrefs] Open: an unfinished start copy could not be removed: {e.Message}");
        }
    }

    // The damaged file is out of the way: the copy of the last sound open takes its place when it is sound too.
    private bool RestoreStartCopy()
    {
        if (!File.Exists(StartCopyPath)) return false;
        try
        {
            File.Copy(StartCopyPath, FilePath, overwrite: true);
            OpenConnection();
            LoadAll();
            Log.Warning($"[PlayerPrefs] Open: {FilePath} restored from the copy of the last clean start {StartCopyPath}");
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"[PlayerPrefs] Open: the start copy {StartCopyPath} cannot be used either ({e.Message})");
            CloseConnection();
            cache.Clear();
            try { File.Delete(FilePath); } catch (Exception) { /* the fresh open below reports it */ }
            return false;
        }
    }

    /// <summary>
    /// Leaves the cache alone, since Run refills the new file from it. On failure the connection
    /// ends up null, which switches the store to memory only.
    /// </summary>
    private bool TryOpenFresh()
    {
        try
        {
            OpenConnection();
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            Log.Error($"[PlayerPrefs] Open: could not create {FilePath}: {e.Message}; preferences last only for this run");
            CloseConnection();
            return false;
        }
    }

    private void OpenConnection()
    {
        string? dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        connection = new SqliteConnection(ConnectionString(FilePath));
        connection.Open();
        Exec("PRAGMA journal_mode=WAL");
        Exec("PRAGMA synchronous=FULL");
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            string result = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
            if (!string.Equals(result, "ok", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException(result);
        }
        Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");

        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                             "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$kind", SqliteType.Integer);
        upsert.Parameters.Add("$value", SqliteType.Blob);
        upsert.Prepare();

        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        delete.Parameters.Add("$key", SqliteType.Text);
        delete.Prepare();
    }

    private static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Cache = SqliteCacheMode.Private,
        // No pooling: a closed store must release the file so it can be moved or deleted.
        Pooling = false,
        DefaultTimeout = 5,
    }.ToString();

    private void LoadAll()
    {
        cache.Clear();
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) continue;
            string key = reader.GetString(0);
            var kind = (Kind)reader.GetInt64(1);
            // A NULL value or an unknown kind gives no entry; the row is logged and skipped, and
            // the key reads as absent.
            Entry? entry = reader.IsDBNull(2) ? null : kind switch
            {
                Kind.Int => new Entry(Kind.Int, reader.GetInt64(2), 0, null),
                Kind.Float => new Entry(Kind.Float, 0, reader.GetDouble(2), null),
                Kind.String => new Entry(Kind.String, 0, 0, reader.GetString(2)),
                _ => null,
            };
            if (entry is { } e) cache[key] = e;
            else Log.Warning($"[PlayerPrefs] Open: ignoring unreadable value of key {key}");
        }
    }

    private void Exec(string sql)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Copes with a half-opened connection and with repeated calls, since each part may be null.
    /// </summary>
    private void CloseConnection()
    {
        upsert?.Dispose();
        delete?.Dispose();
        upsert = delete = null;
        connection?.Dispose();
        connection = null;
    }

    private string? MoveAsideWithSidecars()
    {
        string? moved = SafeFile.MoveAside(FilePath, "damaged preference database");
        // A stale WAL next to a fresh database would be replayed into it, so it goes along with the file.
        foreach (string suffix in new[] { "-wal", "-shm" })
        {
            string side = FilePath + suffix;
            if (!File.Exists(side)) continue;
            try
            {
                if (moved != null) File.Move(side, moved + suffix, overwrite: true);
                else File.Delete(side);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[PlayerPrefs] could not move {side} aside: {e.Message}");
            }
        }
        return moved;
    }

    private static bool IsCorruption(SqliteException e) =>
        e.SqliteErrorCode is SqliteCorrupt or SqliteNotADb;

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
