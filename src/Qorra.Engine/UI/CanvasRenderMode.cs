namespace Qorra.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything on the screen; world space = screen pixels.</summary>
    Overlay,
    /// <summary>Drawn into <see cref="Canvas.TargetTexture"/>; world space = target pixels.</summary>
    RenderTarget,
}
