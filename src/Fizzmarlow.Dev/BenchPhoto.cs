/*
 * Draws a made-up test picture in memory and returns it encoded. Gradient and blobs are painted
 * through a canvas, then noise goes straight into the bitmap's bytes, and the result is compressed
 * at quality 90. The random draws come from one seeded generator in a fixed order, so adding or
 * moving a draw changes everything after it.
 */
using SkiaSharp;

namespace Fizzmarlow.Dev;

/// <summary>A photo-like picture for the import benchmark: soft coloured blobs over a sky gradient, with grain, as a JPEG.</summary>
internal static class BenchPhoto
{
    public static byte[] Jpeg(int width, int height, int seed = 2026)
    {
        var random = new Random(seed);
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(bitmap))
        {
            using var sky = new SKPaint();
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
                [new SKColor(40, 60, 120), new SKColor(230, 150, 90)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, width, height, sky);
            using var blob = new SKPaint { IsAntialias = true };
            for (int i = 0; i < 40; i++)
            {
                // The radius runs from 3% to 15% of the width: about 61 to 307 pixels at 2048.
                float r = width * (0.03f + 0.12f * random.NextSingle());
                var centre = new SKPoint(width * random.NextSingle(), height * random.NextSingle());
                var colour = new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
                // Fading to zero alpha exactly at the circle's radius leaves no hard rim.
                blob.Shader = SKShader.CreateRadialGradient(centre, r, [colour, colour.WithAlpha(0)], SKShaderTileMode.Clamp);
                canvas.DrawCircle(centre, r, blob);
            }
        }
        // Sensor grain: a few levels of noise on every pixel.
        unsafe
        {
            var span = new Span<byte>((void*)bitmap.GetPixels(), bitmap.ByteCount);
            // Every fourth byte is alpha and stays untouched. Next excludes its upper bound, so
            // the noise is -6 to 6, and clamping stops 253 + 6 from wrapping round to 3.
            for (int i = 0; i < span.Length; i++)
                if ((i & 3) != 3) span[i] = (byte)Math.Clamp(span[i] + random.Next(-6, 7), 0, 255);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 90);
        return data.ToArray();
    }
}
