using System.Text.Json;
using System.Text.Json.Serialization;

namespace LevelMaker;

/// <summary>One picture: what to draw and how the library offers it. Lives in recipes/&lt;id&gt;.json.</summary>
public sealed class SceneRecipe
{
    public string Id { get; set; } = "";
    public string Title { get; set; } = "";
    public int Seed { get; set; } = 1;
    public int Size { get; set; } = 1024;
    public int CoinsToAward { get; set; } = 20;
    public bool Locked { get; set; }
    public int CoinsToUnlock { get; set; }
    public string Theme { get; set; } = "violet";
    public string Moon { get; set; } = "full";
    public float MoonX { get; set; } = 0.75f;
    public float MoonY { get; set; } = 0.2f;
    public float MoonR { get; set; } = 0.1f;
    public string Ground { get; set; } = "hills";
    public List<string> Backdrop { get; set; } = [];
    public List<string> Props { get; set; } = [];
    public List<SceneSubject> Subjects { get; set; } = [];
    /// <summary>Scales the stained-glass cell size (1 = default; larger = fewer, bigger cells).</summary>
    public float CellScale { get; set; } = 1f;

    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static SceneRecipe Load(string path)
    {
        if (!File.Exists(path)) throw new UserError($"recipe not found: {path}");
        try
        {
            var r = JsonSerializer.Deserialize<SceneRecipe>(File.ReadAllText(path), Json) ?? throw new UserError($"empty recipe {path}");
            if (string.IsNullOrWhiteSpace(r.Id)) r.Id = Path.GetFileNameWithoutExtension(path);
            if (!System.Text.RegularExpressions.Regex.IsMatch(r.Id, "^[a-z0-9][a-z0-9-]*$"))
                throw new UserError($"recipe {path}: id '{r.Id}' must be lower-case letters, digits and dashes");
            if (r.Size < 1024 || r.Size > 2048) throw new UserError($"recipe {path}: size must be 1024..2048");
            return r;
        }
        catch (JsonException e) { throw new UserError($"recipe {path} is not valid JSON: {e.Message}"); }
    }
}
