/*
 * Renders the entries of the Icons table to PNGs in the content folder's icons directory. Build
 * calls Render for the names in parallel, and Render takes one of two paths: an entry with an
 * emoji is measured by its visible pixels and scaled to fit, while a null entry goes to a switch
 * that paints a background and then a glyph. The glyph helpers draw on the canvas they are given
 * and may change the stroke width of the paint passed in. AppIconMaker also uses the fitting code,
 * with its own canvas size and centre. A new null entry needs its own case in the switch, or
 * Render throws.
 */
using SkiaSharp;

namespace LevelMaker.Extras;

/// <summary>
/// The screens' icons, 256 × 256 on transparent: emoji art where one fits, otherwise round badges with a white
/// glyph in the game's colours, drawn with the same soft shading so both kinds sit well together.
/// </summary>
public static class IconMaker
{
    /// <summary>
    /// The canvas and the default centre follow this value, but badges and glyphs use literal
    /// coordinates for a 256-pixel square, so changing it alone would leave them off-centre.
    /// </summary>
    public const int Size = 256;

    static readonly SKColor Pumpkin = new(255, 122, 26), Slime = new(123, 211, 137), Danger = new(229, 72, 77),
        Violet = new(122, 90, 224), Sky = new(29, 161, 242);

    /// <summary>Icon name → emoji, or null when the icon is drawn in code.</summary>
    public static readonly IReadOnlyDictionary<string, string?> Icons = new Dictionary<string, string?>
    {
        ["coin"] = "coin", ["hint"] = "light-bulb", ["settings"] = "gear", ["store"] = "shopping-bags",
        ["save"] = "floppy-disk", ["lock"] = "locked", ["library"] = "books", ["my-works"] = "framed-picture",
        ["brush"] = "paintbrush", ["music"] = "musical-notes", ["sound"] = "speaker-high-volume",
        ["ghost"] = "ghost", ["pumpkin"] = "jack-o-lantern", ["sound-off"] = "muted-speaker",
        ["music-off"] = "musical-notes",
        ["back"] = null, ["share"] = null, ["tick"] = null, ["play-video"] = null, ["next"] = null, ["previous"] = null,
        ["close"] = null, ["plus"] = null, ["twitter"] = null, ["instagram"] = null, ["other-apps"] = null,
    };

    public static void Build(string contentDir, EmojiArt art)
    {
        // Iterations may finish in any order; each has its own bitmap and output file. They share
        // the EmojiArt, which keeps its pictures in a concurrent dictionary and builds them under
        // a lock.
        Parallel.ForEach(Icons.Keys.Order(StringComparer.Ordinal), name =>
        {
            using var bitmap = Render(art, name);
            Png.WriteIfChanged(Path.Combine(contentDir, "icons", name + ".png"), Png.Encode(bitmap));
        });
    }

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it. A name missing from Icons throws
    /// KeyNotFoundException at the lookup.
    /// </summary>
    public static SKBitmap Render(EmojiArt art, string name)
    {
        var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        const float c = Size / 2f;
        if (Icons[name] is { } emoji)
        {
            // The notes are near-black in the emoji set; candle yellow keeps them visible on the night background.
            if (name is "music" or "music-off") Tinted(canvas, new SKColor(255, 209, 102), () => DrawFitted(canvas, art, emoji, 228));
            else DrawFitted(canvas, art, emoji, 228);
            // Drawn after the tint layer is closed, so the slash keeps its own red and white.
            if (name == "music-off") Slash(canvas);
            return bitmap;
        }

        // Created anew for each call, so cases and helpers can change the width without affecting
        // another icon.
        using var glyph = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 22, StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White,
        };
        switch (name)
        {
            case "back":
                Badge(canvas, Pumpkin);
                // Glyphs on badges centre on y = 124, the middle of the badge's face, and not on
                // the canvas middle of 128.
                Lines(canvas, glyph, [(172, 124), (84, 124)], [(124, 80), (80, 124), (124, 168)]);
                break;
            case "next":
                Badge(canvas, Violet);
                Lines(canvas, glyph, [(108, 72), (160, 124), (108, 176)]);
                break;
            case "previous":
                Badge(canvas, Violet);
                Lines(canvas, glyph, [(148, 72), (96, 124), (148, 176)]);
                break;
            case "tick":
                Badge(canvas, Slime);
                glyph.StrokeWidth = 26;
                Lines(canvas, glyph, [(78, 128), (112, 162), (178, 92)]);
                break;
            case "close":
                Badge(canvas, Danger);
                Lines(canvas, glyph, [(88, 84), (168, 164)], [(168, 84), (88, 164)]);
                break;
            case "plus":
                Badge(canvas, Slime);
                glyph.StrokeWidth = 26;
                Lines(canvas, glyph, [(128, 76), (128, 172)], [(80, 124), (176, 124)]);
                break;
            case "share":
                Badge(canvas, Pumpkin);
                ShareGlyph(canvas, glyph);
                break;
            case "other-apps":
                Badge(canvas, Violet);
                ShareGlyph(canvas, glyph);
                break;
            case "play-video":
                PlayVideo(canvas);
                break;
            case "twitter":
                Badge(canvas, Sky);
                // The tint has its own layer, so the blue badge underneath keeps its colour. Draw
                // fits the view box here, not the visible art.
                Tinted(canvas, SKColors.White, () => art.Draw(canvas, "bird", c, c - 6, 140));
                break;
            case "instagram":
                Camera(canvas, glyph);
                break;
            default:
                throw new ArgumentException($"No drawing for icon '{name}'");
        }
        return bitmap;
    }

    /// <summary>Draws the emoji so that its visible art (not its view box) fills a centred square of side <paramref name="box"/>.</summary>
    static void DrawFitted(SKCanvas canvas, EmojiArt art, string emoji, float box) => DrawFitted(canvas, art, emoji, box, Size / 2f, Size / 2f);

    /// <summary>As above, the square centred on (<paramref name="cx"/>, <paramref name="cy"/>).</summary>
    internal static void DrawFitted(SKCanvas canvas, EmojiArt art, string emoji, float box, float cx, float cy)
    {
        // The view box may have empty margins, so the picture is first drawn to a scratch bitmap
        // to find where its art really lies.
        var picture = art.Get(emoji);
        var view = picture.CullRect;
        const int probe = 512;
        float probeScale = probe / Math.Max(view.Width, view.Height);
        using var bitmap = new SKBitmap(new SKImageInfo(probe, probe, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var probeCanvas = new SKCanvas(bitmap))
        {
            probeCanvas.Clear(SKColors.Transparent);
            probeCanvas.Scale(probeScale);
            probeCanvas.Translate(-view.Left, -view.Top);
            probeCanvas.DrawPicture(picture);
        }
        var pixels = bitmap.Bytes;
        // The limits start inside out, so the first visible pixel sets all four, and right stays
        // -1 when there is none.
        int left = probe, top = probe, right = -1, bottom = -1;
        for (int y = 0; y < probe; y++)
            for (int x = 0; x < probe; x++)
                if (pixels[(y * probe + x) * 4 + 3] > 8)
                {
                    left = Math.Min(left, x); right = Math.Max(right, x); top = Math.Min(top, y); bottom = Math.Max(bottom, y);
                }
        // A blank picture draws nothing; going on would give bounds of negative size.
        if (right < 0) return;
        // Converts back to picture units; the +1 takes in the whole last pixel. With a 32-unit
        // view the probe scale is 16, so columns 64 to 447 become 4 to 28, and a box of 228 then
        // gives a scale of 228 / 24 = 9.5.
        var bounds = new SKRect(view.Left + left / probeScale, view.Top + top / probeScale, view.Left + (right + 1) / probeScale, view.Top + (bottom + 1) / probeScale);
        float scale = box / Math.Max(bounds.Width, bounds.Height);
        canvas.Save();
        // Transforms apply to the picture in reverse order: its visible centre moves to the
        // origin, is scaled there, then moves to (cx, cy).
        canvas.Translate(cx, cy);
        canvas.Scale(scale);
        canvas.Translate(-bounds.MidX, -bounds.MidY);
        canvas.DrawPicture(picture);
        canvas.Restore();
    }

    /// <summary>A round badge: darker rim below, the colour on top, a soft highlight.</summary>
    static void Badge(SKCanvas canvas, SKColor color)
    {
        using var paint = new SKPaint { IsAntialias = true };
        paint.Color = Darken(color, 0.72f);
        // The same circle 12 pixels lower, so the face drawn next leaves just a dark crescent
        // showing below.
        canvas.DrawCircle(128, 136, 112, paint);
        paint.Color = color;
        canvas.DrawCircle(128, 124, 112, paint);
        paint.Color = SKColors.White.WithAlpha(46);
        canvas.DrawOval(new SKRect(56, 28, 200, 92), paint);
    }

    static void PlayVideo(SKCanvas canvas)
    {
        using var paint = new SKPaint { IsAntialias = true };
        paint.Color = Darken(Danger, 0.72f);
        canvas.DrawRoundRect(new SKRect(16, 48, 240, 220), 44, 44, paint);
        paint.Color = Danger;
        canvas.DrawRoundRect(new SKRect(16, 36, 240, 208), 44, 44, paint);
        paint.Color = SKColors.White.WithAlpha(46);
        canvas.DrawRoundRect(new SKRect(40, 48, 216, 90), 21, 21, paint);
        paint.Color = SKColors.White;
        using var builder = new SKPathBuilder();
        // The corners average to (128, 122), the centre of the red face, so the triangle looks
        // balanced although its box sits to the right.
        builder.MoveTo(104, 80);
        builder.LineTo(176, 122);
        builder.LineTo(104, 164);
        builder.Close();
        using var triangle = builder.Detach();
        // Stroking as well as filling rounds the corners and grows the triangle by 7 pixels on
        // each side.
        using var round = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 14, StrokeJoin = SKStrokeJoin.Round };
        canvas.DrawPath(triangle, round);
    }

    static void Camera(SKCanvas canvas, SKPaint glyph)
    {
        var rect = new SKRect(16, 16, 240, 240);
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(16, 240), new SKPoint(240, 16),
            [new SKColor(255, 196, 60), new SKColor(240, 70, 110), new SKColor(150, 60, 210)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(rect, 60, 60, paint);
        // Changes the caller's paint; Render draws nothing more with it afterwards.
        glyph.StrokeWidth = 18;
        canvas.DrawRoundRect(new SKRect(60, 60, 196, 196), 38, 38, glyph);
        canvas.DrawCircle(128, 128, 32, glyph);
        using var dot = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.DrawCircle(166, 90, 10, dot);
    }

    static void ShareGlyph(SKCanvas canvas, SKPaint glyph)
    {
        glyph.StrokeWidth = 16;
        Lines(canvas, glyph, [(164, 78), (92, 124), (164, 170)]);
        using var dot = new SKPaint { IsAntialias = true, Color = SKColors.White };
        // The discs go on after the line and cover its ends and its bend.
        canvas.DrawCircle(166, 78, 24, dot);
        canvas.DrawCircle(90, 124, 24, dot);
        canvas.DrawCircle(166, 170, 24, dot);
    }

    static void Tinted(SKCanvas canvas, SKColor color, Action draw)
    {
        // SrcIn keeps the layer's alpha and replaces its colours with the tint, so shading inside
        // the art is lost. The filter takes effect when Restore merges the layer.
        using var layer = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(color, SKBlendMode.SrcIn) };
        canvas.SaveLayer(layer);
        draw();
        canvas.Restore();
    }

    static void Slash(SKCanvas canvas)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeWidth = 34, Color = SKColors.White };
        // The wider white line goes first, leaving a 7-pixel border around the red one: (34 - 20)
        // / 2.
        canvas.DrawLine(48, 48, 208, 208, paint);
        paint.StrokeWidth = 20;
        paint.Color = Danger;
        canvas.DrawLine(48, 48, 208, 208, paint);
    }

    /// <summary>
    /// Each polyline needs at least one point, and its path stays open.
    /// </summary>
    static void Lines(SKCanvas canvas, SKPaint paint, params (float X, float Y)[][] polylines)
    {
        foreach (var line in polylines)
        {
            using var builder = new SKPathBuilder();
            builder.MoveTo(line[0].X, line[0].Y);
            for (int i = 1; i < line.Length; i++) builder.LineTo(line[i].X, line[i].Y);
            using var path = builder.Detach();
            canvas.DrawPath(path, paint);
        }
    }

    /// <summary>
    /// Channels are cut down to whole numbers and alpha is kept; f must lie between 0 and 1 to stay
    /// in byte range. Pumpkin (255, 122, 26) at 0.72 becomes (183, 87, 18).
    /// </summary>
    static SKColor Darken(SKColor c, float f) => new((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f), c.Alpha);
}
