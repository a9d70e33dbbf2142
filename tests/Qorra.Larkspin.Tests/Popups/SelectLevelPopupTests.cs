/*
 * Exercises the popup that opens when a level is picked: its buttons for each level state, its
 * hold on the level's loaded data, and what unlocking, deleting and viewing lead to. Tests reach a
 * state by loading a small save through SetProgress or by taking a locked level, then call
 * LevelSelected and step the host until the popup has reacted. Later checks go through the rig's
 * currency, loader, popup and screen managers, so they cover the whole path and not just the
 * popup.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class SelectLevelPopupTests
{
    /// <summary>
    /// Replaces the progress through the normal save-loading path, with one entry whose key and
    /// fingerprint come from the level itself. With completed false the level counts as being
    /// played, which is what makes Continue and Delete appear.
    /// </summary>
    private static void SetProgress(SceneRig rig, LevelData level, bool completed) =>
        rig.Game.LoadSaveData(true, JsonNode.Parse(
            $"{{\"levels\":[{{\"key\":\"{level.Id}\",\"data\":{{\"colored_regions\":\"0\",\"is_completed\":{(completed ? "true" : "false")}}},\"fingerprint\":\"{level.fingerprint}\"}}],\"awarded\":\"\",\"unlocked\":\"\"}}"));

    /// <summary>
    /// A missing object counts as hidden, so the button table can be checked without null tests.
    /// </summary>
    private static bool Shown(SceneObject? o) => o != null && o.ActiveSelf;

    [Theory]
    [InlineData("locked", false, false, false, false, true)]
    [InlineData("completed", false, true, true, true, false)]
    [InlineData("playing", true, false, true, true, false)]
    public void Buttons_follow_the_picture_state(string state, bool cont, bool view, bool restart, bool delete, bool unlock)
    {
        using var rig = new SceneRig();
        var levels = rig.Game.AllLevels;
        var level = state == "locked" ? levels.First(l => l.locked) : levels.First(l => !l.locked);
        if (state != "locked") SetProgress(rig, level, completed: state == "completed");

        rig.Game.LevelSelected(level);
        rig.host.StepFrames(2);
        var popup = rig.SelectLevel;
        Assert.Same(level, popup.LevelData);
        Assert.Equal(cont, Shown(popup.continueButton));
        Assert.Equal(view, Shown(popup.viewButton));
        Assert.Equal(restart, Shown(popup.restartButton));
        Assert.Equal(delete, Shown(popup.deleteButton));
        Assert.Equal(unlock, Shown(popup.unlockButton));
        Assert.Equal(unlock, Shown(popup.UIContainerLocked));
        Assert.Equal(!unlock, Shown(popup.UIContainerNormal));
        if (unlock) Assert.Equal(level.coinsToUnlock.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.unlockAmountText!.Text);

        // The panel holds exactly the buttons that are shown.
        int shown = new[] { cont, view, restart, delete }.Count(b => b) + (unlock ? 2 : 0);
        // The spacing lies only between buttons, hence shown - 1. A played or completed level
        // shows three buttons, giving the base height plus three heights and two spacings; a
        // locked one counts as two, giving two heights and one spacing.
        Assert.Equal(popup.panelBaseHeight + shown * popup.buttonHeight + (shown - 1) * popup.buttonSpacing, popup.panel!.SizeDelta.Y, 3);
        Assert.Empty(rig.host.Log.Errors);
    }

    [Fact]
    public void Each_showing_holds_one_load_reference_and_gives_it_back_on_hiding()
    {
        using var rig = new SceneRig();
        // Loads begun by the library must settle first, otherwise the count taken as the baseline
        // could still change for reasons that have nothing to do with the popup.
        rig.WaitForLoads();
        var level = rig.Game.AllLevels.First(l => l.locked);
        rig.Loader.TryGetState(level.Id, out _, out int before);

        rig.Game.LevelSelected(level);
        rig.WaitForLoads();
        rig.Loader.TryGetState(level.Id, out var state, out int during);
        // The comparison is relative because others, such as a library thumbnail, may hold the
        // same level.
        Assert.Equal(before + 1, during);
        Assert.Equal(LevelLoadHandler.State.Loaded, state);
        Assert.All(rig.SelectLevel.loadingIndicator, i => Assert.False(i.ActiveSelf));
        Assert.Contains(rig.SelectLevel.pictureCreator[0].GetPictureImages(), i => i.Enabled);

        rig.host.Back();
        rig.host.StepSeconds(0.5f);
        rig.Loader.TryGetState(level.Id, out _, out int after);
        // A count left higher would mean the popup kept its hold on the level after closing.
        Assert.Equal(before, after);
        Assert.Null(rig.SelectLevel.LevelData);
        Assert.Equal(GameIds.Screens.Main, rig.Screens.CurrentScreenId);
    }

    [Fact]
    public void A_load_that_ends_after_the_popup_moved_to_another_level_does_not_draw()
    {
        var assets = new FakeLevelAssets();
        // The fake source goes in before the first frame, so the loads started by the scene wait
        // until the test lets a file arrive.
        using var rig = new SceneRig(beforeFirstFrame: r => r.Loader.assetSource = assets);
        var locked = rig.Game.AllLevels.Where(l => l.locked).Take(2).ToArray();
        var (first, second) = (locked[0], locked[1]);

        rig.Game.LevelSelected(first);
        rig.host.Step();
        var popup = rig.SelectLevel;
        Assert.True(popup.loadingIndicator[0].ActiveSelf);
        // The same popup object is hidden and shown again for the second level, so a late result
        // for the first would land in a popup that is in use.
        popup.Hide(true);
        rig.host.StepSeconds(0.5f);
        Assert.Equal(Popup.State.Hidden, popup.CurrentState);
        rig.Game.LevelSelected(second);
        rig.host.Step();
        Assert.Same(second, popup.LevelData);

        // The first level now finishes loading (the library thumbnail still holds it).
        string key = first.AssetPath + "/bytes.bytes";
        // The contents have to be in place before Arrive hands them over. The atlas is requested
        // only after these bytes have been read, which is why the next wait looks for its key.
        assets.contents[key] = new LevelFileBuilder().Header(32, 32, (10, 20, 30)).Int(1).Box(0, 0, 0, 3, 3).ToArray();
        assets.contents[first.AssetPath + "/atlas_0.png"] = new Sprite(new Texture(4, 4));
        assets.Arrive(key);
        Assert.True(rig.host.WaitUntil(() => assets.Keys.Contains(first.AssetPath + "/atlas_0.png")));
        assets.Arrive(first.AssetPath + "/atlas_0.png");
        Assert.True(rig.host.WaitUntil(() => rig.Loader.TryGetState(first.Id, out var s, out _) && s == LevelLoadHandler.State.Loaded));
        // Two more frames give a wrongly kept callback the chance to draw before the checks.
        rig.host.StepFrames(2);

        // The second level has not loaded, so its indicator must still be on; the end of the first
        // load may not switch it off.
        Assert.True(popup.loadingIndicator[0].ActiveSelf);
        Assert.DoesNotContain(popup.pictureCreator[0].GetPictureImages(), i => i.Enabled && i.LevelId == first.Id);
        Assert.Same(second, popup.LevelData);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unlock_spends_the_price_only_when_the_player_has_it(bool enough)
    {
        using var rig = new SceneRig();
        var level = rig.Game.AllLevels.First(l => l.locked);
        // The two sides of the limit: exactly the price, which must leave 0, and one coin less,
        // which must stay untouched.
        int balance = enough ? level.coinsToUnlock : level.coinsToUnlock - 1;
        // Give adds to what is there, so the difference is passed, negative if need be, to land on
        // the wanted balance whatever the rig starts with.
        rig.Currency.Give(GameIds.Currencies.Coins, balance - rig.Currency.GetAmount(GameIds.Currencies.Coins));

        rig.Game.LevelSelected(level);
        rig.host.Step();
        // Closes the popup with the Unlock action directly, without a tap; the unlocking follows
        // from the action, so the wait comes before the checks.
        rig.SelectLevel.HideWithAction(SelectLevelPopup.Unlock);
        rig.host.StepSeconds(0.5f);

        Assert.Equal(enough ? 0 : balance, rig.Currency.GetAmount(GameIds.Currencies.Coins));
        Assert.Equal(enough, level.LevelSaveData.isUnlocked);
        Assert.Equal(enough ? GameIds.Screens.Game : GameIds.Screens.Main, rig.Screens.CurrentScreenId);
        if (!enough)
        {
            Assert.Equal("Not enough coins.", Toast.current!.Message);
            Assert.Contains(rig.Popups.ActivePopups, p => p is StorePopup);
        }
    }

    [Fact]
    public void Unlock_with_a_video_without_ads_shows_the_toast_and_stays_open()
    {
        using var rig = new SceneRig();
        var level = rig.Game.AllLevels.First(l => l.locked);
        rig.Game.LevelSelected(level);
        rig.host.StepSeconds(0.5f);
        rig.SelectLevel.OnUnlockWithAd();
        rig.host.Step();
        Assert.Equal("Video ad not available.", Toast.current!.Message);
        Assert.True(Toast.current.IsShown);
        Assert.Equal(Popup.State.Shown, rig.SelectLevel.CurrentState);
        Assert.False(level.LevelSaveData.isUnlocked);
        // Long enough for the toast to run out by itself, with no input.
        rig.host.StepSeconds(1.6f);
        Assert.False(Toast.current.IsShown);
    }

    private static void TapButton(SceneRig rig, SceneObject button)
    {
        var c = button.GetComponent<UiRect>()!.WorldBounds.Center;
        rig.host.Tap(c.X, c.Y);
        rig.host.StepSeconds(0.4f);
    }

    [Fact]
    public void Delete_asks_first_and_only_a_confirmed_answer_deletes()
    {
        using var rig = new SceneRig();
        var level = rig.Game.AllLevels.First(l => !l.locked);
        // Progress is needed first, because the delete button appears only for a level that has
        // some.
        SetProgress(rig, level, completed: false);
        rig.Game.LevelSelected(level);
        rig.host.StepSeconds(0.4f);

        // Keep: nothing is lost, the picture's popup is still there.
        TapButton(rig, rig.SelectLevel.deleteButton!);
        var confirm = Assert.IsType<ConfirmPopup>(rig.Popups.ActivePopups[^1]);
        Assert.Equal(SelectLevelPopup.DeleteTitle, confirm.titleText!.Text);
        Assert.Equal("Delete", confirm.confirmText!.Text);
        Assert.True(rig.Game.IsLevelPlaying(level.Id));
        // One ✕ at a time: the picture's popup puts its own away while the question covers it.
        Assert.True(confirm.closeButton!.ActiveInHierarchy);
        Assert.False(rig.SelectLevel.closeButton!.ActiveSelf);
        // The popup exposes the labels, not the buttons; each label is a child of its button, so
        // the parent is what gets tapped.
        TapButton(rig, confirm.keepText!.SceneObject.Parent!);
        Assert.True(rig.Game.IsLevelPlaying(level.Id));
        Assert.Same(rig.SelectLevel, Assert.Single(rig.Popups.ActivePopups));
        Assert.True(rig.SelectLevel.closeButton.ActiveInHierarchy);

        // Delete: the progress goes and both popups close.
        TapButton(rig, rig.SelectLevel.deleteButton!);
        TapButton(rig, Assert.IsType<ConfirmPopup>(rig.Popups.ActivePopups[^1]).confirmText!.SceneObject.Parent!);
        Assert.False(rig.Game.IsLevelPlaying(level.Id));
        Assert.Empty(rig.Popups.ActivePopups);
        Assert.Empty(rig.host.Log.Errors);
    }

    [Fact]
    public void A_finished_picture_opens_as_it_ended_with_its_replay_and_save_but_no_rewards()
    {
        using var rig = new SceneRig();
        var level = rig.Game.AllLevels.First(l => !l.locked);
        SetProgress(rig, level, completed: true);
        // Taken before the picture opens, so a reward paid again for a finished level would show
        // as a difference.
        int coins = rig.Currency.GetAmount(GameIds.Currencies.Coins);
        rig.Game.LevelSelected(level);
        rig.host.StepSeconds(0.4f);
        TapButton(rig, rig.SelectLevel.viewButton!);
        // The replay starts only once the picture is ready, so the test waits for its routine
        // instead of a fixed time; the 0.6 s that follow let the panels finish fading.
        Assert.True(rig.host.WaitUntil(() => rig.GameScreen.FillAnimationRoutines.Count > 0), "the replay did not start");
        rig.host.StepSeconds(0.6f);

        var game = rig.GameScreen;
        Assert.Equal("game", rig.Screens.CurrentScreenId);
        Assert.Equal(1f, game.levelCompleteUI!.Alpha, 2);
        Assert.True(game.levelCompleteUI.Interactable);
        Assert.Equal(0f, game.gameplayUI!.Alpha, 2);
        Assert.False(game.awardedHintTextContainer!.ActiveSelf);
        Assert.False(game.awardedCoinsTextContainer!.ActiveSelf);
        Assert.Equal(coins, rig.Currency.GetAmount(GameIds.Currencies.Coins));
        Assert.True(game.pictureArea!.pictureScrollArea!.DisableTouch, "a finished picture takes no taps");
        Assert.Empty(rig.host.Log.Errors);
    }
}
