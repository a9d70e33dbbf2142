using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class StoreAndToastSceneTests
{
    private static UiRect Named(SceneObject root, string path) => root.Find(path)!.GetComponent<UiRect>()!;

    private static bool Inside(Rect outer, Rect inner, float slack = 0.5f) =>
        inner.XMin >= outer.XMin - slack && inner.XMax <= outer.XMax + slack && inner.YMin >= outer.YMin - slack && inner.YMax <= outer.YMax + slack;

    /// <summary>Taps Unlock on a locked picture with one coin too few, as the player would.</summary>
    private static LevelData FailUnlock(SceneRig rig)
    {
        var level = rig.Game.AllLevels.First(l => l.locked);
        rig.Currency.Give(GameIds.Currencies.Coins, level.coinsToUnlock - 1 - rig.Currency.GetAmount(GameIds.Currencies.Coins));
        rig.Game.LevelSelected(level);
        rig.host.StepSeconds(0.5f);
        var unlock = rig.SelectLevel.unlockButton!.GetComponent<UiRect>()!.WorldBounds.Center;
        rig.host.Tap(unlock.X, unlock.Y);
        return level;
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(600, 1000)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(360, 600)]
    public void A_failed_unlock_shows_the_toast_above_the_store_and_the_store_shows_its_coins_heading(int width, int height)
    {
        using var rig = new SceneRig(width, height);
        var level = FailUnlock(rig);
        rig.host.StepSeconds(0.8f);
        Assert.Equal(level.coinsToUnlock - 1, rig.Currency.GetAmount(GameIds.Currencies.Coins));
        var store = Assert.Single(rig.Popups.ActivePopups.OfType<StorePopup>());

        // The toast says so, on a canvas drawn after the one holding the popups.
        var toast = Toast.current!;
        Assert.True(toast.IsShown);
        Assert.Equal("Not enough coins.", toast.Message);
        Assert.True(toast.GetComponentInParent<Canvas>()!.SortOrder > store.GetComponentInParent<Canvas>()!.SortOrder);
        // And the screen shows its pill: the pixel just inside its left end is the pill's colour.
        var pill = toast.GetComponent<UiRect>()!.WorldBounds;
        var px = rig.host.Capture().GetPixel((int)(pill.XMin + pill.Height * 0.5f), (int)pill.Center.Y);
        var light = (Color32)Look.Text;
        Assert.True(Math.Abs(px.R - light.R) < 8 && Math.Abs(px.G - light.G) < 8 && Math.Abs(px.B - light.B) < 8, $"toast pixel {px}");
        // It covers nothing of the store: beside, above or below its panel, inside the window.
        var storePanel = store.animContainer!.WorldBounds;
        Assert.False(pill.Overlaps(storePanel), $"the toast {pill} lies over the store {storePanel}");
        Assert.True(Inside(new Rect(0, 0, width, height), pill), $"the toast {pill} leaves the window");

        // Scrolled to the coins, the Coins heading is whole inside the list's view, below the title.
        var panel = store.animContainer!.SceneObject;
        var view = Named(panel, "list").WorldBounds;
        var heading = Named(panel, "list/content/coins_heading").WorldBounds;
        var title = Named(panel, "title").WorldBounds;
        Assert.True(Inside(view, heading), $"heading {heading} not inside the view {view}");
        Assert.True(heading.YMax <= title.YMin + 0.5f, $"heading {heading} reaches under the title {title}");
        Assert.True(Inside(new Rect(0, 0, width, height), heading));
        // Both offers are whole: the last card is not cut off by the list's edge.
        foreach (var card in new[] { "coins_offer", "hints_offer" })
        {
            var offer = Named(panel, "list/content/" + card).WorldBounds;
            Assert.True(Inside(view, offer), $"{card} {offer} is cut off by the view {view}");
        }
        rig.host.Screenshot($"/tmp/polish-store-{width}x{height}.png");

        rig.host.StepSeconds(1f);
        Assert.False(toast.IsShown);
        Assert.Empty(rig.host.Log.Errors);
    }

    [Theory]
    [InlineData("", "coins_heading")]
    [InlineData(GameIds.StoreSections.Coins, "coins_offer")]
    [InlineData(GameIds.StoreSections.Hints, "hints_heading")]
    [InlineData(GameIds.StoreSections.Hints, "hints_offer")]
    public void Each_scroll_target_keeps_its_section_in_view(string section, string line)
    {
        using var rig = new SceneRig();
        rig.Popups.Show(GameIds.Popups.Store, [section]);
        rig.host.StepSeconds(0.8f);
        var panel = rig.Find<StorePopup>().animContainer!.SceneObject;
        var view = Named(panel, "list").WorldBounds;
        var rect = Named(panel, "list/content/" + line).WorldBounds;
        Assert.True(Inside(view, rect), $"{line} {rect} not inside the view {view}");
    }
}
