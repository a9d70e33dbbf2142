/*
 * Gives the scene builders one shared palette, type scale and pair of fonts. Colours are parsed
 * from hex once, when the class is initialised, while sizes are compile-time constants. The body
 * font is loaded on first use and then kept.
 */
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>The night-sky colours and type scale of the picture-by-number screens, the splash and the showcase.</summary>
public static class LarkspinLook
{
    public static readonly Color Background = Color.FromHex("#1A1230");
    public static readonly Color Panel = Color.FromHex("#2A1E4A");
    public static readonly Color Border = Color.FromHex("#4B3A7A");
    public static readonly Color Pumpkin = Color.FromHex("#FF7A1A");
    public static readonly Color Coin = Color.FromHex("#FFD166");
    public static readonly Color Slime = Color.FromHex("#7BD389");
    public static readonly Color Text = Color.FromHex("#F4F1FA");
    public static readonly Color TextSecondary = Color.FromHex("#B8A9D9");
    public static readonly Color Danger = Color.FromHex("#E5484D");
    public static readonly Color PictureBackdrop = Color.FromHex("#120C22");

    public const float Title = 64, Heading = 48, Body = 40, Caption = 32, ButtonText = 40;
    public const float Margin = 40;

    /// <summary>
    /// Null until Medium is first read; afterwards it holds the loaded face or the fallback.
    /// </summary>
    private static Font? medium;

    /// <summary>Quicksand Medium for body text, else the default face.</summary>
    public static Font Medium
    {
        get
        {
            if (medium != null) return medium;
            var path = Path.Combine(DataPaths.ContentRoot, "fonts", "Quicksand-Medium.ttf");
            // The fallback is cached too, so a font file added while the program runs is not
            // picked up until a restart.
            medium = (File.Exists(path) ? Font.Load(path) : null) ?? Font.Default;
            return medium;
        }
    }

    public static Font Bold => Font.DefaultBold;
}
