/*
 * Checks the object pool and the spawner built on it. A pool makes copies from a template, hands
 * out a parked one when it can and creates a new one otherwise, telling the caller which through
 * an out flag. Returning a copy parks it under the container, either deactivated or made
 * invisible, depending on the pool's behaviour.
 */
using Qorra.Engine;

namespace Qorra.Tests;

public sealed class ObjectPoolTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in declaration order, so the host exists before the scene object
    /// below is built.
    /// </summary>
    private readonly HeadlessHost test = new();
    private readonly Template template = new("item", o => o.AddComponent<UiImage>());
    private readonly SceneObject user = new("user");
    private readonly SceneObject container;

    private HeadlessHost Host => test;

    public ObjectPoolTests()
    {
        container = new SceneObject("pool parent");
    }

    public void Dispose() => test.Dispose();

    [Fact]
    public void First_get_creates_and_a_get_after_return_reuses()
    {
        var pool = new ObjectPool(template, 0, container, PoolBehaviour.ByActivation);
        var a = pool.GetObject(user, out bool first);
        Assert.True(first);
        Assert.Same(user, a.Parent);
        Assert.True(a.ActiveSelf);
        // The return call is static and receives only the object, so the copy itself has to lead
        // back to its pool. A handed-out copy is moved under the user and a returned one back
        // under the container.
        ObjectPool.ReturnObjectToPool(a);
        Assert.False(a.ActiveSelf);
        Assert.Same(container, a.Parent);
        Assert.True(a.GetComponent<PoolObject>()!.isInPool);
        var b = pool.GetObject(user, out bool second);
        Assert.False(second);
        Assert.Same(a, b);
        Assert.Single(pool.PoolObjects);
    }

    [Fact]
    public void Initial_copies_are_parked_and_handed_out_in_creation_order()
    {
        var pool = new ObjectPool(template, 3, container, PoolBehaviour.ByActivation);
        Assert.Equal(3, pool.PoolObjects.Count);
        Assert.All(pool.PoolObjects, p => Assert.False(p.SceneObject.ActiveSelf));
        var first = pool.GetObject<UiImage>(out bool made);
        Assert.False(made);
        Assert.Same(pool.PoolObjects[0].SceneObject, first!.SceneObject);
        pool.GetObject();
        pool.GetObject();
        // Three gets have emptied the pool of three, so this one has to create a copy, which the
        // flag reports. The pool also owns that extra copy, and the return of all objects parks it
        // with the rest.
        pool.GetObject(out bool fourth);
        Assert.True(fourth);
        pool.ReturnAllObjectsToPool();
        Assert.All(pool.PoolObjects, p => Assert.True(p.isInPool && !p.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Parking here leaves the object active and sets alpha to 0 with input off, so its components
    /// are not deactivated between uses. Handing it out must restore all three values.
    /// </summary>
    [Fact]
    public void By_opacity_group_a_parked_copy_stays_active_but_invisible_and_deaf()
    {
        var pool = new ObjectPool(template, 1, container, PoolBehaviour.ByOpacityGroup);
        var obj = pool.PoolObjects[0].SceneObject;
        var group = obj.GetComponent<OpacityGroup>()!;
        Assert.True(obj.ActiveSelf);
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, group.ReceivesInput));
        pool.GetObject(user);
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.ReceivesInput));
    }

    /// <summary>
    /// An object that no pool made only causes a warning. It keeps its parent and stays active, so
    /// a mistaken return does not make it vanish.
    /// </summary>
    [Fact]
    public void Returning_a_foreign_object_warns_and_changes_nothing()
    {
        var stranger = new SceneObject("stranger", user);
        ObjectPool.ReturnObjectToPool(stranger);
        Assert.Contains("[ObjectPool] ReturnToPool: The gameObject stranger does not belong to any pool.", Host.Log.Warnings);
        Assert.Same(user, stranger.Parent);
        Assert.True(stranger.ActiveSelf);
    }

    [Fact]
    public void Pool_container_is_inactive_under_its_parent()
    {
        var c = ObjectPool.CreatePoolContainer(user, "pool_container");
        Assert.Equal("pool_container", c.Name);
        Assert.Same(user, c.Parent);
        Assert.False(c.ActiveSelf);
    }

    private sealed class Bubble : SpawnObject
    {
        public int spawned;
        /// <summary>
        /// Counts hand-outs, not creations, so a reused copy reaches 2.
        /// </summary>
        public override void Spawned() => spawned++;
    }

    [Fact]
    public void Spawner_hands_out_a_copy_every_spawn_rate_and_dead_copies_are_reused()
    {
        var spawnTemplate = new Template("bubble", o => o.AddComponent<Bubble>());
        var spawner = ShellKit.Configured<ObjectSpawner>("spawner", s =>
        {
            s.spawnObjectTemplate = spawnTemplate;
            s.spawnRate = 0.5f;
        });
        ShellKit.StepSeconds(Host, 1.1f);
        var pool = spawner.Pool!;
        // Three copies within 1.1 s at a rate of 0.5 s means the first comes at the start, then at
        // about 0.5 and 1.0 s.
        Assert.Equal(3, pool.PoolObjects.Count(p => !p.isInPool));
        pool.PoolObjects[0].GetComponent<Bubble>()!.Die();
        ShellKit.StepSeconds(Host, 0.5f);
        // The copy that died was free again when the spawn at about 1.5 s came, so the pool still
        // holds three.
        Assert.Equal(3, pool.PoolObjects.Count);
        Assert.Equal(2, pool.PoolObjects[0].GetComponent<Bubble>()!.spawned);
    }
}
