using System.Numerics;
using System.Runtime.InteropServices;

namespace Qorra.Engine;

/// <summary>One vertex as renderers consume it: position, colour, first and second texture coordinate.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct RenderVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector2 Uv0;
    public Vector2 Uv1;

    public RenderVertex(Vector3 position, Color32 color, Vector2 uv0, Vector2 uv1 = default)
    {
        Position = position; Color = color; Uv0 = uv0; Uv1 = uv1;
    }
}
