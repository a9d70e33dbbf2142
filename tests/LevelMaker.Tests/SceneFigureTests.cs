/*
 * Renders small recipes through SceneComposer and draws icons from one shared EmojiSource, then
 * judges the results by counting pixels rather than against stored images. The detail tests
 * compare a ghost rendered with and without an added detail, or expect an unknown detail name to
 * be refused. The icon tests draw two pictures onto equal bitmaps through Draw and compare
 * coverage and design.
 */
using SkiaSharp;

namespace LevelMaker.Tests;

public class SceneFigureTests
{
    static readonly EmojiSource Emoji = EmojiSource.Load(Path.Combine(TestPaths.RepoRoot(), "tools", "LevelMaker"));

    static SceneRecipe Room(string detail) => new()
    {
        Id = "detail-fixture", Theme = "violet", Ground = "interior", Moon = "none",
        Subjects = [new SceneSubject { Art = "ghost", X = 0.5f, Y = 0.5f, Size = 0.6f, Detail = detail }],
    };

    /// <summary>
    /// Pixel i takes the four bytes from i * 4 in red, green, blue, alpha order, so pixel 5 is read
    /// from bytes 20 to 23.
    /// </summary>
    static SKColor At(byte[] rgba, int i) => new(rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]);

    [Fact]
    public void a_figure_detail_only_adds_black_lines_through_the_body_and_leaves_the_face_alone()
    {
        var plain = SceneComposer.Render(Room(""), Emoji);
        var folded = SceneComposer.Render(Room("folds"), Emoji);
        int pixels = plain.Length / 4, changed = 0;
        var touched = new Dictionary<SKColor, int>();
        for (int i = 0; i < pixels; i++)
        {
            var before = At(plain, i);
            var after = At(folded, i);
            if (before == after) continue;
            changed++;
            Assert.Equal(SKColors.Black, after);
            // Counts are keyed by the colour that was covered, so the checks after the loop can
            // tell which part of the figure the lines crossed.
            touched[before] = touched.GetValueOrDefault(before) + 1;
        }
        Assert.True(changed > 2000, $"only {changed} pixels of folds drawn");
        // Almost every line pixel lies on the white body or its grey rim; the dark eyes and the mouth keep theirs.
        var body = touched.Where(e => e.Key.Red > 140 && e.Key.Green > 140 && e.Key.Blue > 140).Sum(e => e.Value);
        Assert.True(body > changed * 0.97, $"{changed - body} of {changed} line pixels fell outside the body");
        foreach (var (colour, _) in touched) Assert.False(colour.Red < 90 && colour.Green < 60, $"a fold crossed the face colour {colour}");
    }

    [Theory]
    [InlineData("zigzag")]
    [InlineData("Folds")]
    public void a_recipe_naming_an_unknown_detail_is_refused_before_drawing(string detail)
    {
        // The "Folds" case differs from the accepted "folds" only in its capital, so detail names
        // must match case exactly.
        var e = Assert.Throws<UserError>(() => SceneComposer.Render(Room(detail), Emoji));
        Assert.Contains($"unknown detail '{detail}'", e.Message);
    }

    static SKBitmap Draw(SKPicture picture)
    {
        var bitmap = new SKBitmap(64, 64, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var c = new SKCanvas(bitmap);
        c.Clear(SKColors.Transparent);
        // Icons use a 32-unit box, so doubling the scale makes one fill the 64-pixel bitmap
        // exactly.
        c.Scale(2);
        c.DrawPicture(picture);
        return bitmap;
    }

    [Fact]
    public void a_noto_icon_fills_the_same_box_as_a_fluent_one_and_keeps_its_own_design()
    {
        Assert.True(Emoji.Has("noto:ghost"));
        Assert.False(Emoji.Has("noto:no-such-icon"));
        var noto = Emoji.Get("noto:ghost");
        Assert.Equal(new SKRect(0, 0, 32, 32), noto.CullRect);
        using var notoPixels = Draw(noto);
        using var fluentPixels = Draw(Emoji.Get("ghost"));
        // Drawn at the 128-unit size of its set, the icon would cover only its top-left corner.
        int opaque = notoPixels.Pixels.Count(p => p.Alpha > 0);
        // Counts drawn pixels in the bottom-right quarter, x and y from 32 to 63, which holds 1024
        // pixels.
        int farCorner = Enumerable.Range(32, 32).Sum(y => Enumerable.Range(32, 32).Count(x => notoPixels.GetPixel(x, y).Alpha > 0));
        Assert.True(opaque > 64 * 64 / 3, $"the noto ghost covers only {opaque} pixels");
        Assert.True(farCorner > 100, "the noto ghost stays in the top-left corner");
        // Compares the two icons position by position; more than 1024 of the 4096 pixels must
        // differ.
        int differ = Enumerable.Range(0, 64 * 64).Count(i => notoPixels.Pixels[i] != fluentPixels.Pixels[i]);
        Assert.True(differ > 64 * 64 / 4, "the noto ghost draws like the fluent one");
    }

    [Fact]
    public void a_missing_noto_icon_names_the_noto_package()
    {
        var e = Assert.Throws<UserError>(() => Emoji.Get("noto:no-such-icon"));
        Assert.Contains(NpmArt.NotoPackage, e.Message);
    }
}
