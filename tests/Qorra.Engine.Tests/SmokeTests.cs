/*
 * Encodes a small bitmap to PNG, which fails if Skia's native library cannot load; eight bytes is
 * just the PNG signature.
 */
namespace Qorra.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void Skia_encodes_png()
    {
        using var bmp = new SkiaSharp.SKBitmap(4, 4);
        bmp.Erase(SkiaSharp.SKColors.Red);
        using var data = bmp.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        Assert.True(data.Size > 8);
    }
}
