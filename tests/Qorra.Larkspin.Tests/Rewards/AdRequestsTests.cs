/*
 * Takes four video offers through one failure: a video is there to be asked for, but fails when it
 * should be displayed. A switch opens the popup for the offer and keeps it together with the
 * action that asks for the video. The common part then asks and compares the toast, the balances,
 * the lock and the open popups with the state before.
 */
namespace Qorra.Larkspin.Tests;

/// <summary>Every video offer of the picture-by-number scene when its video fails to come on screen.</summary>
public sealed class AdRequestsTests
{
    [Theory]
    [InlineData("out of hints")]
    [InlineData("store coins")]
    [InlineData("store hints")]
    [InlineData("unlock")]
    public void A_video_that_cannot_be_shown_says_so_pays_nothing_and_leaves_the_offer_open(string offer)
    {
        using var rig = new SceneRig();
        using var ads = new ScriptedAds { VideosFailToDisplay = true };
        // Picked for all four offers, not just the unlock, so that the lock check at the end has a
        // level to look at.
        var level = rig.Game.AllLevels.First(l => l.locked);
        Popup shown;
        Action ask;
        switch (offer)
        {
            case "out of hints":
                var outOfHints = rig.Find<OutOfHints>();
                rig.Popups.Show(GameIds.Popups.OutOfHints);
                (shown, ask) = (outOfHints, outOfHints.OnHintsWithAdClick);
                break;
            case "store coins":
            case "store hints":
                var store = rig.Find<StorePopup>();
                rig.Popups.Show(GameIds.Popups.Store);
                (shown, ask) = (store, offer == "store coins" ? store.OnBuyCoinsWithAd : store.OnBuyHintsWithAd);
                break;
            default:
                rig.Game.LevelSelected(level);
                (shown, ask) = (rig.SelectLevel, rig.SelectLevel.OnUnlockWithAd);
                break;
        }
        // Lets the popup finish opening, so that Shown at the end means it stayed put.
        rig.host.StepSeconds(0.5f);
        int coins = rig.Currency.GetAmount(GameIds.Currencies.Coins), hints = rig.Currency.GetAmount(GameIds.Currencies.Hints);

        ask();
        rig.host.StepSeconds(0.5f);

        Assert.Equal("The video could not be shown.", Toast.current!.Message);
        Assert.True(Toast.current.IsShown);
        Assert.Equal(Popup.State.Shown, shown.CurrentState);
        Assert.Equal([shown], rig.Popups.ActivePopups);
        Assert.Equal(coins, rig.Currency.GetAmount(GameIds.Currencies.Coins));
        Assert.Equal(hints, rig.Currency.GetAmount(GameIds.Currencies.Hints));
        Assert.False(level.LevelSaveData.isUnlocked);
        // A callback left in the list would still be waiting when a later video pays out.
        Assert.Empty(AdsHook.rewardCallBack);
    }
}
