namespace Qorra.Engine;

/// <summary>
/// Work that finishes in a later frame (asset load, web request, scene load). A routine may yield it; it
/// resumes in the frame after completion. Completion always happens on the main thread.
/// </summary>
public abstract class AsyncOperation
{
    private Action<AsyncOperation>? completed;

    public bool IsDone { get; private set; }

    /// <summary>0 .. 1.</summary>
    public float Progress { get; protected set; }

    /// <summary>Called on the main thread when done; added after completion, it is called at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) Notify(value);
            else completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>Marks the operation done and notifies listeners. Call on the main thread only.</summary>
    protected void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        Progress = 1f;
        var c = completed;
        completed = null;
        if (c == null) return;
        foreach (var d in c.GetInvocationList()) Notify((Action<AsyncOperation>)d);
    }

    // One failing listener must neither stop the others nor break the frame that completed the operation.
    private void Notify(Action<AsyncOperation> listener)
    {
        try { listener(this); }
        catch (Exception e) { Log.Error($"[{GetType().Name}] Completed handler failed: {e}"); }
    }
}
