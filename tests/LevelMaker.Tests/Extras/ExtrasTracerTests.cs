/*
 * Runs the extras tools on fixtures made in memory. PainterTracer turns RGBA pixels into an
 * outline mask, a colour picture, a half-size picture and a layout of labels grouped by colour;
 * PainterValidator then checks mask and layout against each other. The validator's own tests skip
 * the tracer and use a hand-made mask of four quarters, so that one bad label or one gap is the
 * only thing wrong. Pixel buffers count rows from the top, while label y counts from the bottom.
 * The last tests cover the layout's JSON, WAV bytes and the report on an empty extras directory.
 */
using LevelMaker.Extras;
using SkiaSharp;

namespace LevelMaker.Tests;

/// <summary>The tracer, the layout format, the validator, WAV files and the check, on small fixtures.</summary>
public class ExtrasTracerTests
{
    static readonly SKColor Sky = new(60, 140, 150), Moon = new(255, 236, 170), Hill = new(90, 60, 130),
        Pumpkin = new(255, 130, 87), Eye = new(30, 20, 40);

    /// <summary>A 256 × 256 scene: sky, two moons, a hill, a pumpkin with dark eyes and a one-pixel speck.</summary>
    static byte[] Fixture(int size = 256)
    {
        // Four bytes per pixel in the order R, G, B, A, with colour not multiplied by alpha. The
        // tests rely on this when they index a pixel as (y * width + x) * 4.
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { IsAntialias = true })
        {
            canvas.Clear(Sky);
            paint.Color = Moon;
            canvas.DrawCircle(50, 50, 28, paint);
            canvas.DrawCircle(206, 50, 22, paint);
            paint.Color = Hill;
            canvas.DrawRect(0, 190, size, 66, paint);
            paint.Color = Pumpkin;
            canvas.DrawOval(new SKRect(78, 110, 178, 200), paint);
            paint.Color = Eye;
            canvas.DrawCircle(108, 145, 5, paint);
            canvas.DrawCircle(148, 145, 5, paint);
            // Smoothing is off for the speck so that it is exactly one pixel of full colour, at
            // (30, 150), where a test looks it up.
            paint.IsAntialias = false;
            paint.Color = new SKColor(250, 0, 250);
            canvas.DrawRect(30, 150, 1, 1, paint);
        }
        return bitmap.Bytes.ToArray();
    }

    [Fact]
    public void A_traced_scene_has_one_group_per_colour_and_one_label_per_area()
    {
        var result = PainterTracer.Trace(Fixture(), 256, 256);
        var groups = result.Layout.Groups.ToDictionary(g => new SKColor(g.R, g.G, g.B), g => g.Regions.Count);

        // Compares the whole dictionary, so an extra group for the eyes, the speck or a blended
        // edge colour fails as surely as a missing one.
        Assert.Equal(new Dictionary<SKColor, int> { [Sky] = 1, [Moon] = 2, [Hill] = 1, [Pumpkin] = 1 }, groups);
        // The largest area comes first; the tiny eyes became outline ink, the speck vanished into the sky.
        Assert.Equal(Sky, new SKColor(result.Layout.Groups[0].R, result.Layout.Groups[0].G, result.Layout.Groups[0].B));
        Assert.Empty(PainterValidator.Validate(result.Mask, 256, 256, result.Layout));
        // Byte offset of the centre of the left eye; adding 3 reaches its alpha, where 255 is
        // outline and 0 is clear.
        int eye = (145 * 256 + 108) * 4;
        Assert.Equal(255, result.Mask[eye + 3]);
        int speck = (150 * 256 + 30) * 4;
        Assert.Equal(0, result.Mask[speck + 3]);
        Assert.Equal(Sky, new SKColor(result.Color[speck], result.Color[speck + 1], result.Color[speck + 2]));
    }

    [Fact]
    public void A_stripe_too_thin_to_see_at_the_fit_zoom_joins_its_neighbour_and_a_wide_one_stays()
    {
        // Two stripes over the hill of a 1024 mask: 16 px (about 9 screen pixels at the fit zoom, less once
        // outlined) and 80 px, and a moon.
        const int side = 1024;
        var info = new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { IsAntialias = false })
        {
            // The thin stripe crosses the sky at rows 240 to 255 and the wide one crosses the hill
            // at rows 700 to 779. Smoothing is off, so their heights are exact.
            canvas.Clear(Sky);
            paint.Color = Hill;
            canvas.DrawRect(0, 512, side, 512, paint);
            paint.Color = Pumpkin;
            canvas.DrawRect(0, 240, side, 16, paint);
            paint.Color = Moon;
            canvas.DrawRect(0, 700, side, 80, paint);
            paint.Color = new SKColor(200, 20, 40);
            canvas.DrawCircle(800, 150, 90, paint);
        }
        var result = PainterTracer.Trace(bitmap.Bytes.ToArray(), side, side);
        var colours = result.Layout.Groups.Select(g => new SKColor(g.R, g.G, g.B)).ToHashSet();
        // Only the thin stripe uses the Pumpkin colour, so its absence from the groups means that
        // the stripe was merged away.
        Assert.DoesNotContain(Pumpkin, colours);
        Assert.Contains(Moon, colours);
        Assert.Empty(PainterValidator.Validate(result.Mask, side, side, result.Layout));
    }

    [Fact]
    public void Labels_count_y_from_the_bottom_and_sit_inside_their_area()
    {
        var result = PainterTracer.Trace(Fixture(), 256, 256);
        // Red alone would also match the pumpkin, which has 255 too; green (236 against 130) tells
        // them apart.
        var moons = result.Layout.Groups.Single(g => g.R == Moon.Red && g.G == Moon.Green).Regions;
        // The moon centres are at row 50 of 256, about 205 when counted from the bottom, which
        // falls in the range 176 to 255. Counted from the top they would fail.
        foreach (var label in moons)
        {
            // Both moons are near the top of the image, so their labels are near the top of a y-up picture.
            Assert.InRange(label.Y, 256 - 80, 255);
            // Accepts either moon centre, x = 50 or x = 206, since the order of labels within a
            // group is not fixed here.
            Assert.True(Math.Abs(label.X - 50) < 12 || Math.Abs(label.X - 206) < 10, $"label at x {label.X}");
            Assert.InRange(label.Size, 8, 80);
        }
        // The hill fills the lowest 66 rows, so its label has a small y.
        var hill = result.Layout.Groups.Single(g => g.R == Hill.Red).Regions.Single();
        Assert.InRange(hill.Y, 0, 66);
    }

    [Fact]
    public void The_mask_is_clear_or_outline_and_the_thumbnail_is_half_size()
    {
        var result = PainterTracer.Trace(Fixture(), 256, 256);
        for (int i = 0; i < 256 * 256; i++)
        {
            // Any alpha above zero demands the exact ink colour, so a half-transparent edge pixel
            // may not carry a blend. For clear pixels, the OR of the three channels is zero only
            // if each of them is.
            int a = result.Mask[i * 4 + 3];
            if (a == 0) Assert.Equal(0, result.Mask[i * 4] | result.Mask[i * 4 + 1] | result.Mask[i * 4 + 2]);
            else Assert.Equal((PainterTracer.InkR, PainterTracer.InkG, PainterTracer.InkB), (result.Mask[i * 4], result.Mask[i * 4 + 1], result.Mask[i * 4 + 2]));
        }
        Assert.Equal(128, result.SmallSize);
        Assert.Equal(128 * 128 * 4, result.Small.Length);
        // The picture border is an outline, so no area touches the edge of the canvas.
        Assert.Equal(255, result.Mask[3]);
    }

    [Fact]
    public void Tracing_is_deterministic()
    {
        var a = PainterTracer.Trace(Fixture(), 256, 256);
        var b = PainterTracer.Trace(Fixture(), 256, 256);
        Assert.Equal(a.Mask, b.Mask);
        Assert.Equal(a.Color, b.Color);
        // Compared as JSON text, which covers the order of groups and labels as well as their
        // values.
        Assert.Equal(a.Layout.ToJson(), b.Layout.ToJson());
    }

    /// <summary>32 × 32 mask whose outlines at x = 16 and y = 16 make four clear quarters.</summary>
    static byte[] Quarters(int gapRow = -1)
    {
        var mask = new byte[32 * 32 * 4];
        for (int i = 0; i < 32; i++)
        {
            // The default of -1 matches no row and keeps the line whole. Any other row opens a
            // one-pixel hole in the vertical line; only alpha is set, as the colour stays zero.
            if (i != gapRow) mask[(i * 32 + 16) * 4 + 3] = 255;
            mask[(16 * 32 + i) * 4 + 3] = 255;
        }
        return mask;
    }

    /// <summary>
    /// One label in each quarter, with y counted from the bottom. Extra labels go to the last
    /// group, so the first of them is region 1 of group 3, counted from 0, as the validator's
    /// message names it.
    /// </summary>
    static PainterLayout QuarterLayout(params PainterLabel[] extra) => new(32, 32,
    [
        new PainterGroup(1, 2, 3, 255, [new(4, 4, 10)]), new PainterGroup(4, 5, 6, 255, [new(24, 4, 10)]),
        new PainterGroup(7, 8, 9, 255, [new(4, 24, 10)]), new PainterGroup(9, 9, 9, 255, [new(24, 24, 10), .. extra]),
    ]);

    /// <summary>
    /// In a 32 × 32 mask, x = 16 is the vertical line, (6, 6) lies in the same quarter as the label
    /// at (4, 4), and x = 40 is past the right edge.
    /// </summary>
    [Theory]
    [InlineData(16, 8, "sits on an outline")]
    [InlineData(6, 6, "shares its area")]
    [InlineData(40, 5, "outside the mask")]
    public void The_validator_reports_labels_that_the_game_could_not_fill(int x, int y, string expected)
    {
        // The plain layout must pass first, so that the single problem below can only come from
        // the added label.
        Assert.Empty(PainterValidator.Validate(Quarters(), 32, 32, QuarterLayout()));
        var problems = PainterValidator.Validate(Quarters(), 32, 32, QuarterLayout(new PainterLabel(x, y, 10)));
        var problem = Assert.Single(problems);
        Assert.StartsWith("group 3 region 1 ", problem);
        Assert.Contains(expected, problem);
    }

    [Fact]
    public void A_fill_that_leaks_through_a_gap_into_another_area_is_reported()
    {
        // Row 28 from the top is in the lower half, so the hole joins the quarters of groups 0 and
        // 1, whose labels sit at row 27 (y = 4).
        var problems = PainterValidator.Validate(Quarters(gapRow: 28), 32, 32, QuarterLayout());
        Assert.Contains(problems, p => p.Contains("fills into another sub-region") || p.Contains("shares its area"));
        // With the mask whole again, keeping only the first two groups must bring up the group
        // count.
        Assert.Contains("2 colour groups", PainterValidator.Validate(Quarters(), 32, 32, new PainterLayout(32, 32, QuarterLayout().Groups.Take(2).ToList())));
    }

    [Fact]
    public void Layout_json_round_trips_in_the_documented_shape()
    {
        var layout = new PainterLayout(1024, 1024,
            [new PainterGroup(255, 130, 87, 255, [new(812, 290, 36), new(5, 6, 8)]), new PainterGroup(1, 2, 3, 255, [new(0, 1023, 80)])]);
        var json = layout.ToJson();
        // The exact text pins the property names, their order and the lack of spaces.
        Assert.Equal("{\"width\":1024,\"height\":1024,\"groups\":[{\"color\":[255,130,87,255],\"regions\":[{\"x\":812,\"y\":290,\"size\":36},{\"x\":5,\"y\":6,\"size\":8}]},"
            + "{\"color\":[1,2,3,255],\"regions\":[{\"x\":0,\"y\":1023,\"size\":80}]}]}", json);
        var back = PainterLayout.Parse(json);
        Assert.Equal(json, back.ToJson());
        // Valid JSON with fields missing fails with the same exception type as text that is not
        // JSON, so a caller has one type to catch.
        Assert.Throws<FormatException>(() => PainterLayout.Parse("{\"width\":1}"));
        Assert.Throws<FormatException>(() => PainterLayout.Parse("not json"));
    }

    [Fact]
    public void Wav_round_trips_and_rejects_other_bytes()
    {
        var samples = Enumerable.Range(0, 1000).Select(i => MathF.Sin(i * 0.05f) * 0.5f).ToArray();
        var bytes = Wav.Encode(samples, 22050);
        var (back, rate, channels) = Wav.Decode(bytes)!.Value;
        Assert.Equal((22050, 1, 1000), (rate, channels, back.Length));
        // Allows an error of one step of a 16-bit sample, because the floats are rounded when
        // stored.
        for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], back[i], 1.0 / 32767);
        Assert.Null(Wav.Decode([1, 2, 3]));
        // The start of a real file, broken off after 30 bytes, must give null like foreign bytes
        // and not throw.
        Assert.Null(Wav.Decode(bytes[..30]));
    }

    [Fact]
    public void Check_reports_what_is_missing()
    {
        // A fresh directory holds nothing, so every file the check looks for is missing; the
        // finally block removes it even when an assertion fails.
        var empty = Directory.CreateTempSubdirectory("extras-check-");
        try
        {
            var problems = ExtrasBuilder.Check(empty.FullName);
            Assert.Contains("fonts/Quicksand-Bold.ttf is missing", problems);
            Assert.Contains("icons/coin.png is missing", problems);
            Assert.Contains("sounds/music is missing", problems);
            Assert.Contains("painter/Halloween is missing", problems);
            Assert.Contains("painter/Halloween/Layout/61.json is missing", problems);
        }
        finally { empty.Delete(true); }
    }
}
