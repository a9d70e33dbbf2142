/*
 * Fans each log message out to the registered sinks on the calling thread. Write stamps one
 * LogEntry with the UTC time and walks a snapshot of the sink array, which AddSink and RemoveSink
 * replace under Gate, so Write itself takes no lock here. LogCapture is a sink that registers
 * itself when made and collects entries until disposed; what it has collected stays readable
 * afterwards.
 */
namespace Qorra.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime UtcTime);

/// <summary>
/// The engine's log. Messages go to every registered sink; stderr and the log file are added by the host.
/// Thread-safe: workers log too.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    /// <summary>
    /// Replaced whole and not edited in place: a Write already looping keeps its old array, so a
    /// sink may still get an entry just after its removal.
    /// </summary>
    private static ILogSink[] sinks = [];

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.UtcNow);
        var current = Volatile.Read(ref sinks);
        foreach (var sink in current)
        {
            try { sink.Write(entry); }
            catch { /* a broken sink must never take the game down */ }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        // Compares by reference and drops all matches, so a sink added twice, which got each entry
        // twice, is gone after one call.
        lock (Gate) sinks = sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Collects messages until disposed; tests read them.</summary>
    public static LogCapture Capture() => new();
}

public interface ILogSink
{
    void Write(LogEntry entry);
}

public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> entries = [];

    internal LogCapture() => Log.AddSink(this);

    public IReadOnlyList<LogEntry> Entries
    {
        // Copies under the lock, so callers can enumerate the result while other threads log.
        get { lock (entries) return entries.ToArray(); }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);
    public IEnumerable<string> Errors => Messages(LogLevel.Error);
    public IEnumerable<string> Warnings => Messages(LogLevel.Warning);
    public IEnumerable<string> Infos => Messages(LogLevel.Info);

    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (entries) entries.Clear();
    }

    void ILogSink.Write(LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }

    public void Dispose() => Log.RemoveSink(this);
}
