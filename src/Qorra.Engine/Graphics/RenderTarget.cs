namespace Qorra.Engine;

/// <summary>An off-screen colour buffer that a canvas or camera can render into.</summary>
public sealed class RenderTarget : IDisposable
{
    public RenderTarget(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0 || width > Texture.MaxSide || height > Texture.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render target size {width}x{height} is out of range");
        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public bool IsDisposed { get; private set; }

    /// <summary>Renderer-private data (a framebuffer, or the software renderer's pixels).</summary>
    public object? RendererData { get; set; }

    public event Action<RenderTarget>? Disposed;

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Disposed?.Invoke(this);
        Disposed = null;
        RendererData = null;
    }
}
