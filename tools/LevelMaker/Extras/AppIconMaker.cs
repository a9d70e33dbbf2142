using SkiaSharp;

namespace LevelMaker.Extras;

/// <summary>
/// The game's icon for desktops and launchers: the jack-o'-lantern on a rounded square of the night sky, drawn
/// afresh at every size of the hicolor theme so the small ones stay crisp instead of being scaled down.
/// </summary>
public static class AppIconMaker
{
    public const string IconName = "com.qorra.fizzmarlow";
    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    static readonly SKColor SkyTop = new(0x3A, 0x2A, 0x66), SkyBottom = new(0x1A, 0x12, 0x30), Rim = new(0x4B, 0x3A, 0x7A),
        Star = new(0xF4, 0xF1, 0xFA), Glow = new(0xFF, 0x7A, 0x1A);

    /// <summary>Writes OUT/&lt;N&gt;x&lt;N&gt;/apps/com.qorra.fizzmarlow.png for every size.</summary>
    public static IReadOnlyList<string> Build(string outDir, EmojiArt art)
    {
        var written = new List<string>();
        foreach (int size in Sizes)
        {
            using var bitmap = Render(art, size);
            var path = Path.Combine(outDir, $"{size}x{size}", "apps", IconName + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Png.WriteIfChanged(path, Png.Encode(bitmap));
            written.Add(path);
        }
        return written;
    }

    public static SKBitmap Render(EmojiArt art, int size)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        float s = size;
        // Small sizes use nearly the whole square: every pixel counts at 16.
        float margin = size <= 24 ? 0 : s * 0.04f;
        var tile = new SKRect(margin, margin, s - margin, s - margin);
        float radius = tile.Width * 0.22f;
        using (var paint = new SKPaint { IsAntialias = true })
        {
            using var sky = SKShader.CreateLinearGradient(new SKPoint(0, tile.Top), new SKPoint(0, tile.Bottom), [SkyTop, SkyBottom], SKShaderTileMode.Clamp);
            paint.Shader = sky;
            canvas.DrawRoundRect(tile, radius, radius, paint);
            paint.Shader = null;
            // A warm glow behind the pumpkin, as if lit from inside.
            using var glow = SKShader.CreateRadialGradient(new SKPoint(tile.MidX, tile.Top + tile.Height * 0.58f), tile.Width * 0.5f,
                [Glow.WithAlpha(90), Glow.WithAlpha(0)], SKShaderTileMode.Clamp);
            paint.Shader = glow;
            canvas.DrawRoundRect(tile, radius, radius, paint);
            paint.Shader = null;
            if (size >= 48)
            {
                paint.Color = Star;
                foreach (var (x, y, r) in new[] { (0.20f, 0.18f, 0.018f), (0.80f, 0.14f, 0.013f), (0.70f, 0.30f, 0.010f), (0.30f, 0.32f, 0.008f) })
                    canvas.DrawCircle(tile.Left + x * tile.Width, tile.Top + y * tile.Height, Math.Max(0.8f, r * tile.Width), paint);
            }
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = Math.Max(1f, s / 64f);
            paint.Color = Rim;
            var edge = tile;
            edge.Inflate(-paint.StrokeWidth / 2, -paint.StrokeWidth / 2);
            canvas.DrawRoundRect(edge, radius, radius, paint);
        }
        float box = tile.Width * (size <= 24 ? 0.86f : 0.74f);
        IconMaker.DrawFitted(canvas, art, "jack-o-lantern", box, tile.MidX, tile.Top + tile.Height * 0.54f);
        return bitmap;
    }
}
