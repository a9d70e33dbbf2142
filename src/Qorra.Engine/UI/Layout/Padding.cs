/*
 * Holds four edge margins compared by value, so assigning an equal padding to a `LayoutGroup`
 * doesn't mark its layout dirty.
 */
namespace Qorra.Engine;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public struct Padding : IEquatable<Padding>
{
    public float Left, Right, Top, Bottom;

    public Padding(float left, float right, float top, float bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public Padding(float all) : this(all, all, all, all) { }

    /// <summary>
    /// Total taken from the width: Left 4 and Right 6 give 10, leaving 90 of a 100-wide rect for
    /// grid cells.
    /// </summary>
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;

    /// <summary>
    /// Exact comparison without tolerance, so even a tiny change counts as different.
    /// </summary>
    public readonly bool Equals(Padding o) => Left == o.Left && Right == o.Right && Top == o.Top && Bottom == o.Bottom;
    public override readonly bool Equals(object? obj) => obj is Padding p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);
    public static bool operator ==(Padding a, Padding b) => a.Equals(b);
    public static bool operator !=(Padding a, Padding b) => !a.Equals(b);
}
