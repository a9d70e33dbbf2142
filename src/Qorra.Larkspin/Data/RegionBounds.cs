/*
 * Holds a region's inclusive pixel extent as an immutable value, which hit tests use to reject a
 * point cheaply before any runs are searched.
 */
namespace Qorra.Larkspin;

/// <summary>Inclusive bounding rectangle of a region, in picture pixels (y from the bottom).</summary>
public readonly struct RegionBounds : IEquatable<RegionBounds>
{
    public readonly int minX;
    public readonly int maxX;
    public readonly int minY;
    public readonly int maxY;

    /// <summary>
    /// Takes both minimums first, unlike the field order; all four are ints, so swapped arguments
    /// still compile. Nothing is checked or reordered.
    /// </summary>
    public RegionBounds(int minX, int minY, int maxX, int maxY)
    {
        this.minX = minX;
        this.minY = minY;
        this.maxX = maxX;
        this.maxY = maxY;
    }

    /// <summary>
    /// Both ends count, hence the + 1: 3..5 is 3 wide, and a default value is 1 by 1, not empty.
    /// </summary>
    public int Width => maxX - minX + 1;
    public int Height => maxY - minY + 1;

    public bool Contains(int x, int y) => x >= minX && x <= maxX && y >= minY && y <= maxY;

    public bool Equals(RegionBounds o) => minX == o.minX && maxX == o.maxX && minY == o.minY && maxY == o.maxY;
    public override bool Equals(object? obj) => obj is RegionBounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(minX, maxX, minY, maxY);
    public static bool operator ==(RegionBounds a, RegionBounds b) => a.Equals(b);
    public static bool operator !=(RegionBounds a, RegionBounds b) => !a.Equals(b);
    public override string ToString() => $"x {minX}..{maxX}, y {minY}..{maxY}";
}
