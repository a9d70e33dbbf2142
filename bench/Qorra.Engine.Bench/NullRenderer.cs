using Qorra.Engine;

namespace Qorra.Engine.Bench;

/// <summary>Takes the render list and draws nothing, so a frame measures only the engine's CPU side.</summary>
public sealed class NullRenderer(int width, int height) : IRenderer
{
    public int ScreenWidth => width;
    public int ScreenHeight => height;
    public int LastVertexCount { get; private set; }

    public void Render(RenderList list) => LastVertexCount = list.VertexCount;

    public Texture ReadPixels(RenderTarget? target, RectInt rect) => new(Math.Max(1, rect.Width), Math.Max(1, rect.Height));
}
