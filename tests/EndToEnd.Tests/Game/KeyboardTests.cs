/*
 * Sends key presses of ten milliseconds to the running game and checks that each has its effect
 * once. The tests share one pattern: start a game, wait for a known screen, press with QuickKey,
 * wait for the reported state or window size to follow, then let things settle before the next
 * press. Repeated rounds catch a press that is lost only now and then. They end by requiring that
 * the game logged no error.
 */
using System.Globalization;
using Qorra.Larkspin;

namespace EndToEnd.Tests.Game;

/// <summary>The real keyboard through the X server: a press shorter than a frame still counts.</summary>
public sealed class KeyboardTests
{
    /// <summary>
    /// Escape is both the key that opens the question and the one that dismisses it, so a press
    /// counted twice would leave the popup in the wrong state and the wait would time out.
    /// </summary>
    [Fact]
    public void Escape_held_for_ten_milliseconds_opens_and_closes_the_quit_question_every_time()
    {
        using var game = GameProcess.Start(extra: ["--scene", "Larkspin"]);
        var player = new LarkspinPlayer(game);
        LarkspinPlayer.WaitUntil(() => player.State("screen") == "main/library" && player.Settled(LarkspinPaths.MainScreen), "the library");

        for (int round = 0; round < 6; round++)
        {
            game.QuickKey("Escape", 10);
            LarkspinPlayer.WaitUntil(() => player.State("top-popup") == "confirm_popup", $"the quit question (round {round})",
                TimeSpan.FromSeconds(3));
            // A popup takes its keys once it stands, so an Escape sent while it is still zooming
            // in could be missed.
            player.WaitForPopupsStill();
            game.QuickKey("Escape", 10);
            LarkspinPlayer.WaitUntil(() => player.State("top-popup") == "none", $"the question closed (round {round})",
                TimeSpan.FromSeconds(3));
            player.WaitForPopupsStill();
        }
        // The game must still be running 200 milliseconds after the last round.
        Assert.False(game.WaitForExit(TimeSpan.FromMilliseconds(200)), "a quick Escape quit the game");
        Assert.DoesNotContain("[Error]", game.Output);
    }

    [Fact]
    public void Typed_plus_and_minus_held_for_ten_milliseconds_zoom_the_picture_one_step_each()
    {
        using var game = GameProcess.Start(extra: ["--scene", "Larkspin"]);
        var player = new LarkspinPlayer(game);
        player.OpenPicture("pumpkin-patch");
        // The state may carry more words after the number, such as the animating mark, so just the
        // first field is parsed.
        float Zoom() => float.Parse(player.State("zoom").Split(' ')[0], CultureInfo.InvariantCulture);
        float fit = Zoom();

        float last = fit;
        for (int step = 0; step < 3; step++)
        {
            game.QuickKey("plus", 10);
            // Five percent is a floor for noticing a step, not the size of the step.
            LarkspinPlayer.WaitUntil(() => Zoom() > last * 1.05f, $"zoomed in by '+' (step {step}, zoom {Zoom()})", TimeSpan.FromSeconds(3));
            last = Zoom();
            game.WaitFrames(20);
            // Exact equality after 20 more frames shows that the press did not lead to a second
            // step.
            Assert.Equal(last, Zoom());
        }
        for (int step = 0; step < 3; step++)
        {
            game.QuickKey("minus", 10);
            LarkspinPlayer.WaitUntil(() => Zoom() < last * 0.95f, $"zoomed out by '-' (step {step}, zoom {Zoom()})", TimeSpan.FromSeconds(3));
            last = Zoom();
            game.WaitFrames(20);
        }
        // Three steps in and three out: back at the fit, so no press counted twice.
        Assert.InRange(last, fit * 0.98f, fit * 1.02f);
        Assert.DoesNotContain("[Error]", game.Output);
    }

    [Fact]
    public void F11_held_for_ten_milliseconds_toggles_fullscreen_every_time()
    {
        using var game = GameProcess.Start(extra: ["--scene", "Larkspin"]);
        var player = new LarkspinPlayer(game);
        LarkspinPlayer.WaitUntil(() => player.State("screen") == "main/library", "the library");
        // Both sizes are read before the first toggle, as each round must return to exactly this
        // window size.
        var windowed = game.WindowSize();
        var display = game.DisplaySize();
        for (int round = 0; round < 3; round++)
        {
            game.QuickKey("F11", 10);
            LarkspinPlayer.WaitUntil(() => game.WindowSize() == display, $"fullscreen (round {round}, {game.WindowSize()})", TimeSpan.FromSeconds(3));
            game.WaitFrames(20);
            game.QuickKey("F11", 10);
            LarkspinPlayer.WaitUntil(() => game.WindowSize() == windowed, $"windowed again (round {round}, {game.WindowSize()})", TimeSpan.FromSeconds(3));
            game.WaitFrames(20);
        }
        Assert.DoesNotContain("[Error]", game.Output);
    }
}
