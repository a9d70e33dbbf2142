using System.Globalization;
namespace EndToEnd.Tests.Game;

public sealed partial class PictureByNumberTests
{
    [Fact]
    public void A_press_on_a_swatch_held_while_the_strip_closes_a_finished_colours_gap_picks_that_swatch()
    {
        using var content = FixtureContent.Create();
        using var home = new TemporaryHome();
        using var game = StartWith(content, home);
        var player = new LarkspinPlayer(game);
        player.OpenPicture(Fixture);
        Assert.Equal("0", player.State("selected"));
        var first = player.Regions().Where(r => r.Colour == 0).ToList();
        Assert.True(player.Swatches().Count == 3, $"the fixture's strip: {player.State("swatches")}");
        foreach (var r in first.Skip(1)) player.ColourRegion(r);

        // The last region of colour 1, then at once a press on colour 3's swatch, held: the strip closes colour
        // 1's gap under the still pointer half a second later, which leaves it over no swatch at all.
        var third = player.Swatches().Single(s => s.Colour == 2);
        player.ClickAt(first[0].X, first[0].Y);
        player.PressAndHold(third.CentreX, third.CentreY);
        // The count drops in the frame the slide starts: "no" read after it means the slide is over.
        LarkspinPlayer.WaitUntil(() => player.Swatches().Count == 2 && player.State("palette-sliding") == "no",
            $"the strip to close the gap ({player.State("swatches")})");
        var moved = player.Swatches().Single(s => s.Colour == 2);
        Assert.True(third.CentreX - moved.CentreX > moved.Width, $"colour 3's swatch went from {third} to {moved}");
        // Finishing the selected colour moved the selection on by itself; the held press has not clicked yet.
        Assert.Equal("1", player.State("selected"));

        player.Release();
        game.WaitForState("selected", "2");

        // Once still, a click on a swatch picks the one drawn there.
        var second = player.Swatches().Single(s => s.Colour == 1);
        player.ClickAt(second.CentreX, second.CentreY);
        game.WaitForState("selected", "1");
        Assert.Equal(first.Count.ToString(CultureInfo.InvariantCulture), player.State("progress").Split('/')[0]);
        Assert.DoesNotContain("[Error]", game.Output);
    }
}
