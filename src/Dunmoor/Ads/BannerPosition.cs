namespace Dunmoor;

/// <summary>Where the "GOOGLE" wrapper places its banner; the unset value is <see cref="Bottom"/>.</summary>
public enum BannerPosition
{
    Bottom,
    BottomLeft,
    BottomRight,
    Center,
    CenterLeft,
    CenterRight,
    Custom,
    Top,
    TopLeft,
    TopRight,
}
