using Qorra.Engine;

namespace Qorra.Theme;

/// <summary>
/// The night-sky palette and the type of every screen: the picture-by-number game, the painter, the splash,
/// the showcase and the simulated ads.
/// </summary>
public static class Look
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
    /// <summary>The darkest sky, behind a full-screen ad.</summary>
    public static readonly Color Night = Color.FromHex("#0E0A1C");

    public const float Title = 64, Heading = 48, Body = 40, Caption = 32, ButtonText = 40;
    public const float Margin = 40;

    private static Font? medium;

    /// <summary>The medium face of content/fonts for body text, else the default face.</summary>
    public static Font Medium
    {
        get
        {
            if (medium is { IsDisposed: false }) return medium;
            var path = Path.Combine(DataPaths.ContentRoot, "fonts", "Quicksand-Medium.ttf");
            return medium = (File.Exists(path) ? Font.Load(path) : null) ?? Font.Default;
        }
    }

    public static Font Bold => Font.DefaultBold;

    /// <summary>Black on light colours, white on dark ones (luminance above 0.5 is light).</summary>
    public static Color Contrast(Color c) => (299 * c.R + 587 * c.G + 114 * c.B) / 1000f > 0.5f ? Color.Black : Color.White;
}
