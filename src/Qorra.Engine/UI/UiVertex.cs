using System.Numerics;
using System.Runtime.InteropServices;

namespace Qorra.Engine;

/// <summary>One vertex of a UI mesh as graphics build it, in the rect's local units.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct UiVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector2 Uv0;
    public Vector2 Uv1;
    public Vector3 Normal;
    public Vector4 Tangent;

    public UiVertex(Vector3 position, Color32 color, Vector2 uv0, Vector2 uv1 = default)
    {
        Position = position;
        Color = color;
        Uv0 = uv0;
        Uv1 = uv1;
        Normal = new Vector3(0, 0, -1);
        Tangent = new Vector4(1, 0, 0, -1);
    }

    public static UiVertex Simple => new(Vector3.Zero, Color32.White, Vector2.Zero);
}
