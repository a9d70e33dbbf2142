using System.Numerics;

namespace Qorra.Engine;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    /// <summary>World position of the hit.</summary>
    public Vector3 Point;

    /// <summary>The mesh's texture coordinate at the hit, interpolated over the hit triangle.</summary>
    public Vector2 TextureCoord;

    /// <summary>Distance from the ray's origin, world units.</summary>
    public float Distance;

    /// <summary>Index of the hit triangle (its first index is 3 × this).</summary>
    public int TriangleIndex;

    /// <summary>Weights of the triangle's three corners at the hit.</summary>
    public Vector3 Barycentric;

    public MeshCollider Collider;
}
