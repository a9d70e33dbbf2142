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
    /// <summary>How the sky is laid: bands, rays, rings, stripes or swirls.</summary>
    public string Sky { get; set; } = "bands";
    /// <summary>The border: tiles, band, arch, round, scallop or none.</summary>
    public string Frame { get; set; } = "tiles";
    /// <summary>The fewest regions the picture should have: a scene short of them is laid again, denser.</summary>
    public int MinRegions { get; set; } = LibraryRules.MinRegions + 10;
    /// <summary>A pattern picture instead of a scene: mandala or rose (rose doubles the outer rings' sectors).</summary>
    public string Pattern { get; set; } = "";
    /// <summary>A pattern's rotational symmetry, its number of rings and the motifs on its rings and centre.</summary>
    public int Folds { get; set; } = 8;
    public int Rings { get; set; } = 4;
    public List<string> Motifs { get; set; } = [];
    public string Centre { get; set; } = "jack-o-lantern";
    /// <summary>A banded mandala's rings from the centre outwards, each its own style and width (replaces rings).</summary>
    public List<PatternBand> Bands { get; set; } = [];
    /// <summary>A banded mandala's centre disc radius, on the 1000-wide picture.</summary>
    public float CentreRadius { get; set; } = 105;
    /// <summary>The banded mandala's outer edge: circle, star (a point per fold) or flower (a lobe per fold).</summary>
    public string Outline { get; set; } = "circle";
    /// <summary>What fills the corners the disc does not reach: fans, motifs, webs, stars or none.</summary>
    public string Corners { get; set; } = "fans";
    /// <summary>What kind of picture it is: portrait (one big subject), scene, pattern or stilllife.</summary>
    public string Composition { get; set; } = "";
    /// <summary>A pattern picture whose repeated motifs are the point: exempt from the repeat bar, kept in the patterns' category.</summary>
    public bool RepeatExempt { get; set; }
    /// <summary>Where the horizon lies, as a fraction of the height from the top.</summary>
    public float Horizon { get; set; } = 0.64f;

    /// <summary>The same recipe with another random layout.</summary>
    public SceneRecipe WithSeed(int seed)
    {
        var copy = (SceneRecipe)MemberwiseClone();
        copy.Seed = seed;
        return copy;
    }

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
