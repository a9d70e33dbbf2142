using SkiaSharp;

namespace Qorra.TestSupport;

/// <summary>Small pictures drawn in code, flat colours without anti-aliasing, as fill layers.</summary>
static class FixtureArt
{
    public static byte[] Draw(int size, Action<SKCanvas> draw)
    {
        using var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.White);
            draw(canvas);
        }
        return bmp.Bytes;
    }

    public static SKPaint Flat(SKColor c) => new() { Color = c, IsAntialias = false };

    /// <summary>A 4 × 4 board of red and blue squares, 128 px each.</summary>
    public static byte[] Checker() => Draw(512, c =>
    {
        for (int j = 0; j < 4; j++)
            for (int i = 0; i < 4; i++)
                c.DrawRect(i * 128, j * 128, 128, 128, Flat((i + j) % 2 == 0 ? new SKColor(220, 40, 40) : new SKColor(40, 60, 220)));
    });

    /// <summary>A scene with a big sky, a moon, hills, a drawn hairline, a speck and a sliver.</summary>
    public static byte[] Scene() => Draw(512, c =>
    {
        c.Clear(new SKColor(40, 30, 90));
        c.DrawCircle(380, 110, 60, Flat(new SKColor(250, 230, 170)));
        c.DrawRect(0, 330, 512, 182, Flat(new SKColor(40, 120, 60)));
        c.DrawCircle(150, 420, 70, Flat(new SKColor(255, 122, 26)));
        c.DrawLine(0, 460, 512, 470, new SKPaint { Color = SKColors.Black, IsAntialias = false, StrokeWidth = 0 });
        c.DrawRect(60, 60, 4, 4, Flat(new SKColor(255, 255, 0)));      // 16 px speck: merges into the sky
        c.DrawRect(300, 250, 60, 1, Flat(new SKColor(255, 255, 255))); // 1 px sliver: too thin to keep
    });
}
