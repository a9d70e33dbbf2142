using Qorra.Engine;

namespace Qorra;

/// <summary>Hands out a pooled copy of its template every <see cref="spawnRate"/> seconds.</summary>
public sealed class ObjectSpawner : UiElement
{
    /// <summary>The template; its root carries a <see cref="SpawnObject"/>.</summary>
    public Template? spawnObjectTemplate;
    public float spawnRate = 1f;
    public float timer;

    private ObjectPool? spawnObjectPool;

    public ObjectPool? Pool => spawnObjectPool;

    protected override void OnStart()
    {
        if (spawnObjectTemplate != null)
            spawnObjectPool = new ObjectPool(spawnObjectTemplate, 0, SceneObject, PoolBehaviour.ByOpacityGroup);
    }

    protected override void OnUpdate()
    {
        if (spawnObjectPool == null) return;
        // Counts down in frames: the loop may not rest between spawns.
        GameLoop.RequestFrame();
        timer -= Time.DeltaTime;
        if (timer > 0) return;
        spawnObjectPool.GetObject<SpawnObject>()?.Spawned();
        timer = spawnRate;
    }
}
