namespace Qorra.Engine;

public enum MaterialKind
{
    /// <summary>Texture × vertex colour (a white texel when there is no texture).</summary>
    Ui,
    /// <summary>Alpha mask (the texture's alpha) × vertex colour.</summary>
    Text,
    /// <summary>Texture × vertex colour, plus the selected-colour stripes where uv1 ≠ (0, 0).</summary>
    Region,
    /// <summary>The canvas texture over the artwork, with the mask's outlines on top.</summary>
    PainterCanvas,
}
