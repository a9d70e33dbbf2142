using Qorra.Larkspin;
namespace EndToEnd.Tests.Game;

public sealed partial class PictureByNumberTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stroke_across_labelled_regions_colours_exactly_those_of_the_selected_colour(bool shift)
    {
        using var content = FixtureContent.Create();
        using var home = new TemporaryHome();
        using var game = StartWith(content, home);
        var player = new LarkspinPlayer(game);
        player.OpenPicture(Fixture);
        var regions = player.Regions();

        // The row of labels at the top of the picture, left to right, and a colour that also has regions off
        // it and is not the first one's (so only travelling along the row can colour it).
        float topY = regions.Max(r => r.Y);
        var row = regions.Where(r => Math.Abs(r.Y - topY) < 4).OrderBy(r => r.X).ToList();
        Assert.True(row.Count >= 3, $"the fixture's top row has {row.Count} regions");
        int colour = row.Skip(1).Select(r => r.Colour).First(c => c != row[0].Colour && regions.Any(r => r.Colour == c && !row.Contains(r)));
        player.SelectColour(colour);

        player.StrokeThrough(row.Select(r => (r.X, r.Y)).ToList(), holdMs: shift ? 0 : 600, shift: shift);

        var expected = row.Where(r => r.Colour == colour).Select(r => r.Id).ToHashSet();
        LarkspinPlayer.WaitUntil(() => player.ColouredCount() == expected.Count, $"{expected.Count} regions coloured (progress {player.State("progress")})");
        Thread.Sleep(300);
        var after = player.Regions();
        Assert.Equal(expected, after.Where(r => r.Coloured).Select(r => r.Id).ToHashSet());
        Assert.DoesNotContain("[Error]", game.Output);
    }
}
