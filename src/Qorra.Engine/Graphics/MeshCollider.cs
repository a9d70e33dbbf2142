using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// Lets rays hit a mesh's triangles (both faces). Without its own <see cref="Mesh"/> it uses the mesh of the
/// object's <see cref="MeshRenderer"/>. A hit reports the texture coordinate interpolated over the triangle.
/// </summary>
public sealed class MeshCollider : Component
{
    private static readonly List<MeshCollider> LiveColliders = [];

    public Mesh? Mesh { get; set; }

    /// <summary>0..31, matched against the layer mask of <see cref="Physics.Raycast"/>.</summary>
    public int Layer { get; set; }

    /// <summary>The mesh rays are tested against.</summary>
    public Mesh? SharedMesh => Mesh ?? GetComponent<MeshRenderer>()?.Mesh;

    internal static IReadOnlyList<MeshCollider> All
    {
        get
        {
            LiveColliders.RemoveAll(c => c.IsDestroyed || c.SceneObject.IsDestroyed || !c.IsActiveAndEnabled);
            return LiveColliders;
        }
    }

    /// <summary>The nearest hit of the ray on this collider within maxDistance.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var mesh = SharedMesh;
        if (mesh == null || !IsActiveAndEnabled) return false;
        var toLocal = Transform.WorldToLocalMatrix;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        // Along the local direction the parameter equals the world distance, since the map is affine.
        if (!mesh.Raycast(origin, direction, out float t, out var bary, out int tri) || t > maxDistance) return false;
        hit = new RaycastHit
        {
            Point = ray.GetPoint(t), Distance = t, TriangleIndex = tri, Barycentric = bary,
            TextureCoord = mesh.UvAt(tri, bary), Collider = this,
        };
        return true;
    }

    protected override void OnEnabled()
    {
        if (!LiveColliders.Contains(this)) LiveColliders.Add(this);
    }

    protected override void OnDisabled() => LiveColliders.Remove(this);

    protected override void OnDestroyed() => LiveColliders.Remove(this);
}
