using System.Numerics;
using Qorra.Engine;

namespace Fizzmarlow;

/// <summary>Terse builders for the UI trees of our scenes (canvas units, 1080 × 1920 reference).</summary>
internal static class UiBuild
{
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = sortOrder;
        // The canvas makes its rect on first use; children made before it would find no parent rect.
        _ = canvas.Rect;
        return canvas;
    }

    public static UiRect Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 size)
    {
        var r = new SceneObject(name, parent).AddComponent<UiRect>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    /// <summary>A rect filling its parent (with an optional inset).</summary>
    public static UiRect Fill(SceneObject parent, string name, float inset = 0) =>
        Rect(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * inset));

    /// <summary>A rect of fixed size hung from the parent's top centre: y is the distance of its centre below the top.</summary>
    public static UiRect FromTop(SceneObject parent, string name, float x, float y, float w, float h) =>
        Rect(parent, name, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(x, -y), new Vector2(w, h));

    /// <summary>A rect of fixed size around a point relative to the parent's centre.</summary>
    public static UiRect Centered(SceneObject parent, string name, float x, float y, float w, float h) =>
        Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, y), new Vector2(w, h));

    public static UiImage Image(UiRect rect, Color color, Sprite? sprite = null)
    {
        var img = rect.SceneObject.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.Color = color;
        return img;
    }

    /// <summary>A rounded panel whose corners have the given radius in canvas units.</summary>
    public static UiImage Rounded(UiRect rect, Color color, float radius)
    {
        const int radiusPx = 64;
        var img = Image(rect, color, UiArt.RoundedRect(radiusPx));
        img.Type = ImageType.Sliced;
        img.PixelsPerUnitMultiplier = radiusPx / Math.Max(1f, radius);
        return img;
    }

    public static UiText Text(UiRect rect, string text, float size, Color color, bool bold = false,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = rect.SceneObject.AddComponent<UiText>();
        t.Font = bold ? Look.Bold : Look.Medium;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.Text = text;
        t.ReceivesInput = false;
        return t;
    }

    public enum ButtonStyle { Primary, Secondary, Danger }

    /// <summary>A pill button: primary (pumpkin, dark label) or secondary (panel, border, light label).</summary>
    public static UiButton Button(UiRect rect, string label, ButtonStyle style, Action onClick)
    {
        float radius = rect.SizeDelta.Y / 2;
        UiImage face;
        if (style == ButtonStyle.Primary)
            face = Rounded(rect, Look.Pumpkin, radius);
        else
        {
            // The border is the button's own image; the face sits 3 units inside it.
            face = Rounded(rect, Look.Border, radius);
            var inner = Fill(rect.SceneObject, "Face", 3);
            Rounded(inner, Look.Panel, radius - 3).ReceivesInput = false;
        }
        var labelRect = Fill(rect.SceneObject, "Label");
        var labelColor = style switch
        {
            ButtonStyle.Primary => Look.Background,
            ButtonStyle.Danger => Look.Danger,
            _ => Look.Text,
        };
        Text(labelRect, label, Look.ButtonText, labelColor, bold: true);
        var button = rect.SceneObject.AddComponent<UiButton>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>The shared background: the sky gradient with a few faint, fixed stars.</summary>
    public static void Sky(SceneObject canvas)
    {
        var bg = Fill(canvas, "Background");
        Image(bg, Color.White, UiArt.Sky()).ReceivesInput = false;
        var rng = new Random(1031);
        for (int i = 0; i < 22; i++)
        {
            float x = (float)rng.NextDouble(), y = 0.35f + 0.65f * (float)rng.NextDouble();
            float size = 4 + (float)rng.NextDouble() * 6;
            var star = Rect(bg.SceneObject, "Star", new Vector2(x, y), new Vector2(x, y), new Vector2(0.5f), Vector2.Zero,
                new Vector2(size));
            Image(star, Look.Text.WithAlpha(0.18f + 0.3f * (float)rng.NextDouble()), UiArt.Circle()).ReceivesInput = false;
        }
    }
}
