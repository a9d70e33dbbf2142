using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// The game-neutral part of the scene builders: a named rect placed by an anchor preset, and rows of fixed-size
/// slots laid out by a layout group. Each game's own builders add their look (sprites, colours, type) on top.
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
}
