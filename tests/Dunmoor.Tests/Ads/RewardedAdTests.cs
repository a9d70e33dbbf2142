/*
 * Plays rewarded videos through AdsMediation on a headless host and checks what the game hears
 * about them. A typical test builds an AdsFixture with its own settings and country, steps game
 * time until an ad is ready, subscribes to the static rewardCallBack list, shows the video and
 * compares the outcomes heard with those expected. Subscribing comes before showing, because a
 * refused or failed request answers inside the show call. The country decides the network, so the
 * theories run one story over both.
 */
namespace Dunmoor.Tests;

public sealed class RewardedAdTests
{
    private const string Fast = """{"latencySeconds": 0.5}""";

    /// <summary>Adds a handler that removes itself, as the game's callers do, and returns what it heard.</summary>
    private static List<bool> Subscribe()
    {
        // A new list per call lets a test with two requests tell which subscriber heard which
        // answer.
        var heard = new List<bool>();
        void OnAdComplete(bool earned)
        {
            heard.Add(earned);
            // Removes itself while the callbacks are being run, so the code that walks the list
            // has to survive a change to it mid-call.
            AdsMediation.rewardCallBack.Remove(OnAdComplete);
        }
        AdsMediation.rewardCallBack.Add(OnAdComplete);
        return heard;
    }

    [Fact]
    public void A_paced_rewarded_video_counts_down_at_the_display_rate_and_pays_when_its_time_is_up()
    {
        using var f = new AdsFixture(Fast, country: "United States");
        var ads = f.Create();
        f.StepUntil(ads.IsRewardedVideoReadyForAnyNetwork, what: "a rewarded ad");
        var heard = Subscribe();
        ads.ShowRewardedVideo();

        // Stops 0.1 s short of the end and keeps the number of frames run. With a 5 s video that
        // is 4.9 × 60 = 294, so the check accepts 293 to 295.
        int frames = f.Host.RunPaced(AdPresenter.RewardedSeconds - 0.1f);
        // Nothing the countdown does lets the loop rest: a frame every display period.
        Assert.InRange(frames, (int)((AdPresenter.RewardedSeconds - 0.1f) * 60) - 1, (int)((AdPresenter.RewardedSeconds - 0.1f) * 60) + 1);
        Assert.NotNull(f.Presenter.SkipButton);
        f.Host.RunPaced(0.2f);
        Assert.Null(f.Presenter.SkipButton);
        f.Presenter.Close();
        f.Host.RunPaced(1f);
        Assert.Equal([true], heard);
    }

    [Theory]
    [InlineData("United States", AdsMediation.Google, true)]
    [InlineData("United States", AdsMediation.Google, false)]
    [InlineData("Korea", AdsMediation.Applovin, true)]
    [InlineData("Somalia", AdsMediation.Applovin, false)]
    public void A_self_removing_subscriber_hears_one_outcome_for_a_watched_or_skipped_video(string country, string network, bool watch)
    {
        using var f = new AdsFixture(Fast, country: country);
        var ads = f.Create();
        Assert.Equal(network, ads.NetworkSelected);
        f.StepUntil(ads.IsRewardedVideoReadyForAnyNetwork, what: "a rewarded ad");

        var heard = Subscribe();
        ads.ShowRewardedVideo();
        Assert.Equal(AdKind.Rewarded, f.Presenter.Showing);
        Assert.True(ads.LastRewardedWasShown);
        Assert.True(ads.BlocksInput);
        Assert.NotNull(f.Presenter.SkipButton);
        Assert.Null(f.Presenter.CloseButton);
        if (watch)
        {
            // Half a second before the end nothing may be paid yet; the one-second step below then
            // lands half a second past it, where the close button replaces skip.
            f.Host.StepSeconds(AdPresenter.RewardedSeconds - 0.5f);
            Assert.Empty(heard);
            f.Host.StepSeconds(1);
            Assert.Null(f.Presenter.SkipButton);
            Assert.NotNull(f.Presenter.CloseButton);
            f.Presenter.Close();
        }
        else
        {
            f.Host.StepSeconds(2);
            f.Presenter.SkipButton!.Press();
        }
        // Two more seconds give a repeated outcome time to arrive, and the one-element list below
        // would then not match.
        f.Host.StepSeconds(2);

        Assert.Equal([watch], heard);
        Assert.Null(f.Presenter.Showing);
        Assert.Empty(AdsMediation.rewardCallBack);
        Assert.True(f.Log.Contains(network == AdsMediation.Google ? "Show Google Rewarded Ad" : "Show Applovin Rewarded Ad"));
        // Dismissal is logged for both endings, the reward only for a watched video.
        if (network == AdsMediation.Applovin)
        {
            Assert.Equal(watch, f.Log.Contains("Rewarded ad received reward"));
            Assert.True(f.Log.Contains("Rewarded ad dismissed"));
        }
        f.StepUntil(ads.IsRewardedVideoReadyForAnyNetwork, what: "the next rewarded ad");
    }

    [Fact]
    public void A_handler_that_stays_subscribed_is_called_once_for_its_ad_and_never_for_a_later_one()
    {
        // The watch action lets the video run out and close with no button pressed, so the test
        // only waits for Showing to become null.
        using var f = new AdsFixture("""{"latencySeconds": 0.5, "rewardedAction": "watch"}""", country: "Korea");
        var ads = f.Create();
        f.StepUntil(ads.IsRewardedVideoReadyForAnyNetwork, what: "a rewarded ad");
        var careless = new List<bool>();
        AdsMediation.rewardCallBack.Add(careless.Add);   // never removes itself
        ads.ShowRewardedVideo();
        f.StepUntil(() => f.Presenter.Showing == null, what: "the end of the video");
        Assert.Equal([true], careless);

        f.StepUntil(ads.IsRewardedVideoReadyForAnyNetwork, what: "the next rewarded ad");
        var next = Subscribe();
        ads.ShowRewardedVideo();
        f.StepUntil(() => f.Presenter.Showing == null, what: "the second video");
        // The first handler still has one entry although it never unsubscribed, so its
        // subscription ended with its own ad.
        Assert.Equal([true], careless);
        Assert.Equal([true], next);
    }

    [Theory]
    [InlineData("United States")]
    [InlineData("Korea")]
    public void A_request_that_shows_nothing_answers_false_at_once(string country)
    {
        using var f = new AdsFixture("""{"latencySeconds": 0.5, "fillRate": 0}""", country: country);
        var ads = f.Create();
        // Two seconds is four times the latency, so not being ready means the request went
        // unfilled and not that it is still loading.
        f.Host.StepSeconds(2);
        Assert.False(ads.IsRewardedVideoReadyForAnyNetwork());
        var heard = Subscribe();
        ads.ShowRewardedVideo();
        // No frame is stepped between the call and this check, so the false must come from within
        // the show call itself.
        Assert.Equal([false], heard);
        Assert.Null(f.Presenter.Showing);
        if (country == "Korea") Assert.True(f.Log.Contains("Rewarded Not Ready"));
    }

    [Fact]
    public void A_display_failure_answers_false_and_loads_again()
    {
        using var f = new AdsFixture("""{"latencySeconds": 0.5, "rewardedDisplayFailures": ["AdDisplayFailed"]}""", country: "Korea");
        var ads = f.Create();
        f.StepUntil(ads.IsRewardedReady, what: "a rewarded ad");
        var heard = Subscribe();
        ads.ShowRewardedVideo();
        Assert.Equal([false], heard);
        // A skipped video and a failed one both answer false; this flag tells them apart, being
        // true once a video has opened and false here.
        Assert.False(ads.LastRewardedWasShown, "a video that never showed is not one the player skipped");
        Assert.Null(f.Presenter.Showing);
        Assert.True(f.Log.Contains("Rewarded ad failed to display with error code: AdDisplayFailed"));
        f.StepUntil(ads.IsRewardedReady, what: "the reloaded ad");
    }

    [Theory]
    [InlineData("United States")]
    [InlineData("Korea")]
    public void A_video_stands_still_while_the_window_is_away_and_pays_only_once_it_has_played_in_front(string country)
    {
        using var f = new AdsFixture(Fast, country: country);
        var ads = f.Create();
        f.StepUntil(ads.IsRewardedVideoReadyForAnyNetwork, what: "a rewarded ad");
        var heard = Subscribe();
        ads.ShowRewardedVideo();
        f.Host.StepSeconds(2);
        f.Host.Pause(true);
        // A minute away is far longer than the whole video, yet it must stand where it was: 5 s
        // less the 2 s played leaves 3.
        f.Host.StepSeconds(60);
        Assert.Equal(AdKind.Rewarded, f.Presenter.Showing);
        Assert.Equal(3, f.Presenter.SecondsLeft);
        Assert.NotNull(f.Presenter.SkipButton);
        Assert.Null(f.Presenter.CloseButton);
        Assert.Empty(heard);

        f.Host.Pause(false);
        // Played time is now 2 + 2.8 = 4.8 s, just short of the end; the next 0.4 s takes it to
        // 5.2 s and brings the close button.
        f.Host.StepSeconds(2.8f);
        Assert.Null(f.Presenter.CloseButton);
        f.Host.StepSeconds(0.4f);
        Assert.NotNull(f.Presenter.CloseButton);
        f.Presenter.Close();
        Assert.Equal([true], heard);
    }

    [Fact]
    public void No_full_screen_ad_opens_over_another()
    {
        using var f = new AdsFixture(Fast, country: "United States");
        var ads = f.Create();
        f.StepUntil(() => ads.IsRewardedVideoReadyForAnyNetwork() && ads.IsInterstitialReadyForAnyNetwork() && ads.Wrapper.IsAppOpenAdAvailable(),
            what: "every kind of ad");
        var reward = Subscribe();
        ads.ShowRewardedVideo();

        // Counts interstitial callbacks. The refused interstitial still reports closed, once and
        // at once, so a caller waiting on it can go on.
        int closed = 0;
        AdsMediation.interstitialCallBack.Add(() => closed++);
        ads.ShowInterstial();
        Assert.Equal(1, closed);
        var second = Subscribe();
        ads.ShowRewardedVideo();
        Assert.Equal([false], second);
        ads.ShowAppOpenAd();
        Assert.Equal(AdKind.Rewarded, f.Presenter.Showing);
        Assert.True(ads.IsInterstitialReadyForAnyNetwork(), "the refused interstitial is still there for later");
        // Refusing the second request answered its own subscriber and must leave the first one
        // waiting, as its video is still playing.
        Assert.Empty(reward);

        f.Presenter.SkipButton!.Press();
        Assert.Equal([false], reward);
        Assert.Equal(1, closed);
    }

    [Theory]
    [InlineData("India")]
    [InlineData("Korea")]
    public void Availability_notices_come_when_a_video_loads_and_when_one_is_used(string country)
    {
        using var f = new AdsFixture("""{"latencySeconds": 0.5, "rewardedAction": "watch"}""", country: country);
        var seen = new List<bool>();
        void Notice() => seen.Add(AdsMediation.instance!.IsRewardedVideoReadyForAnyNetwork());
        // Hooked up before Create so that the first load's notice is not missed. The event is
        // static, so the finally block unhooks the handler even when a check fails; otherwise it
        // would stay attached during later tests.
        AdsMediation.RewardedAvailabilityChanged += Notice;
        try
        {
            var ads = f.Create();
            f.StepUntil(ads.IsRewardedVideoReadyForAnyNetwork, what: "a rewarded ad");
            f.Host.Step();
            Assert.True(seen.Count > 0 && seen[^1], "the loaded video was announced");
            // Emptied so that the false looked for next can only come from using the video up.
            seen.Clear();
            ads.ShowRewardedVideo();
            Assert.Contains(false, seen);
            f.StepUntil(() => f.Presenter.Showing == null, what: "the end of the video");
            f.StepUntil(ads.IsRewardedVideoReadyForAnyNetwork, what: "the next video");
            f.Host.Step();
            Assert.True(seen[^1], "the next video was announced");
        }
        finally
        {
            AdsMediation.RewardedAvailabilityChanged -= Notice;
        }
    }
}
