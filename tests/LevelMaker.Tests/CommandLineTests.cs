/*
 * Runs the level maker's command line inside the test process on files made in a temporary folder,
 * then checks the exit code, the error text and what was left on disk. Png and TruncatedPng make
 * the inputs, and Run calls Cli.Execute while Console.Error is redirected to a string.
 * Console.Error belongs to the whole process, so anything else that writes to it meanwhile ends up
 * in the captured text.
 */
using SkiaSharp;

namespace LevelMaker.Tests;

public class CommandLineTests
{
    static string Png(int w, int h, SKColor fill, string dir, string name = "in.png")
    {
        using var bmp = new SKBitmap(w, h);
        bmp.Erase(fill);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    /// <summary>A busy picture whose PNG is cut off half way through its pixel data.</summary>
    static string TruncatedPng(string dir)
    {
        using var bmp = new SKBitmap(300, 300);
        // The noise compresses badly, so pixel data makes up nearly all of the file and a cut at
        // half its length falls inside it. The fixed seed repeats the same picture on each run.
        var rng = new Random(3);
        for (int y = 0; y < 300; y++)
            for (int x = 0; x < 300; x++)
                bmp.SetPixel(x, y, (x / 30 + y / 30) % 2 == 0 ? new SKColor((byte)rng.Next(256), 40, 90) : new SKColor(230, 200, (byte)rng.Next(256)));
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        var bytes = data.ToArray();
        var path = Path.Combine(dir, "cut.png");
        // The first half keeps the PNG header, so the file still looks like a picture and fails
        // only when its pixels are read.
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        return path;
    }

    static (int Code, string Error) Run(params string[] args)
    {
        var saved = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        // The tuple is evaluated from left to right, so the text is collected after Execute has
        // returned. The finally puts the old writer back even if Execute throws.
        try { return (Cli.Execute(args, TestPaths.RepoRoot()), err.ToString()); }
        finally { Console.SetError(saved); }
    }

    public static TheoryData<string, string> BadImages => new()
    {
        { "text", "only PNG and JPEG" },
        { "huge", "at most 8192" },
        { "white", "single colour" },
        { "black", "single colour" },
        { "truncated", "cut short" },
    };

    [Theory]
    [MemberData(nameof(BadImages))]
    public void Import_of_bad_input_exits_2_with_a_clear_message(string kind, string message)
    {
        var dir = TestPaths.TempDir();
        // The huge picture is one pixel over the limit and also plain white, so the size has to be
        // reported before the single colour. Black has no arm of its own: an unknown kind would
        // quietly become the black picture.
        string path = kind switch
        {
            "text" => Path.Combine(dir, "notes.png"),
            "huge" => Png(8193, 2, SKColors.White, dir),
            "white" => Png(300, 300, SKColors.White, dir),
            "truncated" => TruncatedPng(dir),
            _ => Png(300, 300, SKColors.Black, dir),
        };
        // The file is named .png but holds text, so the message has to come from looking at the
        // content, not the extension.
        if (kind == "text") File.WriteAllText(path, "this is not a picture");
        var (code, error) = Run("import", path, "--out", Path.Combine(dir, "out"));
        Assert.Equal(2, code);
        Assert.Contains(message, error);
        Assert.False(File.Exists(Path.Combine(dir, "out", "bytes.bytes")));
    }

    [Fact]
    public void Build_with_a_recipe_naming_missing_art_exits_2_and_writes_nothing()
    {
        var dir = TestPaths.TempDir();
        var recipes = Path.Combine(dir, "recipes");
        Directory.CreateDirectory(recipes);
        File.WriteAllText(Path.Combine(recipes, "categories.json"), """{"categories":[{"displayName":"Test","levels":["lost"]}]}""");
        // The category list and the recipe are both well formed and agree on the id, which leaves
        // the art name as the one thing to complain about.
        File.WriteAllText(Path.Combine(recipes, "lost.json"), """{"id":"lost","subjects":[{"art":"no-such-emoji"}]}""");
        var content = Path.Combine(dir, "content");
        var (code, error) = Run("build", "--recipes", recipes, "--content", content);
        Assert.Equal(2, code);
        Assert.Contains("missing art 'no-such-emoji'", error);
        // Not even the levels folder may exist, so the missing art must be found before any output
        // is written.
        Assert.False(Directory.Exists(Path.Combine(content, "levels")));
    }

    [Fact]
    public void Import_of_a_photo_gives_a_valid_level()
    {
        var dir = TestPaths.TempDir();
        // A photo-like picture: smooth gradients, soft anti-aliased shapes and noise, saved as JPEG.
        using var bmp = new SKBitmap(600, 400);
        // The canvas gets its own block so that drawing is finished and the canvas disposed before
        // the bitmap is encoded.
        using (var c = new SKCanvas(bmp))
        {
            using var sky = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 400), [new SKColor(30, 40, 120), new SKColor(240, 140, 60)], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, 600, 400, new SKPaint { Shader = sky });
            c.DrawCircle(420, 120, 70, new SKPaint { Color = new SKColor(250, 240, 200), IsAntialias = true });
            c.DrawOval(200, 380, 320, 90, new SKPaint { Color = new SKColor(30, 90, 40), IsAntialias = true });
            // A fixed seed keeps the noise, and with it the resulting level, the same from run to
            // run.
            var rng = new Random(5);
            for (int i = 0; i < 3000; i++)
                c.DrawPoint(rng.Next(600), rng.Next(400), new SKColor((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), 40));
        }
        var path = Path.Combine(dir, "photo.jpg");
        using (var data = bmp.Encode(SKEncodedImageFormat.Jpeg, 85)) File.WriteAllBytes(path, data.ToArray());

        var outDir = Path.Combine(dir, "photo-level");
        var (code, error) = Run("import", path, "--out", outDir, "--colors", "8", "--size", "512");
        // Passes the captured error text as the message, so a failed import explains itself in the
        // test result.
        Assert.True(code == 0, error);
        var level = LevelInvariants.Assert(outDir, "photo-level");
        Assert.Equal(512, level.Width);
        // The longer side is scaled to 512 and the other follows: 400 * 512 / 600 = 341.3, which
        // becomes 341.
        Assert.Equal(341, level.Height);
        // The --colors value is an upper limit, so fewer than 8 colours are accepted, but a single
        // one is not.
        Assert.InRange(level.Palette.Count, 2, 8);
        Assert.True(level.Regions.Count >= 3);
    }
}
