using System.Globalization;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>Progress of one level: which regions are coloured and whether it is complete.</summary>
public sealed class LevelSaveData
{
    public readonly HashSet<int> coloredRegions = [];
    public bool isCompleted;

    /// <summary>Set by the game manager from its unlocked set; not part of the saved form.</summary>
    public bool isUnlocked;

    public Dictionary<string, object> ToJson() => new()
    {
        ["colored_regions"] = string.Join(";", coloredRegions.Select(r => r.ToString(CultureInfo.InvariantCulture))),
        ["is_completed"] = isCompleted,
    };

    /// <summary>Reads "colored_regions" and "is_completed"; isUnlocked is left alone.</summary>
    public void FromJson(JsonNode node) => FromJson(node["colored_regions"].AsString, node["is_completed"].AsBool);

    /// <summary>
    /// Reads what it can of a saved record and says in <paramref name="dropped"/> what it could not: a field of
    /// the wrong type loses only itself (a list of region numbers is taken as the ";"-joined text it stands for).
    /// </summary>
    public void FromJson(JsonNode node, List<string> dropped)
    {
        var regions = node["colored_regions"];
        string text;
        if (regions.IsString || regions.IsNumber || !regions.Exists) text = regions.AsString;
        else if (regions.IsArray)
        {
            text = string.Join(";", regions.Select(r => r.AsString));
            dropped.Add("colored_regions was a list (read as one)");
        }
        else
        {
            text = "";
            dropped.Add($"colored_regions ({regions})");
        }
        int before = dropped.Count;
        var flag = node["is_completed"];
        if (flag.Exists && !flag.IsBool && !(flag.IsString && bool.TryParse(flag.AsString, out _)))
            dropped.Add($"is_completed ({flag})");
        FromJson(text, dropped.Count == before && flag.AsBool);
        int skipped = text.Length == 0 ? 0 : text.Split(';').Count(p => !int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out _));
        if (skipped > 0) dropped.Add($"{skipped} region number(s) that are not numbers");
    }

    /// <summary>Adds the saved regions and reads the completion flag. Pieces that are not numbers are skipped.</summary>
    public void FromJson(string coloredRegionsText, bool completed)
    {
        if (coloredRegionsText.Length > 0)
        {
            foreach (var piece in coloredRegionsText.Split(';'))
            {
                if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) coloredRegions.Add(id);
            }
        }
        isCompleted = completed;
    }
}
