/*
 * Colours the whole six-squares fixture by clicks, asks for the replay and then decodes the GIF it
 * finds in the temporary home's pictures folder. The order matters: the replay button is clicked
 * only once the complete state is shown, and the folder is read only after the saved banner. The
 * frames are then checked for number, size and looping, and the last and first for what they show.
 */
using ImageMagick;
using Qorra.Larkspin;
namespace EndToEnd.Tests.Game;

public sealed partial class PictureByNumberTests
{
    [Fact]
    public void Save_replay_writes_an_animated_gif_of_the_colouring_into_the_pictures_folder()
    {
        using var content = FixtureContent.Create();
        using var home = new TemporaryHome();
        using var game = StartWith(content, home);
        var player = new LarkspinPlayer(game);
        player.OpenPicture(Fixture);
        var regions = player.Regions();
        foreach (var group in regions.GroupBy(r => r.Colour).OrderBy(g => g.Key))
        {
            player.SelectColour(group.Key);
            foreach (var r in group) player.ColourRegion(r);
        }
        game.WaitForState("complete", "shown");

        game.Click(LarkspinPaths.ReplayButton);
        // The banner marks the end of the export; listing the folder straight after the click
        // could come too early.
        game.WaitForState("notification", ReplayExporter.SavedMessage);
        var saved = Directory.GetFiles(home.PicturesFolder, "*.gif");
        Assert.Single(saved);
        Assert.Empty(Directory.GetFiles(home.PicturesFolder, "*.tmp"));

        using var gif = new MagickImageCollection(saved[0]);
        Assert.Equal(ReplayAnimation.FrameCountFor(regions.Count), gif.Count);
        foreach (var frame in gif)
        {
            Assert.Equal(MagickFormat.Gif, frame.Format);
            Assert.Equal((uint)ReplayAnimation.DefaultSize, frame.Page.Width);
            Assert.Equal((uint)ReplayAnimation.DefaultSize, frame.Page.Height);
        }
        // In a GIF, zero iterations means it loops forever.
        Assert.Equal(0u, gif[0].AnimationIterations);
        // It starts uncoloured and ends as the finished picture: the last frame carries every palette colour.
        gif.Coalesce();
        // A GIF frame may hold just the area that changed. Coalesce has made each one a full
        // picture, so the last can be searched for every colour.
        var last = gif[gif.Count - 1];
        using var lastPixels = last.GetPixels();
        var colours = player.Palette();
        foreach (var c in colours)
        {
            bool found = false;
            for (int y = 0; y < ReplayAnimation.DefaultSize && !found; y += 4)
            for (int x = 0; x < ReplayAnimation.DefaultSize && !found; x += 4)
            {
                var p = lastPixels.GetPixel(x, y)!.ToColor()!;
                // The tolerance of 8 leaves room for the GIF's limit of 256 colours per frame.
                found = LarkspinPlayer.Distance(new Color32(p.R, p.G, p.B), c) <= 8;
            }
            Assert.True(found, $"colour {c} is missing from the replay's last frame");
        }
        var first = gif[0];
        using var firstPixels = first.GetPixels();
        // The film starts from the uncoloured picture: white regions on the line art.
        bool white = false;
        for (int y = 0; y < ReplayAnimation.DefaultSize && !white; y += 4)
        for (int x = 0; x < ReplayAnimation.DefaultSize && !white; x += 4)
        {
            var p = firstPixels.GetPixel(x, y)!.ToColor()!;
            white = p.R > 250 && p.G > 250 && p.B > 250;
        }
        Assert.True(white, "the replay's first frame shows no uncoloured region");
        Assert.DoesNotContain("[Error]", game.Output);
    }
}
