using System.Numerics;
using Qorra.Engine;
using static Qorra.Engine.UiBuild;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// The painter's look on top of the engine's <see cref="UiBuild"/> (rects, rows, images, texts, buttons): its
/// sprites, fonts and colours, in canvas units of the 1080 × 1920 reference.
/// </summary>
public static class PainterUi
{
    public static Canvas Canvas(string name, int sortOrder)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = sortOrder;
        canvas.EnsureRect();
        return canvas;
    }

    /// <summary>Makes the canvas' own rect now, so that children built right after find their parent rect.</summary>
    private static void EnsureRect(this Canvas canvas) => GC.KeepAlive(canvas.Rect);

    /// <summary>A full-width band hung from the top edge, <paramref name="top"/> below it.</summary>
    public static UiRect TopBand(SceneObject parent, string name, float top, float height) =>
        Rect(parent, name, UiAnchor.TopStretch, position: new Vector2(0, -top), size: new Vector2(0, height));

    /// <summary>A full-width band standing <paramref name="bottom"/> above the bottom edge.</summary>
    public static UiRect BottomBand(SceneObject parent, string name, float bottom, float height) =>
        Rect(parent, name, UiAnchor.BottomStretch, position: new Vector2(0, bottom), size: new Vector2(0, height));

    /// <summary>A fixed-size rect centred on the parent's centre, moved by (x, y).</summary>
    public static UiRect Centered(SceneObject parent, string name, float x, float y, float w, float h) =>
        Rect(parent, name, UiAnchor.Centre, position: new Vector2(x, y), size: new Vector2(w, h));

    /// <summary>A rounded panel with corners of the given radius in canvas units.</summary>
    public static UiImage Rounded(UiRect rect, Color color, float radius, bool receivesInput = false) =>
        UiBuild.Sliced(rect, color, PainterArt.Rounded(), PainterArt.RoundedCornerPx, radius, receivesInput);

    public static UiImage Icon(UiRect rect, string name, Color? tint = null)
    {
        var sprite = PainterArt.Icon(name);
        var img = Image(rect, sprite != null ? tint ?? Color.White : Look.Border, sprite ?? PainterArt.Disc());
        img.PreserveAspect = true;
        return img;
    }

    public static UiText Text(UiRect rect, string text, float size, Color color, bool bold = false,
        TextAnchor alignment = TextAnchor.MiddleCenter) =>
        UiBuild.Text(rect, text, bold ? Look.Bold : Look.Medium, size, color, alignment);

    /// <summary>A round icon button: a panel disc with the icon inside.</summary>
    public static UiButton IconButton(UiRect rect, string icon, Action? onClick, Color? disc = null)
    {
        var face = Image(rect, disc ?? Look.Panel, PainterArt.Disc());
        Icon(Fill(rect.SceneObject, "icon", rect.SizeDelta.X * 0.2f), icon);
        return Button(rect, face, onClick);
    }

    /// <summary>A pill button: primary (pumpkin with a dark label) or secondary (panel with a border).</summary>
    public static UiButton Pill(UiRect rect, string label, bool primary, Action? onClick)
    {
        float radius = rect.SizeDelta.Y / 2;
        UiImage face;
        if (primary) face = Rounded(rect, Look.Pumpkin, radius);
        else
        {
            face = Rounded(rect, Look.Border, radius);
            Rounded(Fill(rect.SceneObject, "face", 3), Look.Panel, radius - 3);
        }
        var text = Text(Inset(rect.SceneObject, "label", radius * 0.6f, radius * 0.6f, 0, 0), label, Look.ButtonText,
            primary ? Look.Background : Look.Text, bold: true);
        text.BestFit = true;
        text.BestFitMinSize = 22;
        text.BestFitMaxSize = (int)Look.ButtonText;
        return Button(rect, face, onClick);
    }

    /// <summary>The sky gradient with a few faint, fixed stars.</summary>
    public static UiRect Sky(SceneObject parent)
    {
        var bg = Fill(parent, "background");
        Image(bg, Color.White, PainterArt.Sky());
        var rng = new Random(2027);
        for (int i = 0; i < 18; i++)
        {
            float x = (float)rng.NextDouble(), y = 0.3f + 0.7f * (float)rng.NextDouble();
            float size = 4 + (float)rng.NextDouble() * 6;
            Image(Rect(bg.SceneObject, "star", UiAnchor.Point(x, y), size: new Vector2(size)),
                Look.Text.WithAlpha(0.15f + 0.3f * (float)rng.NextDouble()), PainterArt.Disc());
        }
        return bg;
    }
}
