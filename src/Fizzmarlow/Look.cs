/*
 * Holds the shared colours, text sizes and fonts as static members, so callers need no instance.
 * The colours are parsed once, when the type is initialised, while the fonts are looked up on
 * demand. Medium goes through LoadContentFont, which depends on DataPaths.ContentRoot, so the
 * content root has to be configured before Medium is first read.
 */
using Qorra.Engine;

namespace Fizzmarlow;

/// <summary>The night-sky palette and type scale every screen shares.</summary>
internal static class Look
{
    public static readonly Color Background = Color.FromHex("#1A1230");
    public static readonly Color Panel = Color.FromHex("#2A1E4A");
    public static readonly Color Border = Color.FromHex("#4B3A7A");
    public static readonly Color Pumpkin = Color.FromHex("#FF7A1A");
    public static readonly Color PumpkinHover = Color.FromHex("#FF9440");
    public static readonly Color Coin = Color.FromHex("#FFD166");
    public static readonly Color Slime = Color.FromHex("#7BD389");
    public static readonly Color Text = Color.FromHex("#F4F1FA");
    public static readonly Color TextSecondary = Color.FromHex("#B8A9D9");
    public static readonly Color Danger = Color.FromHex("#E5484D");

    public const float Title = 64, Heading = 48, Body = 40, Caption = 32, ButtonText = 40;
    public const float Margin = 40;

    /// <summary>
    /// Null until Medium is first read. The fallback face is cached here too, so a font file that
    /// appears later is not picked up.
    /// </summary>
    private static Font? medium;

    /// <summary>Quicksand Medium for body text, falling back to the default face.</summary>
    public static Font Medium => medium ??= LoadContentFont("fonts/Quicksand-Medium.ttf") ?? Font.Default;

    public static Font Bold => Font.DefaultBold;

    private static Font? LoadContentFont(string key)
    {
        var path = Path.Combine(DataPaths.ContentRoot, key);
        return File.Exists(path) ? Font.Load(path) : null;
    }
}
