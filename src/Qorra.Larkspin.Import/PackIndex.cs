using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qorra.Larkspin.Import;

/// <summary>One pack as the index lists it: the archive's path beside the index, its size and SHA-256.</summary>
public sealed record PackEntry(string Id, string Name, int Version, string File, long Size, string Sha256);

/// <summary>
/// The index of a pack site, index.json: <c>{"packs":[{"id","name","version","file","size","sha256"}]}</c>.
/// Entries that break a rule are left out, not trusted: ids are lower-case words with hyphens, the file a name
/// under packs/ ending in .zip (no folders above, no other scheme), the hash 64 hex digits.
/// </summary>
public static class PackIndex
{
    public const string FileName = "index.json";
    public const string PacksFolder = "packs";

    public static List<PackEntry> Parse(string json, long maxPackBytes, out string? problem)
    {
        problem = null;
        var result = new List<PackEntry>();
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
            return result;
        }
        if (root is not JsonObject obj || obj["packs"] is not JsonArray packs)
        {
            problem = "no \"packs\" list";
            return result;
        }
        foreach (var node in packs)
        {
            if (node is not JsonObject p) continue;
            try
            {
                var entry = new PackEntry(
                    (string?)p["id"] ?? "", (string?)p["name"] ?? "", (int?)p["version"] ?? 0,
                    (string?)p["file"] ?? "", (long?)p["size"] ?? 0, ((string?)p["sha256"] ?? "").ToLowerInvariant());
                if (IsValid(entry, maxPackBytes) && result.All(e => e.Id != entry.Id)) result.Add(entry);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException)
            {
                // A field of the wrong kind: the entry is left out.
            }
        }
        return result;
    }

    public static bool IsValid(PackEntry e, long maxPackBytes) =>
        IsValidId(e.Id) && e.Name.Trim().Length is > 0 and <= 40 && e.Version is > 0 and < 1_000_000 &&
        e.Size > 0 && e.Size <= maxPackBytes && e.Sha256.Length == 64 && e.Sha256.All(Uri.IsHexDigit) &&
        IsValidFile(e.File);

    public static bool IsValidId(string id) =>
        id.Length is > 0 and <= 40 && id[0] != '-' && id[^1] != '-' && !id.Contains("--", StringComparison.Ordinal) &&
        id.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-');

    /// <summary>"packs/&lt;name&gt;.zip" with a plain file name: nothing that could reach another folder or host.</summary>
    public static bool IsValidFile(string file)
    {
        if (!file.StartsWith(PacksFolder + "/", StringComparison.Ordinal) || !file.EndsWith(".zip", StringComparison.Ordinal)) return false;
        var name = file[(PacksFolder.Length + 1)..];
        return name.Length is > 4 and <= 120 && name[0] != '.' &&
               name.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '.');
    }

    /// <summary>The immutable archive name: id, version and the first 16 hex digits of its hash.</summary>
    public static string ArchiveName(string id, int version, string sha256) => $"{id}-v{version}-{sha256[..16]}.zip";

    public static string Write(IEnumerable<PackEntry> entries)
    {
        var packs = new JsonArray();
        foreach (var e in entries)
            packs.Add(new JsonObject
            {
                ["id"] = e.Id, ["name"] = e.Name, ["version"] = e.Version, ["file"] = e.File, ["size"] = e.Size, ["sha256"] = e.Sha256,
            });
        return new JsonObject { ["packs"] = packs }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }
}
