using System.Reflection;
using System.Runtime.CompilerServices;

namespace Qorra.Engine;

/// <summary>
/// Compiles code ahead of its first call, on a background thread of low priority, while the player looks at a
/// screen that does not need it yet. Without it the first open of a screen in a session pays for compiling
/// every method it runs (some tens to a hundred and more milliseconds); later opens do not.
/// </summary>
public static class CodeWarmup
{
    private static readonly HashSet<string> Started = [];
    private static readonly Dictionary<string, TimeSpan> Done = [];

    /// <summary>How long the warm-up under the key took, once it has ended (for benchmarks).</summary>
    public static TimeSpan? Took(string key)
    {
        lock (Started) return Done.TryGetValue(key, out var t) ? t : null;
    }

    /// <summary>Compiles the methods of the given types (their nested ones too), once per key and process.</summary>
    public static void Start(string key, params Type[] types) => Start(key, () => types);

    private static void Start(string key, Func<IEnumerable<Type>> types)
    {
        lock (Started)
            if (!Started.Add(key)) return;
        var thread = new Thread(() =>
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            foreach (var type in types()) Prepare(type);
            lock (Started) Done[key] = clock.Elapsed;
        })
        {
            IsBackground = true,
            Name = "warm-up " + key,
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
    }

    /// <summary>
    /// The <paramref name="first"/> types, then every other type of the assemblies, once per key and process.
    /// The type list is made on the worker too: reading a whole assembly's types is not free either.
    /// </summary>
    public static void Start(string key, Type[] first, params Assembly[] assemblies) =>
        Start(key, () => first.Concat(assemblies.SelectMany(Types).Where(t => !t.IsNested).Except(first)));

    private static Type[] Types(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>().ToArray(); }
    }

    /// <summary>Compiles the type's own methods and constructors, and those of the types nested in it.</summary>
    public static void Prepare(Type type)
    {
        if (type.ContainsGenericParameters || type.IsInterface) return;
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
        catch (TypeLoadException) { }
        catch (MissingMethodException) { }
    }
}
