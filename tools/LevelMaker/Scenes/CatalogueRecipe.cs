/*
 * Reads the ordered category list from categories.json and reports a missing file, malformed JSON
 * or a null document as a UserError naming the path.
 */
using System.Text.Json;

namespace LevelMaker;

/// <summary>recipes/categories.json: the library's categories in order, each naming its recipe ids in order.</summary>
public sealed class CatalogueRecipe
{
    public List<CategoryRecipe> Categories { get; set; } = [];

    public static CatalogueRecipe Load(string recipesDir)
    {
        var path = Path.Combine(recipesDir, "categories.json");
        if (!File.Exists(path)) throw new UserError($"missing {path}");
        try
        {
            // Deserialize gives null for a file holding just the JSON literal null; a zero-length
            // file throws JsonException and reaches the catch.
            return JsonSerializer.Deserialize<CatalogueRecipe>(File.ReadAllText(path),
                new JsonSerializerOptions { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, AllowTrailingCommas = true })
                ?? throw new UserError($"empty {path}");
        }
        catch (JsonException e) { throw new UserError($"{path} is not valid JSON: {e.Message}"); }
    }
}
