using System.Collections.Concurrent;

namespace Qorra.Engine;

/// <summary>Hands work from other threads to the main thread; the frame loop runs it at the start of a frame.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Pending = new();
    private static int mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public static void Post(Action action)
    {
        Pending.Enqueue(action);
        // A resting loop must see the work now, not at its next timer.
        try { Posted?.Invoke(); }
        catch (Exception e) { Log.Error($"[MainThread] Wake-up handler failed: {e.Message}"); }
    }

    /// <summary>After every <see cref="Post"/>, on the posting thread: the host wakes a resting loop here.</summary>
    public static event Action? Posted;

    /// <summary>Whether posted work waits for the next frame: a host does not rest while it does.</summary>
    public static bool HasPending => !Pending.IsEmpty;

    /// <summary>Claims the calling thread as the main thread (the host does this before its first frame).</summary>
    public static void Bind() => mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Drops work posted for an engine instance that has ended.</summary>
    internal static void Clear() => Pending.Clear();

    /// <summary>Runs what has been posted so far; an exception in one action is logged and the rest still run. Returns how many ran.</summary>
    public static int RunPending()
    {
        int n = Pending.Count, ran = 0;
        while (n-- > 0 && Pending.TryDequeue(out var action))
        {
            ran++;
            try { action(); }
            catch (Exception e) { Log.Error($"[MainThread] Posted action failed: {e}"); }
        }
        return ran;
    }
}
