/*
 * Holds a JSON tree that can be read leniently, edited and written back. Kind is fixed at
 * construction and decides which storage exists: text for strings and numbers, flag for bools,
 * items for arrays, keys with members for objects. TryParse lets JsonDocument read the text and
 * Convert copies it into nodes, so nothing refers to the document afterwards. Writing walks the
 * same tree through a Utf8JsonWriter. Reads of the wrong kind fall back to a neutral value, while
 * edits of the wrong kind throw.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Qorra.Engine;

/// <summary>
/// A parsed JSON value. Reading a key or index that is not there gives an absent node (never null, never an
/// exception) whose AsInt is 0, AsFloat 0, AsString "", AsBool false and Count 0, so chains like
/// <c>node["a"]["b"][3].AsInt</c> are safe. Objects keep their key order; a repeated key keeps the last value.
/// </summary>
public sealed class JsonNode : IEnumerable<JsonNode>
{
    /// <summary>The shared absent node. It cannot be changed.</summary>
    public static readonly JsonNode Missing = new(JsonNodeKind.Absent);

    /// <summary>
    /// Trailing commas and comments are accepted. Text nested deeper than 128 levels fails like any
    /// other invalid JSON, which also bounds the recursion in Convert.
    /// </summary>
    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 128,
    };

    private readonly string? text;      // string value, or the number as written
    private readonly bool flag;
    /// <summary>
    /// Non-null exactly when Kind is Array; the members below test it for null in place of checking
    /// Kind.
    /// </summary>
    private readonly List<JsonNode>? items;
    /// <summary>
    /// Holds the order of the keys, which a Dictionary does not promise. Each key is in both keys
    /// and members, so an edit must change the two together.
    /// </summary>
    private readonly List<string>? keys;
    private readonly Dictionary<string, JsonNode>? members;

    /// <summary>
    /// Only arrays and objects get storage. Missing has none, so the methods that edit throw on it,
    /// and that keeps the shared instance unchanged.
    /// </summary>
    private JsonNode(JsonNodeKind kind, string? text = null, bool flag = false)
    {
        Kind = kind;
        this.text = text;
        this.flag = flag;
        if (kind == JsonNodeKind.Array) items = [];
        if (kind == JsonNodeKind.Object)
        {
            keys = [];
            members = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
        }
    }

    public JsonNodeKind Kind { get; }

    public bool Exists => Kind != JsonNodeKind.Absent;
    public bool IsObject => Kind == JsonNodeKind.Object;
    public bool IsArray => Kind == JsonNodeKind.Array;
    public bool IsString => Kind == JsonNodeKind.String;
    public bool IsNumber => Kind == JsonNodeKind.Number;
    public bool IsBool => Kind == JsonNodeKind.Bool;

    /// <summary>True for JSON null and for an absent key or index.</summary>
    public bool IsNull => Kind is JsonNodeKind.Null or JsonNodeKind.Absent;

    /// <summary>True when there is no value: absent, null, "", [] or {}.</summary>
    public bool IsEmpty => Kind switch
    {
        JsonNodeKind.Absent or JsonNodeKind.Null => true,
        JsonNodeKind.String => text!.Length == 0,
        JsonNodeKind.Array or JsonNodeKind.Object => Count == 0,
        _ => false,
    };

    /// <summary>Items of an array, members of an object, 0 for anything else.</summary>
    public int Count => Kind switch
    {
        JsonNodeKind.Array => items!.Count,
        JsonNodeKind.Object => keys!.Count,
        _ => 0,
    };

    /// <summary>The keys of an object in document order; empty for anything else.</summary>
    public IReadOnlyList<string> Keys => keys ?? (IReadOnlyList<string>)Array.Empty<string>();

    public JsonNode this[string key]
    {
        // A key that is present with a JSON null gives a Null node, not Missing, so Exists can
        // tell the two apart.
        get => members != null && members.TryGetValue(key, out var v) ? v : Missing;
        set => Add(key, value);
    }

    /// <summary>
    /// Reads work on arrays and, by position in key order, on objects; writes work on arrays alone.
    /// </summary>
    public JsonNode this[int index]
    {
        get
        {
            // A negative index becomes a huge uint, so one comparison rejects both ends.
            if (items != null) return (uint)index < (uint)items.Count ? items[index] : Missing;
            if (keys != null) return (uint)index < (uint)keys.Count ? members![keys[index]] : Missing;
            return Missing;
        }
        set
        {
            if (items == null) throw new InvalidOperationException($"JSON {Kind} has no items to set");
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(index, items.Count);
            // An index equal to Count appends: with 3 items, index 3 adds a fourth and index 4 has
            // already thrown. A null reference is stored as a JSON null, so the tree holds no null
            // nodes.
            if (index == items.Count) items.Add(value ?? Null());
            else items[index] = value ?? Null();
        }
    }

    public bool ContainsKey(string key) => members != null && members.ContainsKey(key);

    /// <summary>
    /// True for a member whose value is JSON null as well; on false the out value is Missing, so it
    /// can be read without a null check.
    /// </summary>
    public bool TryGet(string key, out JsonNode value)
    {
        if (members != null && members.TryGetValue(key, out var v))
        {
            value = v;
            return true;
        }
        value = Missing;
        return false;
    }

    /// <summary>
    /// Out-of-range values clamp and fractions are cut towards zero: 3000000000 gives 2147483647,
    /// 2.9 gives 2 and -2.9 gives -2. Numeric strings work too, by way of AsDouble.
    /// </summary>
    public int AsInt
    {
        get
        {
            double d = AsDouble;
            if (double.IsNaN(d)) return 0;
            // Text such as 1e3 or 2.5 is not in integer form, so it fails here and takes the
            // double path below.
            if (Kind == JsonNodeKind.Number && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l))
                return (int)Math.Clamp(l, int.MinValue, int.MaxValue);
            return (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue);
        }
    }

    /// <summary>
    /// Integer text is parsed directly because a double is exact only up to 2^53: 9007199254740993
    /// would come back as 9007199254740992.
    /// </summary>
    public long AsLong
    {
        get
        {
            if (Kind is JsonNodeKind.Number or JsonNodeKind.String &&
                long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l))
                return l;
            double d = AsDouble;
            if (double.IsNaN(d)) return 0;
            // long.MaxValue becomes 2^63 as a double, one above the real limit, so the test is >=
            // and the cast is reached only by values that fit.
            return d >= long.MaxValue ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)d;
        }
    }

    public float AsFloat => (float)AsDouble;

    /// <summary>
    /// The when clause lets text that does not parse fall through to 0. The invariant culture keeps
    /// the point as decimal separator on every system.
    /// </summary>
    public double AsDouble => Kind switch
    {
        JsonNodeKind.Number or JsonNodeKind.String when
            double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) => d,
        JsonNodeKind.Bool => flag ? 1 : 0,
        _ => 0,
    };

    /// <summary>
    /// A string counts as true when it reads as true in any case or as a non-zero number: "True"
    /// and "1" are true, "0" and "yes" are false.
    /// </summary>
    public bool AsBool => Kind switch
    {
        JsonNodeKind.Bool => flag,
        JsonNodeKind.Number => AsDouble != 0,
        JsonNodeKind.String => bool.TryParse(text, out bool b) ? b : (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && d != 0),
        _ => false,
    };

    /// <summary>The string value; numbers and bools as their JSON text; "" for null, absent, arrays and objects.</summary>
    public string AsString => Kind switch
    {
        JsonNodeKind.String or JsonNodeKind.Number => text!,
        JsonNodeKind.Bool => flag ? "true" : "false",
        _ => "",
    };

    // ---- building -------------------------------------------------------------------------------------------

    public static JsonNode NewObject() => new(JsonNodeKind.Object);
    public static JsonNode NewArray() => new(JsonNodeKind.Array);
    public static JsonNode Null() => new(JsonNodeKind.Null);
    /// <summary>
    /// A null string becomes a JSON null, not an empty string.
    /// </summary>
    public static JsonNode From(string? value) => value == null ? Null() : new(JsonNodeKind.String, value);
    public static JsonNode From(bool value) => new(JsonNodeKind.Bool, null, value);
    public static JsonNode From(int value) => new(JsonNodeKind.Number, value.ToString(CultureInfo.InvariantCulture));
    public static JsonNode From(long value) => new(JsonNodeKind.Number, value.ToString(CultureInfo.InvariantCulture));
    /// <summary>
    /// NaN and the infinities have no JSON form and become null. The float is formatted as a float,
    /// so 0.1f is written as 0.1 without the extra digits a conversion to double would bring.
    /// </summary>
    public static JsonNode From(float value) =>
        float.IsFinite(value) ? new(JsonNodeKind.Number, value.ToString("R", CultureInfo.InvariantCulture)) : Null();
    public static JsonNode From(double value) =>
        double.IsFinite(value) ? new(JsonNodeKind.Number, value.ToString("R", CultureInfo.InvariantCulture)) : Null();

    /// <summary>
    /// These allow assignments such as node["a"] = 5; each follows the matching From, including its
    /// null results.
    /// </summary>
    public static implicit operator JsonNode(string? value) => From(value);
    public static implicit operator JsonNode(bool value) => From(value);
    public static implicit operator JsonNode(int value) => From(value);
    public static implicit operator JsonNode(long value) => From(value);
    public static implicit operator JsonNode(float value) => From(value);
    public static implicit operator JsonNode(double value) => From(value);

    /// <summary>Appends to an array.</summary>
    public JsonNode Add(JsonNode value)
    {
        if (items == null) throw new InvalidOperationException($"JSON {Kind} is not an array");
        items.Add(value ?? Null());
        return this;
    }

    /// <summary>Sets a member of an object (replacing a value already there, in place).</summary>
    public JsonNode Add(string key, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (members == null) throw new InvalidOperationException($"JSON {Kind} is not an object");
        // Only a new key is appended, so replacing a value keeps its place: with a then b, setting
        // a again still lists a first.
        if (!members.ContainsKey(key)) keys!.Add(key);
        members[key] = value ?? Null();
        return this;
    }

    /// <summary>
    /// False when the node is not an object or lacks the key. The search through keys is linear, so
    /// removing many members from a large object is slow.
    /// </summary>
    public bool Remove(string key)
    {
        if (members == null || !members.Remove(key)) return false;
        keys!.Remove(key);
        return true;
    }

    public void RemoveAt(int index)
    {
        if (items == null) throw new InvalidOperationException($"JSON {Kind} is not an array");
        // An index out of range throws here, unlike reading one.
        items.RemoveAt(index);
    }

    /// <summary>Array items or object values.</summary>
    public IEnumerator<JsonNode> GetEnumerator()
    {
        // Objects yield their values in key order, without the keys. Adding or removing entries
        // during the loop makes the underlying list enumerator throw.
        if (items != null) return items.GetEnumerator();
        if (keys != null) return keys.Select(k => members![k]).GetEnumerator();
        return Enumerable.Empty<JsonNode>().GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // ---- parsing and writing --------------------------------------------------------------------------------

    /// <summary>Parses JSON text; null (with a logged error) when it is not valid JSON.</summary>
    public static JsonNode? Parse(string? text)
    {
        if (TryParse(text, out var node, out string error)) return node;
        Log.Error($"[JsonNode] Parse: {error}");
        return null;
    }

    /// <summary>Parses without logging; on failure <paramref name="node"/> is <see cref="Missing"/>.</summary>
    public static bool TryParse(string? text, out JsonNode node, out string error)
    {
        // Set first so that each failure path leaves Missing in the out parameter.
        node = Missing;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the text is empty";
            return false;
        }
        try
        {
            // The document is disposed on return, so Convert has to copy the whole tree before
            // that.
            using var doc = JsonDocument.Parse(text, ParseOptions);
            node = Convert(doc.RootElement);
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    private static JsonNode Convert(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = NewObject();
                // Add makes a repeated key keep its first position with its last value:
                // {"a":1,"b":2,"a":3} becomes a = 3, b = 2.
                foreach (var p in e.EnumerateObject()) obj.Add(p.Name, Convert(p.Value));
                return obj;
            case JsonValueKind.Array:
                var arr = NewArray();
                foreach (var item in e.EnumerateArray()) arr.items!.Add(Convert(item));
                return arr;
            case JsonValueKind.String: return new JsonNode(JsonNodeKind.String, e.GetString() ?? "");
            // The number stays as written, so 1.50 is written back as 1.50 and long digit strings
            // lose nothing until they are read as a number.
            case JsonValueKind.Number: return new JsonNode(JsonNodeKind.Number, e.GetRawText());
            case JsonValueKind.True: return From(true);
            case JsonValueKind.False: return From(false);
            default: return Null();
        }
    }

    /// <summary>Compact JSON text (an absent node writes as null).</summary>
    public override string ToString() => ToJson(false);

    public string ToJson(bool indented)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions
        {
            Indented = indented,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            Write(w);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    internal void Write(Utf8JsonWriter w)
    {
        switch (Kind)
        {
            case JsonNodeKind.Object:
                w.WriteStartObject();
                // Goes by keys, not members, so the output keeps the document's order.
                foreach (string k in keys!)
                {
                    w.WritePropertyName(k);
                    members![k].Write(w);
                }
                w.WriteEndObject();
                break;
            case JsonNodeKind.Array:
                w.WriteStartArray();
                foreach (var item in items!) item.Write(w);
                w.WriteEndArray();
                break;
            case JsonNodeKind.String: w.WriteStringValue(text); break;
            // Validation can be skipped because number text comes only from a parsed document or
            // from the From methods, which format finite values in the invariant culture.
            case JsonNodeKind.Number: w.WriteRawValue(text!, skipInputValidation: true); break;
            case JsonNodeKind.Bool: w.WriteBooleanValue(flag); break;
            default: w.WriteNullValue(); break;
        }
    }
}
