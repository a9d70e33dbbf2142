/*
 * Draws each catalogue level through LevelRenderer, scales it into a square cell of a grid eight
 * wide, writes its id along the cell's bottom edge and saves the grid as one PNG. The order and
 * the ids come from ContentChecker.CatalogueIds, so the catalogue must exist before Write is
 * called.
 */
using SkiaSharp;

namespace LevelMaker;

/// <summary>Every shipped picture, finished or uncoloured, in catalogue order, on one sheet for review.</summary>
public static class ContactSheet
{
    public static void Write(string contentDir, string outPath, int thumb = 256, LevelRenderer.Mode mode = LevelRenderer.Mode.Finished)
    {
        var ids = ContentChecker.CatalogueIds(contentDir);
        // Adding cols - 1 rounds the division up: 17 ids give (17 + 7) / 8 = 3 rows. An empty
        // catalogue gives 0 rows, which the next line raises to 1 so the bitmap still has a
        // height.
        int cols = 8, rows = (ids.Count + cols - 1) / cols;
        using var sheet = new SKBitmap(cols * thumb, Math.Max(1, rows) * thumb);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0x1A, 0x12, 0x30));
        using var font = new SKFont(SKTypeface.Default, 13);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var shade = new SKPaint { Color = new SKColor(0xC0, 0x20, 0x60), IsAntialias = true };
        for (int i = 0; i < ids.Count; i++)
        {
            using var full = LevelRenderer.Render(Path.Combine(contentDir, "levels", ids[i]), mode);
            using var img = SKImage.FromBitmap(full);
            float x = i % cols * thumb, y = i / cols * thumb;
            canvas.DrawImage(img, new SKRect(x + 2, y + 2, x + thumb - 2, y + thumb - 2), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            canvas.DrawText(ids[i], x + 6, y + thumb - 8, SKTextAlign.Left, font, mode == LevelRenderer.Mode.Finished ? ink : shade);
        }
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(outPath, data.ToArray());
    }
}
