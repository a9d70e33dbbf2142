/*
 * Checks the button that slides in with a video offer, drains for ten seconds and slides away
 * again. Showing the game screen starts a cycle: the timer asks for a ready video, waits out the
 * appear time, slides in for half a second, drains, and slides out before the next wait. EnterGame
 * zeroes the clock at that point and At runs the scene on to a given second, so the expected times
 * are sums of these stages. The tests then break into a stage with a tap, a pause, another ad or
 * the way back, and check whether a new cycle follows.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

/// <summary>The timer button on the manual clock, with an appear time of 20 s and a drain of 10 s.</summary>
public sealed class RewardedAdTimerTests : IDisposable
{
    // A power of two, so that seconds are whole numbers of frames and no wait drifts.
    private const float Frame = 1f / 16;

    private readonly SceneRig rig;
    private readonly ScriptedAds ads = new();
    private readonly RecordingAnalytics analytics = new();
    private readonly RewardedAdTimer timer;
    private readonly UiRect button;
    private readonly Vector2 offScreen, onScreen;
    private double clock;

    public RewardedAdTimerTests()
    {
        rig = new SceneRig();
        Analytics.Service = analytics;
        timer = rig.Find<RewardedAdTimer>();
        // Both times are set before the game screen is shown, as that is what starts a cycle.
        timer.appearDelayTime = 20;
        timer.fillDelayTime = 10;
        button = timer.GetComponent<UiRect>()!;
        // Read before a cycle has moved the button, so this is its resting place.
        offScreen = button.AnchoredPosition;
        onScreen = timer.finalDestinationTr!.AnchoredPosition;
        // The ad break stays out of the way.
        rig.Screens.DelayForAdBreak = 100_000;
    }

    /// <summary>
    /// The analytics slot is static, so it is emptied to keep this recorder out of later tests.
    /// </summary>
    public void Dispose()
    {
        ads.Dispose();
        Analytics.Service = null;
        rig.Dispose();
    }

    private void EnterGame()
    {
        rig.Screens.Show("game");
        clock = 0;
    }

    /// <summary>Runs the clock on to <paramref name="seconds"/> after the game screen was entered.</summary>
    private void At(double seconds)
    {
        float left = (float)(seconds - clock);
        if (left > 0) rig.host.StepSeconds(left, Frame);
        clock = seconds;
    }

    /// <summary>
    /// Half a unit of slack absorbs the end of a slide. During a slide neither this nor Away holds,
    /// and the tests use that to catch the button on the move.
    /// </summary>
    private bool Out => Vector2.Distance(button.AnchoredPosition, onScreen) < 0.5f;
    private bool Away => Vector2.Distance(button.AnchoredPosition, offScreen) < 0.5f;

    private int Hints => rig.Currency.GetAmount("hints");

    /// <summary>
    /// Closing the confirmation is what sets off the next cycle after a paid video, so the test has
    /// to do it; it first makes sure the popup is open.
    /// </summary>
    private void CloseConfirmation()
    {
        var granted = rig.Find<RewardAdGrantedPopup>();
        Assert.Contains(granted, rig.Popups.ActivePopups);
        granted.Hide(false);
    }

    [Fact]
    public void It_arrives_after_the_appear_time_drains_in_steps_leaves_and_returns_after_the_appear_time_again()
    {
        // The timeline: wait to 20, out by 20.5, drained at 30.5, away by 31. The second wait then
        // ends at 51, and the button is out again by 51.5.
        EnterGame();
        At(19.9);
        Assert.True(Away);
        At(20.25);
        Assert.True(timer.IsSlidingIn);
        Assert.False(Away || Out);
        At(20.5);
        Assert.True(Out);
        Assert.Equal("2", timer.hintText!.Text);
        // The probes fall halfway between two steps of the drain: k = 1 looks at 21.0 s and
        // expects 0.9, k = 9 looks at 29.0 s and expects 0.1.
        for (int k = 1; k <= 9; k++)
        {
            At(20.5 + k - 0.5);
            Assert.Equal(1f - k * 0.1f, timer.Fill, 3);
            Assert.True(Out);
        }
        At(30.45);
        Assert.True(Out);
        At(30.75);
        Assert.False(Out || Away);
        At(31.0);
        Assert.True(Away);
        // The drain is over and the next wait is already running.
        Assert.Null(timer.DelayRoutine);
        Assert.NotNull(timer.AppearRoutine);
        At(50.9);
        Assert.True(Away);
        At(51.5);
        Assert.True(Out);
    }

    [Fact]
    public void With_no_video_ready_it_stays_away_and_asks_again_every_fifteen_seconds()
    {
        ads.RewardedReady = false;
        EnterGame();
        // One second past the first retry, so the video becomes ready too late for it. The retry
        // at 30 s plus the wait of 20 s gives 50 s, and the slide ends at 50.5.
        At(16);
        ads.RewardedReady = true;
        // The retry at 15 s found none; the one at 30 s starts the wait.
        At(49.9);
        Assert.True(Away);
        At(50.5);
        Assert.True(Out);
    }

    [Fact]
    public void Going_back_cancels_a_pending_retry()
    {
        ads.RewardedReady = false;
        EnterGame();
        At(5);
        Assert.True(timer.IsInvoking());
        rig.Screens.Back();
        Assert.False(timer.IsInvoking());
        ads.RewardedReady = true;
        // Had the retry at 15 s survived, the button would have come out at 35.5 s and still be
        // draining now.
        At(40);
        Assert.Null(timer.AppearRoutine);
        Assert.True(Away);
    }

    [Fact]
    public void Going_back_from_the_game_screen_slides_it_away_within_a_tenth_of_a_second_and_stops_everything()
    {
        EnterGame();
        At(24);
        Assert.True(Out);
        rig.Screens.Back();
        // Two frames, the first frame mark beyond a tenth of a second.
        At(24.125);
        Assert.True(Away);
        Assert.Null(timer.AppearRoutine);
        Assert.Null(timer.DelayRoutine);
        Assert.False(timer.IsInvoking());
        Assert.Equal(0, timer.appearDelayTimeCounter);
        At(120);
        Assert.True(Away);
    }

    [Fact]
    public void A_watched_video_pays_confirms_and_the_next_cycle_starts_when_the_confirmation_closes()
    {
        EnterGame();
        At(23);
        int before = Hints;
        timer.OnClick();
        Assert.Equal(1, ads.RewardedShown);
        Assert.Equal(before + 2, Hints);
        Assert.Equal(["TimerHintAdReward"], analytics.Events);
        Assert.Equal("You received 2 hints.", rig.Find<RewardAdGrantedPopup>().messageText!.Text);
        At(23.125);
        Assert.True(Away);
        // The confirmation is still open, and no wait may run behind it. The clock is zeroed at
        // its close, and the button must take the full 20 s from there.
        At(60);
        Assert.True(Away);
        CloseConfirmation();
        clock = 0;
        At(19.9);
        Assert.True(Away);
        At(20.5);
        Assert.True(Out);
    }

    [Fact]
    public void A_skipped_video_pays_nothing_and_starts_no_cycle()
    {
        ads.Outcomes.Enqueue(false);
        EnterGame();
        At(25);
        int before = Hints;
        timer.OnClick();
        Assert.Equal(before, Hints);
        Assert.Empty(analytics.Events);
        Assert.Empty(rig.Popups.ActivePopups);
        At(120);
        Assert.True(Away);
    }

    [Fact]
    public void A_tap_while_it_slides_in_never_starts_a_second_cycle()
    {
        // A skipped video starts no new cycle, so one that turns up later could only come from the
        // slide that was cut short.
        ads.Outcomes.Enqueue(false);
        EnterGame();
        At(20.25);
        Assert.True(timer.IsSlidingIn);
        timer.OnClick();
        Assert.Equal(1, ads.RewardedShown);
        // The slide-in must not go on to drain, leave and start a cycle of its own.
        At(120);
        Assert.True(Away);
        Assert.Null(timer.DelayRoutine);
        Assert.Null(timer.AppearRoutine);
    }

    [Fact]
    public void Taps_while_its_video_plays_ask_for_one_video()
    {
        ads.HoldVideos = true;
        EnterGame();
        At(22);
        timer.OnClick();
        timer.OnClick();
        Assert.Equal(1, ads.RewardedShown);
        int before = Hints;
        ads.FinishVideo();
        Assert.Equal(before + 2, Hints);
    }

    [Fact]
    public void It_waits_for_a_full_screen_ad_to_close_before_it_slides_in()
    {
        ads.HoldVideos = true;
        EnterGame();
        At(15);
        // This video does not come from the timer. It covers the moment at 20 s when the button
        // would have slid in.
        AdsHook.rewardCallBack.Add(_ => { });
        AdsHook.ShowRewardedVideo();
        At(40);
        Assert.True(Away);
        ads.FinishVideo();
        // The wait ran out under the video, so only the half-second slide is left after the close
        // and no new wait is added.
        At(40.7);
        Assert.True(Out);
    }

    [Fact]
    public void Starting_a_cycle_again_stops_the_old_one()
    {
        EnterGame();
        At(10);
        // The new count starts at 10 s, which moves the arrival from 20 s to 30 s. If the old
        // count were still alive, the button would be out at 29.9.
        timer.SetupRoutine();
        At(29.9);
        Assert.True(Away);
        At(30.5);
        Assert.True(Out);
        // One count, so the next arrival is one appear time after it leaves.
        At(41);
        Assert.True(Away);
        At(60.9);
        Assert.True(Away);
        At(61.5);
        Assert.True(Out);
    }

    [Fact]
    public void A_tap_when_the_video_is_gone_says_so_and_starts_the_cycle_again()
    {
        EnterGame();
        At(22);
        // The video was ready when the button came out and is withdrawn just before the tap, so
        // the timer has to ask again at the tap. The next try is at 37 s, the wait ends at 57 s,
        // and the slide is done by 57.5.
        ads.RewardedReady = false;
        timer.OnClick();
        Assert.Equal(0, ads.RewardedShown);
        Assert.Equal("Video ad not available.", Toast.current!.Message);
        At(22.125);
        Assert.True(Away);
        ads.RewardedReady = true;
        // The retry 15 s after the tap finds a video; it arrives one appear time later.
        At(56.9);
        Assert.True(Away);
        At(57.5);
        Assert.True(Out);
    }

    [Fact]
    public void A_confirmation_that_cannot_open_still_pays_and_starts_the_next_cycle()
    {
        timer.rewardGrantedPopupId = "no_such_popup";
        EnterGame();
        At(22);
        int before = Hints;
        // The error has to be announced before the tap, because the tap logs it at once.
        rig.host.ExpectError("[PopupController] Popup with id no_such_popup does not exist");
        timer.OnClick();
        Assert.Equal(before + 2, Hints);
        Assert.Contains("[PopupController] Popup with id no_such_popup does not exist", rig.host.Log.Errors);
        // With no confirmation to wait for, the next cycle counts from the tap itself.
        clock = 0;
        At(19.9);
        Assert.True(Away);
        At(20.5);
        Assert.True(Out);
    }

    [Fact]
    public void With_the_window_away_it_neither_comes_nor_drains_nor_leaves()
    {
        EnterGame();
        At(10);
        rig.host.Pause(true);
        At(100);
        Assert.True(Away);
        // Ninety seconds away add nothing to the count. Ten seconds are left from 100 s, so the
        // button is out by 110.5.
        Assert.Equal(10, timer.appearDelayTimeCounter);
        rig.host.Pause(false);
        At(109.9);
        Assert.True(Away);
        At(110.5);
        Assert.True(Out);

        At(112.75);
        // Steps fell at 110.5, 111.5 and 112.5 s, which takes the fill from 1 to 0.7.
        Assert.Equal(0.7f, timer.Fill, 3);
        rig.host.Pause(true);
        At(300);
        Assert.True(Out);
        Assert.Equal(0.7f, timer.Fill, 3);
        rig.host.Pause(false);
        // The rest of the drain: what was left when the window went away.
        At(307.7);
        // The drain was to end at 120.5 s, so 7.75 s were left at the pause. Counted from 300 s it
        // ends at about 307.75, and the slide out is done half a second later.
        Assert.True(Out);
        At(308.3);
        Assert.True(Away);
    }

    [Fact]
    public void A_video_that_cannot_be_shown_says_so_and_leaves_the_button_draining()
    {
        EnterGame();
        At(22);
        // Set only once the button is out, so the video counts as ready right up to its display.
        ads.VideosFailToDisplay = true;
        int before = Hints;
        timer.OnClick();
        Assert.Equal("The video could not be shown.", Toast.current!.Message);
        Assert.Equal(before, Hints);
        Assert.Empty(rig.Popups.ActivePopups);
        At(22.5);
        Assert.True(Out);
        // Unlike a skipped or a missing video, a failed display leaves the button out and its
        // drain running, so the player can tap again.
        Assert.NotNull(timer.DelayRoutine);

        // The offer still works.
        ads.VideosFailToDisplay = false;
        timer.OnClick();
        Assert.Equal(before + 2, Hints);
    }
}
