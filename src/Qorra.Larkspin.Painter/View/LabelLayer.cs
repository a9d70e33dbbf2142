using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// The number labels over the picture, on an overlay canvas below the bars: each follows its sub-region's
/// position and size through the camera every frame. Group G's sub-region K is the K-th child of the G-th
/// child of this object.
/// </summary>
public sealed class LabelLayer : Component
{
    /// <summary>Screen pixels under which a label is too small to read and stays hidden.</summary>
    public const float MinReadablePixels = 9f;

    /// <summary>Label text height as a share of the sub-region's label size.</summary>
    public float fontRatio = 0.8f;

    /// <summary>Number sizes step by this factor: a few font atlases serve every zoom instead of one per pixel size.</summary>
    public const float SizeStep = 1.2f;

    public const float MaxNumberPixels = 200f;

    public PaintCanvas? canvas;

    /// <summary>Every pixel size a number may be drawn at, smallest first.</summary>
    public static IEnumerable<int> NumberPixelSizes()
    {
        for (float q = MinReadablePixels; q < MaxNumberPixels * SizeStep; q *= SizeStep) yield return QuantisedPixels(q);
    }

    /// <summary>The drawn size for a wanted one: the nearest step up from the readable minimum, at most the largest.</summary>
    public static int QuantisedPixels(float px)
    {
        float steps = MathF.Round(MathF.Log(Math.Max(px, MinReadablePixels) / MinReadablePixels) / MathF.Log(SizeStep));
        return (int)MathF.Round(Math.Min(MaxNumberPixels, MinReadablePixels * MathF.Pow(SizeStep, steps)));
    }
    private readonly List<List<(UiRect rect, UiText text, RegionLabel label)>> groups = [];
    private readonly HashSet<(int, int)> shown = [];
    private UiRect? rect;

    public void Build(RegionsInfo info)
    {
        rect = GetComponent<UiRect>();
        for (int i = SceneObject.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(SceneObject.GetChild(i));
        groups.Clear();
        shown.Clear();
        for (int g = 0; g < info.regions.Count; g++)
        {
            var groupObj = UiBuild.Fill(SceneObject, g.ToString(System.Globalization.CultureInfo.InvariantCulture)).SceneObject;
            var list = new List<(UiRect, UiText, RegionLabel)>();
            for (int k = 0; k < info.regions[g].labels.Count; k++)
            {
                // Pivot in the middle: the rect's centre, where the number is drawn, sits on the label point.
                var r = UiBuild.Rect(groupObj, k.ToString(System.Globalization.CultureInfo.InvariantCulture), UiAnchor.BottomLeft.Centred, size: new Vector2(100, 100));
                var t = PainterUi.Text(r, (g + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 30, Look.Background, bold: true);
                t.Wrap = false;
                r.SceneObject.SetActive(false);
                list.Add((r, t, info.regions[g].labels[k]));
            }
            groups.Add(list);
        }
    }

    public void SetShown(int group, int sub, bool visible)
    {
        if (visible) shown.Add((group, sub));
        else shown.Remove((group, sub));
        if (group < groups.Count && sub < groups[group].Count && !visible) groups[group][sub].rect.SceneObject.SetActive(false);
    }

    public bool IsShown(int group, int sub) => shown.Contains((group, sub));

    /// <summary>The rect of a sub-region's number (active only while it is drawn).</summary>
    internal UiRect LabelRect(int group, int sub) => groups[group][sub].rect;

    /// <summary>The screen position of a label's sub-region point.</summary>
    public Vector2 ScreenPoint(RegionLabel label)
    {
        var cam = Camera.Main;
        if (cam == null || canvas == null) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(canvas.PixelToWorld(label.X, label.Y));
        return new Vector2(s.X, s.Y);
    }

    protected override void OnLateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null || canvas == null || rect == null || !canvas.IsReady) return;
        float scale = rect.Canvas?.ScaleFactor ?? 1f;
        float pixelsPerWorld = cam.PixelHeight / (2f * Math.Max(1e-3f, cam.OrthographicSize));
        float pixelsPerMask = canvas.WorldPerPixel * pixelsPerWorld;
        for (int g = 0; g < groups.Count; g++)
        for (int k = 0; k < groups[g].Count; k++)
        {
            var (r, t, label) = groups[g][k];
            float px = label.Size * fontRatio * pixelsPerMask;
            bool visible = shown.Contains((g, k)) && px >= MinReadablePixels;
            if (r.SceneObject.ActiveSelf != visible) r.SceneObject.SetActive(visible);
            if (!visible) continue;
            var screen = ScreenPoint(label);
            r.AnchoredPosition = screen / scale;
            r.SizeDelta = new Vector2(px * 2.2f, px * 1.4f) / scale;
            t.FontSize = QuantisedPixels(px) / scale;
        }
    }
}
