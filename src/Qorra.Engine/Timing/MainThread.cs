using System.Collections.Concurrent;

namespace Qorra.Engine;

/// <summary>Hands work from other threads to the main thread; the frame loop runs it at the start of a frame.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Pending = new();
    private static int mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public static void Post(Action action) => Pending.Enqueue(action);

    /// <summary>Claims the calling thread as the main thread (the host does this before its first frame).</summary>
    public static void Bind() => mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Drops work posted for an engine instance that has ended.</summary>
    internal static void Clear() => Pending.Clear();

    /// <summary>Runs what has been posted so far; an exception in one action is logged and the rest still run.</summary>
    public static void RunPending()
    {
        int n = Pending.Count;
        while (n-- > 0 && Pending.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Log.Error($"[MainThread] Posted action failed: {e}"); }
        }
    }
}
