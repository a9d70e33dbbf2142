namespace LevelMaker;

/// <summary>What one shipped picture is made of, measured from its level: where its regions lie, how many
/// repeat one shape, how its colours spread, and defects of its line art.</summary>
public sealed record PictureFigures(
    int Regions, double FrameShare, double RepeatShare, double TopColourShare, int Stubs, int Dashes,
    double SmallNumberShare, Difficulty Difficulty);

/// <summary>
/// Bars on what a picture's regions are spent on: not a border, not a wall of identical tiles, not one colour;
/// line art without stubs or dashes. Pattern pictures, where repetition is the picture, may be exempt from
/// the repeat bar.
/// </summary>
public static class CompositionRules
{
    /// <summary>The outer band (a share of each side) where a frame lives, and the share of regions allowed wholly inside it.</summary>
    public const double BandShare = 0.08, MaxFrameShare = 0.12;
    /// <summary>Regions with this many look-alikes or more (themselves included) are a tile group.</summary>
    public const int RepeatGroup = 8;
    public const double MaxRepeatShare = 0.25, MaxTopColourShare = 0.30;
    /// <summary>Library spread of difficulty.</summary>
    public const double MinQuickShare = 1 / 5.0, MinDetailedShare = 1 / 6.0;
    public const int QuickRegions = 200, DetailedRegions = 400, MinPerComposition = 10;
    public static readonly string[] Compositions = ["portrait", "scene", "pattern", "stilllife"];

    public static PictureFigures Measure(LevelFile file, int[] owner)
    {
        int n = file.Regions.Count;
        return new PictureFigures(n, FrameShare(file), RepeatShare(file), TopColourShare(file),
            LineDefects.Stubs(owner, file.Width, file.Height).Count, LineDefects.Dashes(owner, file.Width, file.Height).Count,
            LevelDifficulty.SmallShare(file), LevelDifficulty.Of(file));
    }

    /// <summary>Region index per pixel (rows from the bottom, as the level stores them), −1 on lines.</summary>
    public static int[] Owners(LevelFile file)
    {
        int w = file.Width;
        var owner = new int[w * file.Height];
        Array.Fill(owner, -1);
        for (int ri = 0; ri < file.Regions.Count; ri++)
        {
            var r = file.Regions[ri];
            for (int k = 0; k < r.Lines.Length; k++)
                foreach (var (s, e) in r.Lines[k])
                    for (int c = s; c <= e; c++)
                        owner[r.PixelsByX ? c * w + r.MinX + k : (r.MinY + k) * w + c] = ri;
        }
        return owner;
    }

    /// <summary>The bars of one picture; <paramref name="repeatExempt"/> for a pattern picture that says so in its recipe.</summary>
    public static void Check(PictureFigures f, bool repeatExempt, Action<string> add)
    {
        if (f.FrameShare > MaxFrameShare) add($"{f.FrameShare:P0} of regions lie wholly in the outer {BandShare:P0} band (want at most {MaxFrameShare:P0})");
        if (!repeatExempt && f.RepeatShare > MaxRepeatShare) add($"{f.RepeatShare:P0} of regions are in groups of {RepeatGroup}+ of one size and shape (want at most {MaxRepeatShare:P0})");
        if (f.TopColourShare > MaxTopColourShare) add($"the most used colour is on {f.TopColourShare:P0} of regions (want at most {MaxTopColourShare:P0})");
        if (f.Stubs > 0) add($"{f.Stubs} line stubs (a line end that stops short of another line)");
        if (f.Dashes > 0) add($"{f.Dashes} dashed outlines (loose line pieces in a row)");
    }

    /// <summary>Share of regions whose every pixel lies in the outer band.</summary>
    public static double FrameShare(LevelFile file)
    {
        int w = file.Width, h = file.Height, bx = (int)(w * BandShare), by = (int)(h * BandShare);
        int inBand = 0;
        foreach (var r in file.Regions)
        {
            // Shortcut by bounds, then run by run: a frame's corner piece spans two sides.
            if (r.MinX >= bx && r.MaxX < w - bx && r.MinY >= by && r.MaxY < h - by) continue;
            bool all = true;
            for (int k = 0; k < r.Lines.Length && all; k++)
                foreach (var (s, e) in r.Lines[k])
                {
                    int line = (r.PixelsByX ? r.MinX : r.MinY) + k;
                    int lineBand = r.PixelsByX ? bx : by, lineSide = r.PixelsByX ? w : h;
                    int runBand = r.PixelsByX ? by : bx, runSide = r.PixelsByX ? h : w;
                    if (line < lineBand || line >= lineSide - lineBand) continue;
                    if (e < runBand || s >= runSide - runBand) continue;
                    all = false;
                    break;
                }
            if (all) inBand++;
        }
        return file.Regions.Count == 0 ? 0 : (double)inBand / file.Regions.Count;
    }

    /// <summary>Share of regions that have at least <see cref="RepeatGroup"/> − 1 look-alikes: bounds within 3 px, area within 8 %, same fill of their bounds.</summary>
    public static double RepeatShare(LevelFile file)
    {
        int n = file.Regions.Count;
        if (n == 0) return 0;
        var shape = file.Regions.Select(r => (W: r.Width, H: r.Height, A: r.PixelCount)).ToArray();
        int repeated = 0;
        for (int i = 0; i < n; i++)
        {
            int alike = 1;
            var a = shape[i];
            for (int j = 0; j < n && alike < RepeatGroup; j++)
            {
                if (i == j) continue;
                var b = shape[j];
                // Turned copies count too (a brick on its side is still a brick).
                bool same = Near(a.W, b.W) && Near(a.H, b.H) || Near(a.W, b.H) && Near(a.H, b.W);
                if (same && Math.Abs(a.A - b.A) <= 0.08 * Math.Max(a.A, b.A)) alike++;
            }
            if (alike >= RepeatGroup) repeated++;
        }
        return (double)repeated / n;

        static bool Near(int x, int y) => Math.Abs(x - y) <= Math.Max(3, 0.04 * Math.Max(x, y));
    }

    public static double TopColourShare(LevelFile file)
    {
        if (file.Regions.Count == 0) return 0;
        var use = new int[Math.Max(1, file.Colors.Count)];
        foreach (var r in file.Regions) if (r.ColorIndex >= 0 && r.ColorIndex < use.Length) use[r.ColorIndex]++;
        return (double)use.Max() / file.Regions.Count;
    }

    /// <summary>The library's spread: quick and detailed pictures, each composition kind.</summary>
    public static void CheckLibrary(IReadOnlyList<int> regionCounts, IReadOnlyDictionary<string, string> compositionById, Action<string> add)
    {
        int n = regionCounts.Count;
        if (n == 0) return;
        int quick = regionCounts.Count(c => c < QuickRegions), detailed = regionCounts.Count(c => c > DetailedRegions);
        if (quick < n * MinQuickShare) add($"{quick} of {n} pictures under {QuickRegions} regions (want at least a fifth)");
        if (detailed < n * MinDetailedShare) add($"{detailed} of {n} pictures over {DetailedRegions} regions (want at least a sixth)");
        foreach (var kind in Compositions)
        {
            int k = compositionById.Values.Count(v => v == kind);
            if (k < MinPerComposition) add($"{k} pictures of composition '{kind}' (want at least {MinPerComposition})");
        }
        int unnamed = compositionById.Values.Count(v => v == "");
        if (unnamed > 0) add($"{unnamed} pictures name no composition");
        foreach (var (id, kind) in compositionById)
            if (kind != "" && !Compositions.Contains(kind)) add($"{id}: composition '{kind}' is none of {string.Join(", ", Compositions)}");
    }

    /// <summary>Pictures exempt from the repeat bar are patterns and share a category with patterns only.</summary>
    public static void CheckExemptions(IEnumerable<(string Category, string Id, string Composition, bool Exempt)> pictures, Action<string> add)
    {
        var list = pictures.ToList();
        foreach (var p in list.Where(p => p.Exempt && p.Composition != "pattern"))
            add($"{p.Id}: exempt from the repeat bar but its composition is '{p.Composition}', not 'pattern'");
        foreach (var cat in list.Where(p => p.Exempt && p.Composition == "pattern").Select(p => p.Category).Distinct())
            foreach (var other in list.Where(p => p.Category == cat && p.Composition != "pattern"))
                add($"{other.Id}: a '{other.Composition}' picture in '{cat}', the category of the pattern pictures");
    }
}
