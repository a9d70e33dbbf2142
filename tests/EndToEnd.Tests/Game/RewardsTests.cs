namespace EndToEnd.Tests.Game;

/// <summary>
/// Running out of hints and earning more in the real window: the hint button with none left, the
/// out-of-hints popup and its two paths.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class RewardsTests
{
    private static readonly string[] Larkspin = ["--scene", "Larkspin"];
    private const string OutOfHintsPanel = "larkspin_canvas/popups/out_of_hints_popup/fit/panel";

    /// <summary>Opens a picture and spends every hint with the H key.</summary>
    private static LarkspinPlayer PlayUntilOutOfHints(GameProcess game)
    {
        var player = new LarkspinPlayer(game);
        player.OpenPicture("pumpkin-patch");
        Assert.Equal("normal", player.State("reward-badge"));
        for (int left = int.Parse(player.State("hints"), System.Globalization.CultureInfo.InvariantCulture); left > 0; left--)
        {
            game.Key("h");
            game.WaitForState("hints", (left - 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal("watch", player.State("reward-badge"));
        Assert.Equal("none", player.State("top-popup"));
        return player;
    }

    [Fact]
    public void WithNoHintsLeftTheHintButtonOpensOutOfHintsWhoseVideoSaysWhenNoneIsReadyAndWhoseStoreButtonOpensTheStore()
    {
        using var game = GameProcess.Start(extra: Larkspin);
        var player = PlayUntilOutOfHints(game);
        player.Click(LarkspinPlayer.HintButton);
        game.WaitForState("top-popup", "out_of_hints_popup");
        Assert.Equal("0", player.State("hints"));

        game.Click(OutOfHintsPanel + "/watch_button");
        game.WaitForState("toast", "Video ad not available.");
        Assert.Equal("out_of_hints_popup", player.State("top-popup"));
        Assert.Equal("0", player.State("hints"));

        game.Click(OutOfHintsPanel + "/store_button");
        game.WaitForState("top-popup", "store_popup");
        Assert.DoesNotContain("[Error]", game.Output);
    }
}
