using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// A tab of the home screen's bottom bar. Selected: the highlight shows, the icon rises to full size and the
/// label brightens; deselected: it shrinks back to where it was authored. Selecting and deselecting must alternate.
/// </summary>
public sealed class MainScreenSubNavButton : Component
{
    public const float RaiseBy = 45f;
    public const float DeselectedScale = 0.7f;

    public UiImage? highlightIcon;
    public UiRect? Icon;

    /// <summary>The tab's name under its icon: always shown, bright while selected.</summary>
    public SceneObject? label;

    public UiText? labelText;
    public Color labelColor = Color.White;
    public Color labelDeselectedColor = Color.White;

    public bool IsSelected { get; private set; }

    public void SetSelected(bool isSelected)
    {
        IsSelected = isSelected;
        if (highlightIcon != null) highlightIcon.Enabled = isSelected;
        label?.SetActive(true);
        if (labelText != null) labelText.Color = isSelected ? labelColor : labelDeselectedColor;
        if (Icon == null) return;
        float s = isSelected ? 1f : DeselectedScale;
        // z stays 1: a flat z scale would make the icon's matrix singular for hit tests below it.
        Icon.LocalScale = new Vector3(s, s, 1);
        var p = Icon.AnchoredPosition;
        Icon.AnchoredPosition = new Vector2(p.X, p.Y + (isSelected ? RaiseBy : -RaiseBy));
    }
}
