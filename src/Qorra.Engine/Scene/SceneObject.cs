namespace Qorra.Engine;

/// <summary>
/// A node of the scene: name, active flag, parent, ordered children (sibling order = draw order), a
/// <see cref="Qorra.Engine.Transform"/> and components. A root object belongs to the scene that was active
/// (or being built) when it was made. Main thread only.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private SceneObject? parent;
    private Scene? scene;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private bool suspended;
    private bool destroying;

    public SceneObject(string name = "SceneObject", SceneObject? parent = null) : this(name, parent, false, false) { }

    /// <param name="suspended">Inactive whatever its flags say, while a template builds it.</param>
    /// <param name="detached">Outside every scene (a template's prototype).</param>
    internal SceneObject(string name, SceneObject? parent, bool suspended, bool detached)
    {
        Name = name ?? "SceneObject";
        Transform = new Transform(this);
        this.suspended = suspended;
        if (parent != null)
        {
            if (parent.IsDestroyed || parent.destroying)
                throw new InvalidOperationException($"Cannot add '{Name}' under destroyed object '{parent.Name}'");
            this.parent = parent;
            parent.children.Add(this);
        }
        else if (!detached)
        {
            scene = SceneManager.SceneForNewObjects;
            scene.Roots.Add(this);
        }
        activeInHierarchy = ComputeActive();
        SceneWorld.MarkHierarchyChanged();
        parent?.NotifyChildrenChanged();
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>Bumped by any change of hierarchy, sibling order, activity or components (UI caches draw order by it).</summary>
    public static int HierarchyVersion => SceneWorld.HierarchyVersion;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, every ancestor active, and in a loaded scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True once destroyed (at the end of the frame of <see cref="Destroy(SceneObject)"/>, or at once).</summary>
    public bool IsDestroyed { get; private set; }

    public SceneObject? Parent => parent;

    public IReadOnlyList<SceneObject> Children => children;

    internal List<SceneObject> ChildList => children;

    internal List<Component> ComponentList => components;

    public int ChildCount => children.Count;

    public SceneObject GetChild(int index) => children[index];

    /// <summary>The scene of the root; null for a template's prototype.</summary>
    public Scene? Scene
    {
        get
        {
            var o = this;
            while (o.parent != null) o = o.parent;
            return o.scene;
        }
    }

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.parent != null) o = o.parent;
            return o;
        }
    }

    public override string ToString() => Name;

    // ----- activity -----

    public void SetActive(bool active)
    {
        if (IsDestroyed || activeSelf == active) return;
        activeSelf = active;
        SceneWorld.MarkHierarchyChanged();
        RefreshActive();
    }

    private bool ComputeActive() =>
        activeSelf && !suspended && !IsDestroyed && !destroying
        && (parent != null ? parent.activeInHierarchy : scene != null && scene.IsLoaded);

    /// <summary>Brings ActiveInHierarchy up to date and runs the creation/enable or disable hooks of the subtree.</summary>
    internal void RefreshActive()
    {
        bool now = ComputeActive();
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        SceneWorld.MarkHierarchyChanged();
        if (now)
        {
            for (int i = 0; i < components.Count && activeInHierarchy; i++) components[i].Activate();
        }
        else
        {
            for (int i = 0; i < components.Count; i++) RoutineScheduler.StopAll(components[i]);
            for (int i = 0; i < components.Count && !activeInHierarchy; i++) components[i].Deactivate();
        }
        if (activeInHierarchy != now) return; // a hook flipped it back; that call has handled the subtree
        for (int i = 0; i < children.Count; i++) children[i].RefreshActive();
    }

    internal void Unsuspend()
    {
        suspended = false;
        RefreshActive();
    }

    // ----- hierarchy -----

    /// <summary>
    /// Moves the object under a new parent (null = root of its scene). keepWorld false keeps the local values
    /// (what UI wants); true keeps the world position, rotation and scale.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool keepWorld = false)
    {
        if (IsDestroyed || newParent == parent) return;
        if (newParent != null)
        {
            if (newParent.IsDestroyed)
            {
                Log.Error($"[SceneObject] SetParent: '{newParent.Name}' is destroyed");
                return;
            }
            for (var p = newParent; p != null; p = p.parent)
            {
                if (p == this)
                {
                    Log.Error($"[SceneObject] SetParent: '{newParent.Name}' is inside '{Name}'");
                    return;
                }
            }
        }
        var oldWorld = keepWorld ? Transform.WorldMatrix : default;
        var oldParent = parent;
        var oldScene = Scene;
        if (oldParent != null) oldParent.children.Remove(this);
        else scene?.Roots.Remove(this);

        if (newParent != null)
        {
            parent = newParent;
            scene = null;
            newParent.children.Add(this);
        }
        else
        {
            parent = null;
            scene = oldScene;
            scene?.Roots.Add(this);
        }
        if (keepWorld) Transform.KeepWorld(oldWorld);
        else Transform.ForceInvalidate();
        SceneWorld.MarkHierarchyChanged();
        RefreshActive();
        NotifyParentChanged();
        oldParent?.NotifyChildrenChanged();
        newParent?.NotifyChildrenChanged();
    }

    private List<SceneObject> Siblings => parent != null ? parent.children : scene?.Roots ?? [];

    public int GetSiblingIndex() => Siblings.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = Siblings;
        int current = list.IndexOf(this);
        if (current < 0) return;
        index = Math.Clamp(index, 0, list.Count - 1);
        if (index == current) return;
        list.RemoveAt(current);
        list.Insert(index, this);
        SceneWorld.MarkHierarchyChanged();
        parent?.NotifyChildrenChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by a path of child names separated by '/', inactive ones included; null if absent.</summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            var list = current.children;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].Name == part)
                {
                    next = list[i];
                    break;
                }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Moves the object's whole tree (from its root) into the scene that survives scene loads.</summary>
    public void KeepAcrossScenes()
    {
        var root = Root;
        if (root.scene == null || root.scene == SceneManager.KeepScene || root.IsDestroyed) return;
        root.scene.Roots.Remove(root);
        root.scene = SceneManager.KeepScene;
        root.scene.Roots.Add(root);
        SceneWorld.MarkHierarchyChanged();
        root.RefreshActive();
    }

    private void NotifyParentChanged()
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i].Created && !components[i].Destroyed) components[i].Call(Component.Hook.ParentChanged);
        for (int i = 0; i < children.Count; i++) children[i].NotifyParentChanged();
    }

    internal void NotifyChildrenChanged()
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i].Created && !components[i].Destroyed) components[i].Call(Component.Hook.ChildrenChanged);
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed || destroying)
            throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'");
        var c = new T { SceneObject = this };
        c.Info = ComponentTypeInfo.Get(typeof(T));
        components.Add(c);
        SceneWorld.MarkHierarchyChanged();
        c.Activate();
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Appends to a caller's list (no allocation once the list is large enough).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].Destroyed) results.Add(t);
    }

    /// <summary>On this object or a descendant, depth first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < children.Count; i++) children[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>On this object or an ancestor, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            if (!includeInactive && !o.activeInHierarchy) continue;
            var found = o.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ----- statics -----

    /// <summary>First active component of the type in the loaded scenes (hierarchy order), or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var s in SceneManager.LoadedScenesForSearch)
        {
            var roots = s.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = roots[i].GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in SceneManager.LoadedScenesForSearch)
        {
            var roots = s.Roots;
            for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(list, includeInactive);
        }
        return list.ToArray();
    }

    /// <summary>Destroys the object and its subtree at the end of the frame (it still updates until then).</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        SceneWorld.QueueDestroy(obj);
    }

    /// <summary>Destroys the object at the end of the first frame whose game time has passed the delay.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delaySeconds <= 0f) SceneWorld.QueueDestroy(obj);
        else SceneWorld.QueueDestroy(obj, Time.TimeSinceStartPrecise + delaySeconds);
    }

    /// <summary>First active object with this name in the loaded scenes (hierarchy order, depth first), or null.</summary>
    public static SceneObject? FindByName(string name)
    {
        foreach (var s in SceneManager.LoadedScenesForSearch)
        {
            var roots = s.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = roots[i].FindActiveByName(name);
                if (found != null) return found;
            }
        }
        return null;
    }

    private SceneObject? FindActiveByName(string name)
    {
        if (!activeInHierarchy) return null;
        if (Name == name) return this;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].FindActiveByName(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Removes the component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.Destroyed || component.PendingDestroy) return;
        component.PendingDestroy = true;
        SceneWorld.QueueDestroy(component);
    }

    public static void DestroyImmediate(SceneObject? obj) => obj?.DestroyNow();

    public static void DestroyImmediate(Component? component)
    {
        if (component == null || component.Destroyed) return;
        var owner = component.SceneObject;
        component.TearDown();
        owner.components.Remove(component);
        SceneWorld.MarkHierarchyChanged();
    }

    /// <summary>Builds a new object from a template's factory under the parent (null = root of the active scene).
    /// The hooks of its components run once the whole tree is built.</summary>
    public static SceneObject Instantiate(Template template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var obj = new SceneObject(template.Name, parent, suspended: true, detached: false);
        try { template.Build(obj); }
        catch (Exception e) { Log.Error($"[Template] Instantiate '{template.Name}' failed: {e}"); }
        obj.Unsuspend();
        return obj;
    }

    internal void DestroyNow()
    {
        if (IsDestroyed || destroying) return;
        var oldParent = parent;
        TearDownTree();
        if (oldParent != null)
        {
            // A parent that is being torn down walks its children by index: leave its list alone.
            if (!oldParent.destroying) oldParent.children.Remove(this);
            parent = null;
        }
        else
        {
            scene?.Roots.Remove(this);
        }
        SceneWorld.MarkHierarchyChanged();
        if (oldParent != null && !oldParent.destroying) oldParent.NotifyChildrenChanged();
    }

    private void TearDownTree()
    {
        if (IsDestroyed) return;
        destroying = true;
        activeInHierarchy = false;
        for (int i = 0; i < components.Count; i++) components[i].TearDown();
        for (int i = 0; i < children.Count; i++) children[i].TearDownTree();
        IsDestroyed = true;
    }
}
