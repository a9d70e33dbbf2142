using System.Numerics;
using Qorra.Engine;
using Qorra.Larkspin;

namespace Fizzmarlow;

/// <summary>Scene 0: the pumpkin, the name and a filling bar; the loader then opens scene 1.</summary>
internal static class SplashScene
{
    public const string Name = "Splash";

    public static void Build(Scene scene)
    {
        var canvas = UiBuild.Canvas("Splash");
        var root = canvas.SceneObject;
        UiBuild.Sky(root);

        var content = UiBuild.Fill(root, "Content").SceneObject;
        var art = UiBuild.Centered(content, "Pumpkin", 0, 190, 400, 400);
        if (UiArt.Icon("pumpkin") is { } pumpkin)
            UiBuild.Image(art, Color.White, pumpkin).PreserveAspect = true;
        else
            UiBuild.Image(art, Look.Pumpkin, UiArt.Circle());

        var title = UiBuild.Centered(content, "Title", 0, -90, 1000, 130);
        UiBuild.Text(title, "Fizzmarlow", 96, Look.Text, bold: true);

        var track = UiBuild.Centered(content, "Progress", 0, -230, 700, 24);
        UiBuild.Rounded(track, Look.Panel, 12);
        var fillRect = UiBuild.Rect(track.SceneObject, "Fill", Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f),
            Vector2.Zero, new Vector2(24, 0));
        UiBuild.Rounded(fillRect, Look.Pumpkin, 12);
        var bar = track.SceneObject.AddComponent<ProgressBar>();
        bar.fill = fillRect;
        bar.MaxValue = 1f;

        var loader = root.AddComponent<SplashLoader>();
        loader.progressBar = bar;
    }
}
