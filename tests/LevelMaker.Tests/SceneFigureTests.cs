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
        var e = Assert.Throws<UserError>(() => SceneComposer.Render(Room(detail), Emoji));
        Assert.Contains($"unknown detail '{detail}'", e.Message);
    }
}
