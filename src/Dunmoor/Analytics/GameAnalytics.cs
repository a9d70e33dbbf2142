using System.Globalization;
using System.Text;
using System.Text.Json;
using Qorra.Engine;

namespace Dunmoor;

/// <summary>
/// The analytics layer: every event becomes one JSON object on a line of <c>analytics.jsonl</c> in the data
/// folder ({"time": UTC ISO 8601, "event": name, "version": the game's, "parameters": {...}}), appended. When the file would grow
/// past <see cref="MaxFileBytes"/> it is moved to <c>analytics.1.jsonl</c> (replacing the older one) and a
/// fresh file starts. Events sent before <see cref="Initialize"/> wait (up to <see cref="MaxQueued"/>) and are
/// written then. A write that fails is logged once and the event dropped; the game never notices. Every event
/// starts on a line of its own, even after a torn last line.
/// </summary>
public static class GameAnalytics
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedFileName = "analytics.1.jsonl";
    public const int MaxQueued = 200;

    private static readonly object Gate = new();
    private static readonly List<string> Queued = [];
    // Initialised or not; the file itself follows the data folder, so events never land in (and recreate) a
    // folder that has since been replaced, such as a finished test host's.
    private static bool initialized;
    private static bool warned;

    /// <summary>Size at which the file is rotated (1 MiB unless set).</summary>
    public static long MaxFileBytes { get; set; } = 1024 * 1024;

    public static bool IsInitialized
    {
        get { lock (Gate) return initialized; }
    }

    /// <summary>Where events go once initialised.</summary>
    public static string? FilePath
    {
        get { lock (Gate) return initialized ? CurrentFile : null; }
    }

    /// <summary>Starts writing to the data folder's file and flushes what waited. Later calls do nothing.</summary>
    public static void Initialize()
    {
        lock (Gate)
        {
            if (initialized) return;
            initialized = true;
            foreach (var line in Queued) Append(line);
            Queued.Clear();
        }
    }

    /// <summary>A design event: a name and, optionally, parameters (strings, numbers, bools).</summary>
    public static void NewDesignEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        string line = Format(DateTime.UtcNow, eventName, parameters);
        lock (Gate)
        {
            if (!initialized)
            {
                if (Queued.Count < MaxQueued) Queued.Add(line);
                return;
            }
            Append(line);
        }
    }

    /// <summary>Forgets the file and the waiting events (a fresh start, for tests and a new data folder).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            initialized = false;
            Queued.Clear();
            warned = false;
        }
    }

    internal static string Format(DateTime utc, string eventName, IReadOnlyDictionary<string, object?>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            w.WriteString("version", Application.Version);
            w.WriteStartObject("parameters");
            if (parameters != null)
            {
                foreach (var (key, value) in parameters)
                {
                    switch (value)
                    {
                        case null: w.WriteNull(key); break;
                        case bool b: w.WriteBoolean(key, b); break;
                        case int i: w.WriteNumber(key, i); break;
                        case long l: w.WriteNumber(key, l); break;
                        case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                        case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
                        default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                    }
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static string CurrentFile => Path.Combine(DataPaths.PersistentDataPath, FileName);

    private static void Append(string line)
    {
        var file = CurrentFile;
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var info = new FileInfo(file);
            if (info.Exists && info.Length + bytes.Length > MaxFileBytes)
                File.Move(file, Path.Combine(info.DirectoryName!, RotatedFileName), overwrite: true);
            using var stream = new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            // A write cut off by a crash (or a full disk) leaves a last line without its end: close it, so the
            // torn line stays one unreadable line and this event is not glued onto it.
            if (stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                if (stream.ReadByte() != '\n') stream.WriteByte((byte)'\n');
            }
            stream.Seek(0, SeekOrigin.End);
            stream.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (warned) return;
            warned = true;
            Log.Warning($"[GameAnalytics] {file} could not be written: {e.Message}");
        }
    }
}
