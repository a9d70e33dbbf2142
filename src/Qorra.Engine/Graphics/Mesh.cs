using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// Triangles in an object's local space: positions, texture coordinates, optional colours and a second uv
/// set, and indices (three per triangle). Assigning an array bumps <see cref="Version"/>; after changing an
/// array in place call <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector2[] uv = [];
    private Vector2[]? uv1;
    private Color32[]? colors;
    private int[] triangles = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }
    public int Version { get; private set; } = 1;

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? []; MarkChanged(); } }
    public Vector2[] Uv { get => uv; set { uv = value ?? []; MarkChanged(); } }
    public Vector2[]? Uv1 { get => uv1; set { uv1 = value; MarkChanged(); } }
    public Color32[]? Colors { get => colors; set { colors = value; MarkChanged(); } }
    public int[] Triangles { get => triangles; set { triangles = value ?? []; MarkChanged(); } }

    /// <summary>Local bounds of the vertices (min, max); zero when empty.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            Vector3 min = vertices[0], max = vertices[0];
            foreach (var v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return (min, max);
        }
    }

    public void MarkChanged() => Version++;

    public void Clear()
    {
        vertices = [];
        uv = [];
        uv1 = null;
        colors = null;
        triangles = [];
        MarkChanged();
    }

    /// <summary>
    /// An axis-aligned rectangle at depth z with uvs (0,0) at min and (1,1) at max; corners in the order
    /// (min.x, min.y), (min.x, max.y), (max.x, max.y), (max.x, min.y).
    /// </summary>
    public static Mesh Quad(Vector2 min, Vector2 max, float z = 0, string name = "Quad") => new(name)
    {
        Vertices = [new(min.X, min.Y, z), new(min.X, max.Y, z), new(max.X, max.Y, z), new(max.X, min.Y, z)],
        Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
        Triangles = [0, 1, 2, 2, 3, 0],
    };

    /// <summary>
    /// Nearest triangle hit by a ray in the mesh's local space (both faces count). Distance is along the
    /// given direction, which need not be unit length.
    /// </summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, out float distance, out Vector3 barycentric, out int triangle)
    {
        distance = float.PositiveInfinity;
        barycentric = default;
        triangle = -1;
        var v = vertices;
        var t = triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
            if (!IntersectTriangle(origin, direction, v[a], v[b], v[c], out float d, out float u, out float w)) continue;
            if (d < distance)
            {
                distance = d;
                barycentric = new Vector3(1 - u - w, u, w);
                triangle = i / 3;
            }
        }
        return triangle >= 0;
    }

    /// <summary>Texture coordinate at barycentric weights of a triangle; zero when the mesh has no uvs.</summary>
    internal Vector2 UvAt(int triangle, Vector3 bary)
    {
        int i = triangle * 3;
        if (i + 2 >= triangles.Length) return Vector2.Zero;
        int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
        if (a >= uv.Length || b >= uv.Length || c >= uv.Length) return Vector2.Zero;
        return uv[a] * bary.X + uv[b] * bary.Y + uv[c] * bary.Z;
    }

    // Möller–Trumbore, two-sided; u, w are the weights of the second and third corner.
    private static bool IntersectTriangle(Vector3 o, Vector3 d, Vector3 p0, Vector3 p1, Vector3 p2,
        out float distance, out float u, out float w)
    {
        distance = u = w = 0;
        var e1 = p1 - p0;
        var e2 = p2 - p0;
        var pv = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, pv);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var tv = o - p0;
        u = Vector3.Dot(tv, pv) * inv;
        const float eps = 1e-6f;
        if (u < -eps || u > 1 + eps) return false;
        var qv = Vector3.Cross(tv, e1);
        w = Vector3.Dot(d, qv) * inv;
        if (w < -eps || u + w > 1 + eps) return false;
        distance = Vector3.Dot(e2, qv) * inv;
        return distance >= 0;
    }
}
