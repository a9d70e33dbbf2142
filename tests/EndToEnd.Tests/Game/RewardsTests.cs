using System.Globalization;
using Qorra;
using Qorra.Larkspin;

namespace EndToEnd.Tests.Game;

/// <summary>
/// Running out of hints and earning more in the real window, with the simulated ad networks scripted through
/// the data folder's ads settings: a watched and a skipped video from the out-of-hints popup, the timer
/// button's video, and an ad break from its countdown to its thanks.
/// </summary>
public sealed class RewardsTests
{
    private const string Picture = "pumpkin-patch";
    private static readonly TimeSpan AdTimeout = TimeSpan.FromSeconds(30);

    /// <summary>A data folder whose ads settings fill every request quickly and play each video as told.</summary>
    private sealed class AdsDataFolder : IDisposable
    {
        /// <summary>
        /// The settings file is complete when the constructor returns, so the folder has to be
        /// created before the game is started on it. Both arguments go into the JSON unescaped and
        /// must therefore hold no quotes or backslashes.
        /// </summary>
        public AdsDataFolder(string rewardedAction, string country)
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fizz-e2e-rewards-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
            // Doubled braces in the interpolated strings come out as the single braces of the JSON
            // object. The 86400 seconds are a whole day, far longer than a test runs.
            File.WriteAllText(System.IO.Path.Combine(Path, "ads.json"),
                $"{{\"latencySeconds\": 0.2, \"fillRate\": 1, \"rewardedAction\": \"{rewardedAction}\", " +
                $"\"interstitialAction\": \"close\", \"country\": \"{country}\", \"appOpenIntervalSeconds\": 86400}}");
        }

        public string Path { get; }

        /// <summary>
        /// Reads the file again on each access, so a wait can poll it while the game appends.
        /// Before the file exists the result is empty text, which makes a Contains check fail and
        /// the wait go on instead of throwing.
        /// </summary>
        public string Analytics => File.Exists(System.IO.Path.Combine(Path, "analytics.jsonl"))
            ? File.ReadAllText(System.IO.Path.Combine(Path, "analytics.jsonl")) : "";

        /// <summary>
        /// Locals declared with using are disposed in reverse order, so a game declared after its
        /// folder has been disposed by the time this runs. A file still held or protected only
        /// leaves the folder behind; it does not fail the test.
        /// </summary>
        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static GameProcess Start(string? dataDir, params string[] extra) =>
        GameProcess.Start(dataDir: dataDir, extra: ["--scene", "Larkspin", .. extra]);

    private static int Hints(LarkspinPlayer player) => int.Parse(player.State("hints"), CultureInfo.InvariantCulture);

    /// <summary>Opens the picture and spends every hint with the H key.</summary>
    /// <param name="videoReady">Whether a rewarded video can play: only then does the badge promise one.</param>
    private static LarkspinPlayer PlayUntilOutOfHints(GameProcess game, bool videoReady = true)
    {
        var player = new LarkspinPlayer(game);
        player.OpenPicture(Picture);
        Assert.Equal("normal", player.State("reward-badge"));
        for (int left = Hints(player); left > 0; left--)
        {
            game.Key("h");
            game.WaitForState("hints", (left - 1).ToString(CultureInfo.InvariantCulture));
        }
        LarkspinPlayer.WaitUntil(() => player.State("reward-badge") == (videoReady ? "watch" : "normal"), "the badge's look");
        Assert.Equal("none", player.State("top-popup"));
        return player;
    }

    /// <summary>The hint button with no hints left opens the out-of-hints popup.</summary>
    private static void OpenOutOfHints(GameProcess game, LarkspinPlayer player)
    {
        // Once the last hint's zoom and any popup's fade are over.
        LarkspinPlayer.WaitUntil(() => !player.State("zoom").Contains("animating"), "the hint's zoom to end");
        player.WaitForPopupsStill();
        player.Click(LarkspinPaths.HintButton);
        game.WaitForState("top-popup", "out_of_hints_popup");
        Assert.Equal("0", player.State("hints"));
    }

    /// <summary>Clicks a button of a popup once its zoom-in has ended (its rect holds still).</summary>
    private static void ClickWhenStill(GameProcess game, string path)
    {
        game.WaitStill(path);
        game.Click(path);
    }

    [Fact]
    public void Offline_with_no_hints_left_no_video_is_promised_a_hint_is_bought_with_coins_and_the_store_opens()
    {
        using var game = Start(null);
        var player = PlayUntilOutOfHints(game, videoReady: false);
        OpenOutOfHints(game, player);

        // The greyed video offer does nothing; coins buy a hint without any network.
        ClickWhenStill(game, LarkspinPaths.WatchForHintsButton);
        game.WaitFrames(20);
        Assert.Equal("out_of_hints_popup", player.State("top-popup"));
        Assert.Equal("0", player.State("hints"));
        ClickWhenStill(game, LarkspinPaths.HintForCoinsButton);
        game.WaitForState("hints", "1");
        game.WaitForState("top-popup", "none");

        game.Key("h");
        game.WaitForState("hints", "0");
        OpenOutOfHints(game, player);
        ClickWhenStill(game, LarkspinPaths.HintsStoreButton);
        game.WaitForState("top-popup", "store_popup");
        Assert.DoesNotContain("[Error]", game.Output);
    }

    [Fact]
    public void A_watched_video_from_out_of_hints_adds_the_hints_with_its_confirmation_and_an_ad_break_counts_down_shows_the_ad_and_pays_once()
    {
        // A mediation back end (it reports the reward and then the close).
        using var data = new AdsDataFolder("watch", "Russia");
        using (var game = Start(data.Path, "--reward-timer", "86400,10"))
        {
            var player = PlayUntilOutOfHints(game);
            OpenOutOfHints(game, player);

            ClickWhenStill(game, LarkspinPaths.WatchForHintsButton);
            game.WaitForState("top-popup", "reward_granted_popup", AdTimeout);
            Assert.Equal("3", player.State("hints"));
            Assert.Equal("normal", player.State("reward-badge"));
            ClickWhenStill(game, LarkspinPaths.RewardGrantedOkButton);
            game.WaitForState("top-popup", "none");
            game.WaitFrames(30);
            Assert.Equal("3", player.State("hints"));
            LarkspinPlayer.WaitUntil(() => data.Analytics.Contains("ScreenHintAdReward", StringComparison.Ordinal), "the analytics event");
            Assert.DoesNotContain("[Error]", game.Output);
            game.RequestClose();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not close");
        }

        // The ad break, in the next session on the same picture after 2 s of play (a short break, so the test
        // does not wait out a player's): 4, 3, 2, 1, the interstitial, the thanks view; Done pays one hint, once.
        using (var game = Start(data.Path, "--ad-break", "2", "--reward-timer", "86400,10"))
        {
            var player = new LarkspinPlayer(game);
            // Watched from the click on: the count starts as the picture's screen comes in.
            var thumb = player.WaitForThumbnail(Picture);
            player.ClickAt(thumb.CentreX, thumb.CentreY);
            var seen = new List<string>();
            LarkspinPlayer.WaitUntil(() =>
            {
                var now = player.State("ad-break");
                if (now.Length > 0 && (seen.Count == 0 || seen[^1] != now)) seen.Add(now);
                return now == "thanks";
            }, $"the ad break's thanks (seen {string.Join(",", seen)})", TimeSpan.FromSeconds(60));
            Assert.Equal(["4", "3", "2", "1", "thanks"], seen);
            Assert.Equal("3", player.State("hints"));
            ClickWhenStill(game, LarkspinPaths.AdBreakDoneButton);
            game.WaitForState("hints", "4");
            game.WaitForState("ad-break", "");
            game.WaitFrames(30);
            Assert.Equal("4", player.State("hints"));
            Assert.Equal("game", player.State("screen"));
            Assert.DoesNotContain("[Error]", game.Output);
        }
    }

    [Fact]
    public void A_skipped_video_from_out_of_hints_adds_nothing()
    {
        using var data = new AdsDataFolder("skip", "India");
        using var game = Start(data.Path, "--reward-timer", "86400,10");
        var player = PlayUntilOutOfHints(game);
        OpenOutOfHints(game, player);
        ClickWhenStill(game, LarkspinPaths.WatchForHintsButton);
        game.WaitForState("top-popup", "none", AdTimeout);
        // The skip's close is the video's last word: a reward would have come with it.
        game.WaitFrames(30);
        Assert.Equal("0", player.State("hints"));
        Assert.Equal("none", player.State("top-popup"));
        Assert.Equal("watch", player.State("reward-badge"));
        Assert.DoesNotContain("ScreenHintAdReward", data.Analytics);
        Assert.DoesNotContain("[Error]", game.Output);
    }

    [Fact]
    public void The_timer_button_comes_out_drains_and_its_watched_video_pays_with_a_confirmation()
    {
        using var data = new AdsDataFolder("watch", "India");
        // The button comes a second into play, not after a player's 45 s.
        using var game = Start(data.Path, "--reward-timer", "1,10");
        var player = new LarkspinPlayer(game);
        player.OpenPicture(Picture);
        int before = Hints(player);
        game.WaitForState("reward-timer", "out 0.9", TimeSpan.FromSeconds(20));
        LarkspinPlayer.WaitUntil(() => player.State("reward-timer") == "out 0.8", "the ring draining");
        game.Click(LarkspinPaths.RewardTimer);
        game.WaitForState("top-popup", "reward_granted_popup", AdTimeout);
        Assert.Equal((before + 2).ToString(CultureInfo.InvariantCulture), player.State("hints"));
        Assert.StartsWith("away", player.State("reward-timer"), StringComparison.Ordinal);
        ClickWhenStill(game, LarkspinPaths.RewardGrantedOkButton);
        // The next cycle starts when the confirmation closes.
        game.WaitForState("reward-timer", "out 0.9", TimeSpan.FromSeconds(20));
        LarkspinPlayer.WaitUntil(() => data.Analytics.Contains("TimerHintAdReward", StringComparison.Ordinal), "the analytics event");
        Assert.DoesNotContain("[Error]", game.Output);
    }
}
