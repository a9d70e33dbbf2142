/*
 * Builds a fixed tree of UI objects in the constructor and then alters it a little at a time, to
 * give a frame benchmark work to do. The constructor files each item's card, bar, label and icon
 * under the same index in four parallel lists, 400 entries each. Change walks those lists with a
 * cursor that carries on from call to call, so successive calls reach different items.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Bench;

/// <summary>
/// A library-like UI of about 2,000 objects: 10 scrolling panels with grids of 40 items; each item is a button
/// with a card image, an icon, a badge, a progress bar and a label. <see cref="Change"/> alters a share of them.
/// </summary>
public sealed class UiTree
{
    private readonly List<UiImage> cards = [];
    private readonly List<UiImage> bars = [];
    private readonly List<UiText> labels = [];
    private readonly List<UiRect> icons = [];
    private int cursor;
    /// <summary>
    /// The label texts are made up front so that Change allocates no strings of its own, which
    /// would show up in the benchmark's memory figures.
    /// </summary>
    private readonly string[] numbers = new string[1000];

    public UiTree()
    {
        for (int i = 0; i < numbers.Length; i++) numbers[i] = "Level " + i;
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var root = canvas.SceneObject;
        ObjectCount = 1;
        for (int p = 0; p < 10; p++)
        {
            var panel = new SceneObject($"panel{p}", root).AddComponent<UiImage>();
            // Each panel takes a tenth of the canvas height: p = 3 spans 0.3 to 0.4. The zero
            // SizeDelta adds nothing to that.
            panel.Rect.AnchorMin = new Vector2(0, p / 10f);
            panel.Rect.AnchorMax = new Vector2(1, (p + 1) / 10f);
            panel.Rect.SizeDelta = Vector2.Zero;
            panel.SceneObject.AddComponent<ClipRect>();
            var scroll = panel.SceneObject.AddComponent<ScrollView>();
            var content = new SceneObject("content", panel.SceneObject).AddComponent<UiRect>();
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = Vector2.One;
            content.Pivot = new Vector2(0.5f, 1);
            var grid = content.SceneObject.AddComponent<GridLayout>();
            grid.ConstraintCount = 8;
            // Cells repeat every 128 units with the spacing, so eight side by side take 8 * 120 +
            // 7 * 8 = 1016.
            grid.CellSize = new Vector2(120, 120);
            grid.Spacing = new Vector2(8, 8);
            content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            scroll.Content = content;
            ObjectCount += 2;
            for (int i = 0; i < 40; i++)
            {
                var card = new SceneObject($"item{i}", content.SceneObject).AddComponent<UiImage>();
                card.Color = new Color(0.2f, 0.1f, 0.3f);
                card.SceneObject.AddComponent<UiButton>();
                cards.Add(card);
                var icon = Child(card.SceneObject, "icon", new Vector2(0.5f, 0.6f), new Vector2(64, 64));
                icons.Add(icon.Rect);
                var badge = Child(card.SceneObject, "badge", new Vector2(0.9f, 0.9f), new Vector2(24, 24));
                badge.Color = new Color(1, 0.5f, 0.1f);
                var bar = Child(card.SceneObject, "bar", new Vector2(0.5f, 0.15f), new Vector2(100, 10));
                bar.Type = ImageType.Filled;
                bar.FillAmount = 0.5f;
                bars.Add(bar);
                var label = new SceneObject("label", card.SceneObject).AddComponent<UiText>();
                label.Rect.StretchToParent();
                label.FontSize = 20;
                label.Alignment = TextAnchor.LowerCenter;
                label.Text = numbers[i];
                labels.Add(label);
                // Counts the card, icon, badge, bar and label by hand, so it must change with the
                // objects made above. The total is 1 + 10 * (2 + 40 * 5) = 2021, and the frame
                // benchmark takes its 5% from it: 2021 / 20 = 101.
                ObjectCount += 5;
            }
        }
    }

    public int ObjectCount { get; }

    /// <summary>
    /// Both anchors sit on one point, so the child keeps the given size whatever the parent's size.
    /// The caller counts the new object.
    /// </summary>
    private static UiImage Child(SceneObject parent, string name, Vector2 anchor, Vector2 size)
    {
        var img = new SceneObject(name, parent).AddComponent<UiImage>();
        img.Rect.AnchorMin = img.Rect.AnchorMax = anchor;
        img.Rect.SizeDelta = size;
        return img;
    }

    /// <summary>Changes <paramref name="count"/> objects: colours, fills, label texts and icon positions in turn.</summary>
    public void Change(int count)
    {
        for (int k = 0; k < count; k++)
        {
            // The cursor has already moved on when the values below are computed: on the first
            // call k = 2 picks item 2 with the cursor at 3, so its label goes from "Level 2" to
            // "Level 3".
            int i = cursor++ % cards.Count;
            // The kind of change follows k, which restarts at 0 in each call, not the item's
            // index. With a count of 101 the first call recolours item 0 and the second starts by
            // recolouring item 101.
            switch (k & 3)
            {
                case 0: cards[i].Color = new Color(0.2f, 0.1f, (cursor & 255) / 255f); break;
                case 1: bars[i].FillAmount = (cursor & 127) / 127f; break;
                case 2: labels[i].Text = numbers[cursor % numbers.Length]; break;
                default: icons[i].AnchoredPosition = new Vector2(0, cursor & 7); break;
            }
        }
    }
}
