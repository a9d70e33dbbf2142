using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// The game-neutral part of the scene builders: named rects placed by anchor presets, rows of fixed-size slots laid
/// out by a layout group, images, texts and buttons. Each game's own builders add their look (sprites, colours,
/// type, sounds) on top.
/// </summary>
public static class UiBuild
{
    /// <summary>A child rect placed by an anchor preset: position from the anchor reference point, size added to the anchored span.</summary>
    public static UiRect Rect(SceneObject parent, string name, UiAnchor anchor, Vector2 position = default, Vector2 size = default)
    {
        var r = new SceneObject(name, parent).AddComponent<UiRect>();
        anchor.Apply(r, position, size);
        return r;
    }

    /// <summary>
    /// A row that lays out its children side by side at their slot widths (see <see cref="Slot"/>), centred
    /// vertically, as wide as they need; inside another row it is one of that row's children. Outside one it
    /// hangs at <paramref name="anchor"/> (the top left by default) and grows from its pivot.
    /// </summary>
    public static UiRect Row(SceneObject parent, string name, float height, float spacing, UiAnchor? anchor = null,
        Vector2 position = default)
    {
        var rect = Rect(parent, name, anchor ?? UiAnchor.TopLeft, position, new Vector2(0, height));
        var layout = rect.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = spacing;
        layout.ControlChildWidth = true;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        rect.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        return rect;
    }

    /// <summary>A child of a row with a fixed size: the row gives it its width and centres its height.</summary>
    public static UiRect Slot(SceneObject row, string name, Vector2 size)
    {
        var rect = Rect(row, name, UiAnchor.TopLeft.Centred, size: size);
        rect.SceneObject.AddComponent<LayoutElement>().PreferredWidth = size.X;
        return rect;
    }

    /// <summary>A rect filling its parent, inset on every side.</summary>
    public static UiRect Fill(SceneObject parent, string name, float inset = 0) =>
        Rect(parent, name, UiAnchor.Stretch, size: new Vector2(-2 * inset));

    /// <summary>A rect filling its parent with separate insets.</summary>
    public static UiRect Inset(SceneObject parent, string name, float left, float right, float top, float bottom)
    {
        var r = Rect(parent, name, UiAnchor.Stretch);
        r.OffsetMin = new Vector2(left, bottom);
        r.OffsetMax = new Vector2(-right, -top);
        return r;
    }

    public static UiImage Image(UiRect rect, Color color, Sprite? sprite = null, bool receivesInput = false)
    {
        var img = rect.SceneObject.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.Color = color;
        img.ReceivesInput = receivesInput;
        return img;
    }

    /// <summary>
    /// A panel drawn with a white rounded square sliced at its corners: <paramref name="cornerPx"/> is the corner
    /// radius drawn in the sprite, <paramref name="radius"/> the one wanted in canvas units.
    /// </summary>
    public static UiImage Sliced(UiRect rect, Color color, Sprite rounded, float cornerPx, float radius, bool receivesInput = false)
    {
        var img = Image(rect, color, rounded, receivesInput);
        img.Type = ImageType.Sliced;
        img.PixelsPerUnitMultiplier = cornerPx / Math.Max(1f, radius);
        return img;
    }

    /// <summary>A text that takes no input.</summary>
    public static UiText Text(UiRect rect, string text, Font font, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = rect.SceneObject.AddComponent<UiText>();
        t.Font = font;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.Text = text;
        t.ReceivesInput = false;
        return t;
    }

    /// <summary>A button on <paramref name="face"/>, which from now on takes input.</summary>
    public static UiButton Button(UiRect rect, Graphic face, Action? onClick)
    {
        face.ReceivesInput = true;
        var button = rect.SceneObject.AddComponent<UiButton>();
        button.TargetGraphic = face;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }
}
