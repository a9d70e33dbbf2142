/*
 * Builds the splash tree in one pass, each rect parented to an object made before it, and finishes
 * by giving a SplashLoader on the canvas root the progress bar and the scene to open.
 */
using System.Numerics;
using Qorra.Engine;
using Qorra.Larkspin;

namespace Fizzmarlow;

/// <summary>The first scene: the pumpkin, the name and a filling bar; the loader then opens the picture-by-number scene.</summary>
internal static class SplashScene
{
    public static void Build(Scene scene)
    {
        var canvas = LarkspinUi.Canvas("Splash");
        var root = canvas.SceneObject;
        LarkspinUi.Sky(root);

        var content = LarkspinUi.Fill(root, "Content").SceneObject;
        var art = LarkspinUi.Centered(content, "Pumpkin", 0, 190, 400, 400);
        // With no icon, the same 400 by 400 rect gets a Look.Pumpkin circle instead, so the layout
        // is unchanged.
        if (LarkspinArt.Icon("pumpkin") is { } pumpkin)
            LarkspinUi.Image(art, Color.White, pumpkin).PreserveAspect = true;
        else
            LarkspinUi.Image(art, Look.Pumpkin, LarkspinArt.Circle(256));

        var title = LarkspinUi.Centered(content, "Title", 0, -90, 1000, 130);
        LarkspinUi.Text(title, "Fizzmarlow", 96, Look.Text, bold: true);

        var track = LarkspinUi.Centered(content, "Progress", 0, -230, 700, 24);
        LarkspinUi.Rounded(track, Look.Panel, 12);
        // The width of 24 is twice the corner radius of 12, just enough for both rounded ends.
        var fillRect = LarkspinUi.Rect(track.SceneObject, "Fill", UiAnchor.LeftStretch, size: new Vector2(24, 0));
        LarkspinUi.Rounded(fillRect, Look.Pumpkin, 12);
        var bar = track.SceneObject.AddComponent<ProgressBar>();
        bar.fill = fillRect;
        bar.MaxValue = 1f;

        var loader = root.AddComponent<SplashLoader>();
        loader.progressBar = bar;
        loader.next = Scenes.Game;
    }
}
