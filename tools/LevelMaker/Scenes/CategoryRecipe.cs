namespace LevelMaker;

/// <summary>One library category: its title and the recipe ids shown under it.</summary>
public sealed class CategoryRecipe
{
    public string DisplayName { get; set; } = "";
    public List<string> Levels { get; set; } = [];
}
