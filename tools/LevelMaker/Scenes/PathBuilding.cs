using SkiaSharp;

namespace LevelMaker;

/// <summary>
/// The scenes build their shapes with SkiaSharp's path builder (its mutable path is obsolete); these draw,
/// clip and combine a builder's path as it stands, so a shape is built and used in one place.
/// </summary>
static class PathBuilding
{
    public static void DrawPath(this SKCanvas canvas, SKPathBuilder shape, SKPaint paint)
    {
        using var path = shape.Snapshot();
        canvas.DrawPath(path, paint);
    }

    public static void ClipPath(this SKCanvas canvas, SKPathBuilder shape, SKClipOperation operation = SKClipOperation.Intersect, bool antialias = false)
    {
        using var path = shape.Snapshot();
        canvas.ClipPath(path, operation, antialias);
    }

    public static SKPath Op(this SKPathBuilder shape, SKPathBuilder other, SKPathOp op)
    {
        using var a = shape.Snapshot();
        using var b = other.Snapshot();
        return a.Op(b, op);
    }
}
