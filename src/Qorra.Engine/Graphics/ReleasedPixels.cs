namespace Qorra.Engine;

/// <summary>
/// Counts the pixel memory textures let go of (disposed, or dropped once they are on the GPU) and has the
/// runtime give it back to the system. Picture atlases are arrays of several megabytes: on its own schedule
/// the runtime collects them late and keeps their space committed for later, so released pictures stayed
/// resident by the hundred megabytes. The full collection also hands the C heap's free pages back (native
/// image code frees into it).
/// <para>
/// Once <see cref="CollectAfterBytes"/> have been let go of, or the managed heap has grown by as much since
/// the last full collection (a session of pictures leaves meshes, layouts and the like behind in the oldest
/// generation, which the runtime collects late too), the next frame after <see cref="QuietMilliseconds"/>
/// without releases and without input runs a full collection that returns the free space. It pauses the game
/// for some tens of milliseconds, so it waits for a still screen nobody is touching rather than landing in a
/// slide, a scroll or a drag. Without such a moment, every <see cref="BackgroundAfterBytes"/> a collection
/// beside the game at least keeps the garbage from piling up.
/// </para>
/// </summary>
internal static class ReleasedPixels
{
    /// <summary>About eight picture atlases.</summary>
    public const long CollectAfterBytes = 64L * 1024 * 1024;

    public const long BackgroundAfterBytes = 4 * CollectAfterBytes;

    public const long QuietMilliseconds = 1000;

    private static long pending, sinceBackground, lastRelease, heapAfterCollect;

    /// <summary>Milliseconds; the system's tick count (tests put their own).</summary>
    internal static Func<long> Clock = () => Environment.TickCount64;

    /// <summary>The managed heap's size, garbage included (tests put their own).</summary>
    internal static Func<long> HeapBytes = () => GC.GetTotalMemory(forceFullCollection: false);

    /// <summary>Runs a collection: true for the full one that returns the free space (tests put their own).</summary>
    internal static Action<bool> Collect = full =>
    {
        if (full)
        {
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            NativeHeap.Trim();
        }
        else GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false);
    };

    /// <summary>Any thread.</summary>
    public static void Add(long bytes)
    {
        if (bytes <= 0) return;
        Interlocked.Add(ref pending, bytes);
        Interlocked.Exchange(ref lastRelease, Clock());
        if (Interlocked.Add(ref sinceBackground, bytes) < BackgroundAfterBytes) return;
        Interlocked.Exchange(ref sinceBackground, 0);
        Collect(false);
    }

    /// <summary>Main thread, at the end of a frame; <paramref name="lastInput"/> on the <see cref="Clock"/>.</summary>
    public static void AfterFrame(long lastInput)
    {
        long now = Clock();
        if (now - Interlocked.Read(ref lastRelease) < QuietMilliseconds || now - lastInput < QuietMilliseconds) return;
        if (Interlocked.Read(ref pending) < CollectAfterBytes && HeapBytes() - Interlocked.Read(ref heapAfterCollect) < CollectAfterBytes) return;
        Interlocked.Exchange(ref pending, 0);
        Interlocked.Exchange(ref sinceBackground, 0);
        Collect(true);
        Interlocked.Exchange(ref heapAfterCollect, HeapBytes());
    }

    /// <summary>Forgets what was counted (tests).</summary>
    internal static void Reset()
    {
        Interlocked.Exchange(ref pending, 0);
        Interlocked.Exchange(ref sinceBackground, 0);
        Interlocked.Exchange(ref lastRelease, 0);
        Interlocked.Exchange(ref heapAfterCollect, HeapBytes());
    }
}
