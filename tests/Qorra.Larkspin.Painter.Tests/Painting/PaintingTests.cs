using Qorra.Engine;

namespace Qorra.Larkspin.Painter.Tests;

/// <summary>The painting screen on a small picture: taps, progress, completion, restart and replay.</summary>
public sealed class PaintingTests : IDisposable
{
    private readonly PainterRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Samples one pixel at the label point of an area. Pixels is a flat array stored row by row,
    /// so with a width of 10 the point (3, 2) is at index 3 + 2 * 10 = 23. A label outside the
    /// canvas would read the wrong pixel or throw.
    /// </summary>
    private Color32 CanvasAt(RegionsManager r, int group, int sub)
    {
        var (x, y) = PainterRig.Labels[group][sub];
        return r.canvas.Pixels[x + y * r.canvas.TexWidth];
    }

    [Fact]
    public void Opening_selects_the_first_group_and_highlights_only_its_areas()
    {
        var r = rig.OpenPainter();

        // Nothing was tapped, so the selection and the highlights come from opening alone.
        Assert.Equal(0, r.clickedRegionIndex);
        Assert.Equal(PainterScene.HighlightColor, CanvasAt(r, 0, 0));
        Assert.Equal(PainterScene.HighlightColor, CanvasAt(r, 0, 1));
        Assert.Equal(PainterScene.ClearColor, CanvasAt(r, 1, 0));
        Assert.Equal("0 %", r.ProgressText);
    }

    [Fact]
    public void A_tap_on_a_highlighted_area_fills_it_records_it_and_raises_the_progress()
    {
        var r = rig.OpenPainter();

        rig.TapLabel(r, 0, 1);

        // A filled area without a custom colour is all zero in the canvas, not the artwork's
        // colour. The thumbnail test shows the artwork's colour coming through.
        Assert.Equal(default, CanvasAt(r, 0, 1));
        // One key is set and its sibling in the same group is not, so progress is stored per area.
        Assert.True(PainterRig.Key(0, 1));
        Assert.False(PainterRig.Key(0, 0));
        Assert.Equal(1, PlayerPrefs.GetInt(GameConfig.EditedKey(PainterRig.Folder, PainterRig.Number)));
        Assert.Equal("25 %", r.ProgressText);
    }

    [Fact]
    public void Taps_the_disk_refuses_show_the_save_notice_and_land_once_it_takes_them_again()
    {
        var r = rig.OpenPainter();
        rig.Host.ExpectError("[PlayerPrefs] Set");
        var notice = SceneObject.FindObjectOfType<StorageNoticeBanner>()!;
        StorageFailure.Inject = _ => StorageFailure.DiskFull("prefs.db");
        rig.TapLabel(r, 0, 1);
        rig.Host.StepFrames(2);
        Assert.True(notice.IsShown);
        Assert.Equal("Progress can't be saved: the disk is full", notice.text!.Text);
        Assert.True(PainterRig.Key(0, 1));

        StorageFailure.Inject = null;
        rig.Host.StepSeconds(2.5f);
        Assert.False(notice.IsShown);
        PlayerPrefs.Close();
        Assert.True(PainterRig.Key(0, 1), "the tap did not reach the disk");
    }

    [Fact]
    public void A_tap_on_an_area_of_another_group_fills_nothing()
    {
        var r = rig.OpenPainter();

        // Group 0 is the selected one after opening, and a tap counts only for the selected group.
        rig.TapLabel(r, 1, 0);

        Assert.Equal(PainterScene.ClearColor, CanvasAt(r, 1, 0));
        Assert.False(PainterRig.Key(1, 0));
        Assert.Equal("0 %", r.ProgressText);
    }

    [Fact]
    public void A_press_released_further_than_the_tap_distance_is_a_drag_and_fills_nothing()
    {
        var r = rig.OpenPainter();
        var p = PainterRig.ScreenOf(r, 0, 0);

        rig.Host.Pointer.Down(p.X, p.Y);
        rig.Host.Step();
        // Moves only 4 pixels past the dead zone. The steps between press, move and release put
        // each pointer state in a frame of its own.
        rig.Host.Pointer.Move(p.X + CameraPan.PanDeadZone + 4, p.Y);
        rig.Host.Step();
        rig.Host.Pointer.Up();
        rig.Host.Step();

        Assert.False(PainterRig.Key(0, 0));
    }

    [Fact]
    public void Finishing_a_group_selects_the_next_one_and_the_last_group_completes_the_picture()
    {
        var r = rig.OpenPainter();

        rig.TapLabel(r, 0, 0);
        // This is the last open area of group 0, so the selection moves to group 1 by itself. The
        // later taps depend on that, as they never select a group.
        rig.TapLabel(r, 0, 1);
        Assert.Equal(1, r.clickedRegionIndex);
        Assert.True(r.IsGroupComplete(0));

        rig.TapLabel(r, 1, 0);
        Assert.Equal(2, r.clickedRegionIndex);
        rig.TapLabel(r, 2, 0);

        // The completed state and its stored key are checked straight after the last tap, before
        // the camera flight has had time to run.
        Assert.True(r.isComplete);
        Assert.Equal("100 %", r.ProgressText);
        Assert.Equal(1, PlayerPrefs.GetInt(GameConfig.CompleteKey(PainterRig.Folder, PainterRig.Number)));
        // The camera flies home, then the thumbnail is written and the completion panel shows.
        Assert.True(rig.Host.WaitUntil(() => r.ui.completionPanel.IsShown, TimeSpan.FromSeconds(20)));
        Assert.True(File.Exists(PainterFiles.SavedThumbnail(PainterRig.Folder, PainterRig.Number)));
        Assert.Equal(SoundManager.PictureFinished, SoundManager.instance!.LastPlayed);
        Assert.True(r.ui.sparkles!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_saved_thumbnail_is_512_square_and_shows_the_painted_colours_whatever_the_picture_size()
    {
        var r = rig.OpenPainter();
        rig.TapLabel(r, 0, 0);
        // Fills what is left of the selected group, here area (0, 1). That finishes group 0 and
        // selects group 1, without which the next tap would do nothing.
        r.colorRegion();
        rig.TapLabel(r, 1, 0);
        rig.TapLabel(r, 2, 0);
        Assert.True(rig.Host.WaitUntil(() => r.ui.completionPanel.IsShown, TimeSpan.FromSeconds(20)));

        var thumb = Texture.Decode(File.ReadAllBytes(PainterFiles.SavedThumbnail(PainterRig.Folder, PainterRig.Number)))!;
        Assert.Equal((512, 512), (thumb.Width, thumb.Height));
        // Top-right square is group 1's colour from the artwork.
        var c = thumb.GetPixel(384, 384);
        // 384 is 256 + 128, the middle of the upper half on both axes, with y counting upwards.
        // That keeps the sample away from the edges, where scaling could mix colours.
        Assert.Equal(PainterRig.GroupColors[1], c);
    }

    [Fact]
    public void With_hide_colored_on_a_finished_group_leaves_the_strip_after_about_a_second_and_comes_back_when_it_is_off()
    {
        // Stored before the picture opens, so hiding is already on when group 0 is finished.
        PlayerPrefs.SetInt(GameConfig.HideColoredKey, 1);
        var r = rig.OpenPainter();
        rig.TapLabel(r, 0, 0);
        rig.TapLabel(r, 0, 1);

        // The button is still there at 0.9 s and gone at 0.9 + 0.3 = 1.2 s, so the delay has to
        // stay between the two.
        rig.Host.StepSeconds(0.9f);
        Assert.True(r.buttons[0].Object.ActiveSelf);
        rig.Host.StepSeconds(0.3f);
        Assert.False(r.buttons[0].Object.ActiveSelf);

        // The toggle flips the stored 1 to 0 and brings the button back within the call, as no
        // frame is stepped before the checks.
        r.ui.onToggleClick(GameConfig.HideColoredKey);
        Assert.Equal(0, PlayerPrefs.GetInt(GameConfig.HideColoredKey));
        Assert.True(r.buttons[0].Object.ActiveSelf);
    }

    [Fact]
    public void Progress_is_replayed_when_the_picture_is_opened_again()
    {
        var r = rig.OpenPainter();
        // Both areas of group 0 are filled, the second one first, which gives 2 of 4 or 50 % after
        // the replay.
        rig.TapLabel(r, 0, 1);
        rig.TapLabel(r, 0, 0);
        Assert.Equal(1, r.clickedRegionIndex);

        var again = rig.OpenPainter();

        // A different manager object means the state checked below was rebuilt from what was
        // stored, not kept in r's fields.
        Assert.NotSame(r, again);
        Assert.Equal("50 %", again.ProgressText);
        Assert.Equal(default, CanvasAt(again, 0, 0));
        Assert.Equal(default, CanvasAt(again, 0, 1));
        Assert.True(again.IsGroupComplete(0));
        // The replay also moves the selection past the finished group instead of leaving it at 0.
        Assert.Equal(1, again.clickedRegionIndex);
    }

    [Fact]
    public void A_custom_colour_is_painted_into_the_canvas_stored_and_replayed()
    {
        var r = rig.OpenPainter();
        var custom = new Color(0.5f, 0.25f, 1f);
        // A first argument of 1 sets the custom colour and 0 goes back to the default. The call
        // acts on the selected group, here group 0, before any of its areas is filled.
        r.applyCustomOrDefaultColor(1, custom);
        rig.Host.StepSeconds(1f);
        rig.TapLabel(r, 0, 0);

        // The expected value goes through the same Color32 conversion, so the test does not depend
        // on how 0.5 is rounded to a byte.
        var expected = (Color32)custom;
        Assert.Equal(expected, CanvasAt(r, 0, 0));
        // Red, green and blue are stored with a decimal point and separated by commas; alpha is
        // left out.
        Assert.Equal("0.5,0.25,1", PlayerPrefs.GetString(GameConfig.CustomColorKey(PainterRig.Folder, PainterRig.Number, 0)));

        var again = rig.OpenPainter();
        Assert.Equal(expected, CanvasAt(again, 0, 0));

        // Area (0, 1) is still open, so the reopened picture has group 0 selected. Going back to
        // the default clears the area that was already filled and deletes the key instead of
        // storing a default colour.
        again.applyCustomOrDefaultColor(0);
        Assert.Equal(default, CanvasAt(again, 0, 0));
        Assert.False(PlayerPrefs.HasKey(GameConfig.CustomColorKey(PainterRig.Folder, PainterRig.Number, 0)));
    }

    [Fact]
    public void Restart_clears_colours_and_sub_region_keys_but_keeps_the_unlock()
    {
        PlayerPrefs.SetInt(GameConfig.UnlockedKey(PainterRig.Folder, PainterRig.Number), 1);
        var r = rig.OpenPainter();
        rig.TapLabel(r, 0, 0);
        r.applyCustomOrDefaultColor(1, new Color(1, 1, 0));
        // A request that the next opening carries out and then clears, as the last assertion
        // checks. If it stayed set, every later opening would wipe the progress again.
        GameConfig.resetRegionProgress = true;

        var again = rig.OpenPainter();

        Assert.False(PainterRig.Key(0, 0));
        Assert.False(PlayerPrefs.HasKey(GameConfig.CustomColorKey(PainterRig.Folder, PainterRig.Number, 0)));
        // The key has to be gone, not just set to 0, so HasKey is asked rather than GetInt.
        Assert.False(PlayerPrefs.HasKey(GameConfig.EditedKey(PainterRig.Folder, PainterRig.Number)));
        Assert.Equal(1, PlayerPrefs.GetInt(GameConfig.UnlockedKey(PainterRig.Folder, PainterRig.Number)));
        Assert.Equal("0 %", again.ProgressText);
        Assert.False(GameConfig.resetRegionProgress);
    }

    [Fact]
    public void A_tap_on_an_area_while_it_blinks_in_the_second_colour_fills_it()
    {
        var r = rig.OpenPainter();
        r.hints.showHidden();
        // The blink starts 0.5 s in with the highlight, the blink colour follows 0.5 s later.
        rig.Host.StepSeconds(1.05f);
        Assert.Equal(PainterScene.BlinkColor, CanvasAt(r, 0, 0));

        // The pixel under the tap holds the blink colour at this moment, so a hit test that
        // accepted the highlight colour alone would miss it.
        rig.TapLabel(r, 0, 0);

        Assert.True(PainterRig.Key(0, 0));
        Assert.Equal(default, CanvasAt(r, 0, 0));
    }

    [Fact]
    public void Hints_spend_once_for_the_same_area_and_nothing_while_a_blink_runs()
    {
        var r = rig.OpenPainter();
        r.hints.showHint();
        // Three seconds separate the two calls, so the second one is free because it points at the
        // same area. The count goes from 3 to 2 once.
        rig.Host.StepSeconds(3f);
        r.hints.showHint();
        Assert.Equal(2, GameConfig.getUserHints(1));

        // Two calls with no frame between them: the first starts the blink and the second finds it
        // running. Argument 0 of getUserHints reads this hint's count, while 1 reads the one
        // showHint spends.
        r.hints.showHidden();
        r.hints.showHidden();
        Assert.Equal(2, GameConfig.getUserHints(0));
    }

    [Fact]
    public void Hints_without_a_usable_group_only_show_a_message()
    {
        var r = rig.OpenPainter();
        r.colorRegion();
        // Filling group 0 moved the selection on to group 1, so it is set back by hand to point at
        // a finished group.
        r.clickedRegionIndex = 0;
        r.hints.showHint();
        rig.Host.StepFrames(2);

        Assert.Equal("This   color   is   already   filled", r.ui.toast.Current);
        // The count still stands at its starting value of 3, so the refused hint cost nothing.
        Assert.Equal(3, GameConfig.getUserHints(1));
    }

    [Fact]
    public void Filling_a_whole_colour_from_the_colour_panel_paints_its_areas_and_counts_them_once()
    {
        var r = rig.OpenPainter();
        rig.TapLabel(r, 0, 0);
        r.ui.ShowColorPanel();
        rig.Host.StepSeconds(0.5f);

        r.ui.FillSelectedGroup();

        Assert.Equal(default, CanvasAt(r, 0, 1));
        Assert.True(PainterRig.Key(0, 1));
        Assert.Equal("50 %", r.ProgressText);
        Assert.False(r.ui.colorPanel.IsShown);
        Assert.Equal(1, r.clickedRegionIndex);
    }

    [Fact]
    public void Three_of_seven_reads_43_percent()
    {
        var r = rig.OpenPainter();
        // The counters are set directly because the small picture has only four areas. 3 / 7 is
        // 42.86 %, which rounds to 43, where cutting off the decimals would give 42.
        r.totalTexts = 7;
        r.coloredTexts = 3;
        r.RefreshProgress();
        Assert.Equal("43 %", r.ProgressText);
    }

    [Theory]
    [InlineData("layout")]
    [InlineData("mask")]
    [InlineData("missing")]
    public void A_damaged_or_missing_picture_shows_a_message_and_returns_to_the_library(string damage)
    {
        switch (damage)
        {
            case "layout": File.WriteAllText(PainterFiles.Downloaded(PainterRig.Folder, PainterFiles.Layout, PainterRig.Number), "{\"width\":"); break;
            case "mask":
                rig.Host.ExpectError("is not a PNG or JPEG image");
                File.WriteAllBytes(PainterFiles.Downloaded(PainterRig.Folder, PainterFiles.Large, PainterRig.Number), [0x89, 0x50, 0x4E, 0x47, 1, 2]); break;
            default: GameConfig.regionNumber = 4321; break;
        }
        rig.Painting.Load();
        rig.Host.Step();

        Assert.True(rig.Host.WaitUntil(() => RegionsManager.Instance?.ui.toast.Current == "This picture could not be opened."));
        Assert.True(rig.Host.WaitUntil(() => rig.Library.IsActive));
    }

    [Fact]
    public void Back_with_nothing_painted_returns_to_the_library_without_a_thumbnail()
    {
        var r = rig.OpenPainter();
        rig.Host.Back();
        rig.Host.Step();
        Assert.True(r.IsLeaving);
        Assert.True(rig.Host.WaitUntil(() => rig.Library.IsActive));
        Assert.False(File.Exists(PainterFiles.SavedThumbnail(PainterRig.Folder, PainterRig.Number)));
    }

    [Fact]
    public void A_thumbnail_that_cannot_be_written_shows_a_failure_and_still_leaves()
    {
        var r = rig.OpenPainter();
        rig.TapLabel(r, 0, 0);
        // A folder where the thumbnail file should go makes the write fail.
        Directory.CreateDirectory(PainterFiles.SavedThumbnail(PainterRig.Folder, PainterRig.Number));
        rig.Host.ExpectError("could not be written");
        r.onBackClick();

        Assert.True(rig.Host.WaitUntil(() => r.IsDestroyed || r.ui.toast.Current == "The picture could not be saved."));
        Assert.True(rig.Host.WaitUntil(() => rig.Library.IsActive));
    }

    [Fact]
    public void Saving_the_finished_picture_says_whether_the_gallery_took_it()
    {
        var r = rig.OpenPainter();
        foreach (var g in new[] { 0, 1, 2 })
        {
            r.onRegionButtonClick(g, false);
            r.colorRegion();
        }
        Assert.True(rig.Host.WaitUntil(() => r.ui.completionPanel.IsShown, TimeSpan.FromSeconds(20)));

        r.ui.onShareDownloadClick(1);
        rig.Host.StepFrames(2);
        var saved = Assert.Single(Directory.GetFiles(rig.Device.PicturesFolder, "*.png"));
        // Says where, in the desktop's words.
        Assert.Equal("Saved to your Pictures folder: " + saved, r.ui.toast.Current);

        // A gallery that cannot be written to: a file stands where its folder should be.
        var blocked = Path.Combine(rig.Host.CachePath, "no-pictures");
        File.WriteAllText(blocked, "");
        rig.Device.PicturesFolder = blocked;
        rig.Host.ExpectError("could not be copied into");
        r.ui.onShareDownloadClick(1);
        rig.Host.StepFrames(2);
        Assert.Equal("The image could not be saved.", r.ui.toast.Current);
    }

    [Fact]
    public void The_paths_the_end_to_end_tests_click_exist_in_both_scenes()
    {
        rig.OpenPainter();
        // Find searches the active scene, so the painter's paths must be checked before the
        // library replaces it. The path is also the assertion message, which names the missing
        // one.
        foreach (var path in new[] { PainterPaths.TutorialButton, PainterPaths.LibraryButton, PainterPaths.PainterBack, PainterPaths.HintButton })
            Assert.True(Find(path) != null, path);
        rig.OpenLibrary();
        foreach (var path in new[] { PainterPaths.ContinueButton, PainterPaths.RestartButton, PainterPaths.WatchButton, PainterPaths.NextPage, PainterPaths.PreviousPage, PainterPaths.MainBack })
            Assert.True(Find(path) != null, path);
    }

    /// <summary>
    /// Splits at the first slash only: "A/B/C" looks for a root object "A" and then "B/C" below it,
    /// and "A" alone returns the root. A missing root gives null instead of throwing, so the caller
    /// can report the path.
    /// </summary>
    private static SceneObject? Find(string path)
    {
        var parts = path.Split('/', 2);
        var root = SceneManager.ActiveScene.RootObjects.FirstOrDefault(o => o.Name == parts[0]);
        return parts.Length == 1 ? root : root?.Find(parts[1]);
    }

    [Fact]
    public void The_booster_offers_a_video_while_one_is_ready_and_a_watched_one_gives_a_hint()
    {
        // Closes the class's own rig before a second one with ads is opened. xUnit disposes the
        // class again after the test, so PainterRig.Dispose has to stand a second call.
        rig.Dispose();
        using var withAds = new PainterRig(ads: PainterRig.WatchedAds);
        var r = withAds.OpenPainter();
        Assert.False(r.ui.booster.ActiveSelf);

        withAds.Host.StepSeconds(PainterHints.BoosterWait + 0.5f, 0.05f);
        Assert.True(r.ui.booster.ActiveSelf);
        // Chooses which hint count the video pays into, here count 1, which goes from 3 to 4.
        r.hints.clickedUserHint = 1;
        r.hints.AvailHintBooster();
        Assert.True(withAds.Host.StepUntil(() => GameConfig.getUserHints(1) == 4, 60 * 30));

        withAds.Host.StepFrames(2);
        Assert.Equal("Hint has been Rewarded", r.ui.toast.Current);
        Assert.False(r.ui.booster.ActiveSelf);
    }

    [Fact]
    public void The_booster_neither_comes_nor_runs_out_while_the_window_is_away()
    {
        rig.Dispose();
        using var withAds = new PainterRig(ads: PainterRig.WatchedAds);
        var r = withAds.OpenPainter();
        withAds.Host.StepSeconds(10, 0.05f);
        withAds.Host.Pause(true);
        withAds.Host.StepSeconds(100, 0.05f);
        Assert.False(r.ui.booster.ActiveSelf);
        withAds.Host.Pause(false);
        withAds.Host.StepSeconds(PainterHints.BoosterWait - 10 + 0.5f, 0.05f);
        Assert.True(r.ui.booster.ActiveSelf);

        withAds.Host.StepSeconds(5, 0.05f);
        float fill = r.ui.boosterFill.FillAmount;
        withAds.Host.Pause(true);
        withAds.Host.StepSeconds(100, 0.05f);
        Assert.True(r.ui.booster.ActiveSelf);
        Assert.Equal(fill, r.ui.boosterFill.FillAmount);
        withAds.Host.Pause(false);
        withAds.Host.StepSeconds(PainterHints.BoosterSeconds, 0.05f);
        Assert.False(r.ui.booster.ActiveSelf);
    }

    [Fact]
    public void A_hint_video_that_cannot_be_shown_says_so_and_leaves_the_offer_up()
    {
        rig.Dispose();
        using var withAds = new PainterRig(ads: "{\"fillRate\": 1, \"latencySeconds\": 0.1, \"rewardedDisplayFailures\": [\"AdDisplayFailed\"]}");
        // The mediation back end reports display failures.
        Dunmoor.AdsMediation.FixedCountry = "Korea";
        var r = withAds.OpenPainter();
        Assert.True(withAds.Host.StepUntil(PainterAds.IsRewardedVideoReady, 600), "no video became ready");
        GameConfig.setUserHints(1, 0);
        r.hints.showHint();
        Assert.True(r.ui.offerPanel.IsShown);

        r.hints.onWatchVideo();
        withAds.Host.StepFrames(2);
        Assert.Equal(PainterAds.VideoNotShown, r.ui.toast.Current);
        Assert.True(r.ui.offerPanel.IsShown);
        Assert.Equal(0, GameConfig.getUserHints(1));
    }
}
