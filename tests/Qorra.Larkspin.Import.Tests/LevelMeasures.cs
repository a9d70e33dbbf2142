namespace Qorra.Larkspin.Import.Tests;

/// <summary>What a player sees of a level, measured from its stored regions alone.</summary>
public sealed class LevelMeasures
{
    /// <summary>Region index of every pixel (rows top first), −1 for outline.</summary>
    public readonly int[] Owner;
    public readonly int Width, Height;

    public LevelMeasures(LevelFile file)
    {
        Width = file.Width; Height = file.Height;
        Owner = new int[Width * Height];
        Array.Fill(Owner, -1);
        for (int ri = 0; ri < file.Regions.Count; ri++)
        {
            var r = file.Regions[ri];
            for (int k = 0; k < r.Lines.Length; k++)
                foreach (var (s, e) in r.Lines[k])
                    for (int c = s; c <= e; c++)
                    {
                        int x = r.PixelsByX ? r.MinX + k : c, y = r.PixelsByX ? c : r.MinY + k;
                        int p = (Height - 1 - y) * Width + x;
                        if (Owner[p] >= 0) throw new InvalidOperationException($"regions {Owner[p]} and {ri} share pixel ({x}, {y})");
                        Owner[p] = ri;
                    }
        }
    }

    /// <summary>
    /// Share of the picture's non-outline pixels that sit in a region. A pixel in no region counts as outline only
    /// when a region lies within <paramref name="outlineReach"/>: the band an outline draws between regions.
    /// </summary>
    public double Coverage(float outlineReach)
    {
        var inRegion = Owner.Select(o => o >= 0).ToArray();
        var d = DistanceField.Compute(inRegion, Width, Height);
        long covered = 0, lost = 0;
        for (int i = 0; i < Owner.Length; i++)
        {
            if (Owner[i] >= 0) covered++;
            else if (d[i] > outlineReach) lost++;
        }
        return covered / (double)(covered + lost);
    }

    /// <summary>For each region, the radius of the largest circle round its number that stays inside it.</summary>
    public float[] NumberRadii(LevelFile file)
    {
        var outside = Owner.Select(o => o < 0).ToArray();
        var radii = new float[file.Regions.Count];
        for (int ri = 0; ri < radii.Length; ri++)
        {
            var r = file.Regions[ri];
            int p = (Height - 1 - r.NumberY) * Width + r.NumberX;
            if (Owner[p] != ri) { radii[ri] = 0; continue; }
            // Distance to the nearest pixel not of this region (other regions included), brute force in a window.
            int reach = 64;
            float best = reach;
            int cx = r.NumberX, cy = Height - 1 - r.NumberY;
            for (int y = Math.Max(-1, cy - reach); y <= Math.Min(Height, cy + reach); y++)
                for (int x = Math.Max(-1, cx - reach); x <= Math.Min(Width, cx + reach); x++)
                {
                    bool foreign = x < 0 || y < 0 || x >= Width || y >= Height || Owner[y * Width + x] != ri;
                    if (!foreign) continue;
                    float dd = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                    if (dd < best) best = dd;
                }
            radii[ri] = best;
        }
        return radii;
    }

    public static float SmallestPairDistance(IReadOnlyList<Rgb> colors)
    {
        float min = float.MaxValue;
        for (int i = 0; i < colors.Count; i++)
            for (int j = i + 1; j < colors.Count; j++)
                min = Math.Min(min, Lab.DeltaE2000(Lab.FromRgb(colors[i]), Lab.FromRgb(colors[j])));
        return min;
    }
}
