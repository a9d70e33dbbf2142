/*
 * Checks the log sinks by the text they really put on disk or on standard error, comparing whole
 * lines where it can. Entry gives its entries one fixed UTC time, so the expected output can be
 * spelled out. The file tests dispose the sink before reading its file back. Tests that touch
 * process-wide state, the Log sink list and Console.Error, undo that in a finally block.
 */
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class LogSinkTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    private static LogEntry Entry(string message, LogLevel level = LogLevel.Info) =>
        new(level, message, new DateTime(2026, 10, 31, 12, 0, 0, DateTimeKind.Utc));

    [Fact]
    public void File_sink_writes_lines_with_time_and_level()
    {
        string path = dir.File("logs/fizzmarlow.log");
        using (var sink = new FileLogSink(path))
        {
            sink.Write(Entry("[LoadManager] started"));
            sink.Write(Entry("[Ads] no fill", LogLevel.Warning));
        }
        Assert.Equal(new[]
        {
            "2026-10-31T12:00:00.000Z INFO [LoadManager] started",
            "2026-10-31T12:00:00.000Z WARNING [Ads] no fill",
        }, File.ReadAllLines(path));
    }

    [Fact]
    public void File_sink_rotates_and_keeps_only_the_configured_number_of_old_files()
    {
        // A line is 134 characters (24 time, 4 level, 4 counter, 100 x and two spaces) plus its
        // line end, so at most seven fit in 1024 bytes. Sixty lines need nine files or more, well
        // past the three that may remain.
        string path = dir.File("fizzmarlow.log");
        string line = new('x', 100);
        using (var sink = new FileLogSink(path, maxBytes: 1024, keep: 2))
            for (int i = 0; i < 60; i++) sink.Write(Entry($"{i:D3} {line}"));

        // GetFiles promises no order, so the names are sorted before the comparison.
        var files = Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "fizzmarlow.log", "fizzmarlow.log.1", "fizzmarlow.log.2" }, files);
        foreach (string? f in files) Assert.True(new FileInfo(dir.File(f!)).Length <= 1024);
        // Newest lines in the live file, the ones just before in .1: nothing in between lost.
        var live = File.ReadAllLines(path);
        var previous = File.ReadAllLines(path + ".1");
        Assert.Contains("059 ", live[^1]);
        // Splitting "<time> INFO 056 xxx" at spaces leaves the counter at index 2.
        int firstLive = int.Parse(live[0].Split(' ')[2]);
        int lastPrevious = int.Parse(previous[^1].Split(' ')[2]);
        Assert.Equal(firstLive - 1, lastPrevious);
    }

    [Fact]
    public void File_sink_appends_across_runs_and_receives_log_messages()
    {
        string path = dir.File("run.log");
        using (var sink = new FileLogSink(path)) sink.Write(Entry("first run"));
        using (var sink = new FileLogSink(path))
        {
            // The sink must leave the shared Log before the using block disposes it, hence the
            // inner finally.
            Log.AddSink(sink);
            try { Log.Error("[Test] second run"); }
            finally { Log.RemoveSink(sink); }
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("ERROR [Test] second run", lines[1]);
    }

    [Fact]
    public void Stderr_sink_filters_by_level()
    {
        var previous = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            var sink = new StderrLogSink(LogLevel.Warning);
            sink.Write(Entry("quiet"));
            sink.Write(Entry("loud", LogLevel.Error));
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.Equal("12:00:00.000 [Error] loud" + Environment.NewLine, captured.ToString());
    }
}
