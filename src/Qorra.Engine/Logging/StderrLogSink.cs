/*
 * Drops entries below Minimum, formats the rest outside the lock, and holds the lock only for the
 * write to standard error, so concurrent callers take turns.
 */
using System.Globalization;

namespace Qorra.Engine;

/// <summary>Writes log lines to standard error ("22:30:00.123 [Error] message").</summary>
public sealed class StderrLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    private readonly object gate = new();

    public LogLevel Minimum { get; } = minimum;

    public void Write(LogEntry entry)
    {
        // With Minimum at Warning, Info (0 < 1) stops here.
        if (entry.Level < Minimum) return;
        string line = $"{entry.UtcTime.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{entry.Level}] {entry.Message}";
        lock (gate) Console.Error.WriteLine(line);
    }
}
