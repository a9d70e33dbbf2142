using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// A laid-out glyph: its rectangle in the layout rect's local units (y up) and its texture rectangle in the
/// atlas (v up, so the top of the glyph is at <see cref="Rect.YMax"/> of both).
/// </summary>
public readonly record struct GlyphQuad(char Char, int Index, int Line, Rect Position, Rect Uv)
{
    public Vector2 TopLeft => new(Position.XMin, Position.YMax);
    public Vector2 TopRight => new(Position.XMax, Position.YMax);
    public Vector2 BottomRight => new(Position.XMax, Position.YMin);
    public Vector2 BottomLeft => new(Position.XMin, Position.YMin);

    public Vector2 UvTopLeft => new(Uv.XMin, Uv.YMax);
    public Vector2 UvTopRight => new(Uv.XMax, Uv.YMax);
    public Vector2 UvBottomRight => new(Uv.XMax, Uv.YMin);
    public Vector2 UvBottomLeft => new(Uv.XMin, Uv.YMin);
}
