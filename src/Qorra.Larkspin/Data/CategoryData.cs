using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>One library category: its title and its levels in display order.</summary>
public sealed class CategoryData
{
    public string displayName = "";
    public List<LevelData> levels = [];

    /// <summary>
    /// The title as the player reads it: the catalogue names categories in English (the name is also how a
    /// category is matched), so the shipped ones are put in the player's language here; packs keep their own.
    /// </summary>
    public string Title => displayName switch
    {
        MyPicturesStore.CategoryName => Tr.T("category.my_pictures"),
        "Pumpkins" => Tr.T("category.pumpkins"),
        "Ghosts" => Tr.T("category.ghosts"),
        "Witches & Potions" => Tr.T("category.witches"),
        "Haunted Houses" => Tr.T("category.haunted_houses"),
        "Creatures of the Night" => Tr.T("category.creatures"),
        "Sweets & Treats" => Tr.T("category.sweets"),
        "Patterns" => Tr.T("category.patterns"),
        _ => displayName,
    };
}
