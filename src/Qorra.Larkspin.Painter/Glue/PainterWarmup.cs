using System.Reflection;
using System.Runtime.CompilerServices;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// Readies the painting screen's code while the library shows, once per process: the first picture opened
/// otherwise paid for compiling the painter's code and the engine paths it takes on top of its own open.
/// The compiling runs on a worker; the fonts and pictures the screen draws are made on the main thread, a
/// little each frame. Nothing of the scenes is touched.
/// </summary>
public static class PainterWarmup
{
    private static Task? warming;

    /// <summary>Done (or never started); for tests and the benchmark.</summary>
    public static bool IsDone => warming is { IsCompleted: true } && fontsDone;

    private static bool fontsDone;

    /// <summary>
    /// The font atlases of the numbers over the picture, one size a call (main thread, a frame apart): on the
    /// first open they were all made in the frame that showed the picture. False once all are made.
    /// </summary>
    public static bool WarmNextNumberSize(float scale = 1f)
    {
        canvasScale = scale;
        // The painting screen's own pictures first: icons the library does not show, and its drawn shapes.
        if (!artDone)
        {
            artDone = true;
            foreach (var icon in PainterIcons) PainterArt.Icon(icon);
            PainterArt.Ring();
            PainterArt.Check();
            return true;
        }
        foreach (int px in LabelLayer.NumberPixelSizes())
        {
            if (!warmedSizes.Add(px)) continue;
            PainterLook.Bold.GetAtlas(px).RequestCharacters("0123456789");
            return true;
        }
        // The bold sizes of the screen's bars and strip, which the library does not use, at this window's scale.
        foreach (float size in ScreenBoldSizes)
        {
            int px = (int)MathF.Round(size * canvasScale);
            if (!warmedSizes.Add(-px)) continue;
            PainterLook.Bold.GetAtlas(px).RequestCharacters(Printable);
            return true;
        }
        fontsDone = true;
        return false;
    }

    private static readonly HashSet<int> warmedSizes = [];
    private static readonly string[] PainterIcons = ["hint", "settings", "brush", "play-video", "share", "close", "back"];
    private static bool artDone;
    private static float canvasScale = 1f;

    // The progress, the hint counts, the strip's numbers, the box's glyph, the pills and the panel titles.
    private static readonly float[] ScreenBoldSizes = [PainterLook.Heading, 28, 56, 60, PainterLook.ButtonText];
    private const string Printable = " !%0123456789?ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz…,.'";

    public static void Start()
    {
        if (warming != null) return;
        // The painter's own code only: the engine's paths are mostly warm from the library already.
        warming = Task.Run(() => Prepare(typeof(PainterWarmup).Assembly));
    }

    private static void Prepare(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.OfType<Type>().ToArray();
        }
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            if (type.IsGenericTypeDefinition || type.IsInterface) continue;
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or MissingMethodException or TypeLoadException)
                {
                    // A method the runtime cannot compile ahead is compiled when it is first called, as before.
                }
            }
        }
    }
}
