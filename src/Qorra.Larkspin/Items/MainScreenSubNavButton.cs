using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// A tab of the home screen's bottom bar. Selected: the highlight shows and the icon rises to full size;
/// deselected: it shrinks back to where it was authored. Selecting and deselecting must alternate.
/// </summary>
public sealed class MainScreenSubNavButton : Component
{
    public const float RaiseBy = 45f;
    public const float DeselectedScale = 0.7f;

    public UiImage? highlightIcon;
    public UiRect? Icon;

    /// <summary>The tab's name under the raised icon; shown only while selected.</summary>
    public SceneObject? label;

    public bool IsSelected { get; private set; }

    public void SetSelected(bool isSelected)
    {
        IsSelected = isSelected;
        if (highlightIcon != null) highlightIcon.Enabled = isSelected;
        label?.SetActive(isSelected);
        if (Icon == null) return;
        float s = isSelected ? 1f : DeselectedScale;
        // z stays 1: a flat z scale would make the icon's matrix singular for hit tests below it.
        Icon.LocalScale = new Vector3(s, s, 1);
        var p = Icon.AnchoredPosition;
        Icon.AnchoredPosition = new Vector2(p.X, p.Y + (isSelected ? RaiseBy : -RaiseBy));
    }
}
