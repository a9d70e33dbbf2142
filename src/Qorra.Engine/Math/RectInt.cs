/*
 * Gives a pixel rectangle whose XMax and YMax lie one past the last pixel, with an intersection
 * that never has a negative size.
 */
namespace Qorra.Engine;

/// <summary>Integer pixel rectangle, origin at its lower-left corner (y up).</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;
    public int YMax => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static RectInt Intersect(RectInt a, RectInt b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.XMax, b.XMax), y1 = Math.Min(a.YMax, b.YMax);
        // Axes clamp separately: a miss in x alone leaves width 0 but a positive height.
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
