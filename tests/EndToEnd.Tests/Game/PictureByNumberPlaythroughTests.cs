using Xunit.Abstractions;

namespace EndToEnd.Tests.Game;

/// <summary>
/// Pictures finished in the real window by clicking their numbers at the fit zoom and zooming in only where a
/// number is too small to read there (<see cref="PictureByNumberPlaythrough"/>).
/// </summary>
public sealed class PictureByNumberPlaythroughTests(ITestOutputHelper output)
{
    /// <summary>Picture ids to play on request, separated by commas; screenshots go to FIZZ_PLAYTHROUGH_SHOTS when set.</summary>
    public const string LevelsVariable = "FIZZ_PLAYTHROUGH";
    public const string ShotsVariable = "FIZZ_PLAYTHROUGH_SHOTS";
    public const string WindowVariable = "FIZZ_PLAYTHROUGH_WINDOW";
    /// <summary>More arguments for the game on request, e.g. "--ad-break 30" to meet an ad break sooner.</summary>
    public const string ArgumentsVariable = "FIZZ_PLAYTHROUGH_ARGS";

    [Fact]
    public void A_small_easy_picture_is_finished_by_clicking_its_numbers_and_zooming_only_where_they_are_too_small()
    {
        var report = Play("carving-night");
        Assert.True(report.ClickedAtFit > 0, "no number was clicked at the fit zoom");
        Assert.True(report.ClickedZoomed > 0, "no number needed the zoom, so the zoomed path went untried");
    }

    /// <summary>Plays the pictures named in FIZZ_PLAYTHROUGH (any ids, e.g. a Hard one); skipped when it is not set.</summary>
    [PlaythroughOnRequest]
    public void The_pictures_asked_for_are_finished_by_clicking_their_numbers()
    {
        var levels = Environment.GetEnvironmentVariable(LevelsVariable)!.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var level in levels)
        {
            var extra = (Environment.GetEnvironmentVariable(ArgumentsVariable) ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var report = Play(level, Environment.GetEnvironmentVariable(WindowVariable) is { Length: > 0 } w ? w : "600x1000", extra);
            var shots = Environment.GetEnvironmentVariable(ShotsVariable);
            if (!string.IsNullOrEmpty(shots)) File.AppendAllText(Path.Combine(shots, "playthrough.log"), report + Environment.NewLine);
        }
    }

    private PlaythroughReport Play(string level, string window = "600x1000", string[]? extra = null)
    {
        var shots = Environment.GetEnvironmentVariable(ShotsVariable);
        using var game = GameProcess.Start(window: window, extra: ["--scene", "Larkspin", .. extra ?? []]);
        var player = new LarkspinPlayer(game);
        using var playthrough = new PictureByNumberPlaythrough(player, output.WriteLine);
        var report = playthrough.Play(level, string.IsNullOrEmpty(shots) ? null : shots);
        Assert.Equal(0, report.WrongTaps);
        Assert.DoesNotContain("[Error]", game.Output);
        return report;
    }
}

/// <summary>A test that runs only when FIZZ_PLAYTHROUGH names the pictures to play.</summary>
public sealed class PlaythroughOnRequestAttribute : FactAttribute
{
    public PlaythroughOnRequestAttribute()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(PictureByNumberPlaythroughTests.LevelsVariable)))
            Skip = $"on request: {PictureByNumberPlaythroughTests.LevelsVariable}=level-id[,level-id] (screenshots to {PictureByNumberPlaythroughTests.ShotsVariable})";
    }
}
