using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// A colour group of a picture: its colour, its sub-regions' labels in order, and how many of them are
/// coloured (counted when the picture loads and while it is played).
/// </summary>
public sealed class Region
{
    public Color32 regionColor;
    public int coloredRegions;
    public int totalRegions;
    public List<RegionLabel> labels = [];
}
