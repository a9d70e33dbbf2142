namespace Qorra.Engine;

/// <summary>The shading programs both renderers have; a game names its materials on top of them (<see cref="MaterialKind"/>).</summary>
public enum MaterialShading
{
    /// <summary>Texture × vertex colour (a white texel when there is no texture).</summary>
    Plain,
    /// <summary>Alpha mask (the texture's alpha) × vertex colour.</summary>
    AlphaMask,
    /// <summary>
    /// Texture × vertex colour with its coverage edges re-sharpened when magnified, plus stripes of
    /// <see cref="Material.HighlightColor"/> where uv1 ≠ (0, 0).
    /// </summary>
    Striped,
    /// <summary>The main texture with the overlay ("_MaskTex") drawn over it.</summary>
    Overlaid,
}
