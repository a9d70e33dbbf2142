using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

/// <summary>The main screens and popups laid out in every shipped language, at the smallest window and a wide one.</summary>
public sealed class TextFitsInEveryLanguageTests : IDisposable
{
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (code, _) in Tr.Languages)
        {
            data.Add(code, 360, 600);
            data.Add(code, 1280, 800);
        }
        return data;
    }

    public void Dispose() => Tr.Use(Tr.English, Path.Combine(SceneRig.ContentRoot(), "lang"));

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_text_of_the_library_or_its_popups_runs_out_of_its_box(string language, int width, int height)
    {
        Tr.Use(language, Path.Combine(SceneRig.ContentRoot(), "lang"));
        using var rig = new SceneRig(width, height);
        rig.host.StepSeconds(0.5f);
        var problems = new List<string>();
        Check(rig, "library", problems);
        var data = new Dictionary<string, object[]?>
        {
            [GameIds.Popups.Permissions] = ["storage"],
            [GameIds.Popups.RewardGranted] = [LarkspinTuning.Rewards.GrantedTitle, LarkspinTuning.Rewards.GrantedMessage(2)],
        };
        foreach (var popup in new[] { GameIds.Popups.Settings, GameIds.Popups.Store, GameIds.Popups.Permissions, GameIds.Popups.ColouringGuide,
                     GameIds.Popups.OutOfHints, GameIds.Popups.RewardGranted })
        {
            rig.Popups.Show(popup, data.GetValueOrDefault(popup));
            rig.host.StepSeconds(1f);
            Check(rig, popup, problems);
            foreach (var p in rig.Popups.ActivePopups.ToList()) p.Hide(false);
            rig.host.StepSeconds(1f);
        }
        var level = rig.Game.Categories.SelectMany(c => c.levels).First();
        rig.Popups.Show(GameIds.Popups.LevelSelected, [level, true]);
        rig.host.StepSeconds(1f);
        Check(rig, "level popup", problems);
        foreach (var p in rig.Popups.ActivePopups.ToList()) p.Hide(false);
        rig.Play(level);
        rig.host.StepSeconds(1f);
        Check(rig, "picture", problems);
        Assert.True(problems.Count == 0, $"{language} at {width}x{height}:\n" + string.Join("\n", problems.Distinct()));
    }

    /// <summary>Every shown text: all its letters drawn (none cut) and none outside its box.</summary>
    private static void Check(SceneRig rig, string where, List<string> problems)
    {
        foreach (var text in SceneObject.FindObjectsOfType<UiText>())
        {
            // The region numbers copy their glyphs from one source text; that text is no box on screen.
            if (text is ColorNumbersText) continue;
            if (!text.SceneObject.ActiveInHierarchy || string.IsNullOrWhiteSpace(text.Text) || text.Canvas == null) continue;
            var quads = text.Layout.Quads;
            int letters = text.Text.EnumerateRunes().Count(r => !System.Text.Rune.IsWhiteSpace(r));
            var box = text.Rect.Rect;
            string name = $"{where}: {text.SceneObject.Name} \"{text.Text.ReplaceLineEndings(" ")}\"";
            if (quads.Count < letters)
            {
                problems.Add($"{name} is cut ({quads.Count} of {letters} letters drawn)");
                continue;
            }
            if (quads.Count == 0) continue;
            float left = quads.Min(q => q.Position.XMin), right = quads.Max(q => q.Position.XMax);
            float bottom = quads.Min(q => q.Position.YMin), top = quads.Max(q => q.Position.YMax);
            // Ink may reach a little past the line box (descenders, accents); a quarter of the size is the allowance.
            // Each glyph's bitmap has a pixel of anti-aliasing margin on either side; two pixels are allowed.
            float slack = text.FontSize * 0.25f, margin = 2f / MathF.Max(0.01f, text.PixelsPerUnit);
            if (left < box.XMin - margin || right > box.XMax + margin)
                problems.Add($"{name} is {MathF.Max(box.XMin - left, right - box.XMax):0} units wider than its box ({box.Width:0})");
            else if (bottom < box.YMin - slack || top > box.YMax + slack)
                problems.Add($"{name} is taller than its box ({top - bottom:0} > {box.Height:0})");
        }
    }
}
