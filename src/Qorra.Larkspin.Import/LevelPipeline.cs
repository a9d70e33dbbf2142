namespace Qorra.Larkspin.Import;

/// <summary>
/// Turns a fill layer (one palette label per pixel, rows top first, −1 for drawn line) into a level:
/// near colours merged, specks and slivers merged, outlines at every boundary, regions labelled, palette settled,
/// labels at each region's pole of inaccessibility, pixel runs and atlases.
/// </summary>
public static class LevelPipeline
{
    /// <param name="stage">Told the share of the work done (0..1) after each of its steps.</param>
    public static BuiltLevel Build(int[] fill, IReadOnlyList<Rgb> colors, int w, int h, PipelineOptions o,
                                   Action<double>? stage = null, CancellationToken ct = default)
    {
        if (fill.Length != w * h) throw new ArgumentException("fill layer size does not match");
        var labels = (int[])fill.Clone();
        var drawn = colors.Select(PaletteRules.ClearOfStrip).ToList();
        RemoveSpecks(labels, w, h, o.SpeckArea);
        // Each patch must still hold the number's circle once the outline has eaten into it.
        RemoveThinPatches(labels, drawn, w, h, o.MinNumberRadius + o.LineRadius + 1.5f);
        // The drawn patches are the regions; near colours merge afterwards, so their shapes stay apart.
        int[] part = o.MergedColoursShareShapes ? [] : Components.Label(labels, w, h).Id;
        var palette = MergeNearColours(labels, drawn, o.MergeDeltaE);
        if (o.MergedColoursShareShapes) part = Components.Label(labels, w, h).Id;
        var line = Outliner.Outline(part, w, h, o.LineRadius);
        stage?.Invoke(0.3);
        ct.ThrowIfCancellationRequested();

        // Regions: connected areas between outlines; the too-small ones join the line.
        var key = new int[w * h];
        for (int i = 0; i < key.Length; i++) key[i] = line[i] ? -1 : 0;
        var comps = Components.Label(key, w, h);
        for (int i = 0; i < key.Length; i++)
            if (comps.Id[i] >= 0 && comps.Area[comps.Id[i]] < o.MinRegionArea) line[i] = true;
        var dist = DistanceField.Compute(line, w, h);
        var maxD = new float[comps.Count];
        for (int i = 0; i < key.Length; i++)
            if (!line[i]) { int c = comps.Id[i]; if (dist[i] > maxD[c]) maxD[c] = dist[i]; }
        // Slivers a finger cannot hit and no number fits in are line too.
        var newId = new int[comps.Count];
        int n = 0;
        for (int c = 0; c < comps.Count; c++) newId[c] = comps.Area[c] >= o.MinRegionArea && maxD[c] >= o.MinNumberRadius + 0.5f ? n++ : -1; // the circle strictly inside
        if (o.CutOffPiecesJoinTheirPatch) JoinCutOffPieces(comps, part, newId);
        var region = new int[w * h];
        for (int i = 0; i < region.Length; i++)
        {
            int c = line[i] ? -1 : newId[comps.Id[i]];
            region[i] = c;
            if (c < 0) line[i] = true;
        }
        if (n == 0) throw new ImportRefusedException("There is nothing to colour in this picture: it has no closed regions.");
        if (o.ErasesStubs && LineDefects.EraseStubs(region, w, h) > 0)
            for (int i = 0; i < region.Length; i++) line[i] = region[i] < 0;
        // Line grown over a sliver moves the outline: distances are measured again for the labels.
        dist = DistanceField.Compute(line, w, h);
        stage?.Invoke(0.5);
        ct.ThrowIfCancellationRequested();

        // Majority colour of the fill layer per region.
        int k = palette.Count;
        var votes = new int[n * k];
        for (int i = 0; i < region.Length; i++) if (region[i] >= 0 && labels[i] >= 0) votes[region[i] * k + labels[i]]++;
        var colourOf = new int[n];
        for (int r = 0; r < n; r++)
        {
            int best = 0;
            for (int c = 1; c < k; c++) if (votes[r * k + c] > votes[r * k + best]) best = c;
            colourOf[r] = best;
        }
        var finalPalette = SettlePalette(palette, colourOf, o);

        // Bounds and poles.
        var minX = new int[n]; var maxX = new int[n]; var minRow = new int[n]; var maxRow = new int[n];
        var pole = new int[n]; var poleD = new float[n];
        Array.Fill(minX, int.MaxValue); Array.Fill(minRow, int.MaxValue); Array.Fill(maxX, -1); Array.Fill(maxRow, -1);
        Array.Fill(poleD, -1);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int p = y * w + x, r = region[p];
                if (r < 0) continue;
                if (x < minX[r]) minX[r] = x;
                if (x > maxX[r]) maxX[r] = x;
                if (y < minRow[r]) minRow[r] = y;
                if (y > maxRow[r]) maxRow[r] = y;
                if (dist[p] > poleD[r]) { poleD[r] = dist[p]; pole[r] = p; }
            }

        var file = new LevelFile { Width = w, Height = h, Colors = finalPalette };
        var sizes = new List<(int W, int H)>();
        for (int r = 0; r < n; r++)
        {
            int bw = maxX[r] - minX[r] + 1, bh = maxRow[r] - minRow[r] + 1;
            var reg = new LevelRegion
            {
                ColorIndex = colourOf[r],
                MinX = minX[r], MinY = h - 1 - maxRow[r], Width = bw, Height = bh,
                NumberX = pole[r] % w, NumberY = h - 1 - pole[r] / w,
                NumberSize = Math.Max(1, (int)((poleD[r] - 0.5f) * 1.35f)),
            };
            reg.Lines = Runs(region, w, h, r, reg);
            file.Regions.Add(reg);
            sizes.Add((bw, bh));
        }

        stage?.Invoke(0.7);
        ct.ThrowIfCancellationRequested();
        var (places, atlasSizes) = AtlasPacker.Pack(sizes);
        var atlases = atlasSizes.Select(a => { var b = new byte[a.W * a.H * 4]; Array.Fill(b, (byte)255); for (int i = 3; i < b.Length; i += 4) b[i] = 0; return b; }).ToList();
        for (int r = 0; r < n; r++)
        {
            var reg = file.Regions[r];
            var pl = places[r];
            var (aw, ah) = atlasSizes[pl.Atlas];
            DrawRegionImage(region, w, r, minX[r], minRow[r], reg.Width, reg.Height, atlases[pl.Atlas], aw, pl.X, pl.Y);
            reg.AtlasIndex = pl.Atlas;
            reg.UMin = pl.X / (float)aw;
            reg.UMax = (pl.X + reg.Width) / (float)aw;
            reg.VMin = (ah - (pl.Y + reg.Height)) / (float)ah;
            reg.VMax = (ah - pl.Y) / (float)ah;
        }
        var pngs = new byte[atlases.Count][];
        Parallel.For(0, atlases.Count, i => pngs[i] = PngCodec.Encode(atlases[i], atlasSizes[i].W, atlasSizes[i].H, o.QuickAtlasPng));
        return new BuiltLevel { File = file, AtlasPngs = pngs.ToList(), AtlasSizes = atlasSizes };
    }

    /// <summary>
    /// A piece the outline cut off its patch at a narrow neck joins the patch's biggest kept region instead of
    /// becoming line: same colour, coloured with it. A patch with no kept region stays line.
    /// </summary>
    static void JoinCutOffPieces(Components comps, int[] part, int[] newId)
    {
        var partOf = new int[comps.Count];
        Array.Fill(partOf, -1);
        for (int i = 0; i < part.Length; i++) { int c = comps.Id[i]; if (c >= 0 && partOf[c] < 0) partOf[c] = part[i]; }
        var main = new Dictionary<int, int>();
        for (int c = 0; c < comps.Count; c++)
            if (newId[c] >= 0 && partOf[c] >= 0 && (!main.TryGetValue(partOf[c], out int m) || comps.Area[c] > comps.Area[m])) main[partOf[c]] = c;
        for (int c = 0; c < comps.Count; c++)
            if (newId[c] < 0 && partOf[c] >= 0 && main.TryGetValue(partOf[c], out int m)) newId[c] = newId[m];
    }

    /// <summary>
    /// Colours closer than the threshold (CIE ΔE2000) are pushed apart in lightness, the less used one moving;
    /// when that cannot part them the less used one joins the other. Returns the palette.
    /// </summary>
    static List<Rgb> MergeNearColours(int[] labels, IReadOnlyList<Rgb> colors, float threshold)
    {
        var count = new long[colors.Count];
        foreach (int l in labels) if (l >= 0) count[l]++;
        var labs = colors.Select(Lab.FromRgb).ToArray();
        var map = Enumerable.Range(0, colors.Count).ToArray();
        var alive = count.Select(c => c > 0).ToArray();
        var moves = new int[colors.Count];
        var stripLab = Lab.FromRgb(PaletteRules.Strip);
        for (int guard = 0; guard < 4000; guard++)
        {
            int a = -1, b = -1;
            float best = threshold + 0.3f; // a little over, so rounding to bytes cannot bring a pair under
            for (int i = 0; i < labs.Length; i++)
                for (int j = i + 1; j < labs.Length; j++)
                {
                    if (!alive[i] || !alive[j]) continue;
                    float d = Lab.DeltaE2000(labs[i], labs[j]);
                    if (d < best) { best = d; a = i; b = j; }
                }
            if (a < 0) break;
            int victim = count[a] < count[b] || (count[a] == count[b] && a > b) ? a : b, other = victim == a ? b : a;
            float dir = labs[victim].L > labs[other].L || (labs[victim].L == labs[other].L && labs[victim].L < 50) ? 1 : -1;
            var moved = labs[victim] with { L = labs[victim].L + dir * 2 };
            if (moves[victim] < 12 && moved.L is > 4 and < 97 && Lab.DeltaE2000(moved, stripLab) >= PaletteRules.MinStripDistance)
            {
                // Through RGB and back, so the colour stays one the file can hold.
                labs[victim] = Lab.FromRgb(moved.ToRgb());
                moves[victim]++;
                continue;
            }
            alive[victim] = false;
            for (int i = 0; i < map.Length; i++) if (map[i] == victim) map[i] = other;
            count[other] += count[victim];
        }
        var kept = Enumerable.Range(0, colors.Count).Where(c => alive[c]).ToList();
        var newIndex = new int[colors.Count];
        for (int i = 0; i < kept.Count; i++) newIndex[kept[i]] = i;
        for (int i = 0; i < labels.Length; i++) if (labels[i] >= 0) labels[i] = newIndex[map[labels[i]]];
        return kept.Select(c => labs[c].ToRgb()).ToList();
    }

    /// <summary>Patches smaller than <paramref name="area"/> take the colour they share the longest border with.</summary>
    public static void RemoveSpecks(int[] labels, int w, int h, int area)
    {
        for (int pass = 0; pass < 3; pass++)
        {
            var comps = Components.Label(labels, w, h);
            var tallies = new Dictionary<int, Dictionary<int, int>>();
            bool any = false;
            for (int p = 0; p < labels.Length; p++)
            {
                int c = comps.Id[p];
                if (c < 0 || comps.Area[c] >= area) continue;
                any = true;
                if (!tallies.TryGetValue(c, out var t)) tallies[c] = t = new Dictionary<int, int>();
                int x = p % w;
                void Look(int q)
                {
                    int l = labels[q];
                    if (comps.Id[q] == c) return;
                    // Drawn line counts a little, so a speck inside a line becomes line.
                    t[l] = t.GetValueOrDefault(l) + (l < 0 ? 1 : 4);
                }
                if (x > 0) Look(p - 1);
                if (x < w - 1) Look(p + 1);
                if (p >= w) Look(p - w);
                if (p + w < labels.Length) Look(p + w);
            }
            if (!any) return;
            var to = new Dictionary<int, int>();
            foreach (var (c, t) in tallies)
            {
                if (t.Count == 0) continue;
                to[c] = t.OrderByDescending(e => e.Value).ThenBy(e => e.Key).First().Key;
            }
            for (int p = 0; p < labels.Length; p++)
            {
                int c = comps.Id[p];
                if (c >= 0 && to.TryGetValue(c, out int l)) labels[p] = l;
            }
        }
    }

    /// <summary>
    /// Patches too thin to hold a number take the colour they share the longest border with; dark ones
    /// (eyes, stitches, cracks) become drawn line instead, so the figure keeps its features.
    /// </summary>
    static void RemoveThinPatches(int[] labels, List<Rgb> palette, int w, int h, float minRadius)
    {
        var dark = palette.Select(c => Lab.FromRgb(c).L < 24).ToArray();
        for (int pass = 0; pass < 4; pass++)
        {
            var comps = Components.Label(labels, w, h);
            var radius = comps.Radii(DistanceField.Compute(Components.Edges(labels, w, h, frame: true), w, h));
            var thin = new bool[comps.Count];
            bool any = false;
            for (int c = 0; c < comps.Count; c++) if (radius[c] < minRadius) { thin[c] = any = true; }
            if (!any) return;
            var tallies = new Dictionary<int, Dictionary<int, int>>();
            for (int p = 0; p < labels.Length; p++)
            {
                int c = comps.Id[p];
                if (c < 0 || !thin[c] || dark[labels[p]]) continue;
                int x = p % w;
                void Look(int q)
                {
                    int cq = comps.Id[q];
                    if (cq == c || cq < 0 || thin[cq]) return;
                    if (!tallies.TryGetValue(c, out var t)) tallies[c] = t = new Dictionary<int, int>();
                    t[labels[q]] = t.GetValueOrDefault(labels[q]) + 1;
                }
                if (x > 0) Look(p - 1);
                if (x < w - 1) Look(p + 1);
                if (p >= w) Look(p - w);
                if (p + w < labels.Length) Look(p + w);
            }
            var to = new Dictionary<int, int>();
            foreach (var (c, t) in tallies) to[c] = t.OrderByDescending(e => e.Value).ThenBy(e => e.Key).First().Key;
            bool changed = false;
            for (int p = 0; p < labels.Length; p++)
            {
                int c = comps.Id[p];
                if (c < 0 || !thin[c]) continue;
                if (dark[labels[p]]) { labels[p] = -1; changed = true; }
                else if (to.TryGetValue(c, out int l)) { labels[p] = l; changed = true; }
            }
            if (!changed) return;
        }
    }

    /// <summary>Merges colours until at most MaxColors remain and each colour has MinRegionsPerColor regions.</summary>
    static List<Rgb> SettlePalette(List<Rgb> palette, int[] colourOf, PipelineOptions o)
    {
        var labs = palette.Select(Lab.FromRgb).ToArray();
        var alive = new bool[palette.Count];
        while (true)
        {
            var use = new int[palette.Count];
            foreach (int c in colourOf) use[c]++;
            for (int c = 0; c < use.Length; c++) alive[c] = use[c] > 0;
            int live = alive.Count(a => a);
            int victim = -1;
            for (int c = 0; c < use.Length; c++)
                if (alive[c] && (victim < 0 || use[c] < use[victim])) victim = c;
            if (live <= 1 || (live <= o.MaxColors && use[victim] >= o.MinRegionsPerColor)) break;
            int target = -1;
            float bd = float.MaxValue;
            for (int c = 0; c < use.Length; c++)
            {
                if (!alive[c] || c == victim) continue;
                float d = Lab.DeltaE2000(labs[c], labs[victim]);
                if (d < bd) { bd = d; target = c; }
            }
            for (int r = 0; r < colourOf.Length; r++) if (colourOf[r] == victim) colourOf[r] = target;
        }
        // Palette order: greys by lightness, then colours round the hue circle.
        var used = Enumerable.Range(0, palette.Count).Where(c => alive[c]).ToList();
        double Hue(int c) => (Math.Atan2(labs[c].B, labs[c].A) * 180 / Math.PI + 360 + 60) % 360;
        bool Grey(int c) => Math.Sqrt(labs[c].A * labs[c].A + labs[c].B * labs[c].B) < 10;
        var ordered = used.OrderBy(c => Grey(c) ? 0 : 1).ThenBy(c => Grey(c) ? -labs[c].L : Hue(c)).ThenBy(c => c).ToList();
        var remap = new int[palette.Count];
        for (int i = 0; i < ordered.Count; i++) remap[ordered[i]] = i;
        for (int r = 0; r < colourOf.Length; r++) colourOf[r] = remap[colourOf[r]];
        return ordered.Select(c => palette[c]).ToList();
    }

    static List<(int, int)>[] Runs(int[] region, int w, int h, int r, LevelRegion reg)
    {
        bool byX = reg.PixelsByX;
        int lines = byX ? reg.Width : reg.Height;
        var result = new List<(int, int)>[lines];
        for (int k = 0; k < lines; k++)
        {
            var runs = new List<(int, int)>();
            int start = -1;
            int from = byX ? reg.MinY : reg.MinX, to = byX ? reg.MaxY : reg.MaxX;
            for (int c = from; c <= to + 1; c++)
            {
                bool inside = false;
                if (c <= to)
                {
                    int x = byX ? reg.MinX + k : c, y = byX ? c : reg.MinY + k;
                    inside = region[(h - 1 - y) * w + x] == r;
                }
                if (inside && start < 0) start = c;
                else if (!inside && start >= 0) { runs.Add((start, c - 1)); start = -1; }
            }
            result[k] = runs;
        }
        return result;
    }

    /// <summary>White region image with a soft edge: the mask blurred by a 3×3 binomial kernel.</summary>
    static void DrawRegionImage(int[] region, int w, int r, int minX, int minRow, int bw, int bh, byte[] atlas, int aw, int ax, int ay)
    {
        ReadOnlySpan<int> kern = [1, 2, 1];
        for (int by = 0; by < bh; by++)
            for (int bx = 0; bx < bw; bx++)
            {
                int sum = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int yy = by + dy;
                    if (yy < 0 || yy >= bh) continue;
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = bx + dx;
                        if (xx < 0 || xx >= bw) continue;
                        if (region[(minRow + yy) * w + minX + xx] == r) sum += kern[dx + 1] * kern[dy + 1];
                    }
                }
                atlas[((ay + by) * aw + ax + bx) * 4 + 3] = (byte)((sum * 255 + 8) / 16);
            }
    }
}
