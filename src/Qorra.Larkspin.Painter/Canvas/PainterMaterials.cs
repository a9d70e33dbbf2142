using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>The painter's materials, registered with the engine by name.</summary>
public static class PainterMaterials
{
    /// <summary>
    /// The paint canvas over the artwork, the mask's outlines on top. Urgent: a tap's fill is on screen in the
    /// frame that draws it, never put off while the canvas uploads.
    /// </summary>
    public static MaterialKind Canvas { get; } = MaterialKind.Register("painter-canvas", MaterialShading.Overlaid, urgent: true);
}
