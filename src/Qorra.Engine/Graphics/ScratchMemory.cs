namespace Qorra.Engine;

/// <summary>
/// For work outside the textures that allocates big arrays and drops them all at once (an import of a
/// photo goes through a few hundred megabytes): telling the engine how much was let go of lets the quiet-moment
/// collection that returns released picture memory run for it too, instead of the space staying committed.
/// </summary>
public static class ScratchMemory
{
    /// <summary>Any thread; <paramref name="bytes"/> is what the finished work allocated and no longer holds.</summary>
    public static void Released(long bytes) => ReleasedPixels.Add(bytes);
}
