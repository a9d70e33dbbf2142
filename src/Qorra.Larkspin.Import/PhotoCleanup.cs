namespace Qorra.Larkspin.Import;

/// <summary>
/// The photo path's own steps between quantising and the common pipeline: which dark pixels are drawn lines,
/// and patches too thin for a number merged into a neighbour rather than left to become line.
/// </summary>
static class PhotoCleanup
{
    /// <summary>
    /// Drawn lines of a picture: near-black strokes clearly darker than the ground on both sides of them (a
    /// saturated blue or purple is colour, however dark it looks beside yellow). Judged on a lightly
    /// smoothed lightness, against the local mean too, so grain in a dark mid-tone is not taken for ink; the rim
    /// of a dark silhouette has lighter ground on one side only and stays colour.
    /// </summary>
    public static bool[] Ink(float[] lightness, int w, int h)
    {
        int n = w * h;
        var smooth = BoxMean(lightness, w, h, 1);
        var around = BoxMean(lightness, w, h, Math.Max(6, (int)(Math.Max(w, h) * 0.008f)));
        // Strokes up to about 16 px wide (on a 1024 picture) are lines, and so are the blobs where two cross.
        int reach = (int)MathF.Ceiling(Math.Max(8f, Math.Max(w, h) * 0.016f)) + 1;
        var key = new int[n];
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                int p = y * w + x;
                key[p] = smooth[p] < 30 && smooth[p] < around[p] - 12 && LighterOnBothSides(smooth, w, h, x, y, smooth[p] + 15, reach) ? 0 : -1;
            }
        });
        // Dark dots and blobs (a pupil, a button, a blue spot in a pattern) are colour: only strokes of some
        // length count, at least three times as long as they are wide.
        var strokes = Components.Label(key, w, h);
        var outside = new bool[n];
        for (int i = 0; i < n; i++) outside[i] = key[i] < 0;
        var width = strokes.Radii(DistanceField.Compute(outside, w, h));
        int minStroke = Math.Max(30, n / 20000);
        var ink = new bool[n];
        for (int i = 0; i < n; i++)
        {
            if (key[i] != 0) continue;
            int c = strokes.Id[i];
            float r = Math.Max(1, width[c]);
            ink[i] = strokes.Area[c] >= minStroke && strokes.Area[c] >= 12 * r * r;
        }
        return ink;
    }

    static readonly (int X, int Y)[] Across = [(1, 0), (0, 1), (1, 1), (1, -1)];

    /// <summary>True when, along one of four directions, both ways reach a pixel at least <paramref name="light"/> within <paramref name="reach"/>.</summary>
    static bool LighterOnBothSides(float[] l, int w, int h, int x, int y, float light, int reach)
    {
        foreach (var (dx, dy) in Across)
        {
            if (Reaches(l, w, h, x, y, dx, dy, light, reach) && Reaches(l, w, h, x, y, -dx, -dy, light, reach)) return true;
        }
        return false;
    }

    static bool Reaches(float[] l, int w, int h, int x, int y, int dx, int dy, float light, int reach)
    {
        for (int k = 1; k <= reach; k++)
        {
            int xx = x + dx * k, yy = y + dy * k;
            if (xx < 0 || yy < 0 || xx >= w || yy >= h) return false;
            if (l[yy * w + xx] >= light) return true;
        }
        return false;
    }

    /// <summary>Mean over the (2r + 1)² square round each pixel (clipped at the picture's edge), from a summed-area table.</summary>
    internal static float[] BoxMean(float[] v, int w, int h, int r)
    {
        var sum = new double[(w + 1) * (h + 1)];
        for (int y = 0; y < h; y++)
        {
            double row = 0;
            for (int x = 0; x < w; x++)
            {
                row += v[y * w + x];
                sum[(y + 1) * (w + 1) + x + 1] = sum[y * (w + 1) + x + 1] + row;
            }
        }
        var mean = new float[w * h];
        Parallel.For(0, h, y =>
        {
            int y0 = Math.Max(0, y - r), y1 = Math.Min(h, y + r + 1);
            for (int x = 0; x < w; x++)
            {
                int x0 = Math.Max(0, x - r), x1 = Math.Min(w, x + r + 1);
                double s = sum[y1 * (w + 1) + x1] - sum[y0 * (w + 1) + x1] - sum[y1 * (w + 1) + x0] + sum[y0 * (w + 1) + x0];
                mean[y * w + x] = (float)(s / ((x1 - x0) * (y1 - y0)));
            }
        });
        return mean;
    }

    /// <summary>
    /// Morphological opening of every patch at once: the parts of a patch narrower than 2 × <paramref name="radius"/>
    /// (a halo round a shape, a neck, a frayed edge) go to the nearest patch wide enough there, so outlines run
    /// smooth and no sliver is left to become line. Ink stays; pixels that only ink surrounds keep their label.
    /// </summary>
    public static void Open(int[] labels, int w, int h, float radius)
    {
        int n = w * h;
        var edge = Components.Edges(labels, w, h, frame: false);
        var d = DistanceField.Compute(edge, w, h);
        var core = new bool[n];
        for (int i = 0; i < n; i++) core[i] = labels[i] >= 0 && d[i] >= radius;
        var fromCore = DistanceField.Compute(core, w, h);
        // Pixels within the radius of a core pixel are the opened patch; the rest take a label from the nearest kept pixel.
        var kept = new bool[n];
        var queue = new int[n];
        int head = 0, tail = 0;
        for (int i = 0; i < n; i++) kept[i] = labels[i] < 0 || fromCore[i] <= radius + 0.5f;
        for (int i = 0; i < n; i++)
        {
            if (!kept[i] || labels[i] < 0) continue;
            int x = i % w;
            if ((x > 0 && !kept[i - 1]) || (x < w - 1 && !kept[i + 1]) || (i >= w && !kept[i - w]) || (i + w < n && !kept[i + w])) queue[tail++] = i;
        }
        while (head < tail)
        {
            int p = queue[head++], x = p % w, l = labels[p];
            void Spread(int q)
            {
                if (kept[q]) return;
                kept[q] = true;
                labels[q] = l;
                queue[tail++] = q;
            }
            if (x > 0) Spread(p - 1);
            if (x < w - 1) Spread(p + 1);
            if (p >= w) Spread(p - w);
            if (p + w < n) Spread(p + w);
        }
    }

    /// <summary>
    /// Patches (connected pixels of one label) that cannot hold a circle of <paramref name="minRadius"/> or are
    /// smaller than <paramref name="minArea"/> take the label of a bigger neighbour, the one they share the
    /// longest border with; merging only ever into a bigger patch, so a noisy cluster of small ones settles
    /// into the one that grows. Ink (label −1) stays; a patch with nothing but ink round it is left as it is.
    /// </summary>
    public static void MergeThinPatches(int[] labels, int w, int h, float minRadius, int minArea, CancellationToken ct)
    {
        int n = w * h;
        for (int pass = 0; pass < 12; pass++)
        {
            ct.ThrowIfCancellationRequested();
            var comps = Components.Label(labels, w, h);
            var radius = comps.Radii(DistanceField.Compute(Components.Edges(labels, w, h, frame: true), w, h));
            var thin = new bool[comps.Count];
            bool any = false;
            for (int c = 0; c < comps.Count; c++) if (radius[c] < minRadius || comps.Area[c] < minArea) thin[c] = any = true;
            if (!any) return;
            // Shared border lengths of each thin patch with each bigger neighbour.
            var border = new Dictionary<long, int>();
            for (int p = 0; p < n; p++)
            {
                int c = comps.Id[p];
                if (c < 0 || !thin[c]) continue;
                int x = p % w;
                void Look(int q)
                {
                    int cq = comps.Id[q];
                    if (cq < 0 || cq == c) return;
                    if (comps.Area[cq] < comps.Area[c] || (comps.Area[cq] == comps.Area[c] && cq < c)) return;
                    long key = (long)c * comps.Count + cq;
                    border[key] = border.GetValueOrDefault(key) + 1;
                }
                if (x > 0) Look(p - 1);
                if (x < w - 1) Look(p + 1);
                if (p >= w) Look(p - w);
                if (p + w < n) Look(p + w);
            }
            var into = new int[comps.Count];
            var best = new int[comps.Count];
            Array.Fill(into, -1);
            foreach (var (key, length) in border)
            {
                int c = (int)(key / comps.Count), cq = (int)(key % comps.Count);
                if (length > best[c] || (length == best[c] && cq < into[c])) { best[c] = length; into[c] = cq; }
            }
            // A patch merging into one that itself merges follows the chain to where it ends.
            var target = new int[comps.Count];
            var labelOf = new int[comps.Count];
            for (int p = 0; p < n; p++) if (comps.Id[p] >= 0) labelOf[comps.Id[p]] = labels[p];
            for (int c = 0; c < comps.Count; c++)
            {
                int t = c;
                while (into[t] >= 0) t = into[t];
                target[c] = labelOf[t];
            }
            bool changed = false;
            for (int p = 0; p < n; p++)
            {
                int c = comps.Id[p];
                if (c >= 0 && into[c] >= 0 && labels[p] != target[c]) { labels[p] = target[c]; changed = true; }
            }
            if (!changed) return;
        }
    }
}
