/*
 * Maps between JsonNode trees and .NET objects by reflection. Reading alternates between
 * FillObject, which goes through the members of one object, and TryRead, which turns one node into
 * a value of the wanted type and calls FillObject again for nested records. Writing is a single
 * recursion in Write, which goes by each value's runtime type. Both directions share the cached
 * member list from MembersOf and the depth limit; the path passed along while reading serves only
 * the log messages.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Serialization;
using System.Text.Json.Serialization;

namespace Qorra.Engine;

/// <summary>
/// Fills plain records from JSON and writes them back: public instance fields and public get/set properties,
/// matched by name (exact first, then ignoring case; [JsonPropertyName] renames, [JsonIgnore] and
/// [NonSerialized] skip). Handles numbers, bools, strings, enums, arrays, lists, string-keyed dictionaries,
/// nested records and <see cref="JsonNode"/> members. Keys that are absent or null keep the member's current
/// value; a value of the wrong type is logged as a warning and skipped. Parse errors are logged, never thrown.
/// </summary>
public static class JsonRecord
{
    /// <summary>
    /// Applies to reading and writing. Each member, array item or dictionary value goes one level
    /// deeper.
    /// </summary>
    private const int MaxDepth = 64;

    /// <summary>
    /// One field or property: Name is the key used in JSON, after renaming, and Get and Set go
    /// through reflection with boxed values.
    /// </summary>
    private sealed record Member(string Name, Type Type, Func<object, object?> Get, Action<object, object?> Set);

    /// <summary>
    /// Kept for the life of the process, so reflection over a type is normally done once. It is
    /// concurrent because static callers may come from several threads.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Member[]> MemberCache = new();

    /// <summary>A new <typeparamref name="T"/> filled from the text; default when the text is not valid JSON.</summary>
    public static T? FromJson<T>(string? text)
    {
        var node = JsonNode.Parse(text);
        if (node == null) return default;
        return FromNode<T>(node);
    }

    /// <summary>A new <typeparamref name="T"/> filled from a parsed node.</summary>
    public static T? FromNode<T>(JsonNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        // Strings, numbers, lists and the like are built by TryRead from the node alone; only
        // records need an object node and an instance up front.
        bool record = NeedsInstance(typeof(T));
        if (record && !node.IsObject)
        {
            Log.Error($"[JsonRecord] FromJson: expected a JSON object for {typeof(T).Name}, found {node.Kind}");
            return default;
        }
        // Filling a constructed instance, not a blank one, is what keeps constructor and
        // initializer values for keys the JSON lacks.
        object? existing = record ? CreateInstance(typeof(T)) : null;
        if (record && existing == null) return default;
        return TryRead(node, typeof(T), existing, typeof(T).Name, 0, out object? value) ? (T?)value : (T?)existing;
    }

    /// <summary>Fills an existing object (a class instance) from the text; false when the text is not valid JSON.</summary>
    public static bool FromJsonOverwrite(string? text, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var node = JsonNode.Parse(text);
        if (node == null) return false;
        return FillFrom(node, target);
    }

    /// <summary>Fills an existing object from a parsed node; false when the node is not an object.</summary>
    public static bool FillFrom(JsonNode node, object target)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(target);
        if (!node.IsObject)
        {
            Log.Error($"[JsonRecord] FillFrom: expected a JSON object for {target.GetType().Name}, found {node.Kind}");
            return false;
        }
        // Members are set one by one, so those already read stay changed when a later one is
        // skipped with a warning.
        FillObject(node, target, target.GetType().Name, 0);
        return true;
    }

    public static string ToJson(object? value, bool indented = false) => ToNode(value).ToJson(indented);

    /// <summary>
    /// JsonNode values are placed in the result as they are, not copied, so a later edit shows in
    /// both.
    /// </summary>
    public static JsonNode ToNode(object? value) => Write(value, 0);

    // ---- reading --------------------------------------------------------------------------------------------

    private static void FillObject(JsonNode node, object target, string path, int depth)
    {
        foreach (var m in MembersOf(target.GetType()))
        {
            var child = node[m.Name];
            // Looks again only when the exact key is absent. An exact key holding null ends the
            // search and keeps the current value.
            if (!child.Exists) child = FindIgnoringCase(node, m.Name);
            if (child.IsNull) continue;
            // The current value is passed on so a nested record is filled in place: a Pos of X 1,
            // Y 2 read from {"X":5} ends as X 5, Y 2. For a struct this is a boxed copy, which is
            // why the result must be set back. Lists, arrays and dictionaries are replaced whole.
            object? current = m.Get(target);
            if (TryRead(child, m.Type, current, path + "." + m.Name, depth + 1, out object? value))
                m.Set(target, value);
        }
    }

    private static JsonNode FindIgnoringCase(JsonNode node, string name)
    {
        // When several keys differ only in case, the first in document order wins.
        foreach (string k in node.Keys)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return node[k];
        return JsonNode.Missing;
    }

    /// <summary>
    /// True means value is ready to store, and it may be null for a nullable type. False means the
    /// caller keeps its own value or default. The order of the type tests matters: IsRecord also
    /// accepts strings, enums, decimals, arrays and lists, so it comes last. Only the record branch
    /// uses existing.
    /// </summary>
    private static bool TryRead(JsonNode node, Type type, object? existing, string path, int depth, out object? value)
    {
        value = null;
        if (depth > MaxDepth)
        {
            Log.Warning($"[JsonRecord] {path}: nested too deep");
            return false;
        }
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            // FillObject filters out nulls, so one gets here from an array item, a dictionary
            // value or the root; in a list of int? it becomes a null item.
            if (node.IsNull) return true;
            type = underlying;
        }
        // Comes before the null test, so a JSON null inside a list of nodes is kept as a Null
        // node.
        if (type == typeof(JsonNode))
        {
            value = node;
            return true;
        }
        // A null is not a mismatch, so it is refused without a warning.
        if (node.IsNull) return false;

        if (type == typeof(string))
        {
            // Numbers and bools become their JSON text, so 1.50 gives "1.50".
            if (node.IsString || node.IsNumber || node.IsBool)
            {
                value = node.AsString;
                return true;
            }
            return Mismatch(path, type, node);
        }
        if (type == typeof(bool))
        {
            // Any non-zero number is true. A string such as "true" counts as a mismatch here,
            // although AsBool would accept it.
            if (node.IsBool || node.IsNumber)
            {
                value = node.AsBool;
                return true;
            }
            return Mismatch(path, type, node);
        }
        if (type.IsEnum)
        {
            // The number is not checked against the defined names, so undefined values and flag
            // combinations pass. Write stores enums as numbers, which come back through this
            // branch.
            if (node.IsNumber)
            {
                value = Enum.ToObject(type, node.AsLong);
                return true;
            }
            if (node.IsString && Enum.TryParse(type, node.AsString, ignoreCase: true, out object? parsed))
            {
                value = parsed;
                return true;
            }
            return Mismatch(path, type, node);
        }
        if (IsNumeric(type))
        {
            // A quoted number such as "12" is accepted as well; other strings are a mismatch.
            bool numericText = node.IsString && double.TryParse(node.AsString, System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out _);
            if (!node.IsNumber && !numericText) return Mismatch(path, type, node);
            try
            {
                // The last branch is of type object, so each result is boxed as its own type and
                // not widened to a common one; a List<int> would refuse a boxed double. Int and
                // long clamp, while the smaller types go through ChangeType, which throws when the
                // value does not fit: 300 for a byte ends in the warning below.
                value = type == typeof(float) ? node.AsFloat
                    : type == typeof(double) ? node.AsDouble
                    : type == typeof(decimal) ? (decimal)node.AsDouble
                    : type == typeof(long) ? node.AsLong
                    : type == typeof(int) ? node.AsInt
                    : Convert.ChangeType(node.AsLong, type, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            }
            catch (OverflowException)
            {
                Log.Warning($"[JsonRecord] {path}: {node.AsString} does not fit in {type.Name}");
                return false;
            }
        }
        if (type.IsArray)
        {
            if (!node.IsArray) return Mismatch(path, type, node);
            var elem = type.GetElementType()!;
            // The length is fixed by the JSON, and an item that cannot be read leaves its slot at
            // the default, so later items keep their index: [1,"x",3] as int[] gives 1, 0, 3.
            var arr = Array.CreateInstance(elem, node.Count);
            for (int i = 0; i < node.Count; i++)
                if (TryRead(node[i], elem, DefaultOf(elem), $"{path}[{i}]", depth + 1, out object? v)) arr.SetValue(v, i);
            value = arr;
            return true;
        }
        if (ListElement(type) is { } listElem)
        {
            if (!node.IsArray) return Mismatch(path, type, node);
            // A List<> serves for the interface types that ListElement accepts too, since it
            // implements them. Unreadable items are added as defaults to keep the positions.
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(listElem))!;
            for (int i = 0; i < node.Count; i++)
                list.Add(TryRead(node[i], listElem, DefaultOf(listElem), $"{path}[{i}]", depth + 1, out object? v) ? v : DefaultOf(listElem));
            value = list;
            return true;
        }
        if (DictionaryValue(type) is { } dictValue)
        {
            if (!node.IsObject) return Mismatch(path, type, node);
            // Unlike in a list, an entry that cannot be read is left out, since no position
            // depends on it.
            var dict = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), dictValue))!;
            foreach (string k in node.Keys)
                if (TryRead(node[k], dictValue, DefaultOf(dictValue), $"{path}.{k}", depth + 1, out object? v)) dict[k] = v;
            value = dict;
            return true;
        }
        if (IsRecord(type))
        {
            if (!node.IsObject) return Mismatch(path, type, node);
            // List items and dictionary values of a class type arrive with no existing object, so
            // one is created for each.
            object? target = existing ?? CreateInstance(type);
            if (target == null) return false;
            // The depth is passed unchanged because FillObject adds one for each member.
            FillObject(node, target, path, depth);
            value = target;
            return true;
        }
        Log.Warning($"[JsonRecord] {path}: members of type {type.Name} are not supported");
        return false;
    }

    /// <summary>
    /// Returns false so that callers can log and refuse in one statement.
    /// </summary>
    private static bool Mismatch(string path, Type type, JsonNode node)
    {
        Log.Warning($"[JsonRecord] {path}: expected {type.Name}, found {node.Kind}");
        return false;
    }

    // ---- writing --------------------------------------------------------------------------------------------

    private static JsonNode Write(object? value, int depth)
    {
        // An object that refers back to itself would recurse without end; here the chain is cut
        // with a null once it is past 64 levels.
        if (depth > MaxDepth)
        {
            Log.Error("[JsonRecord] ToJson: nested too deep (a cycle?); writing null");
            return JsonNode.Null();
        }
        // Strings and JsonNode are sequences too, so they have to be matched before the
        // IEnumerable test below, or they would be written as arrays.
        switch (value)
        {
            case null: return JsonNode.Null();
            case JsonNode n: return n;
            case string s: return s;
            case bool b: return b;
            case float f: return f;
            case double d: return d;
            // Passes through double, so digits beyond its precision of about 15 to 17 are lost.
            case decimal m: return JsonNode.From((double)m);
            case int i: return i;
            case long l: return l;
            case Enum e: return JsonNode.From(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
        }
        var type = value.GetType();
        if (IsNumeric(type)) return JsonNode.From(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        // Must precede the sequence test, because a dictionary also enumerates, as entries. Keys
        // become invariant text, so an int key 5 is written as "5".
        if (value is IDictionary dict)
        {
            var obj = JsonNode.NewObject();
            foreach (DictionaryEntry entry in dict)
                obj.Add(Convert.ToString(entry.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "", Write(entry.Value, depth + 1));
            return obj;
        }
        if (value is IEnumerable seq)
        {
            var arr = JsonNode.NewArray();
            foreach (object? item in seq) arr.Add(Write(item, depth + 1));
            return arr;
        }
        // The members come from the runtime type, so a derived object in a base-typed member
        // writes its derived members as well.
        var result = JsonNode.NewObject();
        foreach (var m in MembersOf(type)) result.Add(m.Name, Write(m.Get(value), depth + 1));
        return result;
    }

    // ---- type helpers ---------------------------------------------------------------------------------------

    private static Member[] MembersOf(Type type) => MemberCache.GetOrAdd(type, static t =>
    {
        var list = new List<Member>();
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Readonly fields are left out because reading has to be able to set each member.
            if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(JsonIgnoreAttribute))) continue;
            list.Add(new Member(NameOf(f), f.FieldType, f.GetValue, f.SetValue));
        }
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Indexers need arguments and cannot be matched to a key. An init accessor counts as a
            // public setter, so init properties are included.
            if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true })
                continue;
            if (p.IsDefined(typeof(JsonIgnoreAttribute)) || p.IsDefined(typeof(IgnoreDataMemberAttribute))) continue;
            list.Add(new Member(NameOf(p), p.PropertyType, p.GetValue, p.SetValue));
        }
        return list.ToArray();
    });

    /// <summary>
    /// Reading and writing both use this name, so a renamed member survives a round trip.
    /// </summary>
    private static string NameOf(MemberInfo m) => m.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? m.Name;

    private static bool IsNumeric(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(decimal) ||
        t == typeof(short) || t == typeof(ushort) || t == typeof(byte) || t == typeof(sbyte) || t == typeof(uint) ||
        t == typeof(ulong);

    /// <summary>
    /// Gives the item type for these exact generic definitions, otherwise null; a class derived
    /// from List&lt;&gt; does not match.
    /// </summary>
    private static Type? ListElement(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        return def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) ||
               def == typeof(ICollection<>) || def == typeof(IEnumerable<>) || def == typeof(IReadOnlyCollection<>)
            ? t.GetGenericArguments()[0]
            : null;
    }

    private static Type? DictionaryValue(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        if (def != typeof(Dictionary<,>) && def != typeof(IDictionary<,>) && def != typeof(IReadOnlyDictionary<,>)) return null;
        var args = t.GetGenericArguments();
        // JSON keys are text, so only string-keyed dictionaries qualify.
        return args[0] == typeof(string) ? args[1] : null;
    }

    /// <summary>
    /// Deliberately broad: callers must first rule out strings, enums, decimals, arrays and
    /// collections, as TryRead does by its order and NeedsInstance by its extra tests.
    /// </summary>
    private static bool IsRecord(Type t) => !t.IsPrimitive && !t.IsAbstract && !t.IsInterface && t != typeof(object) &&
                                           !typeof(Delegate).IsAssignableFrom(t);

    private static bool NeedsInstance(Type t) => IsRecord(t) && !t.IsArray && ListElement(t) == null &&
                                                 DictionaryValue(t) == null && t != typeof(string) &&
                                                 t != typeof(JsonNode) && !t.IsEnum && !IsNumeric(t) &&
                                                 Nullable.GetUnderlyingType(t) == null;

    /// <summary>
    /// What a slot holds when its item could not be read: 0 for int, null for a class or a nullable
    /// type.
    /// </summary>
    private static object? DefaultOf(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;

    private static object? CreateInstance(Type t)
    {
        try
        {
            return Activator.CreateInstance(t);
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            Log.Error($"[JsonRecord] {t.Name} cannot be created (it needs a public parameterless constructor): {e.Message}");
            return null;
        }
    }
}
