/*
 * Checks the timing of ad loads and of the interstitial shown on a timer, by stepping the test
 * host and reading Time.TimeSinceStart or the counters on the ads object. The settings JSON
 * scripts which loads fail, and zero latency leaves the retry delays as the main thing measured.
 * Retry tests compare the gaps between failures with the doubling delays. Timer tests follow
 * adTimerCount up to a delay of 60 seconds, through the countdown ring, a pause and a missing ad.
 */
using Qorra.Engine;

namespace Dunmoor.Tests;

public sealed class RetryAndTimedAdTests
{
    /// <summary>
    /// The delay is 2 to the power of the attempt, with the exponent held at 6: attempt 5 gives 32,
    /// attempt 6 gives 64. Attempt 40 shows that a long run of failures stays at 64.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(40, 64f)]
    public void Retry_delays_double_up_to_64_seconds(int attempt, float seconds) =>
        Assert.Equal(seconds, AdsMediation.RetryDelay(attempt));

    /// <summary>
    /// Each load takes the next entry of the list, and the empty string stands for a fill.
    /// </summary>
    [Fact]
    public void Failed_interstitial_loads_retry_after_doubling_delays_and_one_fill_resets_them()
    {
        // Seven failures, a fill, then one more failure after that ad has been shown.
        const string settings = """
            {"latencySeconds": 0, "interstitialFailures": ["NoFill","NoFill","NetworkError","NoFill","NoFill","NoFill","NoFill","","NoFill"]}
            """;
        using var f = new AdsFixture(settings, country: "Korea");
        var ads = f.Create();
        var failedAt = new List<float>();
        ads.Mediation.OnInterstitialLoadFailedEvent += (_, _) => failedAt.Add(Time.TimeSinceStart);

        // The six waits add up to 2+4+8+16+32+64 = 126 seconds, so 200 leaves room.
        f.StepUntil(() => failedAt.Count == 7, maxSeconds: 200, what: "seven failed loads");
        // Pairs each failure time with the next one, so seven times give six gaps. Zip stops at
        // the shorter sequence, so the exact count of seven above is what guarantees that no delay
        // goes unchecked.
        var gaps = failedAt.Zip(failedAt.Skip(1), (a, b) => b - a).ToArray();
        Assert.All(gaps.Zip(new[] { 2f, 4f, 8f, 16f, 32f, 64f }), g => Assert.InRange(g.First, g.Second - 0.1f, g.Second + 0.2f));
        Assert.True(f.Log.Contains("Interstitial failed to load with error code: NetworkError"));

        // The seventh failure waits 64 seconds again because of the cap, hence a limit just above
        // that.
        f.StepUntil(ads.IsInterstitialReady, maxSeconds: 70, what: "the filled interstitial");
        Assert.Equal(0, ads.interstitialRetryAttempt);
        Assert.True(f.Log.Contains("Interstitial loaded"));
        ads.ShowInterstial();
        f.Host.StepSeconds(AdPresenter.CloseButtonDelay + 0.2f);
        float closedAt = Time.TimeSinceStart;
        ads.Presenter.Close();
        f.StepUntil(() => failedAt.Count == 8, what: "the failure after the shown ad");
        Assert.Equal(1, ads.interstitialRetryAttempt);
        // Ten answers are seven failures, the fill, the failure after the shown ad, and its retry.
        // That retry must come about 2 seconds after the failure, not 64, which proves the fill
        // reset the delay.
        f.StepUntil(() => ads.Mediation.LoadsAnswered(AdsMediation.InterstitialAdUnitId) == 10, what: "the retry");
        Assert.InRange(Time.TimeSinceStart - failedAt[7], 1.9f, 2.2f);
        Assert.True(closedAt < failedAt[7]);
    }

    [Fact]
    public void Rewarded_loads_retry_the_same_way()
    {
        using var f = new AdsFixture("""{"latencySeconds": 0, "rewardedFailures": ["NoFill","NoFill"]}""", country: "Korea");
        var ads = f.Create();
        f.StepUntil(ads.IsRewardedReady, maxSeconds: 20, what: "the rewarded ad");
        Assert.Equal(0, ads.rewardedRetryAttempt);
        Assert.Equal(2, f.Log.Entries.Count(e => e.Message == "Rewarded ad failed to load with error code: NoFill"));
        // Only a lower bound, 2 + 4 = 6 seconds less a small tolerance; the 20-second limit above
        // catches retries that come too late.
        Assert.True(Time.TimeSinceStart >= 6f - 0.1f, "two retries wait 2 s and 4 s");
    }

    [Fact]
    public void The_timed_interstitial_counts_down_its_last_five_seconds_on_the_ring_then_shows()
    {
        using var f = new AdsFixture("""{"latencySeconds": 0}""");
        var ads = f.Create(a =>
        {
            a.isTimeBaseAdAllowed = true;
            a.timeDelayForAdInSeconds = 60;
        });
        var ring = ads.ADToast!.GetChild(0).GetComponent<UiImage>()!;
        var seen = new List<(int Count, bool Shown, float Fill)>();
        // Quarter-second steps sample each one-second count several times, and only the first
        // sample of a new count is kept. The 70-second bound ends the loop if no ad appears, and
        // the check after it then fails.
        while (ads.Presenter.Showing == null && Time.TimeSinceStart < 70)
        {
            f.Host.Step(0.25f);
            if (seen.Count == 0 || seen[^1].Count != ads.adTimerCount)
                seen.Add((ads.adTimerCount, ads.ADToast.ActiveSelf, ring.FillAmount));
        }

        Assert.Equal(AdKind.Interstitial, ads.Presenter.Showing);
        Assert.Equal(0, ads.adTimerCount);
        Assert.False(ads.ADToast.ActiveSelf);
        Assert.All(seen.Where(s => s.Count is > 0 and < 55), s => Assert.False(s.Shown));
        var countdown = seen.Where(s => s.Count is >= 55 and < 60).ToArray();
        Assert.Equal([55, 56, 57, 58, 59], countdown.Select(s => s.Count));
        Assert.All(countdown, s => Assert.True(s.Shown));
        // The ring empties by a fifth per count, (60 - count) / 5: 55 gives 1 and 59 gives 0.2.
        // Rounding hides float error.
        Assert.Equal(new[] { 1f, 0.8f, 0.6f, 0.4f, 0.2f }, countdown.Select(s => MathF.Round(s.Fill, 3)));
    }

    [Fact]
    public void The_timed_interstitial_counts_only_while_the_window_is_in_front()
    {
        // The mediation back end: coming back to the window brings no app-open ad to get in the way.
        using var f = new AdsFixture("""{"latencySeconds": 0}""", country: "Korea");
        var ads = f.Create(a =>
        {
            a.isTimeBaseAdAllowed = true;
            a.timeDelayForAdInSeconds = 60;
        });
        // A step of 1/16 second is exact in binary, so the sums don't drift. The count stands at
        // 57 after 57.5 seconds, and the 300 paused seconds add nothing. Another 2.25 makes 59.75,
        // still too early, and the last 0.5 makes 60.25, past the 60-second delay.
        f.Host.StepSeconds(57.5f, 0.0625f);
        Assert.Equal(57, ads.adTimerCount);
        f.Host.Pause(true);
        f.Host.StepSeconds(300, 0.0625f);
        Assert.Equal(57, ads.adTimerCount);
        Assert.Null(ads.Presenter.Showing);
        f.Host.Pause(false);
        f.Host.StepSeconds(2.25f, 0.0625f);
        Assert.Null(ads.Presenter.Showing);
        f.Host.StepSeconds(0.5f, 0.0625f);
        Assert.Equal(AdKind.Interstitial, ads.Presenter.Showing);
    }

    [Fact]
    public void Without_a_ready_interstitial_the_timed_count_falls_back_ten_seconds_and_shows_no_ring()
    {
        using var f = new AdsFixture("""{"latencySeconds": 0, "fillRate": 0}""", country: "Korea");
        var ads = f.Create(a =>
        {
            a.isTimeBaseAdAllowed = true;
            a.timeDelayForAdInSeconds = 60;
        });
        var counts = new List<int>();
        bool ringSeen = false;
        // 75 seconds reach past the first fall from 60 to 50 and the count after it, both read
        // below. The list holds changes only, so neighbouring entries are successive counts, while
        // ringSeen gathers every step and would catch even a brief showing.
        for (int i = 0; i < 75 * 10; i++)
        {
            f.Host.Step(0.1f);
            if (counts.Count == 0 || counts[^1] != ads.adTimerCount) counts.Add(ads.adTimerCount);
            ringSeen |= ads.ADToast!.ActiveSelf;
        }
        // The tick that would make 61 sets the count back to 50, so readiness is tried again for ten seconds.
        Assert.Equal(60, counts.Max());
        int at60 = counts.IndexOf(60);
        Assert.Equal(50, counts[at60 + 1]);
        Assert.Equal(51, counts[at60 + 2]);
        Assert.False(ringSeen);
        Assert.Null(ads.Presenter.Showing);
    }
}
