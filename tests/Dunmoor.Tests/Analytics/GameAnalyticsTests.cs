/*
 * Checks the event file GameAnalytics writes into the host's data folder: its line format, its
 * size limit and what happens when the file is unwritable or damaged. The tests start the layer
 * with Initialize, send events with NewDesignEvent and then look at the files or the log. Whatever
 * must already be on disk or waiting is set up before Initialize. The layer and its size limit are
 * static, so Dispose puts the limit back and the fixture resets the rest.
 */
using Qorra.Engine;

namespace Dunmoor.Tests;

public sealed class GameAnalyticsTests : IDisposable
{
    private readonly AdsFixture f = new();

    public void Dispose()
    {
        GameAnalytics.MaxFileBytes = 1024 * 1024;
        f.Dispose();
    }

    /// <summary>
    /// This helper hides System.IO.File inside the class, which is why the disk calls below spell
    /// out the full name.
    /// </summary>
    private string File(string name) => Path.Combine(f.Host.DataPath, name);

    [Fact]
    public void Each_event_is_one_json_line_with_time_event_version_and_parameters()
    {
        // Sent before Initialize, these two are held back and must come out first and in order
        // once the layer starts.
        GameAnalytics.NewDesignEvent("LevelStarted");
        GameAnalytics.NewDesignEvent("Quoted \"name\"\n", new Dictionary<string, object?> { ["level"] = "ghost-1", ["coins"] = 20, ["watched"] = true, ["none"] = null });
        Assert.False(System.IO.File.Exists(File(GameAnalytics.FileName)), "nothing is written before the layer starts");
        GameAnalytics.Initialize();
        GameAnalytics.NewDesignEvent("LevelCompleted");

        var lines = System.IO.File.ReadAllLines(File(GameAnalytics.FileName));
        Assert.Equal(["LevelStarted", "Quoted \"name\"\n", "LevelCompleted"], lines.Select(l => JsonNode.Parse(l)!["event"].AsString));
        var second = JsonNode.Parse(lines[1])!;
        Assert.Equal("ghost-1", second["parameters"]["level"].AsString);
        Assert.Equal(20, second["parameters"]["coins"].AsInt);
        Assert.True(second["parameters"]["watched"].AsBool);
        // RoundtripKind keeps the UTC marker of the text; a plain parse would convert to local
        // time and fail the next check.
        Assert.True(DateTime.TryParse(second["time"].AsString, null, System.Globalization.DateTimeStyles.RoundtripKind, out var time));
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        Assert.Equal(Application.Version, second["version"].AsString);
        Assert.Empty(JsonNode.Parse(lines[0])!["parameters"]);
    }

    [Fact]
    public void A_full_file_is_moved_aside_once_and_a_fresh_one_started()
    {
        GameAnalytics.MaxFileBytes = 300;
        GameAnalytics.Initialize();
        for (int i = 0; i < 12; i++) GameAnalytics.NewDesignEvent("Event" + i);

        var current = System.IO.File.ReadAllLines(File(GameAnalytics.FileName));
        var rotated = System.IO.File.ReadAllLines(File(GameAnalytics.RotatedFileName));
        Assert.True(new FileInfo(File(GameAnalytics.FileName)).Length <= 300);
        Assert.True(new FileInfo(File(GameAnalytics.RotatedFileName)).Length <= 300);
        Assert.Equal("Event11", JsonNode.Parse(current[^1])!["event"].AsString);
        var rotatedLast = JsonNode.Parse(rotated[^1])!["event"].AsString;
        var currentFirst = JsonNode.Parse(current[0])!["event"].AsString;
        // The number after the five letters of "Event" must run on across the two files, such as 7
        // ending the old one and 8 opening the new, so no event is lost in the move.
        Assert.Equal(int.Parse(rotatedLast[5..]) + 1, int.Parse(currentFirst[5..]));
        Assert.Equal(2, Directory.GetFiles(f.Host.DataPath, "analytics*").Length);
    }

    [Fact]
    public void A_file_that_cannot_be_written_loses_the_event_with_one_warning()
    {
        Directory.CreateDirectory(File(GameAnalytics.FileName));   // a folder where the file should be
        GameAnalytics.Initialize();
        GameAnalytics.NewDesignEvent("A");
        GameAnalytics.NewDesignEvent("B");
        // Two events fail but exactly one warning is expected, so a repeated failure must not fill
        // the log.
        Assert.Single(f.Log.Warnings, w => w.Contains("[GameAnalytics]"));
    }

    [Fact]
    public void After_a_torn_last_line_the_next_event_starts_on_a_line_of_its_own()
    {
        var whole = GameAnalytics.Format(DateTime.UtcNow, "LevelStarted", null);
        // One whole line, then half a line with no newline, as a crash in mid-write would leave.
        // The next event must not be glued to that half.
        System.IO.File.WriteAllText(File(GameAnalytics.FileName), whole + "\n" + whole[..(whole.Length / 2)]);
        GameAnalytics.Initialize();
        GameAnalytics.NewDesignEvent("LevelCompleted");
        GameAnalytics.NewDesignEvent("LevelStarted");

        var lines = System.IO.File.ReadAllLines(File(GameAnalytics.FileName));
        Assert.Equal(4, lines.Length);
        Assert.Equal(whole[..(whole.Length / 2)], lines[1]);
        Assert.Equal(["LevelStarted", "LevelCompleted", "LevelStarted"],
            lines.Where((_, i) => i != 1).Select(l => JsonNode.Parse(l)!["event"].AsString));
        Assert.EndsWith("\n", System.IO.File.ReadAllText(File(GameAnalytics.FileName)), StringComparison.Ordinal);
    }
}
