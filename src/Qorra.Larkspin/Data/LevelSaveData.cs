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
