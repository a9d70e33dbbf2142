using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>One tab of the library's category strip: its name and an underline while selected.</summary>
public sealed class CategoryListItem : ClickableListItem
{
    /// <summary>Space on each side of the name.</summary>
    public const float TextPadding = 32f;

    public UiText? categoryText;
    public SceneObject? underlineObject;
    public Color normalColor = new(1, 1, 1, 1);
    public Color selectedColor = new(1, 1, 1, 1);

    public bool IsSelected { get; private set; }

    public void Setup(string displayText)
    {
        if (categoryText == null) return;
        categoryText.Text = displayText;
        // The tab is as wide as its name.
        if (GetComponent<LayoutElement>() is { } le) le.PreferredWidth = categoryText.PreferredWidth + 2 * TextPadding;
    }

    public void SetSelected(bool isSelected)
    {
        IsSelected = isSelected;
        if (categoryText != null) categoryText.Color = isSelected ? selectedColor : normalColor;
        underlineObject?.SetActive(isSelected);
    }
}
