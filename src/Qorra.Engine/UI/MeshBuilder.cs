using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// Builds a graphic's mesh: vertices (position, colour, uv0, uv1, normal, tangent) and triangles by index.
/// Buffers are kept between rebuilds, so rebuilding a mesh of the same size allocates nothing.
/// </summary>
public sealed class MeshBuilder
{
    private UiVertex[] verts = new UiVertex[16];
    private int[] indices = new int[24];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    /// <summary>Number of triangles (indices / 3).</summary>
    public int TriangleCount => IndexCount / 3;

    public ReadOnlySpan<UiVertex> Vertices => verts.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    public int AddVert(in UiVertex v)
    {
        Grow(ref verts, VertexCount + 1);
        verts[VertexCount] = v;
        return VertexCount++;
    }

    public int AddVert(Vector3 position, Color32 color, Vector2 uv0, Vector2 uv1 = default) =>
        AddVert(new UiVertex(position, color, uv0, uv1));

    public int AddVert(Vector3 position, Color32 color, Vector2 uv0, Vector2 uv1, Vector3 normal, Vector4 tangent) =>
        AddVert(new UiVertex(position, color, uv0, uv1) { Normal = normal, Tangent = tangent });

    public void AddTriangle(int a, int b, int c)
    {
        if ((uint)a >= (uint)VertexCount || (uint)b >= (uint)VertexCount || (uint)c >= (uint)VertexCount)
            throw new ArgumentOutOfRangeException(nameof(a), $"Triangle ({a}, {b}, {c}) refers to a missing vertex ({VertexCount} vertices)");
        Grow(ref indices, IndexCount + 3);
        indices[IndexCount] = a;
        indices[IndexCount + 1] = b;
        indices[IndexCount + 2] = c;
        IndexCount += 3;
    }

    /// <summary>Adds four vertices in the order given and the triangles (0, 1, 2) and (2, 3, 0).</summary>
    public void AddQuad(in UiVertex v0, in UiVertex v1, in UiVertex v2, in UiVertex v3)
    {
        int i = VertexCount;
        AddVert(v0);
        AddVert(v1);
        AddVert(v2);
        AddVert(v3);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>
    /// Adds an axis-aligned quad with corners top-left, top-right, bottom-right, bottom-left, so its triangle
    /// stream reads top-left, top-right, bottom-right, bottom-right, bottom-left, top-left.
    /// </summary>
    public void AddRectQuad(Vector2 min, Vector2 max, Color32 color, Vector2 uvMin, Vector2 uvMax, float z = 0)
    {
        AddQuad(
            new UiVertex(new Vector3(min.X, max.Y, z), color, new Vector2(uvMin.X, uvMax.Y)),
            new UiVertex(new Vector3(max.X, max.Y, z), color, new Vector2(uvMax.X, uvMax.Y)),
            new UiVertex(new Vector3(max.X, min.Y, z), color, new Vector2(uvMax.X, uvMin.Y)),
            new UiVertex(new Vector3(min.X, min.Y, z), color, new Vector2(uvMin.X, uvMin.Y)));
    }

    public UiVertex GetVert(int index)
    {
        if ((uint)index >= (uint)VertexCount) throw new ArgumentOutOfRangeException(nameof(index));
        return verts[index];
    }

    public void SetVert(int index, in UiVertex v)
    {
        if ((uint)index >= (uint)VertexCount) throw new ArgumentOutOfRangeException(nameof(index));
        verts[index] = v;
    }

    /// <summary>Direct access to a vertex, for effects that change many in place.</summary>
    public ref UiVertex VertAt(int index)
    {
        if ((uint)index >= (uint)VertexCount) throw new ArgumentOutOfRangeException(nameof(index));
        return ref verts[index];
    }

    /// <summary>Reads the mesh as a triangle stream: three vertices per triangle, in index order.</summary>
    public void GetTriangleStream(List<UiVertex> stream)
    {
        stream.Clear();
        if (stream.Capacity < IndexCount) stream.Capacity = IndexCount;
        for (int i = 0; i < IndexCount; i++) stream.Add(verts[indices[i]]);
    }

    /// <summary>Replaces the mesh by a triangle stream (every three vertices form one triangle).</summary>
    public void SetTriangleStream(IReadOnlyList<UiVertex> stream)
    {
        Clear();
        AddTriangleStream(stream);
    }

    /// <summary>Appends a triangle stream; a trailing incomplete triangle is ignored.</summary>
    public void AddTriangleStream(IReadOnlyList<UiVertex> stream)
    {
        int n = stream.Count - stream.Count % 3;
        Grow(ref verts, VertexCount + n);
        Grow(ref indices, IndexCount + n);
        for (int i = 0; i < n; i++)
        {
            verts[VertexCount] = stream[i];
            indices[IndexCount++] = VertexCount++;
        }
    }

    /// <summary>
    /// Writes the mesh transformed by <paramref name="matrix"/> with its colours multiplied by
    /// <paramref name="tint"/> into reusable render buffers; returns the vertex count.
    /// </summary>
    public void FillRenderBuffers(ref RenderVertex[] renderVerts, ref int[] renderIndices, in Matrix4x4 matrix, Color tint)
    {
        if (renderVerts.Length < VertexCount) renderVerts = new RenderVertex[VertexCount];
        if (renderIndices.Length < IndexCount) renderIndices = new int[IndexCount];
        bool white = tint.R == 1f && tint.G == 1f && tint.B == 1f && tint.A == 1f;
        for (int i = 0; i < VertexCount; i++)
        {
            ref readonly var v = ref verts[i];
            var c = v.Color;
            if (!white) c = MultiplyColor(c, tint);
            renderVerts[i] = new RenderVertex(Vector3.Transform(v.Position, matrix), c, v.Uv0, v.Uv1);
        }
        Array.Copy(indices, renderIndices, IndexCount);
    }

    internal static Color32 MultiplyColor(Color32 c, Color tint) => new(
        Color.ToByte(c.R / 255f * tint.R), Color.ToByte(c.G / 255f * tint.G),
        Color.ToByte(c.B / 255f * tint.B), Color.ToByte(c.A / 255f * tint.A));

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed <= array.Length) return;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
