using Qorra.Engine;

namespace Qorra;

/// <summary>
/// Base of managers that live once in the scene. <see cref="Instance"/> finds the manager even before its own
/// creation step has run, and <see cref="OnInitialize"/> runs exactly once whichever comes first.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    private static T? instance;
    private bool initialized;

    public static T? Instance
    {
        get
        {
            DropDestroyed();
            if (instance == null)
            {
                var found = SceneObject.FindObjectOfType<T>();
                if (found != null)
                {
                    instance = found;
                    found.Initialize();
                }
            }
            if (instance == null)
            {
                Log.Warning($"[SingletonComponent] Returning null instance for component of type {typeof(T).FullName}.");
            }
            return instance;
        }
    }

    /// <summary>An instance is set; no search and no warning.</summary>
    public static bool Exists
    {
        get
        {
            DropDestroyed();
            return instance != null;
        }
    }

    // An instance left behind by a scene that is gone (without its destruction step) must not be handed out.
    private static void DropDestroyed()
    {
        if (instance != null && instance.IsDestroyed) instance = null;
    }

    /// <summary>The creation step: registers this object as the instance.</summary>
    protected override void OnCreated()
    {
        SetInstance();
    }

    /// <summary>The destruction step: forgets the instance if it is this object.</summary>
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public bool SetInstance()
    {
        DropDestroyed();
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Log.Warning("[SingletonComponent] Instance already set for type " + typeof(T).FullName);
            return false;
        }
        instance = (T)this;
        Initialize();
        return true;
    }

    /// <summary>Runs <see cref="OnInitialize"/> if it has not run yet.</summary>
    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        OnInitialize();
    }

    protected virtual void OnInitialize()
    {
    }
}
