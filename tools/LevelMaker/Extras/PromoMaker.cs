/*
 * Draws the banners and writes them as numbered PNGs under promos. Build loads the two typefaces
 * once and lends them to Render for each index, then encodes and disposes the bitmap it gets back.
 * Render paints in layers, so order matters: background, dots, three cards, then the text and
 * button. All variety comes from arithmetic on the index, so the same pictures and fonts give the
 * same layout on each run.
 */
using SkiaSharp;

namespace LevelMaker.Extras;

/// <summary>The nine promotion banners (1024 × 500): the game's painter pictures on cards beside a title.</summary>
public static class PromoMaker
{
    public const int Width = 1024, Height = 500, Count = 9;

    /// <summary>
    /// Indexed by banner number, so it needs at least Count entries.
    /// </summary>
    static readonly string[] Taglines =
    [
        "Colour by number", "Spooky Night pictures", "Halloween colouring", "Tap. Fill. Relax.",
        $"{PainterScenes.Categories.Sum(c => c.Count)} pictures to paint", "Hints when you're stuck", "Pumpkins, ghosts and bats", "Paint with the palette",
        "Share your finished art",
    ];

    /// <summary>Needs the painter pictures and the fonts to be in place.</summary>
    public static void Build(string contentDir)
    {
        using var bold = SKTypeface.FromFile(Path.Combine(contentDir, "fonts", "Quicksand-Bold.ttf"))
            ?? throw new FileNotFoundException("[PromoMaker] Quicksand-Bold.ttf is missing");
        using var medium = SKTypeface.FromFile(Path.Combine(contentDir, "fonts", "Quicksand-Medium.ttf"))
            ?? throw new FileNotFoundException("[PromoMaker] Quicksand-Medium.ttf is missing");
        for (int i = 0; i < Count; i++)
        {
            using var bitmap = Render(contentDir, i, bold, medium);
            Png.WriteIfChanged(Path.Combine(contentDir, "promos", $"{i}.png"), Png.Encode(bitmap));
        }
    }

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it; the typefaces stay with Build.
    /// </summary>
    static SKBitmap Render(string contentDir, int index, SKTypeface bold, SKTypeface medium)
    {
        var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height),
            [new SKColor(0x2A, 0x1E, 0x4A), new SKColor(0x1A, 0x12, 0x30)], SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, Width, Height, paint);
        // A shader left in place would override the plain colours set on this shared paint from
        // here on.
        paint.Shader = null;

        paint.Color = new SKColor(255, 209, 102, 110);
        // Multiplying by fixed steps and wrapping scatters the dots without a random source,
        // keeping x in 10..529 and y in 15..484. Banner 1, dot 2 gives x = (274 + 53) % 520 + 10 =
        // 337.
        for (int s = 0; s < 14; s++)
        {
            float x = (s * 137 + index * 53) % 520 + 10, y = (s * 71 + index * 29) % 470 + 15;
            canvas.DrawCircle(x, y, 2.5f + s % 3, paint);
        }

        // Three cards with pictures from both categories, fanned out on the right, the middle one on top.
        var categories = PainterScenes.Categories;
        foreach (int k in new[] { 0, 2, 1 })
        {
            var category = categories[(index + k) % categories.Length];
            // Picture files count from 1, hence the + 1. Banner 2, card 1 gives 14 + 13 = 27,
            // which in a category of 20 pictures would pick number 8.
            int number = (index * 7 + k * 13) % category.Count + 1;
            var path = Path.Combine(contentDir, "painter", category.Name, "Color", $"{number}.png");
            using var picture = SKBitmap.Decode(path) ?? throw new FileNotFoundException($"[PromoMaker] {path} is missing");
            using var image = SKImage.FromBitmap(picture);
            // Centres fall at x = 630, 785 and 940; the side cards are smaller, sit 24 lower and
            // tilt 8 degrees outwards. The right card runs past the 1024 edge and is cropped
            // there.
            float size = k == 1 ? 310 : 250, cx = 630 + k * 155, cy = Height / 2f + (k == 1 ? 0 : 24);
            float angle = (k - 1) * 8f;
            canvas.Save();
            canvas.Translate(cx, cy);
            canvas.RotateDegrees(angle);
            var card = new SKRect(-size / 2, -size / 2, size / 2, size / 2);
            paint.Color = new SKColor(0, 0, 0, 90);
            canvas.DrawRoundRect(SKRect.Create(card.Left + 6, card.Top + 10, card.Width, card.Height), 28, 28, paint);
            paint.Color = new SKColor(0x4B, 0x3A, 0x7A);
            canvas.DrawRoundRect(card, 28, 28, paint);
            var inner = SKRect.Inflate(card, -12, -12);
            using var clip = new SKRoundRect(inner, 18, 18);
            // This second save confines the rounded clip to the picture; the two restores then
            // drop the clip and the card's move and rotation, so the next card starts from plain
            // banner coordinates.
            canvas.Save();
            canvas.ClipRoundRect(clip, antialias: true);
            canvas.DrawImage(image, inner, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            canvas.Restore();
            canvas.Restore();
        }
        using var title = new SKFont(bold, 76);
        using var tagline = new SKFont(medium, 34);
        using var button = new SKFont(bold, 34);
        paint.Color = new SKColor(0xF4, 0xF1, 0xFA);
        canvas.DrawText("Fizzmarlow", 48, 200, SKTextAlign.Left, title, paint);
        paint.Color = new SKColor(0xB8, 0xA9, 0xD9);
        canvas.DrawText(Taglines[index], 52, 262, SKTextAlign.Left, tagline, paint);
        paint.Color = new SKColor(0xFF, 0x7A, 0x1A);
        // The radius is half the 80-pixel height, giving round ends, and the label is centred at x
        // = 172, midway between 52 and 292.
        canvas.DrawRoundRect(new SKRect(52, 310, 292, 390), 40, 40, paint);
        paint.Color = new SKColor(0x1A, 0x12, 0x30);
        canvas.DrawText("Play now", 172, 362, SKTextAlign.Center, button, paint);
        return bitmap;
    }
}
