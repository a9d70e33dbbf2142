using System.Runtime.InteropServices;

namespace LevelMaker.Extras;

/// <summary>What the tracer makes of one artwork: mask, finished colours, thumbnail and layout.</summary>
public sealed record PainterTraceResult(int Width, int Height, byte[] Mask, byte[] Color, byte[] Small, int SmallSize, PainterLayout Layout);

/// <summary>
/// Turns a flat-coloured artwork into a colour-by-number picture: the colours are reduced to a few groups, tiny
/// specks are merged away, outlines of even weight are drawn between colour areas (anti-aliased, from a distance
/// transform), and every area the game's flood fill can reach gets a label at its most open point.
/// Pixel buffers are RGBA, top row first; layout positions are y-up, as the game reads them.
/// </summary>
public static class PainterTracer
{
    public const byte InkR = 30, InkG = 22, InkB = 46;

    // The game's flood fill takes a neighbour when every channel is within this of the seed (a clear pixel).
    public const int FillThreshold = 128;

    const int Ink = -2;
    const int MaxColors = 12;
    const int MinColorPixels = 250;
    const int MinDarkPixels = 30;
    const double MergeDistance = 34;
    const double FineDistance = 10;
    const int MinSegmentArea = 240;
    const double DarkLuma = 52;
    const int DarkInkMaxArea = 5000;
    const int MaxComponentsPerColor = 34;
    const float LineHalfWidth = 1.15f;
    const int MinFillArea = 90;
    const int MaxRegionsPerGroup = 40;
    /// <summary>
    /// The painter fits its mask into a 600-wide window at about 576 screen pixels across; an area must stay
    /// this many screen pixels across there (after its outline) to be seen and tapped without zooming.
    /// </summary>
    public const float FitScreenPixels = 576, MinScreenAcross = 8;
    /// <summary>The same in pixels of a mask of the given side, as the radius of the largest circle inside a fillable area.</summary>
    public static float MinOpenRadius(int side) => MinScreenAcross * side / FitScreenPixels / 2;

    public static PainterTraceResult Trace(byte[] rgba, int w, int h)
    {
        int n = w * h;
        if (rgba.Length != n * 4) throw new ArgumentException("pixel buffer does not match the size");

        var (palette, labels) = Quantize(rgba, w, h);
        var dark = palette.Select(c => Luma(c) < DarkLuma).ToArray();

        var comp = new int[n];
        var stack = new int[n];
        CleanSegments(labels, comp, stack, w, h, palette.Count, dark);
        Components(labels, comp, stack, w, h, out _);

        // Outline seeds: ink, the picture border and both sides of every boundary between areas.
        var dist = new float[n];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                bool seed = labels[i] == Ink || x == 0 || y == 0 || x == w - 1 || y == h - 1
                    || comp[i] != comp[i - 1] || comp[i] != comp[i + 1] || comp[i] != comp[i - w] || comp[i] != comp[i + w];
                dist[i] = seed ? 0 : float.MaxValue;
            }
        DistanceTransform(dist, w, h);
        var alpha = new byte[n];
        for (int i = 0; i < n; i++)
        {
            float a = LineHalfWidth + 1f - MathF.Sqrt(dist[i]);
            alpha[i] = a <= 0 ? (byte)0 : a >= 1 ? (byte)255 : (byte)MathF.Round(a * 255f);
        }

        // Areas exactly as the game's fill sees them (outline colour channels are all below the threshold).
        var fill = new int[n];
        var areas = new List<int>();
        var firsts = new List<int>();
        Array.Fill(fill, -1);
        for (int i = 0; i < n; i++)
        {
            if (fill[i] >= 0 || alpha[i] > FillThreshold) continue;
            int id = areas.Count, top = 0, area = 0;
            stack[top++] = i; fill[i] = id;
            while (top > 0)
            {
                int p = stack[--top]; area++;
                int px = p % w;
                if (p >= w) Push(p - w);
                if (px + 1 < w) Push(p + 1);
                if (px > 0) Push(p - 1);
                if (p + w < n) Push(p + w);
            }
            areas.Add(area); firsts.Add(i);

            void Push(int q)
            {
                if (fill[q] < 0 && alpha[q] <= FillThreshold) { fill[q] = id; stack[top++] = q; }
            }
        }

        // Openness: distance to the nearest pixel that is not fully clear. Labels go where it is largest.
        for (int i = 0; i < n; i++)
        {
            int x = i % w, y = i / w;
            dist[i] = alpha[i] > 0 || x == 0 || y == 0 || x == w - 1 || y == h - 1 ? 0 : float.MaxValue;
        }
        DistanceTransform(dist, w, h);
        int fills = areas.Count;
        var best = new int[fills];
        Array.Fill(best, -1);
        for (int i = 0; i < n; i++)
        {
            int f = fill[i];
            if (f < 0 || alpha[i] != 0) continue;
            if (best[f] < 0 || dist[i] > dist[best[f]]) best[f] = i;
        }

        var keep = new bool[fills];
        var byColor = new Dictionary<int, List<int>>();
        for (int f = 0; f < fills; f++)
        {
            int label = labels[firsts[f]];
            // What is still too thin to see at the fit zoom after the merging (a sliver between two outlines) becomes ink.
            if (label == Ink || areas[f] < MinFillArea || best[f] < 0 || dist[best[f]] < MinOpenRadius(Math.Max(w, h)) * MinOpenRadius(Math.Max(w, h))) continue;
            keep[f] = true;
            if (!byColor.TryGetValue(palette[label], out var list)) byColor[palette[label]] = list = [];
            list.Add(f);
        }
        foreach (var list in byColor.Values)
        {
            list.Sort((a, b) => areas[b] != areas[a] ? areas[b].CompareTo(areas[a]) : a.CompareTo(b));
            for (int k = MaxRegionsPerGroup; k < list.Count; k++) keep[list[k]] = false;
            if (list.Count > MaxRegionsPerGroup) list.RemoveRange(MaxRegionsPerGroup, list.Count - MaxRegionsPerGroup);
        }
        // Areas too small to label become ink, so no unlabelled white speck stays on a finished picture.
        for (int i = 0; i < n; i++)
        {
            int f = fill[i];
            if (f >= 0 && !keep[f]) { alpha[i] = 255; labels[i] = Ink; }
        }

        var groups = byColor
            .Select(kv => (Color: kv.Key, Regions: kv.Value, Area: kv.Value.Sum(f => areas[f])))
            .OrderByDescending(g => g.Area).ThenBy(g => g.Color)
            .Select(g =>
            {
                var c = g.Color;
                var regions = g.Regions.Select(f =>
                {
                    int i = best[f];
                    int size = Math.Clamp((int)(MathF.Sqrt(dist[i]) * 1.2f), 8, 80);
                    return new PainterLabel(i % w, h - 1 - i / w, size);
                }).ToList();
                return new PainterGroup((byte)(c >> 16), (byte)(c >> 8), (byte)c, 255, regions);
            })
            .ToList();

        var mask = new byte[n * 4];
        var color = new byte[n * 4];
        for (int i = 0; i < n; i++)
        {
            int a = alpha[i];
            int o = i * 4;
            if (a > 0) { mask[o] = InkR; mask[o + 1] = InkG; mask[o + 2] = InkB; mask[o + 3] = (byte)a; }
            int c = labels[i] == Ink ? (InkR << 16 | InkG << 8 | InkB) : palette[labels[i]];
            color[o] = Mix(c >> 16 & 255, InkR, a);
            color[o + 1] = Mix(c >> 8 & 255, InkG, a);
            color[o + 2] = Mix(c & 255, InkB, a);
            color[o + 3] = 255;
        }

        int sw = w / 2, sh = h / 2;
        var small = new byte[sw * sh * 4];
        for (int y = 0; y < sh; y++)
            for (int x = 0; x < sw; x++)
            {
                int sum0 = 0, sum1 = 0, sum2 = 0;
                for (int dy = 0; dy < 2; dy++)
                    for (int dx = 0; dx < 2; dx++)
                    {
                        int a = alpha[(2 * y + dy) * w + 2 * x + dx];
                        sum0 += Mix(255, InkR, a); sum1 += Mix(255, InkG, a); sum2 += Mix(255, InkB, a);
                    }
                int o = (y * sw + x) * 4;
                small[o] = (byte)((sum0 + 2) / 4); small[o + 1] = (byte)((sum1 + 2) / 4); small[o + 2] = (byte)((sum2 + 2) / 4); small[o + 3] = 255;
            }

        return new PainterTraceResult(w, h, mask, color, small, sw, new PainterLayout(w, h, groups));
    }

    static byte Mix(int under, int over, int alpha) => (byte)((under * (255 - alpha) + over * alpha + 127) / 255);

    static double Luma(int c) => 0.299 * (c >> 16 & 255) + 0.587 * (c >> 8 & 255) + 0.114 * (c & 255);

    static double Distance(int a, int b)
    {
        int dr = (a >> 16 & 255) - (b >> 16 & 255), dg = (a >> 8 & 255) - (b >> 8 & 255), db = (a & 255) - (b & 255);
        return Math.Sqrt((2.0 * dr * dr + 4.0 * dg * dg + 3.0 * db * db) / 3.0);
    }

    /// <summary>
    /// Palette from the colours that cover real areas, merged down to a few distinct ones; pixels of other colours
    /// (anti-aliased edges, tiny specks) take the label of the nearest labelled pixel.
    /// </summary>
    static (List<int> Palette, int[] Labels) Quantize(byte[] rgba, int w, int h)
    {
        int n = w * h;
        var keys = new int[n];
        var hist = new Dictionary<int, int>();
        for (int i = 0; i < n; i++)
        {
            int key = rgba[i * 4] << 16 | rgba[i * 4 + 1] << 8 | rgba[i * 4 + 2];
            keys[i] = key;
            CollectionsMarshal.GetValueRefOrAddDefault(hist, key, out _)++;
        }
        // Small dark details (eyes, mouths) count even when tiny: they become outline ink instead of vanishing.
        var entries = hist.Where(kv => kv.Value >= MinColorPixels || kv.Value >= MinDarkPixels && Luma(kv.Key) < DarkLuma)
            .OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key)
            .Select(kv => (Rep: kv.Key, Count: kv.Value, Members: new List<int> { kv.Key }))
            .ToList();
        if (entries.Count == 0)
            entries.Add((keys[0], 1, new List<int> { keys[0] }));
        // Near-identical shades are one area; the areas keep their own outlines even when their colours are
        // later reduced to the same group.
        MergeEntries(entries, int.MaxValue, FineDistance);
        var fine = entries.Select(e => (e.Rep, e.Count, Members: new List<int>(e.Members))).ToList();
        var coarse = entries.Select((e, i) => (e.Rep, e.Count, Members: new List<int> { i })).ToList();
        MergeEntries(coarse, MaxColors, MergeDistance);

        var palette = new List<int>(new int[fine.Count]);
        foreach (var c in coarse)
            foreach (var f in c.Members) palette[f] = c.Rep;
        var index = new Dictionary<int, int>();
        for (int p = 0; p < fine.Count; p++)
            foreach (var m in fine[p].Members) index[m] = p;

        var labels = new int[n];
        var queue = new int[n];
        int head = 0, tail = 0;
        for (int i = 0; i < n; i++)
        {
            if (index.TryGetValue(keys[i], out var p)) { labels[i] = p; queue[tail++] = i; }
            else labels[i] = -1;
        }
        while (head < tail)
        {
            int p = queue[head++], px = p % w, l = labels[p];
            if (p >= w && labels[p - w] < 0) { labels[p - w] = l; queue[tail++] = p - w; }
            if (px + 1 < w && labels[p + 1] < 0) { labels[p + 1] = l; queue[tail++] = p + 1; }
            if (px > 0 && labels[p - 1] < 0) { labels[p - 1] = l; queue[tail++] = p - 1; }
            if (p + w < n && labels[p + w] < 0) { labels[p + w] = l; queue[tail++] = p + w; }
        }
        return (palette, labels);
    }

    static void MergeEntries(List<(int Rep, int Count, List<int> Members)> entries, int maxCount, double minDistance)
    {
        while (entries.Count > 1)
        {
            int bi = -1, bj = -1;
            double bd = double.MaxValue;
            for (int i = 0; i < entries.Count; i++)
                for (int j = i + 1; j < entries.Count; j++)
                {
                    double d = Distance(entries[i].Rep, entries[j].Rep);
                    if (d < bd) { bd = d; bi = i; bj = j; }
                }
            if (entries.Count <= maxCount && bd >= minDistance) break;
            // Keep the colour of the larger area exactly, so flat areas stay their own colour.
            var (a, b) = entries[bi].Count >= entries[bj].Count ? (bi, bj) : (bj, bi);
            entries[a].Members.AddRange(entries[b].Members);
            entries[a] = (entries[a].Rep, entries[a].Count + entries[b].Count, entries[a].Members);
            entries.RemoveAt(b);
        }
    }

    /// <summary>4-connected areas of equal label; ink pixels get -1. Returns the area of every component.</summary>
    static List<int> Components(int[] labels, int[] comp, int[] stack, int w, int h, out List<int> compLabels)
    {
        int n = w * h;
        Array.Fill(comp, -1);
        var areas = new List<int>();
        compLabels = [];
        for (int i = 0; i < n; i++)
        {
            if (comp[i] >= 0 || labels[i] == Ink) continue;
            int id = areas.Count, l = labels[i], top = 0, area = 0;
            stack[top++] = i; comp[i] = id;
            while (top > 0)
            {
                int p = stack[--top]; area++;
                int px = p % w;
                if (p >= w && comp[p - w] < 0 && labels[p - w] == l) { comp[p - w] = id; stack[top++] = p - w; }
                if (px + 1 < w && comp[p + 1] < 0 && labels[p + 1] == l) { comp[p + 1] = id; stack[top++] = p + 1; }
                if (px > 0 && comp[p - 1] < 0 && labels[p - 1] == l) { comp[p - 1] = id; stack[top++] = p - 1; }
                if (p + w < n && comp[p + w] < 0 && labels[p + w] == l) { comp[p + w] = id; stack[top++] = p + w; }
            }
            areas.Add(area);
            compLabels.Add(l);
        }
        return areas;
    }

    /// <summary>Merges specks into the neighbour they share most border with, turns small dark details into ink
    /// and keeps the number of areas per colour playable.</summary>
    static void CleanSegments(int[] labels, int[] comp, int[] stack, int w, int h, int colors, bool[] dark)
    {
        int n = w * h;
        for (int pass = 0; pass < 8; pass++)
        {
            var areas = Components(labels, comp, stack, w, h, out var compLabels);
            int count = areas.Count;
            var action = new int[count]; // 0 keep, 1 merge, 2 ink
            var open = Openness(comp, w, h, count);
            float minOpen = MinOpenRadius(Math.Max(w, h)) + LineHalfWidth + 1;
            for (int c = 0; c < count; c++)
            {
                if (dark[compLabels[c]] && areas[c] < DarkInkMaxArea) action[c] = 2;
                // Too thin to see at the fit zoom once outlined (a wrapper's stripe): it joins its neighbour.
                else if (areas[c] < MinSegmentArea || open[c] < minOpen * minOpen) action[c] = 1;
            }
            for (int l = 0; l < colors; l++)
            {
                var kept = Enumerable.Range(0, count).Where(c => compLabels[c] == l && action[c] == 0)
                    .OrderBy(c => areas[c]).ThenBy(c => c).ToList();
                for (int k = 0; k < kept.Count - MaxComponentsPerColor; k++) action[kept[k]] = 1;
            }
            if (!action.Any(a => a != 0)) return;

            var border = new Dictionary<long, int>();
            void Count(int a, int b)
            {
                if (a == b) return;
                if (a >= 0 && action[a] == 1) CollectionsMarshal.GetValueRefOrAddDefault(border, (long)a << 32 | (uint)(b + 1), out _)++;
                if (b >= 0 && action[b] == 1) CollectionsMarshal.GetValueRefOrAddDefault(border, (long)b << 32 | (uint)(a + 1), out _)++;
            }
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    if (x + 1 < w) Count(comp[i], comp[i + 1]);
                    if (y + 1 < h) Count(comp[i], comp[i + w]);
                }
            var target = new int[count];
            var bestScore = new long[count];
            Array.Fill(target, int.MinValue);
            foreach (var (key, edges) in border.OrderBy(kv => kv.Key))
            {
                int c = (int)(key >> 32), other = (int)(key & 0xffffffff) - 1;
                // Prefer a neighbour that stays, so two specks don't just swap colours.
                long score = edges + (other < 0 || action[other] != 1 ? 1L << 40 : 0);
                if (score > bestScore[c]) { bestScore[c] = score; target[c] = other < 0 ? Ink : compLabels[other]; }
            }
            var newLabel = new int[count];
            for (int c = 0; c < count; c++)
                newLabel[c] = action[c] switch { 2 => Ink, 1 when target[c] != int.MinValue => target[c], _ => compLabels[c] };
            for (int i = 0; i < n; i++)
            {
                int c = comp[i];
                if (c >= 0) labels[i] = newLabel[c];
            }
        }
    }

    /// <summary>Per component, the squared radius of the largest circle inside it.</summary>
    static float[] Openness(int[] comp, int w, int h, int count)
    {
        var dist = new float[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x, c = comp[i];
                bool edge = x == 0 || y == 0 || x == w - 1 || y == h - 1 || comp[i - 1] != c || comp[i + 1] != c || comp[i - w] != c || comp[i + w] != c;
                dist[i] = edge ? 0 : float.MaxValue;
            }
        DistanceTransform(dist, w, h);
        var best = new float[count];
        for (int i = 0; i < dist.Length; i++) if (comp[i] >= 0 && dist[i] > best[comp[i]]) best[comp[i]] = dist[i];
        return best;
    }

    /// <summary>Exact squared Euclidean distance transform in place (0 at seeds, float.MaxValue elsewhere).</summary>
    public static void DistanceTransform(float[] grid, int w, int h)
    {
        int m = Math.Max(w, h);
        var f = new float[m];
        var d = new float[m];
        var v = new int[m];
        var z = new float[m + 1];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) f[y] = grid[y * w + x];
            Transform1D(f, h, d, v, z);
            for (int y = 0; y < h; y++) grid[y * w + x] = d[y];
        }
        for (int y = 0; y < h; y++)
        {
            Array.Copy(grid, y * w, f, 0, w);
            Transform1D(f, w, d, v, z);
            Array.Copy(d, 0, grid, y * w, w);
        }
    }

    static void Transform1D(float[] f, int n, float[] d, int[] v, float[] z)
    {
        const float Inf = 1e20f;
        int k = 0;
        int first = 0;
        while (first < n && f[first] >= float.MaxValue) first++;
        if (first == n) { Array.Fill(d, float.MaxValue, 0, n); return; }
        v[0] = first; z[0] = -Inf; z[1] = Inf;
        for (int q = first + 1; q < n; q++)
        {
            if (f[q] >= float.MaxValue) continue;
            int p = v[k];
            float s = ((f[q] + (float)q * q) - (f[p] + (float)p * p)) / (2f * (q - p));
            while (s <= z[k])
            {
                k--;
                p = v[k];
                s = ((f[q] + (float)q * q) - (f[p] + (float)p * p)) / (2f * (q - p));
            }
            k++; v[k] = q; z[k] = s; z[k + 1] = Inf;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            float dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }
}
