using System.Numerics;

namespace Qorra.Engine;

/// <summary>The anchor / pivot / offset formulas of UI rects, as pure functions.</summary>
public static class UiRectMath
{
    /// <summary>Size = (anchorMax − anchorMin) × parent size + sizeDelta.</summary>
    public static Vector2 Size(Vector2 parentSize, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta) =>
        (anchorMax - anchorMin) * parentSize + sizeDelta;

    /// <summary>The rect in its own local space: the pivot sits at the origin.</summary>
    public static Rect LocalRect(Vector2 size, Vector2 pivot) => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>The anchor reference point lerp(anchorMin, anchorMax, pivot) inside the parent's local rect.</summary>
    public static Vector2 AnchorReference(Rect parentRect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot) =>
        parentRect.Min + Vector2.Lerp(anchorMin, anchorMax, pivot) * parentRect.Size;

    /// <summary>Local position of the pivot in the parent's space: anchor reference + anchoredPosition.</summary>
    public static Vector2 LocalPosition(Rect parentRect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition) =>
        AnchorReference(parentRect, anchorMin, anchorMax, pivot) + anchoredPosition;

    /// <summary>offsetMin = anchoredPosition − sizeDelta × pivot.</summary>
    public static Vector2 OffsetMin(Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot) => anchoredPosition - sizeDelta * pivot;

    /// <summary>offsetMax = anchoredPosition + sizeDelta × (1 − pivot).</summary>
    public static Vector2 OffsetMax(Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot) =>
        anchoredPosition + sizeDelta * (Vector2.One - pivot);

    /// <summary>The anchoredPosition and sizeDelta that give the two offsets.</summary>
    public static void FromOffsets(Vector2 offsetMin, Vector2 offsetMax, Vector2 pivot, out Vector2 anchoredPosition, out Vector2 sizeDelta)
    {
        sizeDelta = offsetMax - offsetMin;
        anchoredPosition = offsetMin + sizeDelta * pivot;
    }

    /// <summary>translate × rotateZ × scale (applied to a point: scale first, translate last).</summary>
    public static Matrix4x4 LocalMatrix(Vector3 position, float rotationZDegrees, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationZ(rotationZDegrees * (MathF.PI / 180f)) *
        Matrix4x4.CreateTranslation(position);

    /// <summary>Corners of a local rect through a matrix, in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public static void Corners(Rect local, in Matrix4x4 matrix, Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners", nameof(corners));
        corners[0] = Vector3.Transform(new Vector3(local.XMin, local.YMin, 0), matrix);
        corners[1] = Vector3.Transform(new Vector3(local.XMin, local.YMax, 0), matrix);
        corners[2] = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), matrix);
        corners[3] = Vector3.Transform(new Vector3(local.XMax, local.YMin, 0), matrix);
    }

    /// <summary>The axis-aligned bounds (x, y) of a local rect through a matrix.</summary>
    public static Rect Bounds(Rect local, in Matrix4x4 matrix)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        Corners(local, matrix, c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Canvas scale factor from a reference resolution: widths and heights are blended on a log2 scale,
    /// match 0 = width only, 1 = height only.
    /// </summary>
    public static float ScaleFactor(Vector2 screenSize, Vector2 referenceResolution, float match)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0 || referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        float logW = MathF.Log2(screenSize.X / referenceResolution.X);
        float logH = MathF.Log2(screenSize.Y / referenceResolution.Y);
        float m = Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2, logW + (logH - logW) * m);
    }
}
