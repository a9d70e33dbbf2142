/*
 * Scatters stars over random canvas pixels on the first Show, then projects those pixels through
 * the main camera in each late update, so the stars stay on the picture as the view moves.
 * Position goes to the holder, while ShineEffect turns and scales the child star.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>Star sparkles over the finished picture, following it as the camera moves.</summary>
public sealed class SparkleField : Component
{
    public const int Count = 12;
    private readonly List<(UiRect rect, Vector2 pixel)> stars = [];
    private PaintCanvas? canvas;

    public void Show(PaintCanvas painted)
    {
        canvas = painted;
        SceneObject.SetActive(true);
        // A later Show keeps the existing stars and their pixels.
        if (stars.Count > 0) return;
        // Seeded by picture, so its layout repeats: width 1024 and number 1 give 31745.
        var rng = new Random(painted.TexWidth * 31 + GameConfig.regionNumber);
        for (int i = 0; i < Count; i++)
        {
            var holder = UiBuild.Rect(SceneObject, "sparkle", UiAnchor.BottomLeft.Centred, size: new Vector2(130, 130));
            var star = UiBuild.Fill(holder.SceneObject, "star");
            UiBuild.Image(star, i % 3 == 0 ? Look.Coin : Look.Text, PainterArt.Star());
            star.LocalScale = new Vector3(0.1f + 0.8f * (float)rng.NextDouble());
            var shine = star.SceneObject.AddComponent<ShineEffect>();
            shine.zSpeed = rng.Next(2) == 0 ? 60 : -60;
            stars.Add((holder, new Vector2(rng.Next(painted.TexWidth), rng.Next(painted.TexHeight))));
        }
    }

    protected override void OnLateUpdate()
    {
        var cam = Camera.Main;
        var rect = GetComponent<UiRect>();
        if (cam == null || canvas == null || rect == null) return;
        float scale = rect.Canvas?.ScaleFactor ?? 1f;
        foreach (var (r, p) in stars)
        {
            var s = cam.WorldToScreenPoint(canvas.PixelToWorld(p.X, p.Y));
            // Screen pixels become canvas units: 600 at scale 2 is 300.
            r.AnchoredPosition = new Vector2(s.X, s.Y) / scale;
        }
    }
}
