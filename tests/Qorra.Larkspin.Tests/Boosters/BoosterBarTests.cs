/*
 * Drives the wand booster through a full game rig: arming it on the bar, spending it on the
 * picture, and buying one with coins when the count is zero. Arming and spending are separate
 * steps: a click on the bar arms the wand, and a pixel click that colours something takes it and
 * disarms the bar. The test is one sequence, each part starting from the counts, progress and
 * popups the part before left.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class BoosterBarTests
{
    [Fact]
    public void A_wand_use_colours_like_taps_takes_one_explains_itself_once_and_is_bought_with_coins_when_none_are_left()
    {
        using var rig = new SceneRig();
        var level = rig.Play(rig.Game.AllLevels.First(l => !l.locked));
        var game = rig.GameScreen;
        var bar = game.boosters!;
        int wands = rig.Currency.GetAmount(GameIds.Currencies.Wands);
        Assert.Equal(LarkspinTuning.Boosters.StartingAmount, wands);

        bar.OnWandClicked();
        rig.host.StepSeconds(0.5f);
        Assert.Equal(BoosterKind.Wand, bar.Armed);
        Assert.Equal(LarkspinTuning.Boosters.WandMessage, Assert.IsType<RewardAdGrantedPopup>(rig.Popups.ActivePopups[^1]).messageText!.Text);
        // This popup has to be gone from the list, or the later check that no second one comes
        // would find it.
        rig.Popups.ActivePopups[^1].Hide(true);
        rig.host.StepSeconds(0.5f);

        var file = level.LevelFileData!;
        var target = file.regions.First();
        var (x, y) = SceneRig.PixelOf(target);
        var expected = BoosterReach.Wand(file, new HashSet<int>(), x, y).Select(r => r.id).ToList();
        game.OnPixelClicked(x, y);
        Assert.Equal(BoosterKind.None, bar.Armed);
        Assert.Equal(wands - 1, rig.Currency.GetAmount(GameIds.Currencies.Wands));
        // Counted as taps: in the progress the replay and the completion read.
        Assert.NotEmpty(expected);
        Assert.Equal(expected.Order(), level.LevelSaveData.coloredRegions.Order());
        Assert.True(rig.Game.IsLevelPlaying(level.Id));

        // The second time no popup; with none left one costs coins.
        bar.OnWandClicked();
        rig.host.StepSeconds(0.5f);
        Assert.Empty(rig.Popups.ActivePopups);
        // Used spends the armed wand without a tap on the picture, which brings the count to 0 for
        // the purchase below.
        bar.Used();
        Assert.Equal(0, rig.Currency.GetAmount(GameIds.Currencies.Wands));
        int coins = rig.Currency.GetAmount(GameIds.Currencies.Coins);
        bar.OnWandClicked();
        Assert.Equal(BoosterKind.Wand, bar.Armed);
        // The bought wand is added to the count and stays there while armed, as a wand is taken on
        // use and not on arming.
        Assert.Equal(coins - LarkspinTuning.Boosters.PriceInCoins, rig.Currency.GetAmount(GameIds.Currencies.Coins));
        Assert.Equal(1, rig.Currency.GetAmount(GameIds.Currencies.Wands));
        // A tap on what it cannot colour (a region already coloured) costs nothing and keeps it armed.
        game.OnPixelClicked(x, y);
        Assert.Equal(BoosterKind.Wand, bar.Armed);
        Assert.Equal(1, rig.Currency.GetAmount(GameIds.Currencies.Wands));
    }
}
