/*
 * Replays the game's flood fill from each label of a painter layout and collects whatever breaks
 * the rules as text. Validate fills label by label into one shared ownership map, then makes two
 * passes over that map: one for areas too narrow to see, one for fillable pixels no label reached.
 * Problems accumulate instead of ending the check, so one run reports them together.
 */
namespace LevelMaker.Extras;

/// <summary>Checks that a painter layout fits its mask the way the game's flood fill will use it.</summary>
public static class PainterValidator
{
    public const int MinGroups = 4, MaxGroups = 12, MaxRegionsPerGroup = 40;

    /// <summary>Problems found; empty when every label seeds its own fill inside its area.</summary>
    public static List<string> Validate(byte[] maskRgba, int w, int h, PainterLayout layout)
    {
        var problems = new List<string>();
        // A size mismatch is only reported; the work below goes on with w and h, so maskRgba must
        // hold w * h * 4 bytes.
        if (layout.Width != w || layout.Height != h) problems.Add($"layout is {layout.Width}×{layout.Height}, mask {w}×{h}");
        if (layout.Groups.Count is < MinGroups or > MaxGroups) problems.Add($"{layout.Groups.Count} colour groups");
        // Zero means unowned, which is why labels count from 1.
        var owner = new int[w * h];
        // A pixel is marked as owned when it is queued, so a fill queues it once and w * h slots
        // are enough.
        var queue = new int[w * h];
        int label = 0;
        for (int g = 0; g < layout.Groups.Count; g++)
        {
            var group = layout.Groups[g];
            if (group.Regions.Count is < 1 or > MaxRegionsPerGroup) problems.Add($"group {g} has {group.Regions.Count} sub-regions");
            for (int r = 0; r < group.Regions.Count; r++)
            {
                // Counted before the checks, so a rejected label still uses up its number and
                // simply owns no pixels.
                label++;
                var l = group.Regions[r];
                if (l.X < 0 || l.X >= w || l.Y < 0 || l.Y >= h) { problems.Add($"group {g} region {r} label outside the mask"); continue; }
                if (l.Size <= 0) problems.Add($"group {g} region {r} label size {l.Size}");
                // Label Y counts up from the bottom while mask rows run from the top: with h =
                // 100, Y = 0 is row 99.
                int seed = (h - 1 - l.Y) * w + l.X;
                if (maskRgba[seed * 4 + 3] > 2) { problems.Add($"group {g} region {r} label sits on an outline"); continue; }
                if (owner[seed] != 0) { problems.Add($"group {g} region {r} shares its area with another label"); continue; }
                // The game's fill: 4-neighbours whose channels are all within the threshold of the seed's.
                int s0 = maskRgba[seed * 4], s1 = maskRgba[seed * 4 + 1], s2 = maskRgba[seed * 4 + 2], s3 = maskRgba[seed * 4 + 3];
                int head = 0, tail = 0;
                queue[tail++] = seed; owner[seed] = label;
                bool overlap = false;
                while (head < tail)
                {
                    int p = queue[head++], px = p % w;
                    for (int k = 0; k < 4; k++)
                    {
                        // The px tests keep a step sideways from wrapping into the next row; steps
                        // off the top or bottom fail the range test below.
                        int q = k switch { 0 => p + w, 1 => px + 1 < w ? p + 1 : -1, 2 => px > 0 ? p - 1 : -1, _ => p - w };
                        if (q < 0 || q >= w * h) continue;
                        int o = q * 4;
                        if (Math.Abs(maskRgba[o] - s0) > PainterTracer.FillThreshold || Math.Abs(maskRgba[o + 1] - s1) > PainterTracer.FillThreshold
                            || Math.Abs(maskRgba[o + 2] - s2) > PainterTracer.FillThreshold || Math.Abs(maskRgba[o + 3] - s3) > PainterTracer.FillThreshold) continue;
                        if (owner[q] == label) continue;
                        // Pixels keep their first owner, and the flag turns many collisions into
                        // one message.
                        if (owner[q] != 0) { overlap = true; continue; }
                        owner[q] = label; queue[tail++] = q;
                    }
                }
                if (overlap) problems.Add($"group {g} region {r} fills into another sub-region");
            }
        }
        // Every area wide enough to see at the painter's fit zoom: the largest circle of clear pixels inside it.
        var open = new float[w * h];
        // Outline pixels and the picture's border are the zero points that distances are measured
        // from.
        for (int p = 0; p < w * h; p++) open[p] = maskRgba[p * 4 + 3] > 0 || p % w == 0 || p / w == 0 || p % w == w - 1 || p / w == h - 1 ? 0 : float.MaxValue;
        PainterTracer.DistanceTransform(open, w, h);
        var widest = new float[label + 1];
        var filled = new bool[label + 1];
        for (int p = 0; p < w * h; p++)
            if (owner[p] > 0) { filled[owner[p]] = true; if (open[p] > widest[owner[p]]) widest[owner[p]] = open[p]; }
        int thin = 0;
        // The transform leaves squared distances, hence the root; labels that never filled are
        // skipped.
        for (int l = 1; l <= label; l++) if (filled[l] && MathF.Sqrt(widest[l]) < PainterTracer.MinOpenRadius(Math.Max(w, h))) thin++;
        if (thin > 0) problems.Add($"{thin} areas are under {PainterTracer.MinScreenAcross} screen pixels across at the painter's fit zoom");
        int unreached = 0;
        for (int p = 0; p < w * h; p++)
            if (owner[p] == 0 && maskRgba[p * 4 + 3] <= PainterTracer.FillThreshold) unreached++;
        if (unreached > 0) problems.Add($"{unreached} fillable pixels belong to no sub-region");
        return problems;
    }
}
