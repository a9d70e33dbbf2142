using System.Collections;
using System.Reflection;

namespace Qorra.Engine;

/// <summary>
/// The check at the end of a build that a component got every reference it reads: each public instance field of
/// a class type (components, scene objects, templates, materials, fonts, …) must be set and each list field
/// filled, unless named optional. Strings, delegates and value types are not checked. A miss is logged as an
/// error, which fails any headless test that builds the screen.
/// </summary>
public static class Wiring
{
    // Templates run their builder for every copy: the fields to check are found once per type.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> Checkable = new();

    /// <summary>Logs an error naming every unwired field of <paramref name="component"/>; returns the component.</summary>
    public static T Checked<T>(T component, params string[] optional) where T : Component
    {
        var missing = Missing(component, optional);
        if (missing.Count > 0)
            Log.Error($"[{component.GetType().Name}] '{component.SceneObject.Name}' was built without {string.Join(", ", missing)}");
        return component;
    }

    /// <summary>The names of the unset reference fields and empty list fields of <paramref name="target"/>.</summary>
    public static List<string> Missing(object target, IEnumerable<string>? optional = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var skip = optional?.ToHashSet(StringComparer.Ordinal) ?? [];
        var missing = new List<string>();
        foreach (var field in Checkable.GetOrAdd(target.GetType(), FieldsToCheck))
        {
            if (skip.Contains(field.Name)) continue;
            var value = field.GetValue(target);
            if (value == null || value is ICollection { Count: 0 }) missing.Add(field.Name);
        }
        return missing;
    }

    private static FieldInfo[] FieldsToCheck(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
            .ToArray();
}
