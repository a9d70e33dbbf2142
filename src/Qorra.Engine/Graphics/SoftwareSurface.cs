/*
 * Pairs a CPU pixel buffer with a canvas that draws straight into it, so what is drawn through
 * Canvas lands in Bitmap without a copy.
 */
using SkiaSharp;

namespace Qorra.Engine;

/// <summary>A raster surface of the software renderer: the screen, or the pixels behind a render target.</summary>
internal sealed class SoftwareSurface : IDisposable
{
    public SoftwareSurface(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > Texture.MaxSide || height > Texture.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"Surface size {width}x{height} is out of range");
        Width = width;
        Height = height;
        Bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Bitmap.Erase(SKColors.Transparent);
        // The surface draws into the bitmap's own memory, so the bitmap must outlive it.
        Surface = SKSurface.Create(Bitmap.Info, Bitmap.GetPixels(), Bitmap.RowBytes)
                  ?? throw new InvalidOperationException($"Could not create a {width}x{height} surface");
    }

    public int Width { get; }
    public int Height { get; }
    public SKBitmap Bitmap { get; }
    public SKSurface Surface { get; }
    public SKCanvas Canvas => Surface.Canvas;

    public void Dispose()
    {
        // Surface goes first because it still points into the pixels that the bitmap frees.
        Surface.Dispose();
        Bitmap.Dispose();
    }
}
