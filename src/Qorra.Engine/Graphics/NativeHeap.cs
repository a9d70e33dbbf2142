using System.Runtime.InteropServices;

namespace Qorra.Engine;

/// <summary>
/// Gives the C heap's free pages back to the system. Image decoding and encoding in native code (an import's
/// photo, its atlases) leave tens of megabytes free inside glibc's per-thread arenas, which glibc keeps for
/// later rather than returning: each import of a photo left them resident. Linux with glibc only; elsewhere,
/// or without the call, nothing happens.
/// </summary>
internal static partial class NativeHeap
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    public static void Trim()
    {
        if (unavailable) return;
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // musl and other C libraries have no such call.
            unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
