/*
 * Drives the game screen through a SceneRig: hints, colour selection, the window title,
 * completion, saving, sharing and notifications. A test builds its own rig, opens a picture with
 * rig.Play, and only then reads the palette, the scroll area or the level's file data, since these
 * describe the open picture. It then calls the screen's handlers or feeds keys to the host, and
 * steps the host by frames or seconds so that input and animations take effect. Checks made
 * without a step in between state that the change happens inside the call itself. The waits are
 * chosen around fade and display times, so changing such a duration can move a check to the wrong
 * side of it.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class GameScreenTests
{
    /// <summary>
    /// Reads the balance afresh on every call, so a test that compares before and after has to keep
    /// the earlier number itself.
    /// </summary>
    private static int Hints(SceneRig rig) => rig.Currency.GetAmount(GameIds.Currencies.Hints);

    /// <summary>
    /// Colours what is still open, which completes the picture. Regions with a negative colour
    /// index belong to no palette colour and are passed over, and those already coloured are
    /// skipped, so it also works on a half-finished picture. The level must have been opened first,
    /// because its file data is read here.
    /// </summary>
    private static void ColourAll(SceneRig rig, LevelData level)
    {
        foreach (var r in level.LevelFileData!.regions)
            if (r.colorIndex >= 0 && !level.LevelSaveData.coloredRegions.Contains(r.id)) rig.Colour(r);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(600, 1000)]
    public void A_hint_costs_one_and_zooms_to_the_smallest_uncoloured_region_of_the_selected_colour(int width, int height)
    {
        using var rig = new SceneRig(width, height);
        var level = rig.Play(rig.Game.AllLevels[0]);
        var game = rig.GameScreen;
        var scroll = game.pictureArea!.pictureScrollArea!;
        int before = Hints(rig);
        Assert.True(before > 0);

        // The handler is called directly and no frame is stepped before the next checks: the hint
        // must be spent and the zoom started by the time it returns.
        game.OnHintButtonClicked();
        Assert.Equal(before - 1, Hints(rig));
        Assert.True(scroll.isAnimating);
        // The expected region can still be asked for after the hint, because a hint only points at
        // a region and leaves it uncoloured. The result is an index into the regions list, not a
        // region id.
        int index = level.GetSmallestUncoloredRegion(game.colorList!.SelectedColorIndex);
        Assert.Equal(game.colorList.SelectedColorIndex, level.LevelFileData!.regions[index].colorIndex);
        rig.host.StepSeconds(0.7f);
        // Guards the next check: if the maximum zoom were 1, an unzoomed picture would pass it as
        // well.
        Assert.True(scroll.MaxZoom > 1.5f, $"the picture can be zoomed into (max {scroll.MaxZoom})");
        Assert.Equal(scroll.MaxZoom, scroll.CurrentZoom, 3);
        Assert.DoesNotContain(level.LevelFileData.regions[index].id, level.LevelSaveData.coloredRegions);

        // The label follows at once.
        var label = game.SceneObject.GetComponentInChildren<HintButton>()!.hintAmountText!;
        rig.host.Step();
        Assert.Equal((before - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
        // No step follows this gift, so the label has to change within the call. With 3 hints at
        // the start, the hint leaves 2 and the gift makes 7, which is before + 4.
        rig.Currency.Give(GameIds.Currencies.Hints, 5);
        Assert.Equal((before + 4).ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
    }

    [Fact]
    public void Without_hints_the_hint_key_neither_zooms_nor_spends()
    {
        using var rig = new SceneRig();
        rig.Play(rig.Game.AllLevels[0]);
        // Spends the whole balance in one go, so the key press below meets exactly zero hints
        // whatever number a new game starts with.
        rig.Currency.TrySpend(GameIds.Currencies.Hints, Hints(rig));
        var scroll = rig.GameScreen.pictureArea!.pictureScrollArea!;
        rig.host.Keys.Press(Key.H);
        rig.host.StepFrames(2);
        Assert.Equal(0, Hints(rig));
        Assert.False(scroll.isAnimating);
        // A zoom of 1 is the unzoomed picture. Together with the animation flag it shows that no
        // zoom is running and none has already finished.
        Assert.Equal(1f, scroll.CurrentZoom, 3);
    }

    [Fact]
    public void Number_keys_pick_palette_colours()
    {
        using var rig = new SceneRig();
        rig.Play(rig.Game.AllLevels[0]);
        var list = rig.GameScreen.colorList!;
        Assert.Equal(0, list.SelectedColorIndex);
        // Digits count from one and palette indexes from zero, so key 3 selects index 2 and key 1
        // selects index 0.
        rig.host.Keys.Press(Key.Digit3);
        rig.host.StepFrames(2);
        Assert.Equal(2, list.SelectedColorIndex);
        rig.host.Keys.Press(Key.Digit1);
        rig.host.StepFrames(2);
        Assert.Equal(0, list.SelectedColorIndex);
    }

    [Fact]
    public void The_window_title_names_the_open_picture_and_goes_back_to_the_game_name()
    {
        using var rig = new SceneRig();
        Assert.Equal(Application.DefaultTitle, Application.Title);
        // Needs an id with a hyphen, or the replacement of hyphens by spaces would go untested. An
        // id such as red-fox becomes "red fox" and then "Red fox", followed by the dash and the
        // default title.
        var level = rig.Play(rig.Game.AllLevels.First(l => !l.locked && l.Id.Contains('-')));
        string words = level.Id.Replace('-', ' ');
        Assert.Equal(char.ToUpperInvariant(words[0]) + words[1..] + " – " + Application.DefaultTitle, Application.Title);
        rig.host.Back();
        rig.host.StepSeconds(1f);
        Assert.NotEqual(GameIds.Screens.Game, rig.Screens.CurrentScreenId);
        Assert.Equal(Application.DefaultTitle, Application.Title);
    }

    [Fact]
    public void Tab_and_brackets_step_through_colours_past_nine_wrapping_and_skipping_finished_ones()
    {
        using var rig = new SceneRig();
        var level = rig.Play(rig.Game.AllLevels.First(l => !l.locked));
        var list = rig.GameScreen.colorList!;
        // Ten steps from index 0 end on index 10, which exists only with at least eleven colours.
        // With fewer, the steps would wrap and the numbers below would be wrong.
        int count = list.Items.Count;
        Assert.True(count > 10, $"{level.Id} has {count} colours");
        void Tap(Key key)
        {
            rig.host.Keys.Tap(key); // over before the frame polls, as a quick press can be
            rig.host.StepFrames(2);
        }

        for (int i = 0; i < 10; i++) Tap(Key.Tab);
        Assert.Equal(10, list.SelectedColorIndex);
        Tap(Key.LeftBracket);
        Assert.Equal(9, list.SelectedColorIndex);
        // Shift is held only around this one tap, turning Tab into a step back from 9 to 8. It is
        // released before the check so the later taps are plain ones.
        rig.host.Keys.Down(Key.Shift);
        Tap(Key.Tab);
        rig.host.Keys.Up(Key.Shift);
        Assert.Equal(8, list.SelectedColorIndex);

        // Key 1 puts the selection on index 0, the edge of the palette, so one step back has to
        // wrap to the last colour and one step forward has to return to 0.
        Tap(Key.Digit1);
        Tap(Key.LeftBracket);
        Assert.Equal(count - 1, list.SelectedColorIndex);
        Tap(Key.RightBracket);
        Assert.Equal(0, list.SelectedColorIndex);

        // Finishes the colour between 0 and 2. Stepping forward from 0 must then land on 2, and
        // stepping back from 2 must land on 0, so the skip is checked in both directions.
        foreach (var r in level.LevelFileData!.regions.Where(r => r.colorIndex == 1)) rig.Colour(r);
        rig.host.StepSeconds(1f);
        Assert.True(level.IsColorComplete(1));
        // Colouring may have moved the selection, so the starting point is set again before
        // stepping.
        Tap(Key.Digit1);
        Tap(Key.RightBracket);
        Assert.Equal(2, list.SelectedColorIndex);
        Tap(Key.LeftBracket);
        Assert.Equal(0, list.SelectedColorIndex);
    }

    [Fact]
    public void Completing_shows_the_panel_with_rewards_once_and_replays_until_going_back()
    {
        using var rig = new SceneRig();
        // A level that awards no coins could not show the coin line or a change of balance, so one
        // with a positive award is picked.
        var level = rig.Game.AllLevels.First(l => !l.locked && l.coinsToAward > 0);
        rig.Play(level);
        var game = rig.GameScreen;
        // The balances are taken after opening and before colouring, so the differences below come
        // from completing the picture alone.
        int coins = rig.Currency.GetAmount(GameIds.Currencies.Coins), hints = Hints(rig);

        ColourAll(rig, level);
        Assert.True(level.LevelSaveData.isCompleted);
        Assert.Equal(coins + level.coinsToAward, rig.Currency.GetAmount(GameIds.Currencies.Coins));
        Assert.Equal(hints + 1, Hints(rig));
        Assert.True(game.awardedHintTextContainer!.ActiveSelf);
        Assert.True(game.awardedCoinsTextContainer!.ActiveSelf);
        Assert.Equal(level.coinsToAward.ToString(System.Globalization.CultureInfo.InvariantCulture), game.awardedCoinsAmountText!.Text);
        // One fill animation is started per atlas of the picture, and they are already listed when
        // the last region's colouring returns.
        Assert.Equal(level.LevelFileData!.atlases, game.FillAnimationRoutines.Count);

        // Long enough for the cross-fade between the gameplay controls and the completion panel to
        // end. Input is checked apart from alpha, because an invisible panel could still take
        // taps.
        rig.host.StepSeconds(0.55f);
        Assert.Equal(1f, game.levelCompleteUI!.Alpha, 2);
        Assert.Equal(0f, game.gameplayUI!.Alpha, 2);
        Assert.True(game.levelCompleteUI.ReceivesInput);
        Assert.False(game.gameplayUI.ReceivesInput);
        Assert.True(game.pictureArea!.pictureScrollArea!.DisableTouch);
        // Copied to a list of its own because going back empties the screen's collection. The copy
        // keeps the handles, so the test can show that the routines were stopped and not merely
        // forgotten.
        var routines = game.FillAnimationRoutines.ToList();

        // A completed picture has no uncoloured region left: the hint key spends nothing.
        int afterReward = Hints(rig);
        game.OnHintButtonClicked();
        Assert.Equal(afterReward, Hints(rig));

        rig.host.Back();
        rig.host.Step();
        Assert.Equal(GameIds.Screens.Main, rig.Screens.CurrentScreenId);
        Assert.Empty(game.FillAnimationRoutines);
        Assert.All(routines, r => Assert.False(r!.IsRunning));

        // Restarted and completed again: no reward line, no reward.
        rig.Game.DeleteLevelSaveData(level);
        // The saved progress is gone but the screen is the same one as before, so opening has to
        // put the completion panel away and bring the gameplay controls back.
        rig.Play(level);
        Assert.Equal(0f, game.levelCompleteUI.Alpha, 2);
        Assert.Equal(1f, game.gameplayUI.Alpha, 2);
        coins = rig.Currency.GetAmount(GameIds.Currencies.Coins);
        ColourAll(rig, level);
        Assert.True(level.LevelSaveData.isCompleted);
        Assert.False(game.awardedHintTextContainer.ActiveSelf);
        Assert.False(game.awardedCoinsTextContainer.ActiveSelf);
        Assert.Equal(coins, rig.Currency.GetAmount(GameIds.Currencies.Coins));
        // The picture was completed twice, yet it is listed once.
        Assert.Equal([level], rig.MyWorks.MyWorksLevelDatas);
        Assert.True(!rig.host.Log.Errors.Any(), string.Join("\n", rig.host.Log.Errors));
    }

    /// <summary>
    /// The ways a save can end. The test produces them through the folder it hands to the device
    /// services: a writable one, one under /proc where no folder can be made, one where the file
    /// name is already taken, and one on a full disk.
    /// </summary>
    public enum SaveOutcome { Saved, NoPermission, CopyFailed, DiskFull }

    [Theory]
    [InlineData(SaveOutcome.Saved)]
    [InlineData(SaveOutcome.NoPermission)]
    [InlineData(SaveOutcome.CopyFailed)]
    [InlineData(SaveOutcome.DiskFull)]
    public void Saving_to_the_device_tells_the_player_where_or_why_not(SaveOutcome outcome)
    {
        using var rig = new SceneRig();
        // A full disk where even the pictures folder cannot be made: that is no missing permission.
        using var disk = outcome == SaveOutcome.DiskFull ? new SmallDisk().Fill() : null;
        // The disk exists only for DiskFull, and only that arm reads it, so the null-forgiving
        // mark holds. Saved and CopyFailed share the default folder; what sets them apart is the
        // folder created below under the picture's name.
        var folder = outcome switch
        {
            SaveOutcome.NoPermission => "/proc/fizzmarlow-not-writable",
            SaveOutcome.DiskFull => Path.Combine(disk!.Path, "Pictures", "Fizzmarlow"),
            _ => Path.Combine(rig.host.DataPath, "Pictures"),
        };
        DeviceServices.Current = new RecordingDeviceServices(folder);
        var level = rig.Play(rig.Game.AllLevels[0]);
        var game = rig.GameScreen;
        // A fixed image name makes the file's path known in advance; the save adds the .png ending
        // that the name below carries.
        ShareManager.Instance!.androidGallaryImageName = "Finished picture";
        {
            const string name = "Finished picture.png";
            if (outcome == SaveOutcome.CopyFailed)
            {
                // The folder takes files, but the picture's name is taken by a folder.
                Directory.CreateDirectory(Path.Combine(folder, name));
                rig.host.ExpectError("[PicturesFolderFiles] CopyInto");
            }
            // The expected error is announced before the save is started. The case without
            // permission announces none, as it is answered by a popup.
            if (outcome == SaveOutcome.DiskFull) rig.host.ExpectError("[PicturesFolderFiles] CopyInto");
            game.OnSaveToDevice();
            rig.host.StepFrames(4);
            switch (outcome)
            {
                case SaveOutcome.Saved:
                    var file = Path.Combine(folder, name);
                    Assert.Equal(GameScreen.SavedMessage, game.notificationText!.Text);
                    Assert.Equal(file, game.notificationDetail!.Text);
                    // The message is fully shown after 0.4 seconds and gone after 3.6 seconds in
                    // total, which covers its three seconds and the fade.
                    rig.host.StepSeconds(0.4f);
                    Assert.Equal(1f, game.notificationContainer!.Alpha, 2);
                    rig.host.StepSeconds(3.2f);
                    Assert.Equal(0f, game.notificationContainer.Alpha, 2);
                    // The art's own resolution, not the window's.
                    var png = Texture.Decode(File.ReadAllBytes(file))!;
                    var art = level.LevelFileData!;
                    Assert.Equal((art.imageWidth, art.imageHeight), (png.Width, png.Height));
                    break;
                case SaveOutcome.NoPermission:
                    // Single also fails when a second popup is open, so the permission request
                    // must be the only one.
                    var popup = Assert.IsType<PermissionsPopup>(rig.Popups.ActivePopups.Single());
                    Assert.Contains("required Storage permission", popup.messageText!.Text);
                    break;
                case SaveOutcome.CopyFailed:
                    Assert.Equal(GameScreen.NotSavedMessage, game.notificationText!.Text);
                    // A failure other than a missing permission is told in the notification alone;
                    // asking for a permission would not help there.
                    Assert.Empty(rig.Popups.ActivePopups);
                    break;
                case SaveOutcome.DiskFull:
                    Assert.Equal("The picture could not be saved: the disk is full.", game.notificationText!.Text);
                    Assert.Empty(rig.Popups.ActivePopups);
                    // The disk was filled before the save, so not even the target folder may have
                    // been left behind.
                    Assert.False(Directory.Exists(folder));
                    break;
            }
        }
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(360, 600)]
    [InlineData(1280, 800)]
    public void The_notification_is_an_opaque_pill_round_all_its_lines_with_room_at_every_edge(int width, int height)
    {
        using var rig = new SceneRig(width, height);
        rig.Play(rig.Game.AllLevels[0]);
        var game = rig.GameScreen;
        var pill = game.notificationContainer!.GetComponent<UiRect>()!;
        // Shows a message and waits half a second, so fade and layout are done before the height
        // is measured. The message stays up afterwards, and the checks below rely on the second
        // call's text.
        float PillHeightFor(string message)
        {
            game.ShowNotification(message);
            rig.host.StepSeconds(0.5f);
            return pill.WorldBounds.Height;
        }

        float oneLine = PillHeightFor(GameScreen.NotSavedMessage);
        Assert.False(game.notificationDetail!.SceneObject.ActiveSelf);
        // The line break splits the message: the first part goes to the main text and the rest to
        // the detail line, which is long enough to wrap in a narrow window.
        float twoLines = PillHeightFor(GameScreen.SavedMessage + "\n~/Pictures/Fizzmarlow/Fizzmarlow 2027-01-03 14.23.48 of a long picture name.png");
        Assert.True(twoLines > oneLine, $"the pill did not grow for its second line ({oneLine} -> {twoLines})");
        Assert.Equal(1f, game.notificationContainer.Alpha, 2);

        var box = pill.WorldBounds;
        // World bounds are in scaled units while the margins are given in canvas units. At a scale
        // of 0.5 the 40 units at the sides become 20 and the 20 above and below become 10.
        float scale = pill.Canvas!.ScaleFactor;
        foreach (var line in new[] { game.notificationText!, game.notificationDetail })
        {
            var r = line.Rect.WorldBounds;
            // Every wrapped line of the text fits the rect it is drawn in, and that rect keeps clear of the rim.
            Assert.True(line.PreferredHeight <= line.Rect.Rect.Height + 0.5f, $"\"{line.Text}\" needs {line.PreferredHeight}, has {line.Rect.Rect.Height}");
            Assert.True(r.X - box.X >= 40 * scale && box.XMax - r.XMax >= 40 * scale, $"\"{line.Text}\" at {r} in {box}");
            Assert.True(r.Y - box.Y >= 20 * scale - 0.5f && box.YMax - r.YMax >= 20 * scale - 0.5f, $"\"{line.Text}\" at {r} in {box}");
        }
        // Y grows upwards, so the main text lies above the detail line when its lower edge is not
        // below the detail's upper edge.
        Assert.True(game.notificationText!.Rect.WorldBounds.Y >= game.notificationDetail!.Rect.WorldBounds.YMax, "the lines overlap");
        // Nothing behind shows through: the pill and its face are fully opaque.
        foreach (var image in pill.SceneObject.GetComponentsInChildren<UiImage>(includeInactive: false))
            Assert.Equal(1f, image.Color.A, 3);
    }

    /// <summary>
    /// Compares the playing sources before and after the action and returns the sound ids of the
    /// new ones. A source that was already playing is not counted, and a sound must still be
    /// playing when the action returns to be seen.
    /// </summary>
    private static List<string> SoundsPlayed(Action act)
    {
        var sound = SoundManager.Instance!;
        var before = sound.PlayingAudioSources.ToHashSet();
        act();
        return sound.PlayingAudioSources.Where(p => !before.Contains(p)).Select(p => p.soundInfo.id).ToList();
    }

    [Fact]
    public void Finishing_a_colour_hides_its_swatch_and_moves_on_and_the_last_region_sounds_different()
    {
        using var rig = new SceneRig();
        var level = rig.Play(rig.Game.AllLevels[0]);
        var list = rig.GameScreen.colorList!;
        var regions = level.LevelFileData!.regions;
        var first = regions.Where(r => r.colorIndex == 0).ToList();

        Assert.Equal(["region-colored"], SoundsPlayed(() => rig.Colour(first[0])));
        foreach (var r in first.Skip(1)) rig.Colour(r);
        Assert.True(level.IsColorComplete(0));
        Assert.NotEqual(0, list.SelectedColorIndex);
        Assert.True(list.Items[0].SceneObject.ActiveSelf, "the finished swatch shows its tick for a moment");
        // Its tick shows for half a second, then it shrinks away while the others close the gap.
        rig.host.StepSeconds(ColorListItem.HideDelaySeconds + ColorList.SlideSeconds + 0.05f);
        Assert.False(list.Items[0].SceneObject.ActiveSelf);

        // Taken after the first colour is done, so it holds exactly the regions still needed for
        // completion, again without those that have no colour.
        var rest = regions.Where(r => r.colorIndex >= 0 && !level.LevelSaveData.coloredRegions.Contains(r.id)).ToList();
        // Holds back one region so its sound is recorded alone. With 12 left, 11 are coloured
        // here, and the twelfth must play only the completion sound, not the ordinary one beside
        // it.
        foreach (var r in rest.SkipLast(1)) rig.Colour(r);
        Assert.Equal(["level-completed"], SoundsPlayed(() => rig.Colour(rest[^1])));
        Assert.True(level.LevelSaveData.isCompleted);
    }

    [Theory]
    [InlineData("twitter", "Twitter is not installed")]
    [InlineData("instagram", "Instagram is not installed")]
    public void Sharing_to_a_site_that_cannot_be_opened_says_so_for_three_seconds(string site, string message)
    {
        using var rig = new SceneRig();
        // The replaced device services refuse to open addresses, which leads both buttons to their
        // message.
        DeviceServices.Current = new RecordingDeviceServices(Path.Combine(rig.host.DataPath, "Pictures")) { CanOpenUrls = false };
        rig.Play(rig.Game.AllLevels[0]);
        var game = rig.GameScreen;
        if (site == "twitter") game.OnTwitterButtonClicked();
        else game.OnInstagramButtonClicked();
        rig.host.StepFrames(4);
        Assert.Equal(message, game.notificationText!.Text);
        rig.host.StepSeconds(0.5f);
        Assert.Equal(1f, game.notificationContainer!.Alpha, 2);
        // Adds up to 3.5 seconds since the message appeared: three seconds of display and the time
        // to fade.
        rig.host.StepSeconds(3f);
        Assert.Equal(0f, game.notificationContainer.Alpha, 2);
    }

    [Fact]
    public void A_second_notification_gets_its_full_three_seconds_and_not_the_rest_of_the_first_ones()
    {
        using var rig = new SceneRig();
        rig.Play(rig.Game.AllLevels[0]);
        var game = rig.GameScreen;
        var banner = game.notificationContainer!;

        // Counted from the first message, the second comes at 2 seconds and the checks fall at
        // 3.5, 4.9 and 5.4. That is 1.5, 2.9 and 3.4 seconds into the second one, so a timer left
        // over from the first would show up at 3.5.
        game.ShowNotification("first");
        rig.host.StepSeconds(2f);
        game.ShowNotification("second");
        // Past the first one's three seconds and its fade: the second is still fully shown.
        rig.host.StepSeconds(1.5f);
        Assert.Equal("second", game.notificationText!.Text);
        Assert.Equal(1f, banner.Alpha, 2);
        rig.host.StepSeconds(1.4f);
        Assert.Equal(1f, banner.Alpha, 2);
        // Three seconds after the second one it fades out.
        rig.host.StepSeconds(0.5f);
        Assert.Equal(0f, banner.Alpha, 2);
    }
}
