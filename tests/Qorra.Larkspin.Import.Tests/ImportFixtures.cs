/*
 * Draws test pictures with SkiaSharp and returns them as the bytes of encoded files. Each picture
 * method paints a bitmap, through Canvas or, for the gradient, by filling a byte array, then hands
 * it to Encode and disposes it. Random content comes from a fixed or passed seed, so the same
 * arguments repeat the same choices.
 */
using SkiaSharp;

namespace Qorra.Larkspin.Import.Tests;

/// <summary>Pictures a player might drop on the window, drawn in code and encoded as files.</summary>
public static class ImportFixtures
{
    /// <summary>
    /// The returned array is a copy that outlives the encoded data. The bitmap stays the caller's
    /// to dispose. Quality matters for lossy formats such as JPEG; PNG keeps the pixels exactly.
    /// </summary>
    public static byte[] Encode(SKBitmap bmp, SKEncodedImageFormat format, int quality = 100)
    {
        using var data = bmp.Encode(format, quality);
        return data.ToArray();
    }

    /// <summary>
    /// The caller must dispose the returned bitmap. The canvas is gone once this returns, so the
    /// callback must not keep it.
    /// </summary>
    static SKBitmap Canvas(int w, int h, Action<SKCanvas> draw)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.White);
        draw(canvas);
        return bmp;
    }

    /// <summary>Cartoon art: flat shapes with anti-aliased black outlines, as a PNG.</summary>
    public static byte[] FlatArt(int size = 1024)
    {
        // Coordinates below are written for a 1024 square and scaled to the asked size: at 512 the
        // factor is 0.5, and x = 1024 lands on the right edge at 512.
        float s = size / 1024f;
        using var bmp = Canvas(size, size, c =>
        {
            c.Scale(s);
            c.Clear(new SKColor(70, 40, 110));
            using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5 };
            // Fills first and strokes on top, so the outline covers the soft edge of the fill.
            // Detach takes the path out of its builder, so each builder serves one call. Later
            // shapes cover earlier ones, so the calls must run from back to front.
            void Shape(SKPathBuilder shape, SKColor fill)
            {
                using var path = shape.Detach();
                using var p = new SKPaint { Color = fill, IsAntialias = true };
                c.DrawPath(path, p);
                c.DrawPath(path, ink);
            }
            using var hill = new SKPathBuilder();
            hill.MoveTo(0, 760); hill.CubicTo(300, 640, 700, 700, 1024, 780); hill.LineTo(1024, 1024); hill.LineTo(0, 1024); hill.Close();
            Shape(hill, new SKColor(60, 140, 70));
            using var moon = new SKPathBuilder(); moon.AddCircle(800, 200, 110);
            Shape(moon, new SKColor(250, 235, 170));
            using var pumpkin = new SKPathBuilder(); pumpkin.AddOval(new SKRect(260, 480, 640, 820));
            Shape(pumpkin, new SKColor(245, 130, 30));
            using var stem = new SKPathBuilder(); stem.AddRect(new SKRect(430, 420, 480, 500));
            Shape(stem, new SKColor(110, 70, 30));
            for (int i = 0; i < 2; i++)
            {
                using var eye = new SKPathBuilder();
                float x = 360 + i * 140;
                eye.MoveTo(x, 560); eye.LineTo(x + 60, 560); eye.LineTo(x + 30, 610); eye.Close();
                Shape(eye, new SKColor(255, 220, 60));
            }
            using var house = new SKPathBuilder(); house.AddRect(new SKRect(700, 480, 960, 760));
            Shape(house, new SKColor(130, 130, 150));
            using var roof = new SKPathBuilder(); roof.MoveTo(680, 480); roof.LineTo(830, 360); roof.LineTo(980, 480); roof.Close();
            Shape(roof, new SKColor(150, 40, 50));
            using var door = new SKPathBuilder(); door.AddRoundRect(new SKRect(800, 620, 860, 760), 20, 20);
            Shape(door, new SKColor(90, 50, 20));
            // A few thin stars a number cannot sit in.
            for (int i = 0; i < 8; i++)
            {
                // Centres run from x = 80 to 570 while y cycles through 120, 160 and 200. The 5
                // wide outline reaches 2.5 into the radius of 4, leaving a spot of fill only about
                // 3 across.
                using var star = new SKPathBuilder(); star.AddCircle(80 + i * 70, 120 + (i % 3) * 40, 4);
                Shape(star, new SKColor(255, 255, 230));
            }
        });
        return Encode(bmp, SKEncodedImageFormat.Png);
    }

    /// <summary>A diagonal gradient through three hues with strong per-pixel noise, as a PNG.</summary>
    public static byte[] NoisyGradient(int w = 1024, int h = 768)
    {
        var rng = new Random(11);
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var px = new byte[w * h * 4];
        SKColor[] stops = [new(30, 40, 140), new(200, 60, 120), new(250, 200, 60)];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Runs from 0 at the top left to just under 2 at the bottom right. In the middle,
                // at 512, 384 of 1024 × 768, it is exactly 1, which is the second stop unmixed.
                double t = (x / (double)w + y / (double)h) / 2 * (stops.Length - 1);
                // The whole part picks the pair of stops to mix. The limit keeps k + 1 inside the
                // array.
                int k = Math.Min((int)t, stops.Length - 2);
                double f = t - k;
                int i = (y * w + x) * 4;
                for (int ch = 0; ch < 3; ch++)
                {
                    double a = ch == 0 ? stops[k].Red : ch == 1 ? stops[k].Green : stops[k].Blue;
                    double b = ch == 0 ? stops[k + 1].Red : ch == 1 ? stops[k + 1].Green : stops[k + 1].Blue;
                    // The upper bound of Next is exclusive, so the noise is -40 to 40, drawn anew
                    // for each channel. Clamping comes before the cast because a red of 30 - 40 =
                    // -10 does not fit a byte.
                    px[i + ch] = (byte)Math.Clamp(a + (b - a) * f + rng.Next(-40, 41), 0, 255);
                }
                px[i + 3] = 255;
            }
        // One block copy is enough because rows of four-byte pixels have no padding here. The byte
        // order in px must match the bitmap's Rgba8888.
        System.Runtime.InteropServices.Marshal.Copy(px, 0, bmp.GetPixels(), px.Length);
        return Encode(bmp, SKEncodedImageFormat.Png);
    }

    /// <summary>A photo stand-in: graded sky, blurred shapes, a dark silhouette, grain; as a JPEG.</summary>
    public static byte[] PhotoLike(int w = 1600, int h = 1200, int seed = 5)
    {
        // All random choices below draw on this one sequence, so adding, removing or moving a call
        // changes everything drawn after it, even with the same seed.
        var rng = new Random(seed);
        using var bmp = Canvas(w, h, c =>
        {
            float s = w / 1600f;
            using var sky = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [new SKColor(20, 30, 90), new SKColor(120, 70, 140), new SKColor(250, 150, 70)], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, w, h, new SKPaint { Shader = sky });
            using var soft = SKImageFilter.CreateBlur(6 * s, 6 * s);
            c.DrawCircle(1150 * s, 300 * s, 150 * s, new SKPaint { Color = new SKColor(255, 240, 200), IsAntialias = true, ImageFilter = soft });
            for (int i = 0; i < 14; i++)
            {
                var col = SKColor.FromHsv(rng.Next(360), 40 + rng.Next(50), 30 + rng.Next(60));
                // Centres lie in the lower 40 percent of the picture, from 0.6 h down, where the
                // dark hill later covers part of them.
                c.DrawOval(rng.Next(w), h * 0.6f + rng.Next((int)(h * 0.4)), 60 * s + rng.Next((int)(200 * s)), 30 * s + rng.Next((int)(90 * s)),
                    new SKPaint { Color = col, IsAntialias = true, ImageFilter = soft });
            }
            using var hill = new SKPathBuilder();
            hill.MoveTo(0, h * 0.75f);
            // Seventeen points across the full width, each at a random height between 0.68 h and
            // 0.76 h, make the jagged ridge. The lines after it close the shape along the bottom
            // edge.
            for (int x = 0; x <= 16; x++) hill.LineTo(x * w / 16f, h * (0.68f + 0.08f * (float)rng.NextDouble()));
            hill.LineTo(w, h); hill.LineTo(0, h); hill.Close();
            using var hillPath = hill.Detach();
            c.DrawPath(hillPath, new SKPaint { Color = new SKColor(25, 20, 30), IsAntialias = true });
            // One grain point for every 40 pixels, 48,000 at the default size. With alpha 50 of
            // 255 each only tints what lies below.
            for (int i = 0; i < w * h / 40; i++)
                c.DrawPoint(rng.Next(w), rng.Next(h), new SKColor((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), 50));
        });
        return Encode(bmp, SKEncodedImageFormat.Jpeg, 88);
    }

    /// <summary>A fine pattern: thousands of overlapping bright dots a few pixels across, as a PNG.</summary>
    public static byte[] Confetti(int size = 1024, int dot = 6, int seed = 1)
    {
        var rng = new Random(seed);
        using var bmp = Canvas(size, size, c =>
        {
            // Enough dots to cover the area about twice if each filled a dot × dot square: 58,254
            // at the defaults. Radii are 3 to 8 there, so they overlap heavily. A dot of 0 would
            // divide by zero.
            for (int i = 0; i < size * size / (dot * dot) * 2; i++)
                c.DrawCircle(rng.Next(size), rng.Next(size), dot / 2f + rng.Next(dot),
                    new SKPaint { Color = SKColor.FromHsv(rng.Next(360), 80, 90), IsAntialias = true });
        });
        return Encode(bmp, SKEncodedImageFormat.Png);
    }
}
