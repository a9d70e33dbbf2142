/*
 * Covers what GameManager does on selecting, unlocking, colouring and restarting levels, how it
 * takes and gives back references to loaded levels, and what it saves and restores. The first
 * class gets a fixture with the game already created; the second creates it inside the test, after
 * save files and fingerprints are in place; the third passes an ad interval. Order is checked
 * through f.log and f.analytics. A load stays open until the test finishes it, which lets a test
 * act while a level is still loading.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

/// <summary>
/// xUnit makes a new instance for each test, so each begins with its own fixture: 100 coins, no
/// progress, levels a and c free and b locked at a price of 50.
/// </summary>
public sealed class GameManagerTests : IDisposable
{
    private readonly GameManagerFixture f = new();

    private GameManager Game => f.game;

    public void Dispose() => f.Dispose();

    [Fact]
    public void All_levels_follow_category_then_level_order_and_stay_the_same_list()
    {
        Assert.Equal(["a", "b", "c"], Game.AllLevels.Select(l => l.Id));
        // The same object and not merely an equal list: reading the property twice must not build
        // it again.
        Assert.Same(Game.AllLevels, Game.AllLevels);
    }

    [Fact]
    public void Selecting_a_free_unplayed_level_starts_it_without_a_popup()
    {
        Game.LevelSelected(f.a);
        Assert.Empty(f.levelPopup.opened);
        Assert.Same(f.a, Game.ActiveLevelData);
        // Loading is announced before the screen is shown, and the finish event is absent because
        // the load is still open until FinishLoad below.
        Assert.Equal(["LevelLoading", "screen:game"], f.log);
        Assert.Equal(["LevelStarted"], f.analytics.Events);
        f.FinishLoad("a");
        Assert.Equal("LevelLoadFinished:True", f.log[^1]);
    }

    [Fact]
    public void A_completed_level_is_still_played_and_opens_the_popup()
    {
        f.StartAndLoad(f.a);
        f.ColourAll();
        // Going back leaves the game screen and ends the active level, so the selection below
        // starts from the same place as a player's would.
        f.screens.Back();
        Game.LevelSelected(f.a);
        var opened = Assert.Single(f.levelPopup.opened);
        // The popup receives the level and whether it is locked: false here, true for b in the
        // unlock test.
        Assert.Equal([f.a, false], opened!);
    }

    [Fact]
    public void Cancelled_or_unknown_answers_do_nothing()
    {
        f.StartAndLoad(f.a);
        // One coloured region makes this a played level, so selecting it opens the popup instead
        // of starting it.
        Game.TryColorRegion(1, 1, 0, out _, out _, out _);
        f.screens.Back();
        f.log.Clear();
        Game.LevelSelected(f.a);
        f.levelPopup.Hide(true);
        // Gives the closed popup some frames to finish before the same level is selected again.
        f.Host.StepFrames(10);
        Game.LevelSelected(f.a);
        // An action name the game manager does not know must neither start the level nor clear its
        // progress, as the checks below show.
        f.levelPopup.HideWithAction("dance");
        Assert.Null(Game.ActiveLevelData);
        Assert.Empty(f.log);
        Assert.True(Game.IsLevelPlaying("a"));
    }

    [Fact]
    public void Unlock_with_enough_coins_spends_them_reports_unlocks_for_good_and_starts()
    {
        Game.LevelSelected(f.b);
        Assert.Equal([f.b, true], Assert.Single(f.levelPopup.opened)!);
        f.levelPopup.HideWithAction("unlock");
        // 100 coins at the start less the price of 50.
        Assert.Equal(50, f.currency.GetAmount(GameIds.Currencies.Coins));
        Assert.Equal(["UnlockImageWithCoins", "LevelStarted"], f.analytics.Events);
        // The unlock is announced before the level starts loading, so listeners hear of it while
        // no level is open yet.
        Assert.Equal(["LevelUnlocked:b", "LevelLoading", "screen:game"], f.log);
        Assert.Contains("b", Game.UnlockedLevels);
        Assert.True(f.b.LevelSaveData.isUnlocked);
        Assert.Same(f.b, Game.ActiveLevelData);

        // unlocked for good: the next selection starts it without the popup
        f.FinishLoad("b");
        f.screens.Back();
        Game.LevelSelected(f.b);
        // Still the one opening from the first selection; a second popup would make Single fail.
        Assert.Single(f.levelPopup.opened);
        Assert.Same(f.b, Game.ActiveLevelData);
    }

    [Fact]
    public void Unlock_without_enough_coins_changes_nothing()
    {
        // A negative amount takes coins away: 100 becomes 20, which is below the price of 50.
        f.currency.Give(GameIds.Currencies.Coins, -80);
        Game.LevelSelected(f.b);
        f.levelPopup.HideWithAction("unlock");
        Assert.Equal(20, f.currency.GetAmount(GameIds.Currencies.Coins));
        Assert.Empty(Game.UnlockedLevels);
        Assert.Null(Game.ActiveLevelData);
        Assert.Empty(f.analytics.Events);
    }

    [Fact]
    public void Unlock_by_ad_unlocks_and_starts_without_spending()
    {
        Game.LevelSelected(f.b);
        f.levelPopup.HideWithAction("unlockAd");
        // The player could have paid, so an unchanged balance shows that the ad path leaves the
        // coins alone.
        Assert.Equal(100, f.currency.GetAmount(GameIds.Currencies.Coins));
        Assert.Contains("b", Game.UnlockedLevels);
        Assert.Same(f.b, Game.ActiveLevelData);
        Assert.DoesNotContain("UnlockImageWithCoins", f.analytics.Events);
    }

    [Fact]
    public void Colouring_sends_played_once_and_completed_with_rewards_paid_only_once()
    {
        f.StartAndLoad(f.a);
        f.log.Clear();
        // Level a has two regions: region 0 of colour 0, hit at (1, 1) and (2, 2), and region 1 of
        // colour 1, hit at (5, 1). Each refused tap fails for a different reason and adds nothing
        // to the log.
        Assert.False(Game.TryColorRegion(5, 1, 0, out _, out _, out _)); // wrong colour
        Assert.False(Game.TryColorRegion(40, 40, 0, out _, out _, out _)); // no region
        Assert.True(Game.TryColorRegion(1, 1, 0, out bool done, out _, out _));
        Assert.False(done);
        Assert.False(Game.TryColorRegion(2, 2, 0, out _, out _, out _)); // already coloured
        Assert.Equal(["LevelPlayed:a"], f.log);
        Assert.True(Game.TryColorRegion(5, 1, 1, out done, out bool hint, out bool coins));
        Assert.True(done && hint && coins);
        Assert.Equal(["LevelPlayed:a", "LevelCompleted:a"], f.log);
        // Completion paid 20 coins on top of the 100, and left 4 hints.
        Assert.Equal((120, 4), (f.currency.GetAmount(GameIds.Currencies.Coins), f.currency.GetAmount(GameIds.Currencies.Hints)));
        Assert.True(f.a.LevelSaveData.isCompleted);

        // restart from the popup: progress cleared, deleted event, started again; no second reward
        f.screens.Back();
        f.log.Clear();
        Game.LevelSelected(f.a);
        f.levelPopup.HideWithAction("restart");
        // Progress is deleted before the load begins, so the level opens on an empty record.
        Assert.Equal(["LevelProgressDeleted:a", "LevelLoading", "screen:game"], f.log);
        Assert.Empty(f.a.LevelSaveData.coloredRegions);
        Assert.False(f.a.LevelSaveData.isCompleted);
        Assert.False(Game.IsLevelPlaying("a"));
        f.FinishLoad("a");
        var (again, hint2, coins2) = f.ColourAll();
        Assert.True(again);
        Assert.False(hint2 || coins2);
        // The award is recorded apart from the progress that restart cleared, so the second
        // completion finds it and the amounts stay as they were.
        Assert.Equal((120, 4), (f.currency.GetAmount(GameIds.Currencies.Coins), f.currency.GetAmount(GameIds.Currencies.Hints)));
    }

    [Fact]
    public void Delete_only_clears_progress()
    {
        f.StartAndLoad(f.a);
        Game.TryColorRegion(1, 1, 0, out _, out _, out _);
        f.screens.Back();
        Assert.Null(Game.ActiveLevelData);
        Game.LevelSelected(f.a);
        f.levelPopup.HideWithAction("delete");
        Assert.False(Game.IsLevelPlaying("a"));
        // Unlike restart, delete does not go on to start the level.
        Assert.Null(Game.ActiveLevelData);
        Assert.Equal("LevelProgressDeleted:a", f.log[^1]);
    }

    [Fact]
    public void Continue_starts_the_played_level()
    {
        f.StartAndLoad(f.c);
        Game.TryColorRegion(1, 1, 0, out _, out _, out _);
        f.screens.Back();
        Game.LevelSelected(f.c);
        f.levelPopup.HideWithAction("continue");
        Assert.Same(f.c, Game.ActiveLevelData);
        // The region coloured earlier is still there; a restart would have left none.
        Assert.Single(f.c.LevelSaveData.coloredRegions);
    }

    [Fact]
    public void An_already_loaded_level_reports_loaded_before_the_game_screen_and_no_loading()
    {
        Assert.True(f.loader.LoadLevel(f.a, (_, _) => { })); // a thumbnail holds it
        f.FinishLoad("a");
        f.log.Clear();
        Game.StartLevel(f.a);
        // A fresh start logs LevelLoading, the screen and later the finish. Here the level is
        // ready at once, so the finish comes first, before the screen opens.
        Assert.Equal(["LevelLoadFinished:True", "screen:game"], f.log);
        Assert.True(f.loader.TryGetState("a", out _, out int refs));
        // One reference for the thumbnail's load and one for the game manager's own.
        Assert.Equal(2, refs);
    }

    [Fact]
    public void Leaving_the_game_screen_or_starting_another_level_releases_the_active_one()
    {
        f.StartAndLoad(f.a);
        Game.StartLevel(f.c);
        // Starting c gave back the game manager's reference to a. Nobody else held it, so the
        // loader no longer knows the level.
        Assert.False(f.loader.TryGetState("a", out _, out _));
        f.FinishLoad("c");
        f.screens.Back();
        Assert.False(f.loader.TryGetState("c", out _, out _));
        Assert.Null(Game.ActiveLevelData);
    }

    [Fact]
    public void A_failed_load_gives_no_reference_back_when_the_player_leaves()
    {
        f.Host.ExpectError("[LoadManager] Error loading level: Id a");
        Game.StartLevel(f.a);
        f.log.Clear();
        // Finishing the request with null makes the load fail. Last picks the newest request for
        // that key.
        f.assets.requests.Last(r => r.Key == "levels/a/bytes.bytes").Finish(null);
        // The result arrives some frames after the request ends, so the host is stepped until the
        // event shows.
        f.StepUntil(() => f.log.Contains("LevelLoadFinished:False"));
        // The failed load leaves no state behind, so the game manager holds no reference although
        // its screen is still open.
        Assert.False(f.loader.TryGetState("a", out _, out _));
        Assert.Contains(f.Host.Log.Errors, e => e.StartsWith("[LoadManager] Error loading level: Id a", StringComparison.Ordinal));

        // Someone else (a thumbnail) loads the level meanwhile; leaving the failed game screen must not take its reference.
        bool thumbnailLoaded = false;
        Assert.True(f.loader.LoadLevel(f.a, (_, ok) => thumbnailLoaded = ok));
        f.FinishLoad("a");
        Assert.True(thumbnailLoaded);
        f.screens.Back();
        Assert.True(f.loader.TryGetState("a", out var state, out int refs));
        // The 1 is the thumbnail's own reference. Giving back one for the failed load would bring
        // it to 0 and take the level away from the thumbnail.
        Assert.Equal((LevelLoadHandler.State.Loaded, 1), (state, refs));
        Assert.Null(Game.ActiveLevelData);
    }

    [Fact]
    public void A_late_load_callback_for_a_level_no_longer_active_is_ignored()
    {
        Game.StartLevel(f.a);
        // another user keeps a loading so its load goes on after the game manager moved to c
        f.loader.LoadLevel(f.a, (_, _) => { });
        Game.StartLevel(f.c);
        f.log.Clear();
        f.FinishLoad("a");
        // The active level is c by now; a finish event for a would be taken as news about c.
        Assert.DoesNotContain(f.log, e => e.StartsWith("LevelLoadFinished"));
    }

    [Fact]
    public void My_works_lists_completed_levels_first_then_unfinished_in_catalogue_order()
    {
        foreach (var level in new[] { f.a, f.b, f.c })
        {
            // Level b is locked and is unlocked before it is started. It then gets one region
            // only, while a and c are completed.
            if (level == f.b) Game.UnlockLevel(f.b);
            f.StartAndLoad(level);
            if (level == f.b) Game.TryColorRegion(1, 1, 0, out _, out _, out _);
            else f.ColourAll();
        }
        Game.GetMyWorksLevelDatas(out var works);
        // Catalogue order alone would give a, b, c; the unfinished b moves behind the completed c.
        Assert.Equal(["a", "c", "b"], works.Select(l => l.Id));
    }

    [Fact]
    public void Saved_form_has_only_played_levels_and_the_joined_sets_and_loads_back()
    {
        Game.UnlockLevel(f.b);
        _ = Game.GetLevelSaveData("c"); // an untouched record is never saved
        f.StartAndLoad(f.a);
        f.ColourAll();
        var saved = Utilities.ConvertToJsonString(Game.Save(), false);
        // Pins the file format: key names, their order, and ids joined with semicolons. Level b is
        // unlocked but not played, so it appears in the unlocked set and has no record of its own.
        Assert.Equal("{\"levels\":[{\"key\":\"a\",\"data\":{\"colored_regions\":\"0;1\",\"is_completed\":true}}],\"awarded\":\"a\",\"unlocked\":\"b\"}", saved);

        f.saves.Save();
        var path = SaveManager.GetSaveFilePath("game_manager");
        Assert.Equal(saved, File.ReadAllText(path));
    }

    [Fact]
    public void Deleted_progress_leaves_the_saved_levels_but_keeps_unlocks_and_awards()
    {
        Game.UnlockLevel(f.b);
        f.StartAndLoad(f.b);
        f.ColourAll();
        Game.DeleteLevelSaveData(f.b);
        // Level b was unlocked, completed and rewarded before the deletion, so each of the three
        // parts had something to lose; only the record goes.
        Assert.Equal("{\"levels\":[],\"awarded\":\"b\",\"unlocked\":\"b\"}", Utilities.ConvertToJsonString(Game.Save(), false));
        Assert.True(f.b.LevelSaveData.isUnlocked);
        Assert.DoesNotContain(f.Host.Log.Errors, e => e.Contains("[GameManager]") || e.Contains("[EventManager]"));
    }

    [Fact]
    public void Empty_sets_save_as_empty_strings()
    {
        Assert.Equal("{\"levels\":[],\"awarded\":\"\",\"unlocked\":\"\"}", Utilities.ConvertToJsonString(Game.Save(), false));
    }
}

/// <summary>
/// Tests where something has to be in place before the game manager exists. Saved data is read when
/// the game is created, so a test writes its files and sets fingerprints first and calls CreateGame
/// afterwards.
/// </summary>
public sealed class GameManagerLoadTests : IDisposable
{
    private readonly GameManagerFixture f = new(createGame: false);

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_saved_file_restores_progress_unlocks_and_awards()
    {
        // WriteAllText does not create folders, so the save folder has to be made first.
        Directory.CreateDirectory(SaveManager.SaveFolderPath);
        File.WriteAllText(SaveManager.GetSaveFilePath("game_manager"),
            "{\"levels\":[{\"key\":\"c\",\"data\":{\"colored_regions\":\"1\",\"is_completed\":false}}],\"awarded\":\"a;c\",\"unlocked\":\"b\"}");
        f.CreateGame();
        var game = f.game;
        Assert.True(game.IsLevelPlaying("c"));
        Assert.Equal([1], game.GetLevelSaveData("c").coloredRegions);
        Assert.True(f.b.LevelSaveData.isUnlocked);
        Assert.Equal(["a", "c"], game.AwardedLevels.Order());
        // a restored award is not paid again
        game.StartLevel(f.c);
        f.FinishLoad("c");
        // Region 1 came back from the file, so colouring region 0 completes the picture. Since c
        // is among the restored awards, neither reward is given.
        Assert.True(game.TryColorRegion(1, 1, 0, out bool done, out bool hint, out bool coins));
        Assert.True(done);
        Assert.False(hint || coins);
    }

    /// <summary>
    /// With a fingerprint in the catalogue, progress is kept only if the saved one equals it, and a
    /// missing one counts as different. An empty catalogue fingerprint turns the comparison off, so
    /// progress stays whatever was saved.
    /// </summary>
    public static TheoryData<string, string?, bool> Fingerprints => new()
    {
        // catalogue's fingerprint, the one saved with the progress (null: none), progress kept
        { "r2", "r2", true },
        { "r2", "r1", false },
        { "r2", null, false },
        { "", "r1", true },
        { "", null, true },
    };

    [Theory]
    [MemberData(nameof(Fingerprints))]
    public void Progress_saved_on_other_regions_than_the_level_has_now_starts_afresh(string current, string? saved, bool kept)
    {
        // Set before CreateGame, because the comparison is made while the save is being read.
        f.c.fingerprint = current;
        // For null the key is left out of the record altogether, as in a save that carries no
        // fingerprint.
        string stamp = saved == null ? "" : $",\"fingerprint\":\"{saved}\"";
        Directory.CreateDirectory(SaveManager.SaveFolderPath);
        File.WriteAllText(SaveManager.GetSaveFilePath("game_manager"),
            "{\"levels\":[{\"key\":\"c\",\"data\":{\"colored_regions\":\"0;1\",\"is_completed\":true}" + stamp + "}],\"awarded\":\"c\",\"unlocked\":\"c\"}");
        f.CreateGame();
        Assert.Equal(kept, f.game.IsLevelPlaying("c"));
        Assert.Equal(kept ? [0, 1] : [], f.game.GetLevelSaveData("c").coloredRegions.Order());
        Assert.Equal(kept, f.game.GetLevelSaveData("c").isCompleted);
        Assert.Equal(["c"], f.game.AwardedLevels); // a reward once paid is not paid again
        Assert.True(f.c.LevelSaveData.isUnlocked); // coins spent on unlocking it are not lost either
    }

    [Fact]
    public void Progress_is_saved_with_the_fingerprint_of_its_level_and_a_level_gone_from_the_catalogue_keeps_its_own()
    {
        f.a.fingerprint = "new";
        Directory.CreateDirectory(SaveManager.SaveFolderPath);
        File.WriteAllText(SaveManager.GetSaveFilePath("game_manager"),
            "{\"levels\":[{\"key\":\"gone\",\"data\":{\"colored_regions\":\"4\",\"is_completed\":false},\"fingerprint\":\"old\"}],\"awarded\":\"\",\"unlocked\":\"\"}");
        f.CreateGame();
        f.StartAndLoad(f.a);
        Assert.True(f.game.TryColorRegion(1, 1, 0, out _, out _, out _));
        // The catalogue has no level "gone" to compare with, so its record passes through
        // unchanged with its own fingerprint and keeps its place before the newly played a.
        Assert.Equal(
            "{\"levels\":[{\"key\":\"gone\",\"data\":{\"colored_regions\":\"4\",\"is_completed\":false},\"fingerprint\":\"old\"}," +
            "{\"key\":\"a\",\"data\":{\"colored_regions\":\"0\",\"is_completed\":false},\"fingerprint\":\"new\"}],\"awarded\":\"\",\"unlocked\":\"\"}",
            Utilities.ConvertToJsonString(f.game.Save(), false));
    }

    [Fact]
    public void A_garbled_save_restores_the_backups_progress()
    {
        f.Host.ExpectError("[SafeFile] MoveAside");
        f.Host.ExpectError("save file game_manager could not be read");
        string path = SaveManager.GetSaveFilePath("game_manager");
        Directory.CreateDirectory(SaveManager.SaveFolderPath);
        // Cut off in the middle of a key, so it cannot be parsed. The .bak beside it is complete
        // and is the source of both c's progress and b's unlock.
        File.WriteAllText(path, "{\"levels\":[{\"key\":\"c\",\"da");
        File.WriteAllText(path + ".bak", "{\"levels\":[{\"key\":\"c\",\"data\":{\"colored_regions\":\"1\",\"is_completed\":false}}],\"awarded\":\"\",\"unlocked\":\"b\"}");
        f.CreateGame();
        Assert.True(f.game.IsLevelPlaying("c"));
        Assert.Equal([1], f.game.GetLevelSaveData("c").coloredRegions);
        Assert.True(f.b.LevelSaveData.isUnlocked);
    }

    public static TheoryData<string> Changes => new() { "colour", "delete", "unlock" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_of_progress_is_on_disk_within_two_seconds(string change)
    {
        f.CreateGame();
        var game = f.game;
        f.StartAndLoad(f.a);
        Assert.True(game.TryColorRegion(1, 1, 0, out _, out _, out _));
        f.Host.StepSeconds(2f);
        // Stepping the host lets the save fall due, but the write may still be running, so it is
        // waited for before the file is read. Draining it here also means the pending change
        // checked below comes from the switch.
        f.saves.WaitForPendingWrites();
        string path = SaveManager.GetSaveFilePath("game_manager");
        Assert.Contains("\"key\":\"a\"", File.ReadAllText(path));

        switch (change)
        {
            case "colour": Assert.True(game.TryColorRegion(5, 1, 1, out _, out _, out _)); break;
            case "delete": game.DeleteLevelSaveData(f.a); break;
            default: game.UnlockLevel(f.b); break;
        }
        // Checked before another frame runs: the change itself has to mark the game manager as
        // waiting to be saved.
        Assert.True(f.saves.HasPendingChange(game));
        f.Host.StepSeconds(2f);
        f.saves.WaitForPendingWrites();
        var saved = JsonNode.Parse(File.ReadAllText(path))!;
        // Each case begins with region 0 of a coloured. Colouring region 1 completes the picture
        // and adds its award, deleting empties the levels, and unlocking b adds to the last set
        // while the progress stays.
        string expected = change switch
        {
            "colour" => "{\"levels\":[{\"key\":\"a\",\"data\":{\"colored_regions\":\"0;1\",\"is_completed\":true}}],\"awarded\":\"a\",\"unlocked\":\"\"}",
            "delete" => "{\"levels\":[],\"awarded\":\"\",\"unlocked\":\"\"}",
            _ => "{\"levels\":[{\"key\":\"a\",\"data\":{\"colored_regions\":\"0\",\"is_completed\":false}}],\"awarded\":\"\",\"unlocked\":\"b\"}",
        };
        // Both sides go through the parser, so spacing and line breaks in the file do not matter.
        Assert.Equal(JsonNode.Parse(expected)!.ToString(), saved.ToString());
    }

    /// <summary>
    /// A wrong type costs as little as possible. A list of regions is read like the joined text, an
    /// object gives no regions, and in "0;x;1" the x alone is dropped. An unreadable completed flag
    /// becomes false while the regions stay.
    /// </summary>
    public static TheoryData<string, int[], bool, string> WrongTypes => new()
    {
        // the record's data, the regions kept, completed, what the log says was dropped
        { "{\"colored_regions\":\"0;1\",\"is_completed\":\"maybe\"}", [0, 1], false, "is_completed (\"maybe\")" },
        { "{\"colored_regions\":[0,1],\"is_completed\":true}", [0, 1], true, "colored_regions was a list (read as one)" },
        { "{\"colored_regions\":{\"x\":1},\"is_completed\":false}", [], false, "colored_regions ({\"x\":1})" },
        { "{\"colored_regions\":\"0;x;1\",\"is_completed\":false}", [0, 1], false, "1 region number(s) that are not numbers" },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void A_record_with_a_wrong_typed_field_keeps_the_rest_logs_what_it_dropped_and_saves_what_it_kept(string data, int[] regions, bool completed, string dropped)
    {
        Directory.CreateDirectory(SaveManager.SaveFolderPath);
        // Two more faults surround the record under test: a second record with a number for its
        // key and no data, which is dropped whole, and an unlocked set written as a list, which is
        // still read as b.
        File.WriteAllText(SaveManager.GetSaveFilePath("game_manager"),
            "{\"levels\":[{\"key\":\"c\",\"data\":" + data + "},{\"key\":7}],\"awarded\":\"\",\"unlocked\":[\"b\"]}");
        f.CreateGame();
        // Holds in the row without readable regions too: the record is kept even when its region
        // list ends up empty.
        Assert.True(f.game.IsLevelPlaying("c"));
        Assert.Equal(regions, f.game.GetLevelSaveData("c").coloredRegions.Order());
        Assert.Equal(completed, f.game.GetLevelSaveData("c").isCompleted);
        Assert.True(f.b.LevelSaveData.isUnlocked);
        Assert.Contains(f.Host.Log.Warnings, w => w.Contains("c: kept what could be read; dropped " + dropped, StringComparison.Ordinal));
        Assert.Contains(f.Host.Log.Warnings, w => w.Contains("a level record without a usable key or data was dropped", StringComparison.Ordinal));
        Assert.Contains(f.Host.Log.Warnings, w => w.Contains("\"unlocked\" is not text", StringComparison.Ordinal));
        f.saves.Save();
        var saved = JsonNode.Parse(File.ReadAllText(SaveManager.GetSaveFilePath("game_manager")))!;
        // An empty saved text splits into one empty part; the filter drops it, so the row without
        // regions compares empty with empty. Sorting makes the saved order irrelevant.
        Assert.Equal(string.Join(";", regions), string.Join(";", saved["levels"][0]["data"]["colored_regions"].AsString.Split(';').Where(p => p.Length > 0).Order()));
        // Read as a list, written back as plain text, so the save has its usual form again.
        Assert.Equal("b", saved["unlocked"].AsString);
    }

    [Fact]
    public void Without_a_file_everything_is_empty()
    {
        f.CreateGame();
        Assert.Empty(f.game.UnlockedLevels);
        Assert.Empty(f.game.AwardedLevels);
        Assert.False(f.game.IsLevelPlaying("a"));
    }
}

public sealed class GameManagerAdCadenceTests
{
    /// <summary>
    /// The values are running totals after each start. With 2, starts one and two show nothing, the
    /// third passes the limit and shows an ad, and counting begins again, so the next comes at the
    /// sixth. With 0 the first start is already past the limit, and so is each one after it.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(2, new[] { 0, 0, 1, 1, 1, 2 })]
    public void Interstitials_come_after_more_than_the_configured_number_of_starts(int between, int[] expected)
    {
        using var f = new GameManagerFixture(between);
        var seen = new List<int>();
        // Both levels are free, and taking them in turn makes each start a change to a level other
        // than the active one.
        var levels = new[] { f.a, f.c };
        for (int i = 0; i < 6; i++)
        {
            f.game.StartLevel(levels[i % 2]);
            seen.Add(f.ads.interstitials);
        }
        Assert.Equal(expected, seen);
    }
}
