/*
 * Plays the ad break popup through its stages on simulated time: a countdown from 4, an
 * interstitial asked for at 3.5 s, then a thanks view that pays a hint when it is closed. The rig
 * supplies the scene, and ScriptedAds stands for the ad service, with its ads ended by the test.
 * Open shows the popup and zeroes the clock, and At runs the scene on to a given second, so the
 * times in a test count from the last point where the clock was set to zero. The later tests also
 * cover the screen manager, which counts up to the next break.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

/// <summary>The ad break on the manual clock: its countdown, the interstitial at its moment, the thanks view.</summary>
public sealed class AdBreakPopupTests : IDisposable
{
    /// <summary>
    /// One sixteenth is exact in binary, so adding up frames brings no rounding drift.
    /// </summary>
    private const float Frame = 1f / 16;

    private readonly SceneRig rig;
    private readonly ScriptedAds ads = new();
    private readonly AdBreakPopup popup;
    /// <summary>
    /// Seconds on the test's own scale. Code that steps the host without At must add the frame here
    /// itself, or the next At runs too far.
    /// </summary>
    private double clock;

    public AdBreakPopupTests()
    {
        rig = new SceneRig();
        popup = rig.Find<AdBreakPopup>();
        // The timer button stays out of the way.
        rig.Find<RewardedAdTimer>().appearDelayTime = 100_000;
    }

    public void Dispose()
    {
        ads.Dispose();
        rig.Dispose();
    }

    /// <summary>
    /// Steps the scene by the difference between the wanted second and the clock: At(2) followed by
    /// At(4) runs 2 s, or 32 frames. A time that is not ahead of the clock steps nothing and only
    /// sets the clock.
    /// </summary>
    private void At(double seconds)
    {
        float left = (float)(seconds - clock);
        if (left > 0) rig.host.StepSeconds(left, Frame);
        clock = seconds;
    }

    private void Open()
    {
        rig.Popups.Show(GameIds.Popups.AdBreak);
        clock = 0;
    }

    private string Shown => popup.countDownText!.Text;
    private int Hints => rig.Currency.GetAmount("hints");
    private bool IsOpen => rig.Popups.ActivePopups.Contains(popup);

    [Fact]
    public void It_counts_4_3_2_1_a_second_apart_and_asks_for_the_interstitial_at_three_and_a_half_seconds()
    {
        // The probes lie 0.05 s either side of a change: "4" at 0.95, "3" at 1.05. The one at 3.45
        // shows that "1" stays up and no ad has been asked for just before 3.5 s.
        Open();
        (double at, string digit)[] steps = [(0, "4"), (0.95, "4"), (1.05, "3"), (2.05, "2"), (3.05, "1"), (3.45, "1")];
        foreach (var (at, digit) in steps)
        {
            At(at);
            Assert.Equal(digit, Shown);
        }
        Assert.Equal(0, ads.InterstitialsShown);
        Assert.True(popup.preAdsBreak!.ActiveSelf);
        Assert.False(popup.postAdsBreak!.ActiveSelf);
        At(3.55);
        Assert.Equal(1, ads.InterstitialsShown);
        Assert.False(popup.IsThanking);

        At(10);
        ads.CloseInterstitial();
        Assert.True(popup.IsThanking);
        Assert.False(popup.preAdsBreak.ActiveSelf);
        Assert.True(popup.postAdsBreak.ActiveSelf);
    }

    [Fact]
    public void Done_pays_once_restarts_the_ad_break_count_and_closes()
    {
        rig.Screens.Show("game");
        Open();
        At(4);
        ads.CloseInterstitial();
        // Any value other than 0 would do; it makes the reset by Done visible.
        rig.Screens.TimePassedSinceAd = 77;
        int before = Hints;
        popup.OnDoneClick();
        popup.OnDoneClick();
        Assert.Equal(before + popup.hintsToReward, Hints);
        Assert.Equal(1, popup.hintsToReward);
        Assert.Equal(0, rig.Screens.TimePassedSinceAd);
        Assert.NotNull(rig.Screens.AdBreakRoutine);
        Assert.False(IsOpen);
        // A third press, now that the popup has been closed for a while, must not pay either: the
        // total stays at one hint.
        At(5);
        popup.OnDoneClick();
        Assert.Equal(before + 1, Hints);
    }

    [Fact]
    public void Opened_under_a_video_it_counts_down_once_the_video_has_closed()
    {
        ads.HoldVideos = true;
        // The video is started straight through AdsHook with a callback that does nothing, so it
        // belongs to no offer and pays no hint.
        AdsHook.rewardCallBack.Add(_ => { });
        AdsHook.ShowRewardedVideo();
        Open();
        At(10);
        Assert.Equal("4", Shown);
        Assert.Equal(0, ads.InterstitialsShown);
        ads.FinishVideo();
        clock = 0;
        // It resumes in the frame after the close.
        At(1.1);
        Assert.Equal("3", Shown);
        // With one frame (0.0625 s) lost at the close, the interstitial is due at about 3.56 s:
        // not yet at 3.5, shown by 3.65.
        At(3.5);
        Assert.Equal(0, ads.InterstitialsShown);
        At(3.65);
        Assert.Equal(1, ads.InterstitialsShown);
    }

    [Fact]
    public void Done_does_nothing_before_the_thanks_view()
    {
        Open();
        At(2);
        int before = Hints;
        popup.OnDoneClick();
        Assert.Equal(before, Hints);
        Assert.True(IsOpen);
    }

    [Fact]
    public void Reopened_it_starts_again_from_4()
    {
        Open();
        At(4);
        // The first round has to reach the thanks view, since that is the state the second opening
        // must undo.
        ads.CloseInterstitial();
        popup.OnDoneClick();
        At(5);
        Open();
        Assert.Equal("4", Shown);
        Assert.True(popup.preAdsBreak!.ActiveSelf);
        Assert.False(popup.IsThanking);
        At(1.05);
        Assert.Equal("3", Shown);
    }

    [Fact]
    public void With_no_interstitial_at_its_moment_it_moves_on_to_the_thanks_view()
    {
        Open();
        At(3);
        // The ad is ready until 3 s and withdrawn before 3.5 s, so the popup has to look at the
        // moment itself and not rely on what it found on opening. The hint is still paid, though
        // no ad was shown.
        ads.InterstitialReady = false;
        At(3.55);
        Assert.Equal(0, ads.InterstitialsShown);
        Assert.True(popup.IsThanking);
        int before = Hints;
        popup.OnDoneClick();
        Assert.Equal(before + 1, Hints);
    }

    [Fact]
    public void The_back_key_closes_it_at_any_stage_but_not_under_its_ad_restarts_the_count_and_leaves_no_handler_behind()
    {
        rig.Screens.Show("game");
        // Presses back and gives the scene one frame to act on it, then checks that only the popup
        // went and the game screen stayed. The frame bypasses At, so the clock is moved by hand.
        // The parameter is the time of the press; the scene then runs on to a second after it.
        void BackCloses(double at)
        {
            rig.Screens.TimePassedSinceAd = 50;
            rig.host.Back();
            rig.host.Step(Frame);
            clock += Frame;
            Assert.False(IsOpen);
            Assert.Equal("game", rig.Screens.CurrentScreenId);
            Assert.Equal(0, rig.Screens.TimePassedSinceAd);
            Assert.NotNull(rig.Screens.AdBreakRoutine);
            At(at + 1);
        }

        // During the countdown: no ad was watched, so nothing is paid.
        int atStart = Hints;
        Open();
        At(2.0);
        BackCloses(2.0);
        Assert.Equal(atStart, Hints);

        // While its interstitial is on show the key is the ad's; once the ad has closed, it closes the thanks.
        Open();
        At(5.0);
        rig.host.Back();
        rig.host.Step(Frame);
        clock += Frame;
        Assert.True(IsOpen);
        int before = Hints;
        ads.CloseInterstitial();
        rig.host.Step(Frame);
        clock += Frame;
        Assert.True(popup.IsThanking);
        BackCloses(5.2);
        Assert.Equal(before + 1, Hints);
        // One interstitial over both rounds: the first was closed at 2 s, and its countdown must
        // not have gone on to ask for an ad afterwards.
        Assert.Equal(1, ads.InterstitialsShown);
        Assert.Empty(AdsHook.interstitialCallBack);
    }

    [Fact]
    public void The_screen_manager_opens_it_when_the_delay_is_reached_and_the_next_break_follows_done()
    {
        rig.Screens.DelayForAdBreak = 5;
        rig.Screens.Show("game");
        clock = 0;
        At(4.9);
        Assert.False(IsOpen);
        At(5.05);
        Assert.True(IsOpen);
        At(9);
        ads.CloseInterstitial();
        popup.OnDoneClick();
        // The next count starts at Done, so the second break is due 5 s from here and not 5 s
        // after the first one opened.
        clock = 0;
        At(1);
        Assert.False(IsOpen);
        At(5.05);
        Assert.True(IsOpen);
    }

    [Theory]
    [InlineData("done")]
    [InlineData("close icon")]
    [InlineData("back key")]
    public void The_thanks_view_pays_its_hint_exactly_once_however_it_is_closed(string how)
    {
        rig.Screens.Show("game");
        Open();
        At(4);
        ads.CloseInterstitial();
        Assert.True(popup.IsThanking);
        int before = Hints;
        switch (how)
        {
            case "done":
                popup.OnDoneClick();
                break;
            case "close icon":
                // The icon is looked up by its path below the popup and pressed as a button, so
                // its wiring is tested as well.
                var close = popup.SceneObject.Find(PopupBuilder.FitName + "/" + PopupBuilder.PanelName + "/close_button")!;
                close.GetComponent<UiButton>()!.Press();
                break;
            default:
                rig.host.Back();
                rig.host.Step(Frame);
                clock += Frame;
                break;
        }
        Assert.False(IsOpen);
        // One more Done after the popup has closed, whichever way that was, tries to draw a second
        // payment.
        popup.OnDoneClick();
        At(6);
        Assert.Equal(before + 1, Hints);
        Assert.NotNull(rig.Screens.AdBreakRoutine);
        // A routine that had finished would still pass the null check, so this makes sure the next
        // count is really under way.
        Assert.True(rig.Screens.AdBreakRoutine!.IsRunning);
    }

    [Fact]
    public void The_count_stands_still_while_the_window_is_away_or_another_popup_covers_it()
    {
        Open();
        At(1.5);
        Assert.Equal("3", Shown);
        rig.host.Pause(true);
        At(30);
        Assert.Equal("3", Shown);
        rig.host.Pause(false);
        // Half a second of "3" is still to be seen (the frame that ends the time away does not count).
        At(30.45);
        Assert.Equal("3", Shown);
        // The half second left at 30 s plus the uncounted frame puts the change at about 30.56 s,
        // between the two probes.
        At(30.65);
        Assert.Equal("2", Shown);

        At(31);
        rig.Popups.Show(GameIds.Popups.RewardGranted, ["Hints added!", "You received 2 hints."]);
        Assert.False(popup.IsSeen);
        At(60);
        Assert.Equal("2", Shown);
        Assert.Equal(0, ads.InterstitialsShown);
        rig.Find<RewardAdGrantedPopup>().Hide(false);
        Assert.True(popup.IsSeen);
        // "2" came up at about 30.56 s and was covered at 31 s, so some 0.56 s of it remain when
        // the cover goes at 60 s. The change to "1" therefore falls between 60.55 and 60.7.
        At(60.55);
        Assert.Equal("2", Shown);
        At(60.7);
        Assert.Equal("1", Shown);

        // Its interstitial is asked for only in front of the player, too.
        At(61.0);
        // The interstitial is due half a second after "1" appeared, shortly after 61 s. The pause
        // comes just before that, and the ad may follow only once the window is back.
        rig.host.Pause(true);
        At(90);
        Assert.Equal(0, ads.InterstitialsShown);
        rig.host.Pause(false);
        At(90.2);
        Assert.Equal(1, ads.InterstitialsShown);
    }

    [Fact]
    public void The_screen_managers_count_to_the_break_stands_still_while_the_window_is_away()
    {
        rig.Screens.DelayForAdBreak = 5;
        rig.Screens.Show("game");
        clock = 0;
        At(3);
        rig.host.Pause(true);
        At(300);
        Assert.False(IsOpen);
        Assert.Equal(3, rig.Screens.TimePassedSinceAd);
        rig.host.Pause(false);
        // Three of the five seconds were counted before the pause, so two remain from 300 s: still
        // closed at 301.9, open by 302.2.
        At(301.9);
        Assert.False(IsOpen);
        At(302.2);
        Assert.True(IsOpen);
    }
}
