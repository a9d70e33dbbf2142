using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>Terse builders for the UI trees of our scenes, in canvas units of the 1080 × 1920 reference.</summary>
public static class LarkspinUi
{
    public enum ButtonStyle { Primary, Secondary, Danger }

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

    /// <summary>A child rect placed by an anchor preset: position from the anchor reference point, size added to the anchored span.</summary>
    public static UiRect Rect(SceneObject parent, string name, UiAnchor anchor, Vector2 position = default, Vector2 size = default) =>
        UiBuild.Rect(parent, name, anchor, position, size);

    /// <summary>A row of slots laid out side by side, centred vertically, as wide as they need (see <see cref="UiBuild.Row"/>).</summary>
    public static UiRect Row(SceneObject parent, string name, float height, float spacing) => UiBuild.Row(parent, name, height, spacing);

    /// <summary>A child of a row with a fixed size: the row gives it its width and centres its height.</summary>
    public static UiRect Slot(SceneObject row, string name, Vector2 size) => UiBuild.Slot(row, name, size);

    /// <summary>A rect filling its parent, inset on every side.</summary>
    public static UiRect Fill(SceneObject parent, string name, float inset = 0) => UiBuild.Fill(parent, name, inset);

    /// <summary>A rect filling its parent with separate insets.</summary>
    public static UiRect Inset(SceneObject parent, string name, float left, float right, float top, float bottom) =>
        UiBuild.Inset(parent, name, left, right, top, bottom);

    /// <summary>A full-width band hung from the top edge.</summary>
    public static UiRect TopBand(SceneObject parent, string name, float top, float height) =>
        Rect(parent, name, UiAnchor.TopStretch, position: new Vector2(0, -top), size: new Vector2(0, height));

    /// <summary>A full-width band standing on the bottom edge.</summary>
    public static UiRect BottomBand(SceneObject parent, string name, float bottom, float height) =>
        Rect(parent, name, UiAnchor.BottomStretch, position: new Vector2(0, bottom), size: new Vector2(0, height));

    /// <summary>A fixed-size rect anchored at a point of the parent (fractions), its pivot at the same point.</summary>
    public static UiRect At(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(parent, name, UiAnchor.Point(anchor.X, anchor.Y), position, size);

    /// <summary>A fixed-size rect hung from the parent's top centre: y is the distance of its centre below the top.</summary>
    public static UiRect FromTop(SceneObject parent, string name, float x, float y, float w, float h) =>
        Rect(parent, name, UiAnchor.Top.Centred, position: new Vector2(x, -y), size: new Vector2(w, h));

    public static UiRect Centered(SceneObject parent, string name, float x, float y, float w, float h) =>
        Rect(parent, name, UiAnchor.Centre, position: new Vector2(x, y), size: new Vector2(w, h));

    /// <summary>
    /// An icon, an optional prefix, an amount and a unit, centred as one row in the line ("+15 coins" with the
    /// coin); returns the amount text so a screen can change it.
    /// </summary>
    public static UiText RewardLine(UiRect line, string icon, string amount, string unit, float height, float iconSize,
        float spacing, float amountSize, float unitSize, string prefix = "")
    {
        var row = Centered(line.SceneObject, "row", 0, 0, 0, height);
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = spacing;
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        row.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var iconRect = new SceneObject("icon", row.SceneObject).AddComponent<UiRect>();
        var le = iconRect.SceneObject.AddComponent<LayoutElement>();
        le.PreferredWidth = iconSize;
        le.PreferredHeight = iconSize;
        Icon(iconRect, icon);
        if (prefix.Length > 0) Text(new SceneObject("prefix", row.SceneObject).AddComponent<UiRect>(), prefix, amountSize, Look.Coin, bold: true).Wrap = false;
        var amountText = Text(new SceneObject("amount", row.SceneObject).AddComponent<UiRect>(), amount, amountSize, Look.Coin, bold: true);
        amountText.Wrap = false;
        Text(new SceneObject("unit", row.SceneObject).AddComponent<UiRect>(), unit, unitSize, Look.Text).Wrap = false;
        return amountText;
    }

    public static UiImage Image(UiRect rect, Color color, Sprite? sprite = null, bool receivesInput = false) =>
        UiBuild.Image(rect, color, sprite, receivesInput);

    public static UiImage Icon(UiRect rect, string name, Color? tint = null)
    {
        var sprite = LarkspinArt.Icon(name);
        var img = Image(rect, sprite != null ? tint ?? Color.White : Look.Border, sprite ?? LarkspinArt.Circle());
        img.PreserveAspect = true;
        return img;
    }

    /// <summary>A rounded panel with corners of the given radius in canvas units.</summary>
    public static UiImage Rounded(UiRect rect, Color color, float radius, bool receivesInput = false)
    {
        const int radiusPx = 64;
        return UiBuild.Sliced(rect, color, LarkspinArt.RoundedRect(radiusPx), radiusPx, radius, receivesInput);
    }

    public static UiText Text(UiRect rect, string text, float size, Color color, bool bold = false,
        TextAnchor alignment = TextAnchor.MiddleCenter) =>
        UiBuild.Text(rect, text, bold ? Look.Bold : Look.Medium, size, color, alignment);

    public static UiButton Button(UiRect rect, UiImage face, Action? onClick) => Button(rect, face, onClick, clickSound: true);

    /// <summary>A button on <paramref name="face"/>; with <paramref name="clickSound"/> off it stays silent.</summary>
    public static UiButton Button(UiRect rect, UiImage face, Action? onClick, bool clickSound)
    {
        var button = UiBuild.Button(rect, face, onClick);
        if (clickSound) rect.SceneObject.AddComponent<ButtonSound>().soundId = GameSounds.Click;
        return button;
    }

    /// <summary>A pill button: primary (pumpkin, dark label), secondary (panel with a border) or danger.</summary>
    public static UiButton PillButton(UiRect rect, string label, ButtonStyle style, Action? onClick, string? icon = null) =>
        PillButton(rect, label, style, onClick, icon, clickSound: true);

    /// <summary>A pill button as above; with <paramref name="clickSound"/> off it stays silent.</summary>
    public static UiButton PillButton(UiRect rect, string label, ButtonStyle style, Action? onClick, string? icon,
        bool clickSound)
    {
        float radius = rect.SizeDelta.Y / 2;
        UiImage face;
        if (style == ButtonStyle.Primary)
            face = Rounded(rect, Look.Pumpkin, radius);
        else
        {
            face = Rounded(rect, Look.Border, radius);
            Rounded(Fill(rect.SceneObject, "face", 3), Look.Panel, radius - 3);
        }
        var labelColor = style switch
        {
            ButtonStyle.Primary => Look.Background,
            ButtonStyle.Danger => Look.Danger,
            _ => Look.Text,
        };
        var labelRect = Fill(rect.SceneObject, "label");
        if (icon != null)
        {
            var iconRect = Rect(rect.SceneObject, "icon", UiAnchor.Left, position: new Vector2(radius * 0.6f, 0),
                size: new Vector2(rect.SizeDelta.Y * 0.6f));
            Icon(iconRect, icon);
            labelRect.OffsetMin = new Vector2(radius * 0.6f + rect.SizeDelta.Y * 0.6f, 0);
            labelRect.OffsetMax = new Vector2(-radius * 0.6f, 0);
        }
        var text = Text(labelRect, label, Look.ButtonText, labelColor, bold: true);
        text.BestFit = true;
        text.BestFitMinSize = 24;
        text.BestFitMaxSize = (int)Look.ButtonText;
        return Button(rect, face, onClick, clickSound);
    }

    /// <summary>A round icon button: a panel disc with the icon inside.</summary>
    public static UiButton IconButton(UiRect rect, string icon, Action? onClick, Color? disc = null)
    {
        var face = Image(rect, disc ?? Look.Panel, LarkspinArt.Circle());
        var iconRect = Fill(rect.SceneObject, "icon", rect.SizeDelta.X * 0.2f);
        Icon(iconRect, icon);
        return Button(rect, face, onClick);
    }

    /// <summary>The shared background: the sky gradient with a few faint, fixed stars.</summary>
    public static UiRect Sky(SceneObject parent)
    {
        var bg = Fill(parent, "background");
        Image(bg, Color.White, LarkspinArt.Sky());
        var rng = new Random(1031);
        for (int i = 0; i < 22; i++)
        {
            float x = (float)rng.NextDouble(), y = 0.35f + 0.65f * (float)rng.NextDouble();
            float size = 4 + (float)rng.NextDouble() * 6;
            var star = At(bg.SceneObject, "star", new Vector2(x, y), Vector2.Zero, new Vector2(size));
            Image(star, Look.Text.WithAlpha(0.18f + 0.3f * (float)rng.NextDouble()), LarkspinArt.Circle());
        }
        return bg;
    }

    /// <summary>A spinning arc of the given size, centred on the parent.</summary>
    public static SceneObject Spinner(SceneObject parent, string name, float size, Vector2 offset = default)
    {
        var rect = Centered(parent, name, offset.X, offset.Y, size, size);
        Image(rect, Look.Pumpkin, LarkspinArt.Arc());
        rect.SceneObject.AddComponent<LoadingSpinner>();
        return rect.SceneObject;
    }
}
