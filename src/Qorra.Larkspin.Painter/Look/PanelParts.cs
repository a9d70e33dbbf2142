using System.Numerics;
using Qorra.Engine;
using static Qorra.Engine.UiBuild;
using static Qorra.Larkspin.Painter.PainterUi;

namespace Qorra.Larkspin.Painter;

/// <summary>The pieces the painter's panels share: the title, the full-width pills at the bottom, the close button, the progress bar.</summary>
internal static class PanelParts
{
    public const float TitleSize = 56, TitleMinSize = 28;
    /// <summary>The panel's contents keep this far from its left and right edges.</summary>
    public const float SideInset = 56;
    public const float PillHeight = 100;
    /// <summary>From one bottom pill to the next one above it.</summary>
    public const float PillStep = 124;
    /// <summary>The lowest pill's distance from the panel's bottom edge.</summary>
    public const float FirstPillBottom = 56;

    /// <summary>The title, its centre <paramref name="y"/> below the panel's top edge.</summary>
    public static UiText Title(UiRect body, string text, float y = -90)
    {
        var t = Text(Rect(body.SceneObject, "title", UiAnchor.TopStretch.Centred, position: new Vector2(0, y), size: new Vector2(-2 * SideInset, 80)),
            text, TitleSize, Look.Text, bold: true);
        t.BestFit = true;
        t.BestFitMinSize = (int)TitleMinSize;
        t.BestFitMaxSize = (int)TitleSize;
        return t;
    }

    /// <summary>A full-width pill standing <paramref name="bottom"/> above the panel's bottom edge.</summary>
    public static UiButton BottomPill(UiRect body, string name, float bottom, string label, bool primary, Action onClick) =>
        Pill(Rect(body.SceneObject, name, UiAnchor.BottomStretch, position: new Vector2(0, bottom), size: new Vector2(-2 * SideInset, PillHeight)),
            label, primary, onClick);

    /// <summary>The round close button in the panel's top right corner.</summary>
    public static UiButton CloseButton(UiRect body, Action onClick) =>
        IconButton(Rect(body.SceneObject, "close", UiAnchor.TopRight, position: new Vector2(-70, -70), size: new Vector2(84, 84)), "close", onClick);

    /// <summary>A horizontal progress bar low in the panel; returns its fill.</summary>
    public static UiImage ProgressBar(UiRect body)
    {
        var track = Rect(body.SceneObject, "bar", UiAnchor.Bottom.Centred, position: new Vector2(0, 80), size: new Vector2(700, 24));
        Rounded(track, Look.Background, 12);
        var fill = Rounded(Fill(track.SceneObject, "fill"), Look.Pumpkin, 12);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        return fill;
    }
}
