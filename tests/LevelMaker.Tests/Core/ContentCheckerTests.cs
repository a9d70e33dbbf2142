/*
 * Builds real levels from fixture art, damages them on disk and expects ContentChecker to name the
 * damage. FixtureLevel runs the quantizer and pipeline and writes the result to a temporary
 * folder. The theory then edits one file there, runs CheckLevel and looks for a fragment of the
 * expected message, while the undamaged case must give no problems.
 */
namespace LevelMaker.Tests;

public class ContentCheckerTests
{
    static string FixtureLevel(string id, bool scene = false)
    {
        // The scene's regions differ in size and place, so a wrong UV lands on the wrong image.
        var (labels, colors) = FillQuantizer.FromRgba(scene ? FixtureArt.Scene() : FixtureArt.Checker(), 512, 512);
        // The folder is named after the id and the level is written under that same id; the tests
        // pass it once more to CheckLevel.
        var built = LevelPipeline.Build(labels, colors, 512, 512, PipelineOptions.For(512, 512));
        var dir = Path.Combine(TestPaths.TempDir(), id);
        built.Write(dir, id);
        return dir;
    }

    [Fact]
    public void A_sound_level_has_no_problems()
    {
        Assert.Empty(ContentChecker.CheckLevel(FixtureLevel("fine"), "fine", shipped: false));
    }

    /// <summary>
    /// Each row pairs a kind of damage, matched by name in the switch below, with text that some
    /// reported problem must contain.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "truncated", "ends early" },
        { "descriptor-newline", "descriptor.txt" },
        { "atlas-missing", "atlas_0.png missing" },
        { "flipped-uvs", "not under its UVs" },
        { "overlap", "share pixel" },
        { "label-outside", "outside the region" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_levels_are_reported(string damage, string expected)
    {
        var dir = FixtureLevel("hurt", scene: damage == "flipped-uvs");
        var bytesPath = Path.Combine(dir, "bytes.bytes");
        switch (damage)
        {
            case "truncated":
                var b = File.ReadAllBytes(bytesPath);
                File.WriteAllBytes(bytesPath, b[..(b.Length - 10)]);
                break;
            case "descriptor-newline":
                File.WriteAllText(Path.Combine(dir, "descriptor.txt"), "hurt\nlevels/hurt\n");
                break;
            case "atlas-missing":
                File.Delete(Path.Combine(dir, "atlas_0.png"));
                break;
            default:
                // The remaining kinds need a file that still parses, so the level is read, changed
                // in memory and written back whole.
                var f = LevelFile.Parse(File.ReadAllBytes(bytesPath));
                // The tuple assignment reads both values before it writes, so a range of 0.1 to
                // 0.3 becomes 0.7 to 0.9 and VMin stays the smaller.
                if (damage == "flipped-uvs")
                    foreach (var r in f.Regions) (r.VMin, r.VMax) = (1 - r.VMax, 1 - r.VMin);
                else if (damage == "overlap")
                {
                    // Region 1 takes a copy of region 0's shape and place.
                    var (a, c) = (f.Regions[0], f.Regions[1]);
                    (c.MinX, c.MinY, c.Width, c.Height, c.Lines) = (a.MinX, a.MinY, a.Width, a.Height, a.Lines);
                    (c.NumberX, c.NumberY) = (a.NumberX, a.NumberY);
                }
                else
                    f.Regions[3].NumberX = f.Regions[3].MaxX + 2;
                File.WriteAllBytes(bytesPath, f.ToBytes());
                break;
        }
        var problems = ContentChecker.CheckLevel(dir, "hurt", shipped: false);
        Assert.Contains(problems, p => p.Contains(expected));
    }
}
