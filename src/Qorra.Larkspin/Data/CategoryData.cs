namespace Qorra.Larkspin;

/// <summary>One library category: its title and its levels in display order.</summary>
public sealed class CategoryData
{
    public string displayName = "";
    public List<LevelData> levels = [];
}
