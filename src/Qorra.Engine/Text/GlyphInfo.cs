namespace Qorra.Engine;

/// <summary>
/// One rasterised glyph of a <see cref="FontAtlas"/>, in atlas pixels. The bitmap's left edge is
/// <see cref="BearingX"/> right of the pen and its top edge <see cref="BearingY"/> above the baseline.
/// </summary>
public readonly record struct GlyphInfo(
    int Codepoint,
    float Advance,
    int BearingX,
    int BearingY,
    int Width,
    int Height,
    RectInt PixelRect,
    Rect UvRect)
{
    /// <summary>True when the glyph has pixels (spaces and unknown blanks have none).</summary>
    public bool HasBitmap => Width > 0 && Height > 0;
}
