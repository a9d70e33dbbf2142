/*
 * Runs the store, permissions and settings popups inside a complete SceneRig scene and checks
 * their texts, scroll position, payments and switches. Each test builds its own rig, acts by
 * showing a popup or calling the store's handlers directly, and steps the host where the result
 * depends on passing time. Rewarded videos are reached through the static AdsHook.Instance, which
 * outlives a rig, so a test that needs a certain ads state sets it itself, and the one that
 * installs FakeAds clears it again.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class StoreAndPermissionsPopupTests
{
    /// <summary>An ads stand-in whose rewarded video is always ready and pays out as told.</summary>
    private sealed class FakeAds(bool earned) : IAdsMediation
    {
        /// <summary>
        /// Counts the requests, so a skipped video can be told from one that was never asked for.
        /// </summary>
        public int Shown;
        public bool IsInterstitialReadyForAnyNetwork() => false;
        public void ShowInterstial() { }
        public bool IsRewardedVideoReadyForAnyNetwork() => true;
        public void ShowRewardedVideo(Action<bool> rewardCallback)
        {
            // The callback runs inside the call, so the reward is settled by the time the store's
            // handler returns and the test can read the balance without stepping the host.
            Shown++;
            rewardCallback(earned);
        }
    }

    /// <summary>
    /// A null target means that the list must stay where it was: an unknown section moves nothing,
    /// while an empty or missing one goes to 1.
    /// </summary>
    [Theory]
    [InlineData(GameIds.StoreSections.Coins, 0.5f)]
    [InlineData(GameIds.StoreSections.Hints, 0f)]
    [InlineData("", 1f)]
    [InlineData(null, 1f)]
    [InlineData("nowhere", null)]
    public void The_store_scrolls_to_the_asked_section_half_a_second_after_opening(string? section, float? target)
    {
        using var rig = new SceneRig();
        var store = rig.Find<StorePopup>();
        var scroll = store.storeScroller!;
        // The shipped list shows whole; a shorter view makes it scroll, as a longer list would.
        var view = scroll.GetComponent<UiRect>()!;
        view.SizeDelta = new System.Numerics.Vector2(view.SizeDelta.X, view.SizeDelta.Y / 2);
        rig.host.Step();
        // 0.3 differs from the targets 0, 0.5 and 1, so a scroll that happened shows clearly.
        scroll.VerticalNormalizedPosition = 0.3f;
        rig.Popups.Show(GameIds.Popups.Store, section == null ? null : [section]);
        // At 0.3 s nothing may have moved yet; the next 0.4 s bring the total to 0.7 s, past the
        // half second.
        rig.host.StepSeconds(0.3f);
        Assert.Equal(0.3f, scroll.VerticalNormalizedPosition, 2);
        rig.host.StepSeconds(0.4f);
        Assert.Equal(target ?? 0.3f, scroll.VerticalNormalizedPosition, 2);
    }

    [Fact]
    public void Without_a_ready_video_the_offers_only_say_so()
    {
        using var rig = new SceneRig();
        AdsHook.Instance = null;
        rig.Popups.Show(GameIds.Popups.Store, [GameIds.StoreSections.Coins]);
        rig.host.Step();
        var store = rig.Find<StorePopup>();
        int coins = rig.Currency.GetAmount(GameIds.Currencies.Coins), hints = rig.Currency.GetAmount(GameIds.Currencies.Hints);
        store.OnBuyCoinsWithAd();
        Assert.Equal("Video ad not available.", Toast.current!.Message);
        store.OnBuyHintsWithAd();
        Assert.Equal("Video ad not available.", Toast.current.Message);
        Assert.Equal(coins, rig.Currency.GetAmount(GameIds.Currencies.Coins));
        Assert.Equal(hints, rig.Currency.GetAmount(GameIds.Currencies.Hints));
        // A refused offer must leave the store open as well as the balances unchanged.
        Assert.Contains(store, rig.Popups.ActivePopups);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_watched_video_pays_thirty_coins_each_time_and_a_skipped_one_nothing(bool earned)
    {
        using var rig = new SceneRig();
        var ads = new FakeAds(earned);
        AdsHook.Instance = ads;
        try
        {
            var store = rig.Find<StorePopup>();
            int coins = rig.Currency.GetAmount(GameIds.Currencies.Coins);
            store.OnBuyCoinsWithAd();
            store.OnBuyCoinsWithAd();
            Assert.Equal(2, ads.Shown);
            // Two videos at 30 coins make 60; a skipped video still counts as shown but adds 0.
            Assert.Equal(coins + (earned ? 60 : 0), rig.Currency.GetAmount(GameIds.Currencies.Coins));
            if (earned) Assert.Equal("You received 30 coins.", Toast.current!.Message);
        }
        finally
        {
            AdsHook.Instance = null;
        }
    }

    [Fact]
    public void The_permissions_popup_names_the_permission()
    {
        using var rig = new SceneRig();
        rig.Popups.Show(GameIds.Popups.Permissions, ["Storage"]);
        rig.host.Step();
        var text = rig.Find<PermissionsPopup>().messageText!.Text;
        Assert.Equal("The required permission has not been granted to this application.\n\nPlease open your device settings and give this application the required Storage permission. Thank you!", text);
        // The back key has to close the popup only, so half a second later no popup is active and
        // the main screen is still current.
        rig.host.Back();
        rig.host.StepSeconds(0.5f);
        Assert.Empty(rig.Popups.ActivePopups);
        Assert.Equal(GameIds.Screens.Main, rig.Screens.CurrentScreenId);
    }

    [Fact]
    public void The_settings_popup_switches_the_sound_manager()
    {
        using var rig = new SceneRig();
        rig.Popups.Show(GameIds.Popups.Settings);
        rig.host.StepFrames(2);
        var settings = rig.Find<SettingsPopup>();
        // Music has to start on, or the toggle below would switch it on instead of off.
        Assert.True(settings.musicToggle!.IsOn);
        settings.musicToggle.Toggle();
        rig.host.Step();
        Assert.False(SoundManager.Instance!.IsMusicOn);
        Assert.True(SoundManager.Instance.IsSoundEffectsOn);
    }
}
