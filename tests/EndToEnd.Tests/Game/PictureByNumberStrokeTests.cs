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

        player.StrokeThrough(row.Select(r => (r.X, r.Y)).ToList(), hold: !shift, shift: shift);

        var expected = row.Where(r => r.Colour == colour).Select(r => r.Id).ToHashSet();
        LarkspinPlayer.WaitUntil(() => player.ColouredCount() == expected.Count, $"{expected.Count} regions coloured (progress {player.State("progress")})");
        // Nothing more follows from the stroke.
        game.WaitFrames(20);
        var after = player.Regions();
        Assert.Equal(expected, after.Where(r => r.Coloured).Select(r => r.Id).ToHashSet());
        Assert.DoesNotContain("[Error]", game.Output);
    }
}

public sealed partial class PictureByNumberTests
{
    [Fact]
    public void Holding_the_mouse_still_on_the_picture_shows_the_brush_ring_before_any_movement()
    {
        using var content = FixtureContent.Create();
        using var home = new TemporaryHome();
        using var game = StartWith(content, home);
        var player = new LarkspinPlayer(game);
        player.OpenPicture(Fixture);
        var region = player.Regions()[0];
        int Changed(Texture before, Texture after)
        {
            int changed = 0;
            for (int dy = -30; dy <= 30; dy += 2)
                for (int dx = -30; dx <= 30; dx += 2)
                    if (LarkspinPlayer.Distance(LarkspinPlayer.Sample(before, region.X + dx, region.Y + dy, 0),
                            LarkspinPlayer.Sample(after, region.X + dx, region.Y + dy, 0)) > 12) changed++;
            return changed;
        }
        // Nothing round the region moves any more (the labels' fade-in is over).
        var shot = game.Screenshot();
        LarkspinPlayer.WaitUntil(() => Changed(shot, shot = game.Screenshot()) == 0, "the picture round the region to hold still");

        player.PressAndHold(region.X, region.Y);
        try
        {
            var before = game.Screenshot();
            LarkspinPlayer.WaitUntil(() => player.State("brush") == "shown", $"the brush after a hold of {StrokeColoring.HoldSeconds} s");
            var held = game.Screenshot();
            // The ring is drawn round the pointer: pixels near it change, though the pointer has not moved.
            int changed = Changed(before, held);
            Assert.True(changed >= 20, $"only {changed} pixels round the pointer changed while the mouse was held still");
        }
        finally
        {
            player.Release();
        }
        Assert.DoesNotContain("[Error]", game.Output);
    }
}
