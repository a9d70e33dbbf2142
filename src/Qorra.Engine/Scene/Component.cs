using System.Collections;

namespace Qorra.Engine;

/// <summary>
/// Behaviour attached to a <see cref="Qorra.Engine.SceneObject"/>. Hooks, all empty here:
/// OnCreated (once, at once when added to an active object, else when the object first becomes active),
/// OnEnabled / OnDisabled (each time it becomes active-and-enabled or stops being so), OnStart (once, before
/// its first OnUpdate), OnUpdate / OnLateUpdate (every frame while active and enabled), OnPause, OnQuit,
/// OnDestroyed (only when OnCreated ran), OnParentChanged, OnChildrenChanged.
/// An exception thrown by a hook is logged and does not stop the frame.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal bool Created;
    internal bool Live;
    internal bool Started;
    internal bool StartQueued;
    internal bool Destroyed;
    internal bool PendingDestroy;
    internal int RunningRoutines;
    internal ComponentTypeInfo Info = null!;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>A disabled component gets no updates; its routines keep running while its object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!Created || Destroyed) return;
            if (value) Activate();
            else Deactivate();
        }
    }

    /// <summary>Enabled, and its object is active in the hierarchy (the state between OnEnabled and OnDisabled).</summary>
    public bool IsActiveAndEnabled => Live;

    public bool IsDestroyed => Destroyed;

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnPause(bool paused) { }
    protected virtual void OnQuit() { }
    protected virtual void OnDestroyed() { }

    /// <summary>This object, or one of its ancestors, got a new parent.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>A child was added, removed or moved to another sibling index.</summary>
    protected virtual void OnChildrenChanged() { }

    /// <summary>
    /// Starts a routine; it runs to its first yield at once. On an inactive object nothing runs and a finished
    /// handle is returned (with a warning), since the routine would be stopped straight away.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (Destroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"[{GetType().Name}] StartRoutine: '{SceneObject.Name}' is inactive; the routine does not run");
            return new RoutineHandle(this);
        }
        return RoutineScheduler.Start(this, routine);
    }

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle == null || handle.Owner != this) return;
        RoutineScheduler.Stop(handle);
    }

    /// <summary>
    /// Stops the routine <paramref name="handle"/> holds, if any, and starts <paramref name="routine"/> in its place.
    /// For work that can be triggered again (a timer, a scroll, a shake): the old run never acts after the new one started.
    /// </summary>
    public RoutineHandle RestartRoutine(ref RoutineHandle? handle, IEnumerator routine)
    {
        StopRoutine(handle);
        handle = StartRoutine(routine);
        return handle;
    }

    public void StopAllRoutines() => RoutineScheduler.StopAll(this);

    /// <summary>Calls the action once after this many game seconds (in the routine stage of a later frame).
    /// Delayed calls survive deactivation and are dropped when the component is destroyed.</summary>
    public void Invoke(Action action, float seconds) => RoutineScheduler.Invoke(this, action, seconds);

    public void CancelInvokes() => RoutineScheduler.CancelInvokes(this, null);

    /// <summary>Cancels the pending calls of this very delegate instance.</summary>
    public void CancelInvoke(Action action) => RoutineScheduler.CancelInvokes(this, action);

    public bool IsInvoking() => RoutineScheduler.IsInvoking(this, null);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    // Shorthands for code inside components; the same as the SceneObject statics.
    protected static void Destroy(SceneObject? obj) => SceneObject.Destroy(obj);
    protected static void Destroy(SceneObject? obj, float delaySeconds) => SceneObject.Destroy(obj, delaySeconds);
    protected static void Destroy(Component? component) => SceneObject.Destroy(component);
    protected static void DestroyImmediate(SceneObject? obj) => SceneObject.DestroyImmediate(obj);
    protected static void DestroyImmediate(Component? component) => SceneObject.DestroyImmediate(component);
    protected static SceneObject Instantiate(Template template, SceneObject? parent = null) => SceneObject.Instantiate(template, parent);

    public override string ToString() => SceneObject == null ? GetType().Name : $"{SceneObject.Name} ({GetType().Name})";

    // ----- lifecycle, driven by the scene object and the loop -----

    /// <summary>Creation and enabling, as far as the object's state allows. Safe to call repeatedly.</summary>
    internal void Activate()
    {
        if (Destroyed || !SceneObject.ActiveInHierarchy) return;
        if (!Created)
        {
            Created = true;
            Call(Hook.Created);
        }
        if (enabled && !Live && !Destroyed && SceneObject.ActiveInHierarchy)
        {
            Live = true;
            SceneWorld.MarkListsDirty();
            if (!Started) SceneWorld.QueueStart(this);
            Call(Hook.Enabled);
        }
    }

    internal void Deactivate()
    {
        if (!Live) return;
        Live = false;
        SceneWorld.MarkListsDirty();
        Call(Hook.Disabled);
    }

    internal enum Hook { Created, Enabled, Start, Update, LateUpdate, Disabled, PauseOn, PauseOff, Quit, Destroyed, ParentChanged, ChildrenChanged }

    internal void Call(Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Created: OnCreated(); break;
                case Hook.Enabled: OnEnabled(); break;
                case Hook.Start: OnStart(); break;
                case Hook.Update: OnUpdate(); break;
                case Hook.LateUpdate: OnLateUpdate(); break;
                case Hook.Disabled: OnDisabled(); break;
                case Hook.PauseOn: OnPause(true); break;
                case Hook.PauseOff: OnPause(false); break;
                case Hook.Quit: OnQuit(); break;
                case Hook.Destroyed: OnDestroyed(); break;
                case Hook.ParentChanged: OnParentChanged(); break;
                case Hook.ChildrenChanged: OnChildrenChanged(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"[{GetType().Name}] On{hook} failed on '{SceneObject?.Name}': {e}");
        }
    }

    /// <summary>Tears the component down: routines and delayed calls end, OnDisabled, then OnDestroyed if it was created.</summary>
    internal void TearDown()
    {
        if (Destroyed) return;
        RoutineScheduler.StopAll(this);
        RoutineScheduler.CancelInvokes(this, null);
        Deactivate();
        Destroyed = true;
        if (Created) Call(Hook.Destroyed);
        RoutineScheduler.StopAll(this);
    }
}
