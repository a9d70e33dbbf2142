using System.Globalization;
using EndToEnd.Tests.Game;
using Qorra.Larkspin;

namespace EndToEnd.Tests.Host;

/// <summary>The real wheel through the X server: notches that come faster than the frames all count.</summary>
public sealed class WheelTests
{
    [Fact]
    public void Six_wheel_notches_sent_within_a_frame_zoom_the_picture_by_all_six()
    {
        using var game = GameProcess.Start(extra: ["--scene", "Larkspin"]);
        var player = new LarkspinPlayer(game);
        player.OpenPicture("pumpkin-patch");
        var area = game.Rect(LarkspinPaths.PictureArea);
        var (_, height) = game.WindowSize();
        float fit = Zoom(game);

        // A quick flick of a free-spinning wheel: six notches back to back, all between two frames.
        using (var mouse = new XTestMouse(game))
        {
            mouse.MoveTo(area.X + area.Width / 2, height - (area.Y + area.Height / 2));
            game.WaitFrames(2);
            for (int i = 0; i < 6; i++)
            {
                mouse.Button(4, true);
                mouse.Button(4, false);
            }
        }
        float want = fit * MathF.Pow(1.15f, 6);
        LarkspinPlayer.WaitUntil(() => Math.Abs(Zoom(game) - want) < 0.01f, $"the zoom of six notches, {want:0.###} (zoom {game.State("zoom")})",
            TimeSpan.FromSeconds(5));
        // A notch counted twice would show within these frames.
        game.WaitFrames(20);
        Assert.Equal(want, Zoom(game), 2);
        Assert.DoesNotContain("[Error]", game.Output);
    }

    private static float Zoom(GameProcess game) => float.Parse(game.State("zoom").Split(' ')[0], CultureInfo.InvariantCulture);
}
