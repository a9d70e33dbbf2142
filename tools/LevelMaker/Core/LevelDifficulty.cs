namespace LevelMaker;

public enum Difficulty { Easy, Medium, Hard }

/// <summary>
/// How hard a picture is to colour, from its level: how many regions, and how many of its numbers are too
/// small to read when the picture first opens fitted into a 600 × 1000 window (the player has to zoom for those).
/// </summary>
public static class LevelDifficulty
{
    /// <summary>Screen pixels across the picture at the fit zoom of a 600-wide window (its 32 px padding on each side).</summary>
    public const float FitRoom = 600 - 2 * 32;
    /// <summary>A number drawn smaller than this on screen is too small to read.</summary>
    public const float ReadablePx = 10;
    public const int EasyRegions = 200, HardRegions = 400;
    public const double EasySmallShare = 0.35, HardSmallShare = 0.75;

    public static double SmallShare(LevelFile file)
    {
        float fit = Math.Min(1f, FitRoom / Math.Max(file.Width, file.Height));
        int numbered = 0, small = 0;
        foreach (var r in file.Regions)
        {
            if (r.ColorIndex < 0) continue;
            numbered++;
            if (r.NumberSize * fit < ReadablePx) small++;
        }
        return numbered == 0 ? 0 : (double)small / numbered;
    }

    public static Difficulty Of(LevelFile file) => Of(file.Regions.Count, SmallShare(file));

    public static Difficulty Of(int regions, double smallShare) =>
        regions > HardRegions || smallShare > HardSmallShare ? Difficulty.Hard
        : regions <= EasyRegions && smallShare <= EasySmallShare ? Difficulty.Easy
        : Difficulty.Medium;
}
