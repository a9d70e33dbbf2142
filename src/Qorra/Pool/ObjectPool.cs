/*
 * GetObject hands out the first parked copy or makes a new one, shows it and marks it as taken;
 * ReturnObjectToPool moves it back under the container and hides it. Depending on the behaviour,
 * showing and hiding means switching the object active or changing its opacity group. Each copy
 * carries a PoolObject that refers to its pool, which lets the static return find the owner from
 * the object alone.
 */
using Qorra.Engine;

namespace Qorra;

/// <summary>
/// Copies of a template kept for reuse: each is either handed out (active, under its user) or parked
/// (under the pool's container). The pool never shrinks.
/// </summary>
public sealed class ObjectPool
{
    private readonly Template objectTemplate;
    /// <summary>
    /// Holds handed-out and parked copies alike; isInPool tells them apart.
    /// </summary>
    private readonly List<PoolObject> poolObjects = [];
    private readonly SceneObject parent;
    private readonly PoolBehaviour poolBehaviour;

    public ObjectPool(Template objectTemplate, int initialSize, SceneObject parent, PoolBehaviour poolBehaviour)
    {
        this.objectTemplate = objectTemplate;
        this.parent = parent;
        this.poolBehaviour = poolBehaviour;
        // Runs last because CreateObject uses the fields above. Copies made here later come out
        // with instantiated false, so callers that initialise on that flag need an initial size of
        // 0, as the lists pass.
        for (int i = 0; i < initialSize; i++) CreateObject();
    }

    public IReadOnlyList<PoolObject> PoolObjects => poolObjects;

    public SceneObject Parent => parent;

    /// <summary>An inactive container, so parked copies are never visible whatever the behaviour.</summary>
    public static SceneObject CreatePoolContainer(SceneObject containerParent, string name)
    {
        var container = new SceneObject(name);
        container.SetActive(false);
        container.SetParent(containerParent);
        return container;
    }

    public SceneObject GetObject() => GetObject(out _);

    public SceneObject GetObject(SceneObject parent) => GetObject(parent, out _);

    public SceneObject GetObject(out bool instantiated)
    {
        instantiated = false;
        PoolObject? po = null;
        foreach (var p in poolObjects)
        {
            // Destroyed copies stay in the list and are passed over here.
            if (p.isInPool && !p.IsDestroyed)
            {
                po = p;
                break;
            }
        }
        if (po == null)
        {
            po = CreateObject();
            instantiated = true;
        }
        if (poolBehaviour == PoolBehaviour.ByActivation)
        {
            po.SceneObject.SetActive(true);
        }
        else if (po.opacityGroup != null)
        {
            po.opacityGroup.Alpha = 1f;
            po.opacityGroup.Interactable = true;
            po.opacityGroup.ReceivesInput = true;
        }
        po.isInPool = false;
        return po.SceneObject;
    }

    public SceneObject GetObject(SceneObject parent, out bool instantiated)
    {
        var obj = GetObject(out instantiated);
        obj.SetParent(parent, false);
        return obj;
    }

    public T? GetObject<T>() where T : class => GetObject().GetComponent<T>();

    public T? GetObject<T>(out bool instantiated) where T : class => GetObject(out instantiated).GetComponent<T>();

    public T? GetObject<T>(SceneObject parent) where T : class => GetObject(parent).GetComponent<T>();

    public T? GetObject<T>(SceneObject parent, out bool instantiated) where T : class => GetObject(parent, out instantiated).GetComponent<T>();

    /// <summary>
    /// An object without a pool is logged and left where it is.
    /// </summary>
    public static void ReturnObjectToPool(SceneObject obj)
    {
        var po = obj.GetComponent<PoolObject>();
        if (po == null || po.pool == null)
        {
            Log.Warning("[ObjectPool] ReturnToPool: The gameObject " + obj.Name + " does not belong to any pool.");
            return;
        }
        po.pool.ReturnObjectToPool(po);
    }

    /// <summary>
    /// Returning a parked copy again gives the same state, which ReturnAllObjectsToPool relies on
    /// as it walks parked copies too.
    /// </summary>
    public void ReturnObjectToPool(PoolObject poolObject)
    {
        poolObject.SceneObject.SetParent(parent, false);
        if (poolBehaviour == PoolBehaviour.ByActivation)
        {
            poolObject.SceneObject.SetActive(false);
        }
        else if (poolObject.opacityGroup != null)
        {
            poolObject.opacityGroup.Alpha = 0f;
            poolObject.opacityGroup.Interactable = false;
            poolObject.opacityGroup.ReceivesInput = false;
        }
        poolObject.isInPool = true;
    }

    /// <summary>
    /// Views are not told: unlike the lists' RemoveListItem, this calls no Removed.
    /// </summary>
    public void ReturnAllObjectsToPool()
    {
        foreach (var p in poolObjects) ReturnObjectToPool(p);
    }

    private PoolObject CreateObject()
    {
        var obj = objectTemplate.Instantiate(parent);
        var po = obj.AddComponent<PoolObject>();
        po.pool = this;
        // Has to be set before the return below, which hides the copy through this group.
        if (poolBehaviour == PoolBehaviour.ByOpacityGroup)
            po.opacityGroup = obj.GetComponent<OpacityGroup>() ?? obj.AddComponent<OpacityGroup>();
        poolObjects.Add(po);
        // Parks the new copy so that it starts out like the others; GetObject then takes it out.
        ReturnObjectToPool(po);
        return po;
    }
}
