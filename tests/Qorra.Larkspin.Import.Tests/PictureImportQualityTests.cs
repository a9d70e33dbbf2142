using SkiaSharp;

namespace Qorra.Larkspin.Import.Tests;

public class PictureImportQualityTests
{
    static readonly Dictionary<string, Lazy<byte[]>> Files = new()
    {
        ["flat art"] = new(() => ImportFixtures.FlatArt()),
        ["noisy gradient"] = new(() => ImportFixtures.NoisyGradient()),
        ["photo"] = new(() => ImportFixtures.PhotoLike()),
        ["big photo"] = new(() => ImportFixtures.PhotoLike(2048, 2048, seed: 9)),
        ["portrait photo"] = new(() => ImportFixtures.PhotoLike(900, 1600, seed: 4)),
        ["small noisy gradient"] = new(() => ImportFixtures.NoisyGradient(300, 200)),
        ["confetti"] = new(() => ImportFixtures.Confetti()),
        // Four times the picture size: shrunk by the resampler, not the decoder.
        ["big flat art"] = new(() => ImportFixtures.FlatArt(4096)),
    };

    public static TheoryData<string> Pictures => new(Files.Keys);

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Imported_picture_meets_the_bars_for_area_numbers_and_palette(string picture)
    {
        var built = PictureImport.Import(Files[picture].Value, picture);
        var file = built.File;
        int side = Math.Max(file.Width, file.Height);
        Assert.Equal(1024, side);
        var measures = new LevelMeasures(file);

        // Nearly all of the picture is colourable: only the outline band between regions (two outline
        // half-widths, and drawn lines of a few pixels) may lie outside every region.
        double coverage = measures.Coverage(outlineReach: 4f * side / 1024);
        Assert.True(coverage >= 0.99, $"{picture}: {coverage:P2} of the non-outline pixels are in a region");

        // Every number sits in a circle of 8 px (on a 1024 picture) inside its own region, at a label size the game draws.
        var radii = measures.NumberRadii(file);
        float need = 8f * side / 1024;
        for (int r = 0; r < radii.Length; r++)
        {
            Assert.True(radii[r] >= need, $"{picture}: region {r}'s number has {radii[r]:F1} px of room (want {need})");
            Assert.True(file.Regions[r].NumberSize >= 10, $"{picture}: region {r}'s number size {file.Regions[r].NumberSize}");
        }

        // Colours tell apart: ΔE2000 at least 10 between any two, clear of the palette strip, 2 to 16 of them, each used.
        Assert.InRange(file.Colors.Count, 2, 16);
        Assert.True(LevelMeasures.SmallestPairDistance(file.Colors) >= PaletteRules.MinPairDistance, $"{picture}: palette colours too close");
        Assert.All(file.Colors, c => Assert.True(Lab.DeltaE2000(c, PaletteRules.Strip) >= PaletteRules.MinStripDistance, $"{c} on the strip"));
        for (int c = 0; c < file.Colors.Count; c++) Assert.Contains(file.Regions, r => r.ColorIndex == c);

        // What is stored reads back, through a reader of its own, as a level whose atlases hold every region's image.
        var dir = Path.Combine(TestPaths.TempDir(), "import");
        built.Write(dir, "import");
        var level = LevelInvariants.Assert(dir, "import");
        Assert.Equal(file.Regions.Count, level.Regions.Count);
        Assert.Equal(file.RegionFingerprint(), LevelFile.Parse(File.ReadAllBytes(Path.Combine(dir, "bytes.bytes"))).RegionFingerprint());
    }

    [Fact]
    public void Flat_art_keeps_its_shapes_in_their_own_colours()
    {
        var file = PictureImport.Import(Files["flat art"].Value, "flat.png").File;
        var measures = new LevelMeasures(file);
        // Points inside the drawn shapes (x, y from the top) and the colour each was painted.
        (int X, int Y, SKColor Colour)[] shapes =
        [
            (800, 200, new SKColor(250, 235, 170)),  // moon
            (450, 700, new SKColor(245, 130, 30)),   // pumpkin
            (830, 560, new SKColor(130, 130, 150)),  // house
            (830, 450, new SKColor(150, 40, 50)),    // roof
            (100, 950, new SKColor(60, 140, 70)),    // hill
            (500, 300, new SKColor(70, 40, 110)),    // sky
        ];
        var regions = new HashSet<int>();
        foreach (var (x, y, colour) in shapes)
        {
            int r = measures.Owner[y * file.Width + x];
            Assert.True(r >= 0, $"({x}, {y}) is in no region");
            regions.Add(r);
            var got = file.Colors[file.Regions[r].ColorIndex];
            float d = Lab.DeltaE2000(got, new Rgb(colour.Red, colour.Green, colour.Blue));
            Assert.True(d < 6, $"({x}, {y}) is {got}, {d:F1} from the {colour} it was drawn");
        }
        Assert.Equal(shapes.Length, regions.Count);
    }

    [Fact]
    public void A_big_picture_gives_the_level_the_same_art_gives_at_the_picture_size()
    {
        // The same art at 4 × the size and at the picture size: shrinking keeps shapes, lines and colours.
        var big = PictureImport.Import(Files["big flat art"].Value, "big.png").File;
        var small = PictureImport.Import(Files["flat art"].Value, "small.png").File;
        Assert.Equal(small.Colors.Count, big.Colors.Count);
        Assert.Equal(small.Regions.Count, big.Regions.Count);
        var a = new LevelMeasures(big).Owner;
        var b = new LevelMeasures(small).Owner;
        int agree = 0;
        for (int i = 0; i < a.Length; i++) if ((a[i] < 0) == (b[i] < 0)) agree++;
        Assert.True(agree > 0.98 * a.Length, $"{agree / (double)a.Length:P1} of the pixels agree on line or region");
    }

    [Fact]
    public void The_same_file_gives_the_same_level()
    {
        var a = PictureImport.Import(Files["photo"].Value, "a.jpg");
        var b = PictureImport.Import(Files["photo"].Value, "b.jpg");
        Assert.Equal(a.File.ToBytes(), b.File.ToBytes());
        Assert.Equal(a.AtlasPngs, b.AtlasPngs);
    }

    [Theory]
    [InlineData(1, 512, 256, "red", "blue", "left", "right")]        // as stored
    [InlineData(6, 256, 512, "red", "blue", "top", "bottom")]        // turned a quarter clockwise (a phone held upright)
    [InlineData(8, 256, 512, "blue", "red", "top", "bottom")]        // a quarter anticlockwise
    [InlineData(3, 512, 256, "blue", "red", "left", "right")]        // upside down
    public void A_photo_stored_sideways_comes_out_upright(ushort orientation, int levelW, int levelH, string first, string second, string firstSide, string secondSide)
    {
        SKColor red = new(220, 40, 40), blue = new(40, 60, 220);
        var file = PictureImport.Import(HostileFiles.SidewaysJpeg(orientation, red, blue), "phone.jpg", new ImportOptions { PictureSize = 512 }).File;
        Assert.Equal((levelW, levelH), (file.Width, file.Height));
        var measures = new LevelMeasures(file);
        SKColor ColourAt(string side)
        {
            // Points a quarter of the way in from each side, x from the left and y from the top.
            var (x, y) = side switch
            {
                "left" => (file.Width / 4, file.Height / 2),
                "right" => (file.Width * 3 / 4, file.Height / 2),
                "top" => (file.Width / 2, file.Height / 4),
                _ => (file.Width / 2, file.Height * 3 / 4),
            };
            var c = file.Colors[file.Regions[measures.Owner[y * file.Width + x]].ColorIndex];
            return new SKColor(c.R, c.G, c.B);
        }
        string Name(SKColor c) => c.Red > c.Blue ? "red" : "blue";
        Assert.Equal(first, Name(ColourAt(firstSide)));
        Assert.Equal(second, Name(ColourAt(secondSide)));
    }

    [Theory]
    [InlineData("transparent png")]
    [InlineData("grey jpeg")]
    [InlineData("16-bit png")]
    public void Other_kinds_of_png_and_jpeg_import_too(string kind)
    {
        // Two discs on a ground; the ground is transparent in the transparent PNG (it becomes white).
        using var bmp = new SKBitmap(new SKImageInfo(600, 400, kind == "16-bit png" ? SKColorType.RgbaF16 : SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(kind == "transparent png" ? SKColors.Transparent : new SKColor(40, 90, 160));
            c.DrawCircle(180, 200, 120, new SKPaint { Color = new SKColor(240, 150, 40), IsAntialias = true });
            c.DrawCircle(440, 200, 110, new SKPaint { Color = new SKColor(90, 40, 60), IsAntialias = true });
        }
        byte[] bytes;
        if (kind == "grey jpeg")
        {
            using var grey = new SKBitmap(new SKImageInfo(600, 400, SKColorType.Gray8, SKAlphaType.Opaque));
            using (var c = new SKCanvas(grey)) c.DrawBitmap(bmp, 0, 0, new SKSamplingOptions(), null);
            bytes = ImportFixtures.Encode(grey, SKEncodedImageFormat.Jpeg, 90);
        }
        else bytes = ImportFixtures.Encode(bmp, SKEncodedImageFormat.Png);
        var file = PictureImport.Import(bytes, kind).File;
        Assert.Equal((1024, 683), (file.Width, file.Height));
        Assert.InRange(file.Regions.Count, 3, 6);
        Assert.InRange(file.Colors.Count, 2, 3);
        var owner = new LevelMeasures(file).Owner;
        // The discs and the ground are three regions in three colours.
        int Region(int x, int y) => owner[(int)(y * 683 / 400f) * file.Width + (int)(x * 1024 / 600f)];
        Assert.Equal(3, new[] { Region(180, 200), Region(440, 200), Region(20, 20) }.Select(r => file.Regions[r].ColorIndex).Distinct().Count());
        if (kind == "transparent png") Assert.Contains(file.Colors, c => c.R > 240 && c.G > 240 && c.B > 240);
    }

    [Theory]
    [InlineData(2000, 1000, 512, 512, 256)]
    [InlineData(300, 600, 1024, 512, 1024)]
    [InlineData(3000, 90, 1024, 1024, 64)]   // a sliver of a picture still gets room for its numbers
    public void The_level_takes_the_picture_size_on_its_longer_side(int w, int h, int size, int levelW, int levelH)
    {
        var file = PictureImport.Import(ImportFixtures.PhotoLike(w, h), "p.jpg", new ImportOptions { PictureSize = size, Colors = 8 }).File;
        Assert.Equal((levelW, levelH), (file.Width, file.Height));
        Assert.InRange(file.Colors.Count, 2, 8);
    }
}
