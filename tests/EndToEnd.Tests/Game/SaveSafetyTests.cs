/*
 * Runs the Showcase scene on a temporary data folder, turns on continuous saving, ends the process
 * in different ways and then reads the files from the test process. StartSaving has to come before
 * WaitForSaves, which polls the count the game reports. AssertDataReadable is called after the
 * block holding the game has ended, so the game no longer writes while the files are checked. The
 * closedCleanly flag in the save tells a killed run from one that was closed. Each test deletes
 * its folder in a finally block, whether it passed or not.
 */
using Fizzmarlow;
using System.Globalization;
using Qorra.Engine;

namespace EndToEnd.Tests.Game;

/// <summary>
/// Whatever happens to the process, the player's data stays readable: killed in the middle of play while
/// saves are being written every frame, or closed through its window while saving.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SaveSafetyTests
{
    private const string SaveButton = ShowcasePaths.SaveButton;

    [Fact]
    public void Killing_the_process_while_it_saves_leaves_every_save_and_the_preferences_readable()
    {
        var dataDir = NewDataDir();
        // The fixed seed repeats the same series of delays in each run, though the exact moment of
        // a kill still depends on the machine.
        var random = new Random(20261031);
        try
        {
            // Carried from round to round: the highest count the last killed game reported,
            // against which both the file and the next start are measured.
            int savesSeen = 0;
            // Several kills at random moments, each on the data the previous one left behind.
            for (int round = 1; round <= 4; round++)
            {
                using (var game = GameProcess.Start(dataDir, extra: ShowcaseTests.Showcase))
                {
                    StartSaving(game);
                    // One save of slack is allowed, because the last reported save may not have
                    // reached the disk when the process was killed. After a report of 17 the next
                    // start must show at least 16.
                    Assert.True(int.Parse(game.State("saves"), CultureInfo.InvariantCulture) >= savesSeen - 1,
                        "the game did not carry on from the saved count");
                    // The single tap is made in the first round only. Later rounds still expect
                    // exactly 1 in the preferences, which shows that the value outlives repeated
                    // kills.
                    if (round == 1)
                    {
                        game.Click(ShowcasePaths.CountButton);
                        game.WaitForState("taps", "1");
                    }
                    savesSeen = WaitForSaves(game, savesSeen + 15);
                    // Waits 0 to 16 ms, as the upper bound of Next is exclusive. This spreads the
                    // kills over different points of a frame at about 60 frames a second.
                    Thread.Sleep(random.Next(0, 17));
                    game.Kill();
                }
                var store = AssertDataReadable(dataDir, out var saves);
                Assert.True(saves.TryGetValue("showcase.json", out var record), "the save file is missing");
                Assert.True(record["saves"].AsInt >= savesSeen - 1, $"the save holds {record["saves"].AsInt}, {savesSeen} were reported");
                // A killed process gets no chance to write its closing save, so a true value here
                // would mean the flag says nothing about how the run ended.
                Assert.False(record["closedCleanly"].AsBool);
                Assert.Equal(1, store.taps);
            }

            // And the game itself starts again on that folder and carries on from it.
            using var again = GameProcess.Start(dataDir, extra: ShowcaseTests.Showcase);
            again.WaitForState("scene", "Showcase");
            Assert.Equal("1", again.State("taps"));
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Theory]
    [InlineData("window")]
    [InlineData("SIGTERM")]
    public void Closing_the_window_while_it_saves_finishes_the_save_before_the_process_ends(string how)
    {
        var dataDir = NewDataDir();
        try
        {
            using (var game = GameProcess.Start(dataDir, extra: ShowcaseTests.Showcase))
            {
                StartSaving(game);
                WaitForSaves(game, 20);
                if (how == "window") game.RequestClose();
                else game.Terminate();
                // Waiting for the end comes first: the exit code exists only then, and the files
                // are final only then. Code 0 is expected for SIGTERM too, so the game has to
                // handle the signal and not just die from it.
                Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not end after its window was closed");
                Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{game.Output}");
            }
            AssertDataReadable(dataDir, out var saves);
            // The last save is the one written on the way out.
            Assert.True(saves["showcase.json"]["closedCleanly"].AsBool, "the closing save did not complete");
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    private static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizz-e2e-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void StartSaving(GameProcess game)
    {
        game.WaitForState("scene", "Showcase");
        game.Click(SaveButton);
        game.WaitForState("saving", "on");
    }

    /// <summary>
    /// Returns the count actually read, which may be above the one asked for because saving goes on
    /// between polls. The kill test uses it as its next baseline.
    /// </summary>
    private static int WaitForSaves(GameProcess game, int count)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        int saves = 0;
        while (sw.Elapsed < TimeSpan.FromSeconds(30))
        {
            saves = int.Parse(game.State("saves"), CultureInfo.InvariantCulture);
            if (saves >= count) return saves;
            Thread.Sleep(20);
        }
        throw new TimeoutException($"only {saves} saves happened");
    }

    /// <summary>Every save file parses and the preference store opens as it is, without being moved aside.</summary>
    private static (int taps, int saves) AssertDataReadable(string dataDir, out Dictionary<string, JsonNode> saves)
    {
        saves = [];
        // Capturing starts before any file is touched, so an error logged while the store opens is
        // caught by the check at the end.
        using var cap = Log.Capture();
        var files = Directory.GetFiles(Path.Combine(dataDir, "SaveFiles"), "*.json");
        // Without this an empty folder would skip the loop and count as readable.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var node = JsonNode.Parse(File.ReadAllText(file));
            Assert.True(node is { IsObject: true }, $"{Path.GetFileName(file)} does not parse");
            saves[Path.GetFileName(file)] = node!;
        }

        var prefsPath = Path.Combine(dataDir, PlayerPrefs.FileName);
        // Checked before Open, so the test's own opening cannot be what puts the file there.
        Assert.True(File.Exists(prefsPath), "the preference store is missing");
        using var store = PrefsStore.Open(prefsPath);
        Assert.True(store.IsPersistent);
        // Looked for after Open, so a store set aside by the game or by this very opening is
        // noticed.
        Assert.Empty(Directory.GetFiles(dataDir, "prefs.db.corrupt*"));
        Assert.Empty(cap.Errors);
        return (store.GetInt("showcase_taps"), store.GetInt("showcase_saves"));
    }
}
