/*
 * Turns a built level folder (bytes.bytes plus its numbered atlas images) back into one bitmap of
 * the picture's size. Render parses the level, draws each region's atlas rectangle at the region's
 * bounds over black, and then lets the mode add number labels or defect rings on top. Level
 * coordinates run upwards and canvas rows run downwards, so every draw flips y. The caller owns
 * the returned bitmap and must dispose it.
 */
using SkiaSharp;

namespace LevelMaker;

/// <summary>Draws a built level the way the game does: black backdrop, region images from the atlases, tinted.</summary>
public static class LevelRenderer
{
    public enum Mode { Finished, Plain, Numbers, Defects }

    public static SKBitmap Render(string levelDir, Mode mode)
    {
        var file = LevelFile.Parse(File.ReadAllBytes(Path.Combine(levelDir, "bytes.bytes")));
        var atlases = new List<SKBitmap>();
        for (int i = 0; i < file.Atlases; i++)
            atlases.Add(SKBitmap.Decode(Path.Combine(levelDir, $"atlas_{i}.png")) ?? throw new UserError($"{levelDir}: atlas_{i}.png missing"));
        var images = atlases.Select(SKImage.FromBitmap).ToList();
        var bmp = new SKBitmap(file.Width, file.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Black);
        foreach (var r in file.Regions)
        {
            var atlas = atlases[r.AtlasIndex];
            float aw = atlas.Width, ah = atlas.Height;
            // V also runs upwards, so VMax gives the top edge: V 0.2..0.3 in an atlas 1000 px high
            // is rows 700 to 800.
            var src = new SKRect(r.UMin * aw, (1 - r.VMax) * ah, r.UMax * aw, (1 - r.VMin) * ah);
            // Bounds include their last pixel, hence the extra 1: in a picture 1024 high, MinY 10
            // and MaxY 19 give rows 1004 to 1014, ten in all.
            var dst = new SKRect(r.MinX, file.Height - 1 - r.MaxY, r.MaxX + 1, file.Height - r.MinY);
            // Modulate multiplies colours, so white leaves the atlas pixels as they are; that
            // covers the other modes and regions without a palette colour.
            var tint = mode == Mode.Finished && r.ColorIndex >= 0 && r.ColorIndex < file.Colors.Count
                ? new SKColor(file.Colors[r.ColorIndex].R, file.Colors[r.ColorIndex].G, file.Colors[r.ColorIndex].B) : SKColors.White;
            using var paint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(tint, SKBlendMode.Modulate) };
            canvas.DrawImage(images[r.AtlasIndex], src, dst, new SKSamplingOptions(SKFilterMode.Linear), paint);
        }
        if (mode == Mode.Numbers)
        {
            using var font = new SKFont(SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold), 10);
            using var ink = new SKPaint { Color = new SKColor(90, 80, 110), IsAntialias = true };
            foreach (var r in file.Regions)
            {
                float s = Math.Clamp(r.NumberSize, 6, 100);
                var text = (r.ColorIndex + 1).ToString();
                font.Size = s;
                float tw = font.MeasureText(text);
                // Fit the digits into a box of side numberSize, as the game does.
                float scale = Math.Min(1f, s / Math.Max(tw, s * 0.72f));
                // With s = 20, text 40 wide is scaled by 0.5 to size 9.5, while text 10 wide keeps
                // scale 1 and gets 19.
                font.Size = s * scale * 0.95f;
                tw = font.MeasureText(text);
                float y = file.Height - 1 - r.NumberY;
                // DrawText places the baseline, so y moves down by about half a digit's height to
                // centre the number.
                canvas.DrawText(text, r.NumberX - tw / 2, y + font.Size * 0.36f, SKTextAlign.Left, font, ink);
            }
        }
        if (mode == Mode.Defects)
        {
            // Line stubs ringed red, dashed rows blue, to find them on the picture.
            var owner = CompositionRules.Owners(file);
            using var red = new SKPaint { Color = SKColors.Red, Style = SKPaintStyle.Stroke, StrokeWidth = 3, IsAntialias = true };
            using var blue = new SKPaint { Color = SKColors.DeepSkyBlue, Style = SKPaintStyle.Stroke, StrokeWidth = 3, IsAntialias = true };
            foreach (var (pieces, paint) in new[] { (LineDefects.Stubs(owner, file.Width, file.Height), red), (LineDefects.Dashes(owner, file.Width, file.Height), blue) })
                foreach (var p in pieces)
                    canvas.DrawCircle((p.MinX + p.MaxX) / 2f, file.Height - 1 - (p.MinY + p.MaxY) / 2f, p.Extent / 2f + 10, paint);
        }
        foreach (var i in images) i.Dispose();
        foreach (var a in atlases) a.Dispose();
        return bmp;
    }
}
