using Qorra.Engine;

namespace Qorra;

/// <summary>Marks a copy made by a pool, and whether it is parked.</summary>
public sealed class PoolObject : Component
{
    public bool isInPool;
    public ObjectPool? pool;
    public OpacityGroup? opacityGroup;
}
