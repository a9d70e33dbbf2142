using System.Runtime.InteropServices;
using Raylib_cs;

namespace Qorra.Engine.Desktop;

/// <summary>
/// The few GL calls rlgl does not offer (filling a mip level other than 0), taken from the GL entry points
/// raylib itself loaded, so they act on raylib's context. Unavailable (and callers fall back to what rlgl
/// can do) when the native library does not export them.
/// </summary>
internal static unsafe class GlDirect
{
    private const uint GlTexture2D = 0x0DE1, GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    private static delegate* unmanaged[Cdecl]<uint, uint, void> bindTexture;
    private static delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, uint, uint, void*, void> texSubImage2D;

    public static bool Available => bindTexture != null && texSubImage2D != null;

    /// <summary>Looks the entry points up; call once the window (and so the GL context) exists.</summary>
    public static void Resolve()
    {
        if (Available) return;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return;
            bindTexture = (delegate* unmanaged[Cdecl]<uint, uint, void>)Pointer(lib, "glad_glBindTexture");
            texSubImage2D = (delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, uint, uint, void*, void>)Pointer(lib, "glad_glTexSubImage2D");
        }
        catch (Exception e)
        {
            Log.Warning($"[GpuRenderer] GL entry points not found, mip levels are made by the driver: {e.Message}");
            bindTexture = null;
            texSubImage2D = null;
        }
    }

    // The exports are the loader's function pointer variables, filled when the context was made.
    private static IntPtr Pointer(IntPtr lib, string name) =>
        NativeLibrary.TryGetExport(lib, name, out var variable) ? *(IntPtr*)variable : IntPtr.Zero;

    /// <summary>Replaces all of mip level <paramref name="level"/> of a texture with RGBA8 pixels.</summary>
    public static void UploadLevel(uint texture, int level, int width, int height, void* pixels)
    {
        bindTexture(GlTexture2D, texture);
        texSubImage2D(GlTexture2D, level, 0, 0, width, height, GlRgba, GlUnsignedByte, pixels);
        bindTexture(GlTexture2D, 0);
    }
}
