using System.Reflection;
using System.Runtime.CompilerServices;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// Compiles the code a thumbnail runs when its picture is first built, on a worker while the first levels
/// are still loading. Otherwise the first picture of a session pays ~20 ms of just-in-time compilation in
/// the frame it appears.
/// </summary>
public static class ThumbnailWarmup
{
    private static int started;

    /// <summary>Starts the warm-up once per process; later calls do nothing.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        Type[] types =
        [
            // Most used first: the worker may still be busy when the first picture arrives.
            typeof(LevelListItem), typeof(PictureCreator), typeof(PictureImage), typeof(PictureLevelSource),
            typeof(LoadManager), typeof(Graphic), typeof(MeshBuilder), typeof(UiImage), typeof(UiRect),
            typeof(SceneObject), typeof(Component),
        ];
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            foreach (var type in types) Prepare(type);
        }, null);
    }

    private static void Prepare(Type type)
    {
        if (type.ContainsGenericParameters) return;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
                                 | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(all))
        {
            if (method.IsAbstract || method.ContainsGenericParameters) continue;
            TryPrepare(method.MethodHandle);
        }
        foreach (var ctor in type.GetConstructors(all)) TryPrepare(ctor.MethodHandle);
        // Lambdas and iterators live in nested compiler-made types.
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) Prepare(nested);
    }

    private static void TryPrepare(RuntimeMethodHandle handle)
    {
        // Only a head start: a method that cannot be compiled ahead is compiled on first call as usual.
        try { RuntimeHelpers.PrepareMethod(handle); }
        catch (ArgumentException) { }
        catch (InvalidOperationException) { }
        catch (NotSupportedException) { }
        catch (BadImageFormatException) { }
    }
}
