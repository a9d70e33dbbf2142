namespace Qorra.Engine;

/// <summary>
/// Counts the pixel memory textures let go of (disposed, or dropped once they are on the GPU) and starts a
/// background collection once that adds up to <see cref="CollectAfterBytes"/>. Picture atlases are arrays of
/// several megabytes: the runtime's own schedule only collects them once its large-object allocations run
/// over a budget that grows with what survives, so released pictures would stay resident for hundreds of
/// megabytes. The collection runs beside the game (only short pauses), so nothing waits for it.
/// </summary>
internal static class ReleasedPixels
{
    /// <summary>About eight picture atlases.</summary>
    public const long CollectAfterBytes = 64L * 1024 * 1024;

    private static long pending;

    public static void Add(long bytes)
    {
        if (bytes <= 0) return;
        if (Interlocked.Add(ref pending, bytes) < CollectAfterBytes) return;
        Interlocked.Exchange(ref pending, 0);
        GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false);
    }
}
