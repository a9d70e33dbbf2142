/*
 * Starts the game as a separate process with its own data folder, then plays it through clicks and
 * window focus while reading named states back. AdsGame writes the ad settings, launches the game
 * and offers the waits the tests share. A typical run waits for a kind of ad to be ready, triggers
 * it, waits for it to show and for its close button, then checks the screen, the coins or the
 * analytics file. The game runs on its own clock, so clicks follow a wait for the right state or
 * for a button to stand still.
 */
using Dunmoor;
using EndToEnd.Tests.Game;
using Qorra.Larkspin;
using Qorra.Engine;

namespace EndToEnd.Tests.Ads;

/// <summary>
/// The simulated ad networks in the real window, used as a player would: the store's video, the video unlock
/// of a locked picture, an interstitial at a level start closed with its button, the app-open ad on coming back
/// to the window, and the analytics file of the run.
/// </summary>
public sealed class AdsTests
{
    private const string CloseButton = AdPresenter.CloseButtonPath;
    private const string SkipButton = AdPresenter.SkipButtonPath;
    private const string StoreButton = LarkspinPaths.StoreButton;
    private const string CoinsOffer = LarkspinPaths.StoreCoinsOffer;
    private const string UnlockVideoButton = LarkspinPaths.UnlockVideoButton;
    /// <summary>
    /// Upper bound for one wait; it has to cover loading an ad as well as playing a video to its
    /// end.
    /// </summary>
    private static readonly TimeSpan AdTimeout = TimeSpan.FromSeconds(20);

    /// <summary>The game with ads served by the given country's network, quick to load.</summary>
    private sealed class AdsGame : IDisposable
    {
        public AdsGame(string country, string settings = """{"latencySeconds": 0.5}""")
        {
            // A fresh folder per launch keeps the saved state and events of one test out of the
            // next.
            DataDir = Path.Combine(Path.GetTempPath(), "fizz-e2e-ads-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(DataDir);
            // Written before the process starts, so the settings are there when the game looks for
            // them.
            File.WriteAllText(Path.Combine(DataDir, "ads.json"), settings);
            Game = GameProcess.Start(dataDir: DataDir, extra: ["--scene", "Larkspin", "--country", country]);
            Player = new LarkspinPlayer(Game);
        }

        public string DataDir { get; }
        public GameProcess Game { get; }
        public LarkspinPlayer Player { get; }

        public string Analytics => File.ReadAllText(Path.Combine(DataDir, "analytics.jsonl"));

        /// <summary>
        /// The state is a space-separated list of kinds, split so that a whole word has to match.
        /// The ad listed here as app-open is named appopen in the state that WaitForAd reads.
        /// </summary>
        public void WaitReady(string kind) =>
            LarkspinPlayer.WaitUntil(() => Game.State("ads-ready").Split(' ').Contains(kind), $"a {kind} ad", AdTimeout);

        public void WaitForAd(string kind) => Game.WaitForState("ad", kind, AdTimeout);

        /// <summary>A button that has stopped moving (a popup's zoom-in and the store's scroll are over).</summary>
        public void WaitStill(string path) => Game.WaitStill(path);

        public void Dispose()
        {
            // The game goes first, since files it holds open could stop the folder being deleted.
            // An IOException from the deletion is ignored so that clean-up does not fail a test.
            Game.Dispose();
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void TheStoresVideoPaysThirtyCoinsOnceWhenWatchedToTheEndAndNothingWhenSkipped()
    {
        using var ads = new AdsGame("Korea");
        var game = ads.Game;
        game.WaitForState("screen", "main/library");
        ads.WaitReady("rewarded");
        game.Click(StoreButton);
        game.WaitForState("top-popup", "store_popup");
        // The store scrolls to its coins half a second after it opens.
        LarkspinPlayer.WaitUntil(() => game.State("store-scroll") == "done", "the store's scroll to its coins");
        ads.WaitStill(CoinsOffer);
        int coins = int.Parse(game.State("coins"));

        game.Click(CoinsOffer);
        ads.WaitForAd("rewarded");
        // Nothing before the end: the coins read while the countdown still runs (it is read after them) are as they were.
        int readsBeforeTheEnd = 0;
        LarkspinPlayer.WaitUntil(() =>
        {
            string now = game.State("coins");
            // At zero the coins just read may date from after the end, so they are not compared.
            if (game.State("ad-seconds") == "0") return true;
            Assert.Equal(coins.ToString(), now);
            readsBeforeTheEnd++;
            return false;
        }, "the end of the video's countdown", AdTimeout);
        // Without this the test could pass having compared nothing, if the first look already
        // found zero.
        Assert.True(readsBeforeTheEnd > 0, "the countdown was over before it was read");
        game.WaitForState("ad-close", "yes", AdTimeout);
        game.Click(CloseButton);
        game.WaitForState("ad", "none");
        game.WaitForState("coins", (coins + 30).ToString());
        // Thirty further frames give a second payment time to show up.
        game.WaitFrames(30);
        Assert.Equal((coins + 30).ToString(), game.State("coins"));
        Assert.Equal("store_popup", game.State("top-popup"));

        ads.WaitReady("rewarded");
        game.Click(CoinsOffer);
        ads.WaitForAd("rewarded");
        ads.WaitStill(SkipButton);
        game.Click(SkipButton);
        game.WaitForState("ad", "none");
        game.WaitFrames(30);
        Assert.Equal((coins + 30).ToString(), game.State("coins"));

        var events = ads.Analytics;
        Assert.Contains("\"event\":\"Network Korea APPLOVIN\"", events);
        // One reward event for two videos: the skipped one must leave none.
        Assert.Single(events.Split('\n'), l => l.Contains("\"event\":\"CoinAdReward\""));
        Assert.DoesNotContain("[Error]", game.Output);
    }

    [Fact]
    public void ALockedPictureUnlocksWithAWatchedVideoAndOpens()
    {
        using var ads = new AdsGame("Korea");
        var game = ads.Game;
        var player = ads.Player;
        ads.WaitReady("rewarded");
        var (w, h) = game.WindowSize();
        Thumbnail locked = default;
        // A miss gives the default thumbnail, whose Level is null, so the wait goes on. The
        // position limits keep the whole width inside the window and the centre away from its top
        // and bottom: with h at 800, between 250 and 600.
        LarkspinPlayer.WaitUntil(() => (locked = player.Thumbnails().FirstOrDefault(t => t.Flags.Contains('L') && !t.Flags.Contains('W')
            && t.X >= 0 && t.X + t.Width <= w && t.CentreY > 250 && t.CentreY < h - 200)).Level != null, "a locked thumbnail in view");
        locked = player.WaitForThumbnail(locked.Level);
        player.ClickAt(locked.CentreX, locked.CentreY);
        game.WaitForState("top-popup", "select_level_popup");
        ads.WaitStill(UnlockVideoButton);
        int coins = int.Parse(game.State("coins"));

        game.Click(UnlockVideoButton);
        ads.WaitForAd("rewarded");
        game.WaitForState("ad-close", "yes", AdTimeout);
        game.Click(CloseButton);

        LarkspinPlayer.WaitUntil(() => game.State("screen") == "game" && game.State("level") == locked.Level, "the unlocked picture", AdTimeout);
        Assert.Equal(coins.ToString(), game.State("coins"));   // unlocked by the video, not with coins
        Assert.Contains("\"event\":\"UnlockImageWithAd\"", ads.Analytics);
        Assert.DoesNotContain("[Error]", game.Output);
    }

    [Fact]
    public void TheThirdLevelStartShowsAnInterstitialThatClosesWithItsButton()
    {
        using var ads = new AdsGame("Korea");
        var game = ads.Game;
        var player = ads.Player;
        ads.WaitReady("interstitial");
        var (w, h) = game.WindowSize();
        bool InView(Thumbnail t) => t.X >= 0 && t.X + t.Width <= w && t.CentreY > 250 && t.CentreY < h - 200;
        // The first two starts must show no ad and go back to the library; the third stays in the
        // picture for the checks after the loop.
        for (int start = 1; start <= 3; start++)
        {
            game.WaitForState("screen", "main/library");
            // Back from a picture the library slides in: a thumbnail read mid-slide is somewhere else by the click.
            LarkspinPlayer.WaitUntil(() => player.Settled(LarkspinPaths.MainScreen), "the library to settle");
            Thumbnail thumb = default;
            LarkspinPlayer.WaitUntil(() =>
            {
                // Two readings in a row, at least two frames apart, must be equal. The first pass
                // compares with the default value, so it takes two passes or more.
                var seen = thumb;
                thumb = player.Thumbnails().FirstOrDefault(t => !t.Flags.Contains('L') && !t.Flags.Contains('W') && InView(t));
                if (thumb.Level == null || thumb != seen) { game.WaitFrames(2); return false; }
                return true;
            }, "an open thumbnail in view, standing still");
            thumb = player.WaitForThumbnail(thumb.Level);
            player.ClickAt(thumb.CentreX, thumb.CentreY);
            game.WaitForState("screen", "game");
            if (start < 3)
            {
                Assert.Equal("none", game.State("ad"));
                player.WaitForPicture(thumb.Level);
                game.Click(LarkspinPaths.BackButton);
            }
        }
        ads.WaitForAd("interstitial");
        // The close button is held back at first; six seconds is the longest it may take.
        Assert.Equal("no", game.State("ad-close"));
        game.WaitForState("ad-close", "yes", TimeSpan.FromSeconds(6));
        var shot = game.Screenshot();
        var close = game.Rect(CloseButton);
        // Y counts up from the bottom edge, so this is the top right corner: in a 360 × 600 window
        // X must pass 220 and YMax 480.
        Assert.True(close.YMax > shot.Height - 120 && close.X > shot.Width - 140, $"the close button at {close} in {shot.Width}x{shot.Height}");
        game.Click(CloseButton);
        game.WaitForState("ad", "none");
        Assert.Equal("game", game.State("screen"));

        var events = ads.Analytics;
        Assert.Equal(3, events.Split('\n').Count(l => l.Contains("\"event\":\"LevelStarted\"")));
        Assert.DoesNotContain("[Error]", game.Output);
    }

    [Fact]
    public void ComingBackToTheWindowShowsAnAppOpenAdOnceNotTwiceInARowAndTheBannerCoversNothing()
    {
        using var ads = new AdsGame("India");
        var game = ads.Game;
        game.WaitForState("screen", "main/library");
        ads.WaitReady("app-open");
        LarkspinPlayer.WaitUntil(() => game.State("banner") != "none", "the banner", AdTimeout);

        // The banner sits at the bottom centre, 320 × 50, with the navigation bar above it.
        var banner = game.State("banner").Split(' ').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var (w, _) = game.WindowSize();
        // A window 360 wide gives (360 - 320) / 2 = 20 for the left edge.
        Assert.Equal([(w - 320) / 2f, 0, 320, 50], banner);
        var nav = game.Rect(LarkspinPaths.LibraryTab);
        Assert.True(nav.Y >= 50, $"the library tab at {nav} is under the banner");
        var shot = game.Screenshot();
        // The point lies 100 left of the centre and 25 up, half the banner's height, so it is well
        // inside the 320 × 50 area.
        var inBanner = LarkspinPlayer.Sample(shot, w / 2f - 100, 25, 1);
        // Either a colour within 40 of the dark one or a pixel with red above 150 counts as a
        // drawn banner, as the point may fall on lighter content.
        Assert.True(LarkspinPlayer.Distance(inBanner, Color32.FromHex("#0E0A1C")) <= 40 || inBanner.R > 150,
            $"no banner drawn at the bottom: {inBanner}");

        game.Focus(false);
        // Waiting for the pause before giving focus back makes sure the game has seen both
        // changes; a quick pair could pass between two frames.
        game.WaitForState("paused", "yes");
        game.Focus(true);
        game.WaitForState("paused", "no");
        ads.WaitForAd("appopen");
        game.WaitForState("ad-close", "yes", AdTimeout);
        game.Click(CloseButton);
        game.WaitForState("ad", "none");

        // The same round trip straight after the first: no ad may come this time, and thirty
        // frames give one the chance to appear.
        game.Focus(false);
        game.WaitForState("paused", "yes");
        game.Focus(true);
        game.WaitForState("paused", "no");
        game.WaitFrames(30);
        Assert.Equal("none", game.State("ad"));
        Assert.Contains("\"event\":\"Network India GOOGLE\"", ads.Analytics);
        Assert.DoesNotContain("[Error]", game.Output);
    }
}
