/*
 * Reflects over a component type once, when SceneObject.AddComponent first meets it, and shares
 * the cached result among its instances.
 */
using System.Reflection;

namespace Qorra.Engine;

/// <summary>Which per-frame hooks a component type overrides, so the loop only calls the ones that do work.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly Dictionary<Type, ComponentTypeInfo> Cache = [];

    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }

    public static ComponentTypeInfo Get(Type type)
    {
        if (Cache.TryGetValue(type, out var info)) return info;
        info = new ComponentTypeInfo
        {
            HasUpdate = Overrides(type, "OnUpdate"),
            HasLateUpdate = Overrides(type, "OnLateUpdate"),
        };
        Cache[type] = info;
        return info;
    }

    /// <summary>
    /// The hook names are strings, so renaming a hook in Component without changing them yields
    /// false, with no error.
    /// </summary>
    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate base class counts; a method that merely hides
        // the hook with "new" does not, since its base definition lies outside Component.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
