using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// Colouring with a stroke: a press held still on the picture (the scroll area's drag delay) or a drag with
/// Shift held turns the drag into a stroke, and every region of the stroke's colour that its path crosses is
/// coloured, in the order it is reached, each through the picture area exactly as a tap colours it. A brush
/// ring follows the pointer while a stroke is on. A quick drag still pans and a release that never moved is
/// still a tap (the scroll area sees to both).
/// </summary>
public sealed class StrokeColoring : Component
{
    public const float HoldSeconds = 0.3f;
    public const float BrushSize = 48f;
    public static readonly Color BrushColor = Color.FromHex("#F4F1FA").WithAlpha(0.6f);

    /// <summary>
    /// Path samples lie at most this far apart in picture pixels, whatever the zoom: every region the path
    /// crosses over at least a pixel is met, so none wider than the brush can be skipped.
    /// </summary>
    public const float SampleSpacing = 0.5f;

    public PictureArea? pictureArea;
    public PictureScrollArea? scrollArea;

    /// <summary>The brush (its dark halo, the light ring a child), placed at the pointer while a stroke is on.</summary>
    public UiImage? brush;

    /// <summary>The colour a new stroke colours (the palette's selection).</summary>
    public Func<int>? selectedColor;

    private readonly List<Vector2> samples = [];
    private bool stroking, moved;
    private int strokeColor = -1;
    private Vector2 last;
    private Region? lastRegion;
    private readonly List<int> coloured = [];

    public bool IsStroking => stroking;

    /// <summary>Ids of the regions the current (or last) stroke coloured, in order.</summary>
    public IReadOnlyList<int> Coloured => coloured;

    private PictureScrollArea? subscribed;

    // Wired on the first frame, once the builder has set the fields.
    protected override void OnStart()
    {
        if (scrollArea == null || subscribed != null) return;
        subscribed = scrollArea;
        scrollArea.OnDragStart += OnStrokeStart;
        scrollArea.OnDragged += OnStrokeMoved;
        scrollArea.OnDragEnd += OnStrokeEnd;
        scrollArea.StrokeModifier ??= () => Input.GetKey(Key.Shift);
        ShowBrush(false, default);
    }

    protected override void OnDestroyed()
    {
        if (subscribed == null) return;
        subscribed.OnDragStart -= OnStrokeStart;
        subscribed.OnDragged -= OnStrokeMoved;
        subscribed.OnDragEnd -= OnStrokeEnd;
        subscribed = null;
    }

    protected override void OnDisabled() => OnStrokeEnd();

    private void OnStrokeStart(Vector2 screen)
    {
        var point = pictureArea?.PicturePointAt(screen);
        if (point == null || PictureLevelSource.Current.ActiveLevelData == null)
        {
            stroking = false;
            return;
        }
        stroking = true;
        moved = false;
        strokeColor = selectedColor?.Invoke() ?? -1;
        last = point.Value;
        lastRegion = null;
        coloured.Clear();
        ShowBrush(true, screen);
    }

    private void OnStrokeMoved(Vector2 screen)
    {
        if (!stroking) return;
        ShowBrush(true, screen);
        // Until the pointer really moves the press may still end as a tap.
        if (scrollArea is not { hasFirstDragHappened: true }) return;
        var point = pictureArea?.PicturePointAt(screen);
        if (point == null) return;
        if (!moved)
        {
            moved = true;
            Visit(last);
        }
        Sample(last, point.Value, SampleSpacing, samples);
        last = point.Value;
        foreach (var p in samples)
        {
            if (!stroking) break;
            Visit(p);
        }
    }

    private void OnStrokeEnd()
    {
        stroking = false;
        ShowBrush(false, default);
    }

    /// <summary>Points from a (excluded) to b (included), at most <paramref name="spacing"/> apart.</summary>
    public static void Sample(Vector2 a, Vector2 b, float spacing, List<Vector2> output)
    {
        output.Clear();
        float length = Vector2.Distance(a, b);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / Math.Max(1e-3f, spacing)));
        for (int i = 1; i <= steps; i++) output.Add(Vector2.Lerp(a, b, (float)i / steps));
    }

    private void Visit(Vector2 p)
    {
        var source = PictureLevelSource.Current;
        var level = source.ActiveLevelData;
        var file = level == null ? null : source.GetLevelFileData(level.Id);
        if (file == null || pictureArea == null)
        {
            OnStrokeEnd();
            return;
        }
        int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y);
        if (x < 0 || y < 0 || x >= file.imageWidth || y >= file.imageHeight) return;
        // Most samples fall in the region the last one did.
        if (lastRegion != null && lastRegion.bounds.Contains(x, y) && lastRegion.InLines(x, y)) return;
        var region = file.GetRegionAt(x, y);
        lastRegion = region;
        if (region == null || region.colorIndex != strokeColor) return;
        if (source.GetLevelSaveData(level!.Id).coloredRegions.Contains(region.id)) return;
        if (pictureArea.OfferPixel(x, y)) coloured.Add(region.id);
        // The last region finished the picture: the view zooms out and takes no more input.
        if (scrollArea is { DisableTouch: true }) OnStrokeEnd();
    }

    public bool BrushShown => brush is { SceneObject.ActiveSelf: true };

    private void ShowBrush(bool on, Vector2 screen)
    {
        if (brush == null) return;
        brush.SceneObject.SetActive(on);
        if (on) brush.Transform.Position = new Vector3(screen.X, screen.Y, 0);
    }

    /// <summary>The brush ring as the last child of the picture's view, so it is drawn over the picture.</summary>
    internal static UiImage CreateBrush(SceneObject view)
    {
        var obj = new SceneObject("stroke_brush", view);
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = new Vector2(BrushSize, BrushSize);
        // A dark halo under the light ring keeps it visible on white regions as well as on coloured ones.
        var halo = obj.AddComponent<UiImage>();
        halo.Sprite = PaletteArt.BrushRing;
        halo.Color = Look.Background.WithAlpha(0.7f);
        halo.ReceivesInput = false;
        rect.SizeDelta = new Vector2(BrushSize + 6, BrushSize + 6);
        var ringObj = new SceneObject("ring", obj);
        var ringRect = ringObj.AddComponent<UiRect>();
        ringRect.SizeDelta = new Vector2(BrushSize, BrushSize);
        var ring = ringObj.AddComponent<UiImage>();
        ring.Sprite = PaletteArt.BrushRing;
        ring.Color = BrushColor;
        ring.ReceivesInput = false;
        obj.SetActive(false);
        return halo;
    }
}
