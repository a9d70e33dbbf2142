namespace Qorra.Engine;

/// <summary>Ray queries against the enabled colliders of active objects.</summary>
public static class Physics
{
    /// <summary>Layer mask that takes every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>The nearest hit among colliders whose layer is in the mask; false when nothing is hit.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        bool found = false;
        foreach (var collider in MeshCollider.All)
        {
            if ((layerMask & (1 << (collider.Layer & 31))) == 0) continue;
            if (collider.Raycast(ray, out var h, maxDistance) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }
}
