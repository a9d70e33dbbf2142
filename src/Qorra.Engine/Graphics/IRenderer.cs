namespace Qorra.Engine;

/// <summary>Consumes a render list. The software renderer draws on the CPU; the desktop one on the GPU.</summary>
public interface IRenderer
{
    /// <summary>Size of the screen (back buffer) in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>
    /// The last <see cref="Render"/> drew something short of the list (an upload put off, a stand-in in place of a
    /// texture still on its way): the next frame must be drawn even if its list is the same.
    /// </summary>
    bool WantsAnotherFrame => false;

    /// <summary>A frame of <paramref name="seconds"/> was not drawn because nothing changed (housekeeping that counts frames).</summary>
    void FrameSkipped(float seconds) { }

    /// <summary>Draws every pass of the list in order.</summary>
    void Render(RenderList list);

    /// <summary>Reads a rectangle (origin bottom-left) of a target, or of the screen when target is null.</summary>
    Texture ReadPixels(RenderTarget? target, RectInt rect);

    /// <summary>
    /// Gets the texture ready to draw now (a GPU renderer sends it to the GPU), so that the frame that first
    /// draws it does not pay for it; main thread, outside <see cref="Render"/>. Renderers with nothing to
    /// prepare do nothing.
    /// </summary>
    void Prepare(Texture texture)
    {
    }
}
