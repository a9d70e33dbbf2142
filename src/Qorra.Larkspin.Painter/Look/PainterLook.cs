/*
 * Holds the colours, text sizes and fonts shared by the painter's UI builders. Colours are parsed
 * once when the class is initialised, while each font is loaded on its first read and then kept in
 * a static field.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>The night-sky palette and the Quicksand type of the painter's two scenes.</summary>
public static class PainterLook
{
    public static readonly Color Background = Color.FromHex("#1A1230");
    public static readonly Color Panel = Color.FromHex("#2A1E4A");
    public static readonly Color Border = Color.FromHex("#4B3A7A");
    public static readonly Color Pumpkin = Color.FromHex("#FF7A1A");
    public static readonly Color Candle = Color.FromHex("#FFD166");
    public static readonly Color Slime = Color.FromHex("#7BD389");
    public static readonly Color Text = Color.FromHex("#F4F1FA");
    public static readonly Color TextSecondary = Color.FromHex("#B8A9D9");
    public static readonly Color Danger = Color.FromHex("#E5484D");
    public static readonly Color Backdrop = Color.FromHex("#120C22");

    public const float Title = 64, Heading = 48, Body = 40, Caption = 32, ButtonText = 40;
    public const float Margin = 40;

    private static Font? medium, bold;

    /// <summary>
    /// The first read stores whichever font it gets, including the engine default when the file is
    /// missing, so a font file added later is not picked up until the process restarts.
    /// </summary>
    public static Font Medium => medium ??= LoadFont("Quicksand-Medium.ttf") ?? Font.Default;

    public static Font Bold => bold ??= LoadFont("Quicksand-Bold.ttf") ?? Font.DefaultBold;

    private static Font? LoadFont(string file)
    {
        // A null return tells the two properties to fall back.
        var path = Path.Combine(DataPaths.ContentRoot, "fonts", file);
        return File.Exists(path) ? Font.Load(path) : null;
    }

    /// <summary>Black on light colours, white on dark ones (luminance above 0.5 is light).</summary>
    public static Color Contrast(Color c) => (299 * c.R + 587 * c.G + 114 * c.B) / 1000f > 0.5f ? Color.Black : Color.White;
}
