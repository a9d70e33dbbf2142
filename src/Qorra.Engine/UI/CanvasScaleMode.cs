namespace Qorra.Engine;

public enum CanvasScaleMode
{
    /// <summary>The scale factor is set by hand.</summary>
    ConstantPixelSize,
    /// <summary>The scale factor follows the screen size against the reference resolution.</summary>
    ScaleWithScreenSize,
}
