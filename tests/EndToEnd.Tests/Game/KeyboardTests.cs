using Qorra.Larkspin;

namespace EndToEnd.Tests.Game;

/// <summary>The real keyboard through the X server: a press shorter than a frame still counts.</summary>
public sealed class KeyboardTests
{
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
            player.WaitForPopupsStill();
            game.QuickKey("Escape", 10);
            LarkspinPlayer.WaitUntil(() => player.State("top-popup") == "none", $"the question closed (round {round})",
                TimeSpan.FromSeconds(3));
            player.WaitForPopupsStill();
        }
        Assert.False(game.WaitForExit(TimeSpan.FromMilliseconds(200)), "a quick Escape quit the game");
        Assert.DoesNotContain("[Error]", game.Output);
    }
}
