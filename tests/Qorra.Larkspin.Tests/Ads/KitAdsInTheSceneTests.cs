using Dunmoor;
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

/// <summary>The picture-by-number scene with the makers' kit behind the ads seam, as the game runs it.</summary>
public sealed class KitAdsInTheSceneTests
{
    /// <summary>The scene with a real ads object: a fixed country and the given ads settings.</summary>
    private static SceneRig Rig(string? country = "India", string settings = """{"latencySeconds": 0.5}""", int width = 1080, int height = 1920) =>
        new(width, height, rig =>
        {
            // The resets drop static state from an earlier scene. The settings file and the
            // country are put in place before CreateAdsOnce, so they are there when the ads object
            // starts. A null country leaves it to the lookup to find one.
            AdsManager.Reset();
            GameAnalytics.Reset();
            File.WriteAllText(Path.Combine(rig.host.DataPath, AdNetworkSettings.FileName), settings);
            AdsMediation.FixedCountry = country;
            MediationAds.Install();
            AdsManager.CreateAdsOnce(AdsMediation.CreateTemplate());
        });

    private static void TearDown()
    {
        // These are all static. Left set, they would carry this scene's ads and analytics into the
        // next test.
        AdsManager.Reset();
        GameAnalytics.Reset();
        AdsHook.Instance = null;
        Analytics.Service = null;
    }

    [Theory]
    [InlineData("India", true)]
    [InlineData("India", false)]
    [InlineData("Korea", true)]
    [InlineData("Korea", false)]
    public void The_stores_video_offer_pays_thirty_coins_once_when_watched_and_nothing_when_skipped(string country, bool watch)
    {
        using var rig = Rig(country);
        try
        {
            var ads = AdsMediation.instance!;
            Assert.True(rig.host.StepUntil(ads.IsRewardedVideoReadyForAnyNetwork, 600), "no rewarded ad");
            rig.Popups.Show(GameIds.Popups.Store, [GameIds.StoreSections.Coins]);
            rig.host.StepSeconds(0.5f);
            var store = rig.Find<StorePopup>();
            int coins = rig.Currency.GetAmount("coins");

            store.OnBuyCoinsWithAd();
            // The ad is on screen as soon as the offer is taken, without a frame in between.
            Assert.Equal(AdKind.Rewarded, ads.Presenter.Showing);
            Assert.True(AdsHook.IsShowingFullScreenAd);
            if (watch)
            {
                // A reward needs the full running time, so the clock goes 0.2 s past it before the
                // ad is closed. The other branch skips after one second.
                rig.host.StepSeconds(AdPresenter.RewardedSeconds + 0.2f);
                ads.Presenter.Close();
            }
            else
            {
                rig.host.StepSeconds(1);
                ads.Presenter.Skip();
            }
            // Leaves time for a late or repeated payment to arrive: paid twice, the balance would
            // be up by 60 and not 30.
            rig.host.StepSeconds(2);

            Assert.Equal(coins + (watch ? 30 : 0), rig.Currency.GetAmount("coins"));
            Assert.Contains(store, rig.Popups.ActivePopups);
            var analytics = File.ReadAllText(Path.Combine(rig.host.DataPath, GameAnalytics.FileName));
            Assert.Equal(watch, analytics.Contains("\"event\":\"CoinAdReward\"", StringComparison.Ordinal));
            // Must be empty after a skipped ad too, or a callback left behind could pay out on a
            // later one.
            Assert.Empty(AdsMediation.rewardCallBack);
        }
        finally
        {
            TearDown();
        }
    }

    [Fact]
    public void A_locked_picture_unlocks_and_starts_after_a_watched_video()
    {
        using var rig = Rig(settings: """{"latencySeconds": 0.5, "rewardedAction": "watch"}""");
        try
        {
            var ads = AdsMediation.instance!;
            Assert.True(rig.host.StepUntil(ads.IsRewardedVideoReadyForAnyNetwork, 600), "no rewarded ad");
            var level = rig.Game.AllLevels.First(l => l.locked);
            rig.Game.LevelSelected(level);
            rig.host.StepSeconds(0.5f);
            // Nothing closes the ad in this test. The "rewardedAction" setting of "watch" makes it
            // play to its end and pay by itself.
            rig.SelectLevel.OnUnlockWithAd();
            Assert.Equal(AdKind.Rewarded, ads.Presenter.Showing);
            Assert.True(rig.host.StepUntil(() => rig.Screens.CurrentScreenId == GameIds.Screens.Game, 600), "the picture did not start");
            // The very object that was locked is the one now being played.
            Assert.Same(level, rig.Game.ActiveLevelData);
            Assert.Contains("\"event\":\"UnlockImageWithAd\"", File.ReadAllText(Path.Combine(rig.host.DataPath, GameAnalytics.FileName)));
        }
        finally
        {
            TearDown();
        }
    }

    /// <summary>The part of an object's rect that its clipping ancestors let show, or null when none does.</summary>
    private static Rect? Visible(SceneObject obj)
    {
        if (obj.GetComponent<UiRect>() is not { } rect) return null;
        var r = rect.WorldBounds;
        for (var p = obj.Parent; p != null; p = p.Parent)
        {
            // An ancestor clips only if it has both a ClipRect and a UiRect; others are passed
            // over and the walk goes on up.
            if (p.GetComponent<ClipRect>() == null || p.GetComponent<UiRect>() is not { } clip) continue;
            var c = clip.WorldBounds;
            // Intersects the rect with each clip in turn. A span of 0 to 100 under a clip of 60 to
            // 200 leaves 60 to 100, a width of 40. Rects that only touch have no width left and
            // count as hidden.
            float x0 = MathF.Max(r.XMin, c.XMin), y0 = MathF.Max(r.YMin, c.YMin);
            float x1 = MathF.Min(r.XMax, c.XMax), y1 = MathF.Min(r.YMax, c.YMax);
            if (x1 <= x0 || y1 <= y0) return null;
            r = new Rect(x0, y0, x1 - x0, y1 - y0);
        }
        return r;
    }

    [Theory]
    [InlineData(360, 600)]
    [InlineData(600, 1000)]
    [InlineData(1280, 800)]
    public void Nothing_that_takes_a_click_lies_under_the_banner(int width, int height)
    {
        using var rig = Rig(width: width, height: height);
        try
        {
            var ads = AdsMediation.instance!;
            Assert.True(rig.host.StepUntil(() => ads.IsBannerShown, 600), "no banner");
            rig.host.StepFrames(3);
            // Half a pixel of slack for rounding at the shared edge.
            var edge = ads.BannerPixelRect;
            // Moving the corner by 0.5 and taking 1 off the size trims half a pixel from each
            // side: 0 to 100 becomes 0.5 to 99.5.
            var banner = new Rect(edge.X + 0.5f, edge.Y + 0.5f, edge.Width - 1, edge.Height - 1);

            // Looks at the buttons that exist when it is called, so it is run again after each
            // change of screen. The ads' own buttons and those that cannot be clicked are left
            // out, and a button scrolled out of its list drops out because Visible returns null.
            void CheckClear(string where)
            {
                var covered = SceneObject.FindObjectsOfType<UiButton>()
                    .Where(b => b.SceneObject.Root.Name != "AdsMediation" && b.IsInteractable())
                    .Where(b => Visible(b.SceneObject) is { } r && r.Overlaps(banner))
                    .Select(b => b.SceneObject.Name).ToArray();
                Assert.True(covered.Length == 0, $"{where}: under the banner {banner}: {string.Join(", ", covered)}");
            }

            CheckClear("library");
            rig.Play(rig.Game.AllLevels.First(l => !l.locked));
            CheckClear("game screen");
            rig.Popups.Show(GameIds.Popups.Store, [GameIds.StoreSections.Coins]);
            rig.host.StepSeconds(0.6f);
            CheckClear("store");
        }
        finally
        {
            TearDown();
        }
    }

    [Theory]
    [InlineData(600, 1000)]
    [InlineData(360, 600)]
    [InlineData(1280, 800)]
    public void A_banner_that_arrives_while_a_picture_is_open_leaves_the_picture_where_it_is(int width, int height)
    {
        // The banner loads seconds after the network starts, well after the picture is open (even when the
        // picture's loads take many frames on a busy machine).
        using var rig = Rig(settings: """{"latencySeconds": 8}""", width: width, height: height);
        try
        {
            var ads = AdsMediation.instance!;
            Assert.True(rig.host.StepUntil(() => ads.HasBackEnd, 600), "no ads back end");
            rig.Play(rig.Game.AllLevels.First(l => !l.locked));
            rig.host.StepSeconds(0.6f);
            Assert.False(ads.IsBannerShown, "the banner came before the picture was open");
            var picture = rig.GameScreen.pictureArea!.PictureContainer!;
            var before = picture.WorldBounds;

            Assert.True(rig.host.StepUntil(() => ads.IsBannerShown, 1200), "no banner");
            rig.host.StepFrames(3);
            var after = picture.WorldBounds;
            Assert.True(MathF.Abs(after.X - before.X) < 0.5f && MathF.Abs(after.Y - before.Y) < 0.5f
                        && MathF.Abs(after.Width - before.Width) < 0.5f, $"the picture moved from {before} to {after}");
            // The room was there all along: the banner covers none of the game screen.
            var screen = SceneRig.Resolve(LarkspinPaths.GameScreen)!.GetComponent<UiRect>()!.WorldBounds;
            Assert.True(screen.Y >= ads.BannerPixelRect.YMax - 0.5f, $"the game screen {screen} reaches under the banner {ads.BannerPixelRect}");
        }
        finally
        {
            TearDown();
        }
    }

    [Fact]
    public void With_a_dead_network_no_ad_is_served_and_the_game_plays_on()
    {
        // The lookup asks a closed loopback port, as an offline machine would fail.
        using var rig = Rig(country: null, settings: """{"latencySeconds": 0.5, "ipEchoUrl": "http://127.0.0.1:9/", "lookupTimeoutSeconds": 1}""");
        try
        {
            var ads = AdsMediation.instance!;
            // Fifteen seconds leave ample room beyond the one second the lookup itself is allowed.
            Assert.True(rig.host.WaitUntil(() => ads.LookupFinished, TimeSpan.FromSeconds(15)), "the lookup did not end");
            // Without a country no ad back end is chosen, so neither the banner nor a video can
            // appear later in the test.
            Assert.False(ads.HasBackEnd);

            var level = rig.Play(rig.Game.AllLevels.First(l => !l.locked));
            // Regions with a negative colour index cannot be coloured, so the first usable one is
            // taken.
            var region = rig.Game.ActiveLevelData!.LevelFileData!.regions.First(r => r.colorIndex >= 0);
            rig.Colour(region);
            Assert.Contains(region.id, rig.Game.ActiveLevelData.LevelSaveData!.coloredRegions);
            Assert.Same(level, rig.Game.ActiveLevelData);

            rig.Popups.Show(GameIds.Popups.Store, [GameIds.StoreSections.Coins]);
            rig.host.StepSeconds(0.5f);
            rig.Find<StorePopup>().OnBuyCoinsWithAd();
            Assert.Equal("Video ad not available.", Toast.current!.Message);
            Assert.False(ads.IsBannerShown);
        }
        finally
        {
            TearDown();
        }
    }
}
