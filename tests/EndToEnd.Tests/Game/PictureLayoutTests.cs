/*
 * Checks in the real window that an open picture is fitted again after a resize or a switch to
 * fullscreen, and that Esc on the home screen asks before quitting. Fit and Zoom turn the game's
 * "fit" and "zoom" states into numbers, and Fitted judges them with a small tolerance. The window
 * changes size before the layout has followed, so the tests first wait for the new window size and
 * then poll the layout. The resize test also compares the reported rectangles with the pixels of a
 * screenshot.
 */
using Qorra.Larkspin;
using System.Globalization;

namespace EndToEnd.Tests.Game;

/// <summary>The open picture in a window that changes size: fitted again, at the same zoom relative to the fit.</summary>
public sealed class PictureLayoutTests
{
    /// <summary>
    /// The colour seen where no picture is drawn; samples are judged by their distance from it.
    /// </summary>
    private static readonly Color32 Backdrop = Color32.FromHex("#120C22");

    /// <summary>
    /// The "fit" state holds eight numbers: x, y, width and height of the picture, then the same
    /// for the view it is fitted into. Both come from one read, so they belong together.
    /// </summary>
    private static (Rect picture, Rect view) Fit(LarkspinPlayer player)
    {
        var f = player.State("fit").Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return (new Rect(f[0], f[1], f[2], f[3]), new Rect(f[4], f[5], f[6], f[7]));
    }

    /// <summary>
    /// Only the first word of the state is the number; "animating" can stand in the same text. A
    /// value of 1 means exactly fitted.
    /// </summary>
    private static float Zoom(LarkspinPlayer player) =>
        float.Parse(player.State("zoom").Split(' ')[0], CultureInfo.InvariantCulture);

    /// <summary>The picture lies inside the view and fills it in one direction (fitted, not cut off, not shrunk to a corner).</summary>
    private static bool Fitted(Rect picture, Rect view) =>
        picture.X >= view.X - 1 && picture.XMax <= view.XMax + 1 && picture.Y >= view.Y - 1 && picture.YMax <= view.YMax + 1
        && MathF.Max(picture.Width / view.Width, picture.Height / view.Height) > 0.85f
        && MathF.Abs(picture.X + picture.Width / 2 - (view.X + view.Width / 2)) <= 2
        && MathF.Abs(picture.Y + picture.Height / 2 - (view.Y + view.Height / 2)) <= 2;

    /// <summary>
    /// One case goes from portrait to landscape, the other from landscape to portrait; only the
    /// first, 1280 by 800, enters the palette check.
    /// </summary>
    [Theory]
    [InlineData("600x1000", 1280, 800)]
    [InlineData("1280x800", 360, 600)]
    public void ResizingWithAPictureOpenFitsItAgainAndKeepsTheRelativeZoom(string window, int width, int height)
    {
        using var game = GameProcess.Start(window: window, extra: ["--scene", "Larkspin"]);
        var player = new LarkspinPlayer(game);
        player.OpenPicture("pumpkin-patch");
        var (before, view0) = Fit(player);
        // A picture of 600 by 600 centred in a view of 600 by 800 passes: it fills the width, and
        // max(1, 0.75) is above 0.85.
        Assert.True(Fitted(before, view0), $"not fitted at the start: picture {before} in {view0}");

        game.Resize(width, height);
        LarkspinPlayer.WaitUntil(() => game.WindowSize() == (width, height), "the resize");
        (Rect picture, Rect view) fit = default;
        LarkspinPlayer.WaitUntil(() =>
        {
            // Kept outside the lambda, so the checks below use the very rectangles that passed.
            fit = Fit(player);
            return Fitted(fit.picture, fit.view);
        }, $"the picture fitted to the new window: picture {fit.picture} in {fit.view}");
        // The zoom is relative to the fit, so it must still be 1 although the picture's size in
        // pixels has changed.
        Assert.Equal(1f, Zoom(player), 3);
        if (width > height)
        {
            // Landscape: the palette is a column beside the picture, which gets the height under the top bar.
            var palette = game.Rect(LarkspinPaths.GameScreen + "/gameplay_ui/palette");
            Assert.True(palette.Height > palette.Width && palette.X >= fit.view.XMax - 1, $"palette {palette} beside {fit.view}");
            // Y grows upwards, so a view starting near 0 reaches down to the window's bottom edge,
            // with no palette below it.
            Assert.InRange(fit.view.Y, -1, 1);
        }

        // On screen: the picture's rows are drawn to its reported edges, the backdrop beside them.
        var shot = game.Screenshot();
        float cy = fit.picture.Y + fit.picture.Height / 2;
        // Four pixels inside the edge, so rounding of the reported rectangle cannot move the
        // sample onto the backdrop.
        var inside = LarkspinPlayer.Sample(shot, fit.picture.X + fit.picture.Width / 2, fit.picture.YMax - 4);
        Assert.True(LarkspinPlayer.Distance(inside, Backdrop) > 20, $"the top of the picture is not drawn ({inside})");
        inside = LarkspinPlayer.Sample(shot, fit.picture.X + fit.picture.Width / 2, fit.picture.Y + 4);
        Assert.True(LarkspinPlayer.Distance(inside, Backdrop) > 20, $"the bottom of the picture is not drawn ({inside})");
        // Only a margin wider than 8 pixels is sampled, halfway between the left edges of view and
        // picture, which leaves at least 4 pixels to either side. With the view at 0 and the
        // picture at 240, the sample is at 120.
        if (fit.picture.X - fit.view.X > 8)
        {
            var beside = LarkspinPlayer.Sample(shot, (fit.view.X + fit.picture.X) / 2, cy);
            Assert.True(LarkspinPlayer.Distance(beside, Backdrop) <= 6, $"beside the picture: {beside}");
        }

        // Zoomed in, a second resize keeps the zoom relative to the fit and the picture still covers the view.
        game.Wheel(LarkspinPaths.PictureArea, 3);
        LarkspinPlayer.WaitUntil(() => Zoom(player) > 1.3f, "the wheel zoom");
        float zoom = Zoom(player);
        game.Resize(width + 100, height + 60);
        LarkspinPlayer.WaitUntil(() => game.WindowSize() == (width + 100, height + 60), "the second resize");
        // The window is 100 wider, but the view may get only part of that; more than 50 is enough
        // to show that it has followed.
        LarkspinPlayer.WaitUntil(() => Fit(player).view.Width > fit.view.Width + 50, "the view following the window");
        // The layout has settled: the picture and its view stay put from frame to frame.
        LarkspinPlayer.WaitUntil(() =>
        {
            // Two reads two frames apart must be the same text, with no zoom running; a single
            // read could catch the layout on its way.
            var before = player.State("fit");
            game.WaitFrames(2);
            return before == player.State("fit") && !player.State("zoom").Contains("animating");
        }, "the picture to settle in the resized view");
        Assert.Equal(zoom, Zoom(player), 2);
        var (zoomed, view2) = Fit(player);
        // One direction is enough, since a picture of another shape than the view may still leave
        // a margin in the other.
        Assert.True(zoomed.Width >= view2.Width - 1 || zoomed.Height >= view2.Height - 1, $"zoomed picture {zoomed} in {view2}");
        Assert.DoesNotContain("[Error]", game.Output);
    }

    [Fact]
    public void EscOnTheHomeScreenAsksFirstAndQuitEndsTheGame()
    {
        using var game = GameProcess.Start(extra: ["--scene", "Larkspin"]);
        var player = new LarkspinPlayer(game);
        LarkspinPlayer.WaitUntil(() => player.State("screen") == "main/library" && player.Settled(LarkspinPaths.MainScreen), "the library");

        // Stay keeps the game running; Quit ends it.
        game.Key("Escape");
        LarkspinPlayer.WaitUntil(() => player.State("top-popup") == "confirm_popup", "the quit question");
        // The popup's state is reported before its button has come to rest, and a click on a
        // moving button could miss.
        game.WaitStill(LarkspinPaths.KeepButton);
        game.Click(LarkspinPaths.KeepButton);
        LarkspinPlayer.WaitUntil(() => player.State("top-popup") == "none", "the question closed");
        // False means the process was still running after 300 ms, so the first answer did not end
        // the game.
        Assert.False(game.WaitForExit(TimeSpan.FromMilliseconds(300)));

        game.Key("Escape");
        LarkspinPlayer.WaitUntil(() => player.State("top-popup") == "confirm_popup", "the quit question again");
        game.WaitStill(LarkspinPaths.ConfirmButton);
        game.Click(LarkspinPaths.ConfirmButton);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "Quit did not end the game");
    }

    [Fact]
    public void FullscreenWithAPictureOpenFitsItToTheScreenAndBack()
    {
        using var game = GameProcess.Start(extra: ["--scene", "Larkspin"]);
        var player = new LarkspinPlayer(game);
        player.OpenPicture("pumpkin-patch");
        var before = game.WindowSize();
        game.Key("F11");
        // The screen's size is not known here, so any size other than the window's counts as
        // fullscreen.
        LarkspinPlayer.WaitUntil(() => game.WindowSize() != before, "fullscreen");
        // Fitted alone could still be true of the old layout, so the width tells the two apart:
        // above 700 for the screen, below 700 for the window. This needs a default window whose
        // view is narrower than 700 and a screen whose view is wider.
        LarkspinPlayer.WaitUntil(() => { var (p, v) = Fit(player); return Fitted(p, v) && v.Width > 700; }, "the picture fitted to the screen: " + player.State("fit"));
        game.Key("F11");
        LarkspinPlayer.WaitUntil(() => game.WindowSize() == before, "back to the window");
        LarkspinPlayer.WaitUntil(() => { var (p, v) = Fit(player); return Fitted(p, v) && v.Width < 700; }, "the picture fitted to the window again: " + player.State("fit"));
        Assert.DoesNotContain("[Error]", game.Output);
    }
}
