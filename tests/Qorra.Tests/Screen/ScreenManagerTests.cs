/*
 * Checks how ScreenManager switches screens, keeps its back stack, shares the back key with
 * popups, counts seconds towards an ad break and runs swipe and fade transitions. The constructor
 * puts fakes into the static Analytics.Service and AdsHook.Instance, builds screens and popups on
 * one canvas, creates the popup manager and then the screen manager, and runs one tick, so a test
 * begins on the main screen. Tests switch screens or press back, move time on with
 * ShellKit.StepSeconds, and read recorded calls, counters, alpha and position. Dispose takes the
 * static fakes out again.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Tests;

public sealed class ScreenManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists before the first
    /// scene object is made.
    /// </summary>
    private readonly HeadlessHost test = new();
    private readonly RecordingAnalytics analytics = new();
    private readonly FakeAds ads = new();
    private readonly RecordingScreen main, game, settings;
    private readonly RecordingPopup adBreak, blocker, plain;
    private readonly ScreenManager manager;
    private readonly PopupManager popups;

    private HeadlessHost Host => test;

    public ScreenManagerTests()
    {
        // Both fakes go in before the managers are created, so whatever start-up reports or asks
        // already reaches them.
        Analytics.Service = analytics;
        AdsHook.Instance = ads;
        var canvas = ShellKit.MakeCanvas();
        main = MakeScreen(canvas, "main");
        game = MakeScreen(canvas, "game");
        settings = MakeScreen(canvas, "settings");
        adBreak = MakePopup(canvas, "AdBreak", true);
        blocker = MakePopup(canvas, "blocker", false);
        plain = MakePopup(canvas, "plain", true);
        // The popup registered as AdBreak is the one the ad count opens, so this id has to stay as
        // it is.
        popups = ShellKit.Configured<PopupManager>("Popups", p => p.popupInfos =
        [
            new PopupInfo("AdBreak", adBreak), new PopupInfo("blocker", blocker), new PopupInfo("plain", plain),
        ]);
        // The screens and the delay are set while the object is inactive, because its creation
        // step hides the screens and shows home. A delay of 5 keeps the ad tests to a few seconds.
        manager = ShellKit.Configured<ScreenManager>("Screens", m =>
        {
            m.screens = [main, game, settings];
            m.DelayForAdBreak = 5;
        });
        Host.Step(ShellKit.Tick);
    }

    public void Dispose()
    {
        // These are static and would otherwise carry this test's fakes into the next one.
        Analytics.Service = null;
        AdsHook.Instance = null;
        test.Dispose();
    }

    private static RecordingScreen MakeScreen(Canvas canvas, string id)
    {
        var r = ShellKit.Stretch(canvas.SceneObject, id);
        var s = r.SceneObject.AddComponent<RecordingScreen>();
        s.id = id;
        return s;
    }

    private static RecordingPopup MakePopup(Canvas canvas, string id, bool backCloses)
    {
        var r = ShellKit.Stretch(canvas.SceneObject, id);
        var p = r.SceneObject.AddComponent<RecordingPopup>();
        p.canAndroidBackClosePopup = backCloses;
        // Four ticks of 1/16 s. PressBack runs only one, so a popup closed by the key is still in
        // the Hidding state when a test looks at it.
        p.animDuration = 0.25f;
        p.animType = Popup.AnimType.Fade;
        return p;
    }

    /// <summary>
    /// The tick after the press gives the managers a frame to react in, and makes two calls in a
    /// row two separate presses.
    /// </summary>
    private void PressBack()
    {
        Host.Back();
        Host.Step(ShellKit.Tick);
    }

    [Fact]
    public void Start_up_hides_every_screen_and_shows_home_with_an_empty_back_stack()
    {
        Assert.Equal("main", manager.CurrentScreenId);
        Assert.Empty(manager.BackStack);
        Assert.Equal(1f, main.CG.Alpha);
        Assert.True(main.CG.Interactable && main.CG.ReceivesInput);
        foreach (var s in new[] { game, settings })
        {
            Assert.Equal(0f, s.CG.Alpha);
            Assert.False(s.CG.Interactable || s.CG.ReceivesInput);
            Assert.Equal(["Initialize", "OnHiding"], s.calls);
        }
        // Home is hidden along with the others first and shown afterwards, so its list is theirs
        // plus OnShowing.
        Assert.Equal(["Initialize", "OnHiding", "OnShowing"], main.calls);
    }

    /// <summary>
    /// The stack holds the screens that were left, oldest first. Going main, settings, game gives
    /// [main, settings]; Back takes settings off and shows it, and game is not pushed, which leaves
    /// [main].
    /// </summary>
    [Fact]
    public void Forward_switches_push_and_back_pops_without_pushing()
    {
        var switches = new List<string>();
        // Subscribed after start-up, so the first showing of main is not in the list; a step back
        // raises the event just as a step forward does.
        manager.OnSwitchingScreens += (from, to) => switches.Add(from + ">" + to);
        manager.Show("settings");
        manager.Show("game");
        Assert.Equal(["main", "settings"], manager.BackStack);
        manager.Back();
        Assert.Equal("settings", manager.CurrentScreenId);
        Assert.Equal(["main"], manager.BackStack);
        Assert.Equal(["main>settings", "settings>game", "game>settings"], switches);
        // Leaving the game has to stop its fill animation, once per leave.
        Assert.Equal(1, game.fillStops);
    }

    [Fact]
    public void Show_of_the_current_screen_does_nothing()
    {
        manager.Show("game");
        var calls = game.calls.Count;
        manager.Show("game");
        Assert.Equal(calls, game.calls.Count);
        // A second push would have given [main, game], and Back would then lead from the game to
        // the game.
        Assert.Equal(["main"], manager.BackStack);
    }

    [Fact]
    public void Unknown_screen_logs_both_errors_and_changes_nothing()
    {
        // One expectation is enough for both messages, as each contains the id.
        Host.ExpectError("nowhere");
        manager.Show("nowhere");
        Assert.Contains("[ScreenTransitionController] No Screen exists with the id nowhere", Host.Log.Errors);
        Assert.Contains("[ScreenController] Could not find screen with the given screenId: nowhere", Host.Log.Errors);
        Assert.Equal("main", manager.CurrentScreenId);
        Assert.Empty(manager.BackStack);
    }

    [Fact]
    public void BackTo_an_id_on_the_stack_goes_there_and_an_unknown_id_goes_home()
    {
        manager.Show("settings");
        manager.Show("game");
        // The stack is [main, settings] here. Going back to main drops settings as well, without
        // showing it on the way.
        manager.BackTo("main");
        Assert.Equal("main", manager.CurrentScreenId);
        Assert.Empty(manager.BackStack);

        manager.Show("settings");
        manager.Show("game");
        // An id that is not on the stack counts as a request for home, not as an error.
        manager.BackTo("nowhere");
        Assert.Equal("main", manager.CurrentScreenId);
        Assert.Empty(manager.BackStack);
        // Going home is not finishing a picture.
        Assert.DoesNotContain("LevelCompleted", analytics.Events);
    }

    [Fact]
    public void Home_clears_the_stack_and_does_nothing_on_the_home_screen()
    {
        // Already at home, so there is no switch and no analytics event.
        manager.Home();
        Assert.Empty(analytics.Events);
        manager.Show("settings");
        manager.Show("game");
        manager.Home();
        Assert.Equal("main", manager.CurrentScreenId);
        Assert.Empty(manager.BackStack);
        Assert.DoesNotContain("LevelCompleted", analytics.Events);
    }

    [Fact]
    public void Back_key_on_home_quits_and_elsewhere_with_an_empty_stack_only_warns()
    {
        manager.Show("settings");
        // Leaves settings on show with nothing to go back to, a state that normal switching does
        // not produce.
        manager.ClearBackStack();
        PressBack();
        Assert.Contains("[ScreenController] There is no screen on the back stack to go back to.", Host.Log.Warnings);
        Assert.Equal("settings", manager.CurrentScreenId);
        Assert.False(Application.QuitRequested);

        // The same key quits only when home is the current screen.
        manager.Home();
        PressBack();
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Back_key_closes_the_top_popup_first_and_a_popup_that_refuses_swallows_it()
    {
        manager.Show("settings");
        popups.Show("plain");
        popups.Show("AdBreak");
        // AdBreak was shown last and so is on top. It takes the first press alone: plain stays
        // open and the screen does not change.
        PressBack();
        Assert.Equal(Popup.State.Hidding, adBreak.CurrentState);
        Assert.NotEqual(Popup.State.Hidding, plain.CurrentState);
        Assert.Equal("settings", manager.CurrentScreenId);
        // AdBreak is still fading out but no longer takes the key, so this press goes to plain.
        PressBack();
        Assert.Equal(Popup.State.Hidding, plain.CurrentState);
        Assert.Equal("settings", manager.CurrentScreenId);

        popups.Show("blocker");
        PressBack();
        // A second press shows that the refusal holds each time and does not let the key through
        // to the screens later.
        PressBack();
        Assert.NotEqual(Popup.State.Hidding, blocker.CurrentState);
        Assert.Equal("settings", manager.CurrentScreenId);
        Assert.Equal(["main"], manager.BackStack);

        // Once the blocker is hidden from code, the next press reaches the screens and goes back
        // from settings to main.
        blocker.Hide(true);
        PressBack();
        Assert.Equal("main", manager.CurrentScreenId);
    }

    [Fact]
    public void Ad_break_opens_exactly_when_the_counter_reaches_the_delay()
    {
        ads.interstitialReady = true;
        manager.Show("game");
        // The counter moves in whole seconds: 4.5 s gives 4, and the half second below completes
        // the fifth and opens the popup.
        ShellKit.StepSeconds(Host, 4.5f);
        Assert.Equal(4, manager.TimePassedSinceAd);
        Assert.Equal(Popup.State.Hidden, adBreak.CurrentState);
        ShellKit.StepSeconds(Host, 0.5f);
        Assert.Equal(5, manager.TimePassedSinceAd);
        Assert.Equal(Popup.State.Showing, adBreak.CurrentState);
        // it keeps its value until the popup restarts the routine
        ShellKit.StepSeconds(Host, 3f);
        Assert.Equal(5, manager.TimePassedSinceAd);
    }

    [Fact]
    public void Ad_break_without_a_ready_interstitial_restarts_the_wait()
    {
        manager.Show("game");
        ShellKit.StepSeconds(Host, 5f);
        // Nothing was ready at the moment the count reached 5, so it starts again from 0 without
        // opening the popup.
        Assert.Equal(0, manager.TimePassedSinceAd);
        Assert.Equal(Popup.State.Hidden, adBreak.CurrentState);
        // Readiness is looked at only when the count reaches the delay, so becoming ready now
        // opens nothing until another full 5 seconds have gone by.
        ads.interstitialReady = true;
        ShellKit.StepSeconds(Host, 4.5f);
        Assert.Equal(Popup.State.Hidden, adBreak.CurrentState);
        ShellKit.StepSeconds(Host, 0.5f);
        Assert.Equal(Popup.State.Showing, adBreak.CurrentState);
    }

    [Fact]
    public void Ad_break_with_a_counter_past_the_delay_never_fires()
    {
        ads.interstitialReady = true;
        manager.DelayForAdBreak = 2;
        manager.Show("game");
        // Has to come after Show, since entering the game sets the counter to 0.
        manager.TimePassedSinceAd = 3; // equality, not "at least": the counter has passed the delay
        ShellKit.StepSeconds(Host, 4f);
        Assert.Equal(Popup.State.Hidden, adBreak.CurrentState);
        Assert.Equal(7, manager.TimePassedSinceAd);
    }

    [Fact]
    public void Entering_the_game_again_after_home_restarts_one_count_not_a_second_one()
    {
        ads.interstitialReady = true;
        manager.Show("game");
        ShellKit.StepSeconds(Host, 2f);
        manager.Home(); // the count goes on at home
        ShellKit.StepSeconds(Host, 1f);
        Assert.Equal(3, manager.TimePassedSinceAd);
        manager.Show("game");
        Assert.Equal(0, manager.TimePassedSinceAd);
        // Were the old count still running beside the new one, the counter would rise by two a
        // second and the popup would open in the third second. A single count stands at 4 here.
        ShellKit.StepSeconds(Host, 4f);
        Assert.Equal(4, manager.TimePassedSinceAd);
        Assert.Equal(Popup.State.Hidden, adBreak.CurrentState);
        ShellKit.StepSeconds(Host, 1f);
        Assert.Equal(Popup.State.Showing, adBreak.CurrentState);
    }

    /// <summary>
    /// The limit is compared with whole counted seconds: 45.5 s counts as 45, which is not more
    /// than 45, while 46.5 s counts as 46.
    /// </summary>
    [Theory]
    [InlineData(45.5f, 0)]
    [InlineData(46.5f, 1)]
    public void Back_from_the_game_shows_an_interstitial_only_after_more_than_45_seconds(float seconds, int expected)
    {
        // Keeps the ad break popup out of the way for the length of the test.
        manager.DelayForAdBreak = 1000;
        manager.Show("game");
        ShellKit.StepSeconds(Host, seconds);
        manager.Back();
        Assert.Equal(expected, ads.interstitialsShown);
        // the counter stops with the routine
        int counted = manager.TimePassedSinceAd;
        // Back ends the count, whereas after Home it goes on.
        ShellKit.StepSeconds(Host, 2f);
        Assert.Equal(counted, manager.TimePassedSinceAd);
    }

    /// <summary>
    /// Same comparison with a lower limit: 30.5 s counts as 30 and shows nothing, 31.5 s counts as
    /// 31. The fake counts each request, whether or not it reports an interstitial as ready.
    /// </summary>
    [Theory]
    [InlineData(30.5f, 0)]
    [InlineData(31.5f, 1)]
    public void Home_shows_an_interstitial_only_after_more_than_30_seconds(float seconds, int expected)
    {
        manager.DelayForAdBreak = 1000;
        manager.Show("game");
        ShellKit.StepSeconds(Host, seconds);
        manager.Home();
        Assert.Equal(expected, ads.interstitialsShown);
    }

    [Fact]
    public void Without_an_ads_object_interstitials_are_skipped_and_the_ad_break_never_opens()
    {
        // With no ads object there is nothing to ask for readiness. The count runs past the delay
        // of 2 without opening the popup, and switching screens must still work.
        AdsHook.Instance = null;
        manager.DelayForAdBreak = 2;
        manager.Show("game");
        ShellKit.StepSeconds(Host, 5f);
        Assert.Equal(Popup.State.Hidden, adBreak.CurrentState);
        manager.Back();
        Assert.Equal("main", manager.CurrentScreenId);
    }

    [Fact]
    public void Rewarded_timer_is_set_up_on_every_public_show_and_removed_on_back()
    {
        var timer = new FakeTimer();
        manager.rewardedAdTimer = timer;
        manager.Show("settings");
        manager.Show("game");
        manager.Show("game");
        // Three calls but two setups: the repeated Show of the current screen returns before the
        // timer is touched.
        Assert.Equal(2, timer.setups);
        manager.Back();
        Assert.Equal(1, timer.removes);
    }

    private sealed class FakeTimer : IRewardedAdTimer
    {
        public int setups, removes;
        public void SetupRoutine() => setups++;
        public void RemoveRoutines() => removes++;
    }

    /// <summary>
    /// A step forward brings the screen in from the right at +1080, a step back from the left at
    /// -1080, and both end at 0.
    /// </summary>
    [Theory]
    [InlineData(false, 1080f, 0f)]
    [InlineData(true, -1080f, 0f)]
    public void Swipe_show_slides_in_from_the_side_of_the_step(bool back, float from, float to)
    {
        settings.showTransition = new TransitionInfo
        {
            animate = true, animationType = TransitionInfo.Type.Swipe, animationDuration = 0.5f, animationStyle = UIAnimation.Style.Linear,
        };
        if (back)
        {
            manager.Show("settings");
            manager.Show("game");
            // No time passes between these calls, so the slide begun by the first Show has not
            // moved yet, and Back starts a new one from the other side.
            manager.Back();
        }
        else
        {
            manager.Show("settings");
        }
        var rect = settings.RectT!;
        Assert.Equal(from, rect.AnchoredPosition.X, 0.01f);
        // Half of the 0.5 s duration with linear motion gives half the way, 540 from either side.
        // The next step runs past the end to show that the screen stops at 0.
        ShellKit.StepSeconds(Host, 0.25f);
        Assert.Equal(from / 2, rect.AnchoredPosition.X, 0.01f);
        ShellKit.StepSeconds(Host, 0.5f);
        Assert.Equal(to, rect.AnchoredPosition.X, 0.01f);
        Assert.Equal(1f, settings.CG.Alpha);
    }

    [Fact]
    public void A_paced_swipe_runs_a_frame_every_display_period_through_the_slide_then_the_loop_rests()
    {
        settings.showTransition = new TransitionInfo
        {
            animate = true, animationType = TransitionInfo.Type.Swipe, animationDuration = 0.35f, animationStyle = UIAnimation.Style.EaseOut,
        };
        // Lets start-up activity settle, so the frames counted below belong to the slide.
        Host.RunPaced(1f);
        manager.Show("settings");

        int frames = Host.RunPaced(0.35f);
        // Centred on 21 frames, which over 0.35 s makes 60 a second, with one frame of slack on
        // either side.
        Assert.InRange(frames, 20, 22);
        Assert.Equal(0f, settings.RectT!.AnchoredPosition.X, 0.01f);
        Host.RunPaced(1f);
        // A transition that kept asking for frames after its end would hold the loop awake; the
        // message then gives the reason.
        Assert.True(Host.Loop.IsStill, $"awake: {Host.Loop.AwakeReason}");
    }

    /// <summary>
    /// The mirror image of showing: a step forward pushes the old screen out to the left, a step
    /// back to the right.
    /// </summary>
    [Theory]
    [InlineData(false, -1080f)]
    [InlineData(true, 1080f)]
    public void Swipe_hide_slides_out_and_ends_invisible(bool back, float to)
    {
        var swipe = new TransitionInfo
        {
            animate = true, animationType = TransitionInfo.Type.Swipe, animationDuration = 0.5f, animationStyle = UIAnimation.Style.Linear,
        };
        settings.hideTransition = swipe;
        manager.Show("settings");
        if (back) manager.Back();
        else manager.Show("game");
        var rect = settings.RectT!;
        // Right after the switch the screen is still in place and fully visible, because the slide
        // needs it on show. After 0.75 s, past the 0.5 s duration, it is off to the side,
        // invisible and closed to input.
        Assert.Equal(0f, rect.AnchoredPosition.X, 0.01f);
        Assert.Equal(1f, settings.CG.Alpha);
        ShellKit.StepSeconds(Host, 0.75f);
        Assert.Equal(to, rect.AnchoredPosition.X, 0.01f);
        Assert.Equal(0f, settings.CG.Alpha);
        Assert.False(settings.CG.Interactable);
    }

    [Fact]
    public void Fade_transitions_run_the_alpha_and_raise_their_callbacks()
    {
        int raised = 0;
        var fade = new TransitionInfo
        {
            animate = true, animationType = TransitionInfo.Type.Fade, animationDuration = 0.5f, animationStyle = UIAnimation.Style.Linear,
        };
        fade.onTransition.AddListener(() => raised++);
        settings.showTransition = fade;
        manager.Show("settings");
        Assert.Equal(0f, settings.CG.Alpha);
        // The callback comes in the same call as Show, before any frame has run.
        Assert.Equal(1, raised);
        // Half of 0.5 s with a linear style gives an alpha of 0.5; the next step goes beyond the
        // end and must stay at 1.
        ShellKit.StepSeconds(Host, 0.25f);
        Assert.Equal(0.5f, settings.CG.Alpha, 0.01f);
        ShellKit.StepSeconds(Host, 0.5f);
        Assert.Equal(1f, settings.CG.Alpha);
    }

    [Fact]
    public void Immediate_hide_with_an_animated_transition_is_invisible_in_the_same_call()
    {
        settings.hideTransition = new TransitionInfo { animate = true, animationType = TransitionInfo.Type.Fade, animationDuration = 0.5f };
        manager.Show("settings");
        // No frame runs between this call and the checks, so the second argument has to skip the
        // 0.5 s fade and set the final state directly.
        settings.Hide(false, true);
        Assert.Equal(0f, settings.CG.Alpha);
        Assert.False(settings.CG.Interactable || settings.CG.ReceivesInput);
    }
}
