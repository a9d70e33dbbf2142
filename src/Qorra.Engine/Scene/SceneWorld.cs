/*
 * Drives component hooks and deferred destruction from shared static state. The Mark methods set a
 * dirty flag, and the next update or late-update pass then refills both cached arrays by walking
 * the loaded scenes from their roots. RunStart has to come before RunUpdate for a new component to
 * update in the same frame, because both update passes skip components not yet started.
 * ProcessDestroys empties the destroy queues after the hooks have run. No locks are taken, so
 * calls must not overlap across threads.
 */
namespace Qorra.Engine;

/// <summary>
/// The loop's view of the scene: cached update lists (rebuilt only after components or activity changed),
/// the start queue and the destroy queues. Idle frames allocate nothing here.
/// </summary>
internal static class SceneWorld
{
    private static Component[] updates = new Component[64];
    private static Component[] lateUpdates = new Component[64];
    /// <summary>
    /// Only the slots below these counts are valid; the arrays are usually longer.
    /// </summary>
    private static int updateCount, lateCount;
    private static bool listsDirty = true;
    private static readonly List<Component> StartQueue = new(64);
    private static readonly List<SceneObject> ObjectDestroys = new(16);
    private static readonly List<Component> ComponentDestroys = new(16);
    private static readonly List<Component> Broadcast = new(64);
    private static readonly List<(SceneObject Obj, double Due)> TimedDestroys = new(8);

    /// <summary>
    /// Reset leaves this number alone, so a value remembered earlier is not repeated by a restart
    /// from zero.
    /// </summary>
    public static int HierarchyVersion { get; private set; }

    public static void MarkHierarchyChanged()
    {
        HierarchyVersion++;
        listsDirty = true;
    }

    public static void MarkListsDirty() => listsDirty = true;

    /// <summary>Components wait for their OnStart: the next frame must come.</summary>
    internal static bool HasPendingStarts => StartQueue.Count > 0;

    /// <summary>Game time of the earliest delayed destroy; null when none waits.</summary>
    internal static double? NextTimedDestroy()
    {
        // MaxValue stands for "none found". Entries whose object is already destroyed are passed
        // over here and removed later by ProcessDestroys.
        double due = double.MaxValue;
        foreach (var t in TimedDestroys)
            if (!t.Obj.IsDestroyed) due = Math.Min(due, t.Due);
        return due == double.MaxValue ? null : due;
    }

    public static void QueueStart(Component c)
    {
        // The flag keeps a component from being queued twice without searching the list.
        if (c.StartQueued) return;
        c.StartQueued = true;
        StartQueue.Add(c);
    }

    public static void QueueDestroy(SceneObject obj) => ObjectDestroys.Add(obj);

    public static void QueueDestroy(Component c) => ComponentDestroys.Add(c);

    /// <summary>
    /// dueTime is a point on the Time.TimeSinceStartPrecise clock, not a delay.
    /// </summary>
    public static void QueueDestroy(SceneObject obj, double dueTime) => TimedDestroys.Add((obj, dueTime));

    /// <summary>OnStart of components that became active and enabled; ones enabled by an OnStart start in the same pass.</summary>
    public static void RunStart()
    {
        // Count is read again on each turn, so components appended by a running OnStart are
        // reached too.
        for (int i = 0; i < StartQueue.Count; i++)
        {
            var c = StartQueue[i];
            // Cleared before the checks, so a component skipped while not live can be queued again
            // later.
            c.StartQueued = false;
            if (c.Started || !c.Live || c.Destroyed) continue;
            c.Started = true;
            c.Call(Component.Hook.Start);
        }
        StartQueue.Clear();
    }

    public static void RunUpdate()
    {
        if (listsDirty) Rebuild();
        // The pass keeps its own array and count; changes made by hooks wait for the next rebuild.
        var list = updates;
        int n = updateCount;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            // Checked again at call time, since an earlier hook in this pass may have disabled or
            // destroyed the component.
            if (c.Live && c.Started && !c.Destroyed) c.Call(Component.Hook.Update);
        }
    }

    public static void RunLateUpdate()
    {
        if (listsDirty) Rebuild();
        var list = lateUpdates;
        int n = lateCount;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.Live && c.Started && !c.Destroyed) c.Call(Component.Hook.LateUpdate);
        }
    }

    /// <summary>End of frame: destroys asked for during the frame, including ones asked for by OnDestroyed.</summary>
    public static void ProcessDestroys()
    {
        if (TimedDestroys.Count > 0)
        {
            double now = Time.TimeSinceStartPrecise;
            // Compacts in place, with w as the next slot to keep. With due times 1, 5, 2 and now =
            // 2, the first and third are queued, the second moves to slot 0, and RemoveRange(1, 2)
            // drops the rest.
            int w = 0;
            for (int i = 0; i < TimedDestroys.Count; i++)
            {
                var t = TimedDestroys[i];
                if (t.Obj.IsDestroyed) continue;
                if (now >= t.Due) ObjectDestroys.Add(t.Obj);
                else TimedDestroys[w++] = t;
            }
            TimedDestroys.RemoveRange(w, TimedDestroys.Count - w);
        }
        for (int i = 0; i < ComponentDestroys.Count; i++)
        {
            var c = ComponentDestroys[i];
            c.PendingDestroy = false;
            SceneObject.DestroyImmediate(c);
        }
        ComponentDestroys.Clear();
        for (int i = 0; i < ObjectDestroys.Count; i++) ObjectDestroys[i].DestroyNow();
        ObjectDestroys.Clear();
        // Destroying objects can queue components after their loop has finished, so another round
        // runs until none are left.
        if (ComponentDestroys.Count > 0) ProcessDestroys();
    }

    /// <summary>Calls OnPause or OnQuit on every created component of active objects in the loaded scenes.</summary>
    public static void BroadcastHook(Component.Hook hook)
    {
        // Components are gathered before any hook runs, so a hook may change the hierarchy without
        // disturbing the walk.
        Broadcast.Clear();
        foreach (var s in SceneManager.LoadedScenesForSearch)
        {
            var roots = s.Roots;
            for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
        }
        for (int i = 0; i < Broadcast.Count; i++)
        {
            var c = Broadcast[i];
            if (!c.Destroyed) c.Call(hook);
        }
        Broadcast.Clear();
    }

    private static void Collect(SceneObject o)
    {
        // An inactive object ends the walk for its whole subtree.
        if (!o.ActiveInHierarchy) return;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++) if (comps[i].Created) Broadcast.Add(comps[i]);
        var kids = o.ChildList;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i]);
    }

    public static void Reset()
    {
        StartQueue.Clear();
        TimedDestroys.Clear();
        ObjectDestroys.Clear();
        ComponentDestroys.Clear();
        Array.Clear(updates);
        Array.Clear(lateUpdates);
        updateCount = lateCount = 0;
        listsDirty = true;
    }

    private static void Rebuild()
    {
        int oldUpdate = updateCount, oldLate = lateCount;
        updateCount = lateCount = 0;
        foreach (var s in SceneManager.LoadedScenesForSearch)
        {
            var roots = s.Roots;
            for (int i = 0; i < roots.Count; i++) Add(roots[i]);
        }
        // Clears leftover references so removed components can be collected: shrinking from 10 to
        // 7 clears slots 7 to 9.
        if (oldUpdate > updateCount) Array.Clear(updates, updateCount, oldUpdate - updateCount);
        if (oldLate > lateCount) Array.Clear(lateUpdates, lateCount, oldLate - lateCount);
        listsDirty = false;
    }

    /// <summary>
    /// Parents come before children, in list order, which sets the update order. Started is not
    /// tested here because it can change without a rebuild.
    /// </summary>
    private static void Add(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Live) continue;
            if (c.Info.HasUpdate)
            {
                if (updateCount == updates.Length) Array.Resize(ref updates, updates.Length * 2);
                updates[updateCount++] = c;
            }
            if (c.Info.HasLateUpdate)
            {
                if (lateCount == lateUpdates.Length) Array.Resize(ref lateUpdates, lateUpdates.Length * 2);
                lateUpdates[lateCount++] = c;
            }
        }
        var kids = o.ChildList;
        for (int i = 0; i < kids.Count; i++) Add(kids[i]);
    }
}
