using System.Diagnostics;
using System.Globalization;
using EndToEnd.Tests.Game;
using Qorra.Larkspin;

namespace EndToEnd.Tests.Host;

/// <summary>The window's pacing with the real game: a still screen rests, a click wakes it at once.</summary>
public sealed class FramePacingTests
{
    private readonly record struct Pacing(int Frames, int Drawn, string Awake);

    private static Pacing Read(GameProcess game)
    {
        var f = game.State("pacing").Split(' ', 3);
        return new Pacing(int.Parse(f[0], CultureInfo.InvariantCulture), int.Parse(f[1], CultureInfo.InvariantCulture), f.Length > 2 ? f[2] : "");
    }

    [Fact]
    public void A_still_library_draws_nothing_and_rests_until_a_click_which_is_drawn_at_once()
    {
        using var game = GameProcess.Start(extra: ["--scene", "Larkspin"]);
        var player = new LarkspinPlayer(game);
        LarkspinPlayer.WaitUntil(() => player.Settled(LarkspinPaths.MainScreen) && player.Thumbnails().Count > 0
                                       && player.Thumbnails().All(t => !t.Flags.Contains('W')), "the library with its thumbnails", TimeSpan.FromSeconds(40));
        LarkspinPlayer.WaitUntil(() => Read(game).Awake.Length == 0, "the library to stand still", TimeSpan.FromSeconds(20));

        // The loads' housekeeping (pixels of pictures nobody draws let go, the quiet-moment collection) ends within
        // about a second and a half of the last load; the library is still from then on.
        Thread.Sleep(3000);
        var before = Read(game);
        Thread.Sleep(2000);
        var after = Read(game);
        Assert.Equal(before.Drawn, after.Drawn);
        // Four still ticks a second and a frame or two for each request; a loop that polled instead would run 120.
        Assert.InRange(after.Frames - before.Frames, 1, 20);

        var clicked = Stopwatch.StartNew();
        game.Click(LarkspinPaths.MyWorksTab);
        LarkspinPlayer.WaitUntil(() => Read(game).Drawn > after.Drawn, "a frame drawn after the click");
        Assert.True(clicked.Elapsed < TimeSpan.FromSeconds(2), $"the click was drawn after {clicked.Elapsed.TotalMilliseconds:0} ms");
        // The sub screen slides: frames at the display's rate, not at the still tick's.
        Thread.Sleep(300);
        var sliding = Read(game);
        Assert.True(sliding.Drawn - after.Drawn >= 5, $"only {sliding.Drawn - after.Drawn} frames drawn in the first 0.3 s of the slide");
    }
}
