using System.Text.Json.Nodes;
using JsonNode = System.Text.Json.Nodes.JsonNode;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// Where packs come from and the bounds on fetching them, read from packs.json in the data folder (every
/// member optional). The shipped default has no index address: nothing is fetched until one is given there
/// or with --packs-index.
/// </summary>
public sealed class PackSettings
{
    public const string FileName = "packs.json";

    /// <summary>The index's http or https address; empty: no packs are looked for.</summary>
    public string indexUrl = "";
    public double checkHours = 6;
    public double timeoutSeconds = 10;
    public double downloadTimeoutSeconds = 300;
    public long maxIndexBytes = 256 * 1024;
    public long maxPackBytes = 64L * 1024 * 1024;
    public long maxUnpackedBytes = 256L * 1024 * 1024;

    public static PackSettings Load(string path)
    {
        var s = new PackSettings();
        if (!File.Exists(path)) return s;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject o) return s;
            s.indexUrl = (string?)o["indexUrl"] ?? s.indexUrl;
            s.checkHours = Positive(o["checkHours"], s.checkHours);
            s.timeoutSeconds = Positive(o["timeoutSeconds"], s.timeoutSeconds);
            s.downloadTimeoutSeconds = Positive(o["downloadTimeoutSeconds"], s.downloadTimeoutSeconds);
            s.maxIndexBytes = (long)Positive(o["maxIndexBytes"], s.maxIndexBytes);
            s.maxPackBytes = (long)Positive(o["maxPackBytes"], s.maxPackBytes);
            s.maxUnpackedBytes = (long)Positive(o["maxUnpackedBytes"], s.maxUnpackedBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            Log.Warning($"[PackSettings] {path} could not be read ({e.Message}); no packs are looked for");
            return new PackSettings();
        }
        return s;
    }

    private static double Positive(JsonNode? node, double fallback)
    {
        double v = node is JsonValue value && value.TryGetValue(out double d) ? d : fallback;
        return v > 0 && double.IsFinite(v) ? v : fallback;
    }
}
