/*
 * Runs the game as a separate process and checks what its data folder holds after kills, closes, a
 * read-only folder and a blocked save file. The showcase tests switch saving on with StartSaving,
 * let WaitForSaves reach a count, end the process and then go through the folder with
 * AssertDataReadable. The picture tests begin with StartWithOneRegionSaved, which leaves one
 * region on disk, and poll SavedRegions while the game runs. Both kinds of test give the game a
 * new temporary folder, which is deleted only after the process has ended.
 */
using Fizzmarlow.Dev;
using System.Globalization;
using Qorra.Engine;
using Qorra.Larkspin;

namespace EndToEnd.Tests.Game;

/// <summary>
/// Whatever happens to the process, the player's data stays readable: killed in the middle of play while
/// saves are being written every frame, or closed through its window while saving.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class SaveSafetyTests
{
    private const string SaveButton = ShowcasePaths.SaveButton;

    [Fact]
    public void Killing_the_process_while_it_saves_leaves_every_save_and_the_preferences_readable()
    {
        var dataDir = NewDataDir();
        // A fixed seed gives the same four delays on each run, though where a kill falls within a
        // save still depends on timing.
        var random = new Random(20261031);
        try
        {
            // Carried from round to round: it is the least the next start must show, give or take
            // one save, and the base for the next target.
            int savesSeen = 0;
            // Several kills at random moments, each on the data the previous one left behind.
            for (int round = 1; round <= 4; round++)
            {
                using (var game = GameProcess.Start(dataDir, extra: ShowcaseTests.Showcase))
                {
                    StartSaving(game);
                    // One save of slack, because the kill may land before the last reported save
                    // is complete: with 15 reported, 14 on disk is accepted. In round 1 the bound
                    // is -1, so this check starts to matter in round 2.
                    Assert.True(int.Parse(game.State("saves"), CultureInfo.InvariantCulture) >= savesSeen - 1,
                        "the game did not carry on from the saved count");
                    // The tap is made in the first round alone, so a count of 1 after rounds 2 to
                    // 4 can only have come through the kills on disk.
                    if (round == 1)
                    {
                        game.Click(ShowcasePaths.CountButton);
                        game.WaitForState("taps", "1");
                    }
                    // Asks for 15 more saves than the last round saw. The result may be higher
                    // than asked, say 17 for 15, and the next target is then 32.
                    savesSeen = WaitForSaves(game, savesSeen + 15);
                    // The upper bound is exclusive, so the pause is 0 to 16 ms, about one frame at
                    // 60 a second, and the kills fall at different points of a save.
                    Thread.Sleep(random.Next(0, 17));
                    game.Kill();
                }
                var store = AssertDataReadable(dataDir, out var saves);
                Assert.True(saves.TryGetValue("showcase.json", out var record), "the save file is missing");
                Assert.True(record["saves"].AsInt >= savesSeen - 1, $"the save holds {record["saves"].AsInt}, {savesSeen} were reported");
                // A killed process gets no chance to write its closing save, so a true value here
                // would mean the flag is set too early.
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
            // The last game is declared inside the try block, so it is disposed before this delete
            // runs.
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
                // Twenty saves first, so that the close request arrives while saving is well under
                // way.
                WaitForSaves(game, 20);
                if (how == "window") game.RequestClose();
                else game.Terminate();
                // The exit code exists only once the process has ended, so the wait has to come
                // before the check of it.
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

    [Fact]
    public void With_the_data_folder_read_only_the_notice_shows_and_once_writable_again_everything_coloured_is_on_disk()
    {
        using var content = FixtureContent.Create();
        using var home = new TemporaryHome();
        var dataDir = Path.Combine(home.Root, "data");
        var (game, player, regions) = StartWithOneRegionSaved(content, home, dataDir);
        // A deconstructed tuple can't be declared with using, so the game gets a second variable.
        // Declared last, it is disposed first, before the home folder it works in is deleted.
        using var _ = game;

        string how;
        using (var readOnly = new ReadOnlyFolder(dataDir))
        {
            how = readOnly.How;
            // Region 0 is already on disk. These are regions 1 to 3, which makes the four of six
            // expected at the end.
            foreach (var r in regions.Skip(1).Take(3))
            {
                player.SelectColour(r.Colour);
                player.ColourRegion(r);
            }
            LarkspinPlayer.WaitUntil(() => game.State("save-notice").Length > 0, $"the save notice ({how})");
            Assert.Equal($"Progress can't be saved: the folder {Path.Combine(dataDir, "SaveFiles")} is read-only", game.State("save-notice"));
            // On screen, in the danger colour's edge, over the picture.
            var notice = game.Rect(LarkspinPaths.SaveNotice);
            var shot = game.Screenshot();
            // Y counts upwards from the bottom, so this point lies two pixels below the notice's
            // top edge, halfway along it. The distance of 40 leaves room for a colour that is not
            // an exact match.
            Assert.True(LarkspinPlayer.Distance(LarkspinPlayer.Sample(shot, notice.X + notice.Width / 2f, notice.Y + notice.Height - 2, 0), Color32.FromHex("#E5484D")) < 40,
                "the notice's edge is not on screen");
            // Still the first region alone, which shows that the three later ones really were held
            // back while the notice was up.
            Assert.Equal(1, SavedRegions(dataDir));
        }
        // Writable again: the retry lands every region coloured meanwhile and the notice goes.
        LarkspinPlayer.WaitUntil(() => game.State("save-notice").Length == 0, "the notice to go");
        LarkspinPlayer.WaitUntil(() => SavedRegions(dataDir) == 4, "all four regions on disk");
        Assert.Equal("4/6", player.State("progress"));
    }

    [Fact]
    public void Closing_while_the_data_folder_is_read_only_tries_once_more_and_says_the_progress_is_lost()
    {
        using var content = FixtureContent.Create();
        using var home = new TemporaryHome();
        var dataDir = Path.Combine(home.Root, "data");
        var (game, player, regions) = StartWithOneRegionSaved(content, home, dataDir);
        using var _ = game;
        using (new ReadOnlyFolder(dataDir))
        {
            // Leaves one region unsaved, and the close is requested only after the notice shows,
            // so the game quits knowing that a save has failed.
            player.SelectColour(regions[1].Colour);
            player.ColourRegion(regions[1]);
            LarkspinPlayer.WaitUntil(() => game.State("save-notice").Length > 0, "the save notice");
            game.RequestClose();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not end");
            // Lost progress is reported in the log, not through the exit code.
            Assert.Equal(0, game.ExitCode);
            // The window stayed up a moment drawing the notice, without a fault.
            Assert.DoesNotContain("[GameLoop]", game.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("[DesktopHost]", game.Output, StringComparison.Ordinal);
            // Said on stderr (the log file was opened before the folder went read-only, and has it too).
            var said = game.Output.Split('\n').FirstOrDefault(l => l.Contains("[SaveManager] Quitting with progress that could not be saved", StringComparison.Ordinal));
            Assert.True(said != null, "the quit did not say the progress was not saved\n" + game.Output);
            Assert.Contains("game_manager", said, StringComparison.Ordinal);
            // The reason must match the notice's text word for word. The output was split on line
            // feeds only, so TrimEnd drops any carriage return left at the end.
            Assert.EndsWith($"Progress can't be saved: the folder {Path.Combine(dataDir, "SaveFiles")} is read-only", said.TrimEnd(), StringComparison.Ordinal);
        }
        Assert.Contains("[SaveManager] Quitting with progress that could not be saved", File.ReadAllText(Path.Combine(dataDir, "logs", "fizzmarlow.log")), StringComparison.Ordinal);
        Assert.Equal(1, SavedRegions(dataDir));
    }

    [Fact]
    public void A_folder_put_in_place_of_a_save_file_mid_session_is_moved_aside_and_the_save_lands()
    {
        using var content = FixtureContent.Create();
        using var home = new TemporaryHome();
        var dataDir = Path.Combine(home.Root, "data");
        var (game, player, regions) = StartWithOneRegionSaved(content, home, dataDir);
        using var _ = game;

        string file = Path.Combine(dataDir, "SaveFiles", "game_manager.json");
        File.Delete(file);
        // Creates both levels, so game_manager.json is now a folder with something in it: neither
        // writing a file there nor a non-recursive delete can get past it.
        Directory.CreateDirectory(Path.Combine(file, "in-the-way"));
        player.SelectColour(regions[1].Colour);
        player.ColourRegion(regions[1]);
        // File.Exists is false for a folder, so the count stays 0 until a real file is back. It
        // then has to hold the first region too, which the game still had in memory.
        LarkspinPlayer.WaitUntil(() => SavedRegions(dataDir) == 2, "the second region on disk");
        Assert.Single(Directory.GetDirectories(Path.Combine(dataDir, "SaveFiles"), "game_manager.json.corrupt-*"));
        Assert.Equal("", game.State("save-notice"));
    }

    /// <summary>
    /// Used both to open the picture and to find its entry in the save, so it has to equal the
    /// level's key there or SavedRegions returns 0.
    /// </summary>
    private const string PictureByNumberFixture = "six-squares";

    /// <summary>The fixture picture open on a fresh data folder, its first region coloured and on disk.</summary>
    private static (GameProcess Game, LarkspinPlayer Player, IReadOnlyList<RegionOnScreen> Regions) StartWithOneRegionSaved(
        FixtureContent content, TemporaryHome home, string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var game = PictureByNumberTests.StartWith(content, home, dataDir);
        try
        {
            var player = new LarkspinPlayer(game);
            player.OpenPicture(PictureByNumberFixture);
            var regions = player.Regions();
            player.SelectColour(regions[0].Colour);
            player.ColourRegion(regions[0]);
            // Callers rely on starting from exactly one saved region, so the game is not handed
            // over before the file shows it.
            LarkspinPlayer.WaitUntil(() => SavedRegions(dataDir) == 1, "the first region on disk");
            return (game, player, regions);
        }
        catch
        {
            // On success the caller owns the game and disposes it. On a failure here the caller
            // never receives it, so the process has to be ended before rethrowing.
            game.Dispose();
            throw;
        }
    }

    /// <summary>How many regions of the fixture picture game_manager.json holds (0 while it cannot be read).</summary>
    private static int SavedRegions(string dataDir)
    {
        string file = Path.Combine(dataDir, "SaveFiles", "game_manager.json");
        if (!File.Exists(file)) return 0;
        var node = JsonNode.Parse(File.ReadAllText(file));
        // Zero stands for "not there yet", so callers can poll through a missing file, an
        // unparsable one or a picture without an entry.
        if (node == null) return 0;
        // The regions are one string joined by semicolons. Empty pieces are dropped, so "3;7;"
        // counts as 2 and an empty string as 0.
        foreach (var level in node["levels"])
            if (level["key"].AsString == PictureByNumberFixture)
                return level["data"]["colored_regions"].AsString.Split(';', StringSplitOptions.RemoveEmptyEntries).Length;
        return 0;
    }

    private static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizz-e2e-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Waits for the scene before the click and for the state after it, so saving is on when this
    /// returns.
    /// </summary>
    private static void StartSaving(GameProcess game)
    {
        game.WaitForState("scene", "Showcase");
        game.Click(SaveButton);
        game.WaitForState("saving", "on");
    }

    /// <summary>
    /// Polls every 20 ms while the game goes on saving, so the returned count can be above the one
    /// asked for; callers should go on from the returned one. Throws after 30 seconds.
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
        // Capturing starts before the files are read and the store is opened, so an error logged
        // by either reaches the check at the end.
        using var cap = Log.Capture();
        var files = Directory.GetFiles(Path.Combine(dataDir, "SaveFiles"), "*.json");
        // Without this an empty folder would pass, as the loop below would have nothing to check.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var node = JsonNode.Parse(File.ReadAllText(file));
            Assert.True(node is { IsObject: true }, $"{Path.GetFileName(file)} does not parse");
            saves[Path.GetFileName(file)] = node!;
        }

        var prefsPath = Path.Combine(dataDir, PlayerPrefs.FileName);
        Assert.True(File.Exists(prefsPath), "the preference store is missing");
        using var store = PrefsStore.Open(prefsPath);
        Assert.True(store.IsPersistent);
        // A store that was moved aside and replaced would open without trouble too, so the folder
        // is also searched for a set-aside copy.
        Assert.Empty(Directory.GetFiles(dataDir, "prefs.db.corrupt*"));
        Assert.Empty(cap.Errors);
        return (store.GetInt("showcase_taps"), store.GetInt("showcase_saves"));
    }
}
