/*
 * Lays out the panel under the library object with an empty message and a zero-width bar, and
 * returns it hidden, with the text, bar and fill handed to PackStatePanel.
 */
using System.Numerics;
using Qorra.Engine;
using static Qorra.Larkspin.LarkspinUi;

namespace Qorra.Larkspin;

/// <summary>Builds the library's panel for a pack still to come: a ghost, a line of text and a thin progress bar.</summary>
internal static class PackStateBuilder
{
    internal const string Name = "pack_state";

    public static PackStatePanel Build(SceneObject library)
    {
        // The offset centres the panel between a bar below and a strip above: heights of 160 and
        // 100 would lift it by 30.
        var panel = Centered(library, Name, 0, MainScreenBuilder.NavBarHeight / 2 - MainScreenBuilder.CategoryStripHeight / 2, 900, 460);
        Icon(Centered(panel.SceneObject, "icon", 0, 120, 220, 220), "ghost");
        var text = Text(Centered(panel.SceneObject, "message", 0, -60, 860, 120), "", 40, Look.Text, bold: true);
        text.Wrap = true;
        var bar = Centered(panel.SceneObject, "bar", 0, -170, 700, 24);
        Rounded(bar, Look.Panel, 12);
        // Anchored to the bar's left edge at full height with no width, so widening it fills
        // rightwards.
        var fill = Rect(bar.SceneObject, "fill", new UiAnchor(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f)));
        Rounded(fill, Look.Pumpkin, 12);
        var state = panel.SceneObject.AddComponent<PackStatePanel>();
        state.message = text;
        state.bar = bar.SceneObject;
        state.barFill = fill;
        panel.SceneObject.SetActive(false);
        return Wiring.Checked(state);
    }
}
