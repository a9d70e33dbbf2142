/*
 * Runs the whole way from a labelled fill layer to a finished level. The public Build calls the
 * private one once and, if that reports rare colours, a second time with those colours split.
 * Within a run, labels hold palette colours, part holds the cells to outline and region holds the
 * final region numbers, all indexed y * w + x with the top row first. LevelRegion counts y from
 * the bottom, so rows are flipped on the way out. SettlePalette renumbers the colours in place, so
 * the steps that need the old numbers come before it.
 */
namespace LevelMaker;

/// <summary>
/// Turns a fill layer (one palette label per pixel, rows top first, −1 for drawn line) into a level:
/// specks merged, big areas cut into cells, outlines at every boundary, regions labelled, palette settled,
/// labels at each region's pole of inaccessibility, pixel runs and atlases.
/// </summary>
public static class LevelPipeline
{
    public static BuiltLevel Build(int[] fill, IReadOnlyList<Rgb> colors, int w, int h, PipelineOptions o)
    {
        if (fill.Length != w * h) throw new ArgumentException("fill layer size does not match");
        // A colour on too few regions would be merged into its nearest colour; when that one is far off
        // (a moon turning teal), cut the colour's areas into cells instead and build again.
        var first = Build(fill, colors, w, h, o, new HashSet<int>(), out var rare);
        // At most two runs are made. The rare indices refer to the merged palette, and they stay
        // valid because merging the same fill layer again gives the same palette. Colours still
        // rare after the second run are merged by SettlePalette.
        return rare.Count == 0 ? first : Build(fill, colors, w, h, o, rare, out _);
    }

    static BuiltLevel Build(int[] fill, IReadOnlyList<Rgb> colors, int w, int h, PipelineOptions o, HashSet<int> split, out HashSet<int> rare)
    {
        // The steps below rewrite labels in place, and the caller needs fill unchanged for a
        // second run.
        var labels = (int[])fill.Clone();
        var palette = MergeNearColours(labels, colors, o.MergeDeltaE);
        RemoveSpecks(labels, w, h, o.SpeckArea);
        var part = Subdivide(labels, w, h, o, split);
        var line = Outliner.Outline(part, w, h, o.LineRadius);

        // Regions: connected areas between outlines; the too-small ones join the line.
        var key = new int[w * h];
        // All free pixels get the same key, so from here regions are told apart only by the line
        // between them, not by colour or cell.
        for (int i = 0; i < key.Length; i++) key[i] = line[i] ? -1 : 0;
        var comps = Components.Label(key, w, h);
        for (int i = 0; i < key.Length; i++)
            if (comps.Id[i] >= 0 && comps.Area[comps.Id[i]] < o.MinRegionArea) line[i] = true;
        // Measured after the tiny areas have become line, so the widths and label positions below
        // rest on the updated outlines.
        var dist = DistanceField.Compute(line, w, h);
        var maxD = new float[comps.Count];
        for (int i = 0; i < key.Length; i++)
            if (!line[i]) { int c = comps.Id[i]; if (dist[i] > maxD[c]) maxD[c] = dist[i]; }
        // Slivers a finger cannot hit and no number fits in are line too.
        var newId = new int[comps.Count];
        int n = 0;
        // A region must be both large enough and wide enough: a long strip whose greatest distance
        // from the line is 1.5 is dropped whatever its area. Survivors are numbered 0 to n - 1
        // without gaps, so they can index the arrays below.
        for (int c = 0; c < comps.Count; c++) newId[c] = comps.Area[c] >= o.MinRegionArea && maxD[c] >= 1.9f ? n++ : -1;
        var region = new int[w * h];
        for (int i = 0; i < region.Length; i++)
        {
            // The line test comes first because line pixels can have component id -1, which must
            // not reach newId.
            int c = line[i] ? -1 : newId[comps.Id[i]];
            region[i] = c;
            if (c < 0) line[i] = true;
        }
        if (n == 0) throw new UserError("the picture has no closed regions");

        // Majority colour of the fill layer per region.
        int k = palette.Count;
        // One row of k counters per region in a flat array: with k = 5, region 2 and colour 3
        // share slot 13. A tie goes to the lower colour index.
        var votes = new int[n * k];
        for (int i = 0; i < region.Length; i++) if (region[i] >= 0 && labels[i] >= 0) votes[region[i] * k + labels[i]]++;
        var colourOf = new int[n];
        for (int r = 0; r < n; r++)
        {
            int best = 0;
            for (int c = 1; c < k; c++) if (votes[r * k + c] > votes[r * k + best]) best = c;
            colourOf[r] = best;
        }
        // Must come before SettlePalette, which merges these very colours away and renumbers
        // colourOf.
        rare = RareColours(palette, colourOf, o);
        var finalPalette = SettlePalette(palette, colourOf, o);

        // Bounds and poles.
        var minX = new int[n]; var maxX = new int[n]; var minRow = new int[n]; var maxRow = new int[n];
        var pole = new int[n]; var poleD = new float[n];
        // The start values lose against any real pixel, so the first pixel of a region sets its
        // bounds and pole.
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
                // The label goes on the pixel farthest from the line; among equals the first in
                // row order is kept.
                if (dist[p] > poleD[r]) { poleD[r] = dist[p]; pole[r] = p; }
            }

        var file = new LevelFile { Width = w, Height = h, Colors = finalPalette };
        var sizes = new List<(int W, int H)>();
        for (int r = 0; r < n; r++)
        {
            int bw = maxX[r] - minX[r] + 1, bh = maxRow[r] - minRow[r] + 1;
            // Flips rows to bottom-up: with h = 100, rows 10 to 19 give MinY = 99 - 19 = 80 and
            // Height 10. The number size grows with the room at the pole: a distance of 10 gives
            // (int)(9.5 * 1.35) = 12, and the result is at least 1.
            var reg = new LevelRegion
            {
                ColorIndex = colourOf[r],
                MinX = minX[r], MinY = h - 1 - maxRow[r], Width = bw, Height = bh,
                NumberX = pole[r] % w, NumberY = h - 1 - pole[r] / w,
                NumberSize = Math.Max(1, (int)((poleD[r] - 0.5f) * 1.35f)),
            };
            // Runs reads the bounds and PixelsByX from reg, so the region has to be filled in
            // first.
            reg.Lines = Runs(region, w, h, r, reg);
            file.Regions.Add(reg);
            sizes.Add((bw, bh));
        }

        // Sizes were added in region order, so places[r] belongs to region r.
        var (places, atlasSizes) = AtlasPacker.Pack(sizes);
        // The atlases start as white with alpha 0, and DrawRegionImage writes only alpha. Texture
        // filtering at a region's edge therefore mixes in white and leaves no dark fringe.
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
            // Atlas rows are stored top first but V runs upwards. In an atlas 256 high, an image
            // 64 high at Y = 0 gets VMin 0.75 and VMax 1.
            reg.VMin = (ah - (pl.Y + reg.Height)) / (float)ah;
            reg.VMax = (ah - pl.Y) / (float)ah;
        }
        var pngs = atlases.Select((a, i) => PngCodec.Encode(a, atlasSizes[i].W, atlasSizes[i].H)).ToList();
        return new BuiltLevel { File = file, AtlasPngs = pngs, AtlasSizes = atlasSizes };
    }

    /// <summary>Colours closer than the threshold become one (the more common one wins); returns the palette.</summary>
    static List<Rgb> MergeNearColours(int[] labels, IReadOnlyList<Rgb> colors, float threshold)
    {
        var count = new long[colors.Count];
        foreach (int l in labels) if (l >= 0) count[l]++;
        // Common colours are handled first, so they are the ones kept; equal counts go by index to
        // keep the result repeatable.
        var order = Enumerable.Range(0, colors.Count).OrderByDescending(i => count[i]).ThenBy(i => i).ToArray();
        var labs = colors.Select(Lab.FromRgb).ToArray();
        var map = new int[colors.Count];
        var kept = new List<int>();
        foreach (int c in order)
        {
            int target = -1;
            // Compares only with kept colours and takes the first that is near enough, not the
            // nearest. With a threshold of 10, if B is 6 from A, and C is 6 from B but 12 from A,
            // then B joins A and C stays.
            foreach (int q in kept) if (Lab.DeltaE(labs[c], labs[q]) < threshold) { target = q; break; }
            if (target < 0) { kept.Add(c); target = c; }
            map[c] = target;
        }
        var newIndex = new int[colors.Count];
        for (int i = 0; i < kept.Count; i++) newIndex[kept[i]] = i;
        // Two steps in one: map leads from the old colour to the kept one, newIndex from there to
        // its place in the returned list. Drawn line keeps its negative label.
        for (int i = 0; i < labels.Length; i++) if (labels[i] >= 0) labels[i] = newIndex[map[labels[i]]];
        return kept.Select(c => colors[c]).ToList();
    }

    /// <summary>Patches smaller than <paramref name="area"/> take the colour they share the longest border with.</summary>
    public static void RemoveSpecks(int[] labels, int w, int h, int area)
    {
        // Specks that take a new colour can join into a patch that is still too small, so the work
        // is repeated, up to three times, and stops early once none are left.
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
                // The column is needed for the border tests below, so that a pixel at the end of a
                // row does not count the start of the next row as its neighbour.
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
            // Targets are chosen for all specks before any label changes, so within a pass the
            // result does not depend on scan order.
            var to = new Dictionary<int, int>();
            foreach (var (c, t) in tallies)
            {
                // A speck that fills the whole picture has no neighbours to join and stays as it
                // is.
                if (t.Count == 0) continue;
                // A colour contact scores 4 and a line contact 1. Five line contacts beat one
                // colour contact, 5 to 4; at 4 to 4 the lower key wins, which is the line.
                to[c] = t.OrderByDescending(e => e.Value).ThenBy(e => e.Key).First().Key;
            }
            for (int p = 0; p < labels.Length; p++)
            {
                int c = comps.Id[p];
                if (c >= 0 && to.TryGetValue(c, out int l)) labels[p] = l;
            }
        }
    }

    /// <summary>Partition ids: one per colour patch, with big patches cut into jittered Voronoi cells.</summary>
    /// <summary>Colours with too few regions whose nearest other colour is clearly different.</summary>
    static HashSet<int> RareColours(List<Rgb> palette, int[] colourOf, PipelineOptions o)
    {
        var use = new int[palette.Count];
        foreach (int c in colourOf) use[c]++;
        var labs = palette.Select(Lab.FromRgb).ToArray();
        var rare = new HashSet<int>();
        for (int c = 0; c < palette.Count; c++)
        {
            // Unused colours do not count as rare; SettlePalette drops them anyway.
            if (use[c] == 0 || use[c] >= o.MinRegionsPerColor) continue;
            float nearest = float.MaxValue;
            for (int q = 0; q < palette.Count; q++) if (q != c && use[q] > 0) nearest = Math.Min(nearest, Lab.DeltaE(labs[c], labs[q]));
            // A rare colour with a near match is left to be merged. One that stands alone in the
            // picture keeps nearest at its maximum, so it counts as rare too.
            if (nearest > 15) rare.Add(c);
        }
        return rare;
    }

    /// <summary>
    /// Ids must not clash between the kinds of cell. With 10 patches, 2 of them big, and a grid of
    /// 30 cells, whole patches use 0 to 9, the big ones 10 to 39 and 40 to 69, and split rare
    /// patches start at 70.
    /// </summary>
    static int[] Subdivide(int[] labels, int w, int h, PipelineOptions o, HashSet<int> split)
    {
        var comps = Components.Label(labels, w, h);
        var part = new int[w * h];
        // The side of a grid square: a CellArea of 400 gives 20. The two extra columns and rows
        // put seeds beyond the right and bottom edges.
        float s = MathF.Sqrt(o.CellArea);
        int gx = (int)(w / s) + 2, gy = (int)(h / s) + 2;
        // Seeded from the options, so the same input gives the same cells on each run.
        var rng = new Random(o.Seed);
        var sx = new float[gx * gy];
        var sy = new float[gx * gy];
        for (int j = 0; j < gy; j++)
            for (int i = 0; i < gx; i++)
            {
                // Each seed stays between 0.1 and 0.9 of the way across its own square, which
                // keeps the cells uneven but stops neighbouring seeds from falling together.
                sx[j * gx + i] = (i + 0.1f + 0.8f * (float)rng.NextDouble()) * s;
                sy[j * gx + i] = (j + 0.1f + 0.8f * (float)rng.NextDouble()) * s;
            }
        var bigOrdinal = new int[comps.Count];
        int bigs = 0;
        for (int c = 0; c < comps.Count; c++) bigOrdinal[c] = comps.Area[c] > o.SubdivideAbove ? bigs++ : -1;
        int cells = gx * gy;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int p = y * w + x, c = comps.Id[p];
                if (c < 0) { part[p] = -1; continue; }
                if (bigOrdinal[c] < 0) { part[p] = c; continue; }
                // Only the seeds of the pixel's own square and the eight round it are compared, so
                // the cost per pixel does not grow with the picture.
                int ci = (int)(x / s), cj = (int)(y / s), best = 0;
                float bd = float.MaxValue;
                for (int j = Math.Max(0, cj - 1); j <= Math.Min(gy - 1, cj + 1); j++)
                    for (int i = Math.Max(0, ci - 1); i <= Math.Min(gx - 1, ci + 1); i++)
                    {
                        int q = j * gx + i;
                        float dx = sx[q] - x, dy = sy[q] - y, d = dx * dx + dy * dy;
                        if (d < bd) { bd = d; best = q; }
                    }
                part[p] = comps.Count + bigOrdinal[c] * cells + best;
            }
        // SplitRare changes only patches that are not big and MergeCellCrumbs only big ones, so
        // neither disturbs the other's cells.
        SplitRare(labels, part, comps, bigOrdinal, w, split, comps.Count + bigs * cells, o);
        MergeCellCrumbs(part, comps.Id, bigOrdinal, w, h, o.CellArea / 6);
        return part;
    }

    /// <summary>Cuts each patch of a rare colour into four cells round well-spread seeds.</summary>
    static void SplitRare(int[] labels, int[] part, Components comps, int[] bigOrdinal, int w, HashSet<int> split, int baseId, PipelineOptions o)
    {
        if (split.Count == 0) return;
        const int Cells = 4;
        var pixels = new Dictionary<int, List<int>>();
        for (int p = 0; p < labels.Length; p++)
        {
            int c = comps.Id[p];
            // Big patches are already cut. The others need 16 times MinRegionArea, so that four
            // cells average four times the minimum each: with a minimum of 50, a patch of 799
            // pixels stays whole.
            if (c < 0 || bigOrdinal[c] >= 0 || !split.Contains(labels[p]) || comps.Area[c] < Cells * o.MinRegionArea * 4) continue;
            if (!pixels.TryGetValue(c, out var list)) pixels[c] = list = new List<int>();
            list.Add(p);
        }
        int ordinal = 0;
        foreach (var (c, list) in pixels.OrderBy(e => e.Key))
        {
            // Farthest-point seeds spread the cells over the patch.
            var seeds = new List<int> { list[list.Count / 2] };
            // Squared distance from each pixel to its nearest seed so far. Only the newest seed is
            // measured in each round, since the minimum already covers the earlier ones.
            var d = new float[list.Count];
            Array.Fill(d, float.MaxValue);
            while (seeds.Count < Cells)
            {
                int s = seeds[^1], sx = s % w, sy = s / w, far = 0;
                for (int i = 0; i < list.Count; i++)
                {
                    float dx = list[i] % w - sx, dy = list[i] / w - sy;
                    d[i] = Math.Min(d[i], dx * dx + dy * dy);
                    if (d[i] > d[far]) far = i;
                }
                // The pixel farthest from all seeds so far becomes the next one.
                seeds.Add(list[far]);
            }
            foreach (int p in list)
            {
                int best = 0;
                float bd = float.MaxValue;
                for (int k = 0; k < seeds.Count; k++)
                {
                    float dx = seeds[k] % w - p % w, dy = seeds[k] / w - p / w, dd = dx * dx + dy * dy;
                    if (dd < bd) { bd = dd; best = k; }
                }
                // Each patch takes a block of four ids after baseId, so the third patch (ordinal
                // 2) uses baseId + 8 to baseId + 11.
                part[p] = baseId + ordinal * Cells + best;
            }
            ordinal++;
        }
    }

    /// <summary>
    /// Where a cell edge meets a colour edge at a shallow angle it leaves crumbs and slivers; those join the
    /// neighbouring cell of the same colour patch instead of turning into blobs of line.
    /// </summary>
    static void MergeCellCrumbs(int[] part, int[] patch, int[] bigOrdinal, int w, int h, int area)
    {
        // A cell can be broken into separate pieces by the shape of its patch, so size is judged
        // per connected piece and not per cell id.
        var pieces = Components.Label(part, w, h);
        var best = new Dictionary<int, Dictionary<int, int>>();
        for (int p = 0; p < part.Length; p++)
        {
            int c = pieces.Id[p];
            if (c < 0 || pieces.Area[c] >= area || bigOrdinal[patch[p]] < 0) continue;
            int x = p % w;
            void Look(int q)
            {
                // Only another cell of the same colour patch may take a crumb; joining across a
                // colour edge would move the outline away from the colours.
                if (pieces.Id[q] == c || patch[q] != patch[p] || part[q] < 0) return;
                if (!best.TryGetValue(c, out var t)) best[c] = t = new Dictionary<int, int>();
                t[part[q]] = t.GetValueOrDefault(part[q]) + 1;
            }
            if (x > 0) Look(p - 1);
            if (x < w - 1) Look(p + 1);
            if (p >= w) Look(p - w);
            if (p + w < part.Length) Look(p + w);
        }
        if (best.Count == 0) return;
        // The cell with the longest shared border wins, and a tie goes to the lower id. A crumb
        // with no suitable neighbour is absent here and keeps its id.
        var to = best.ToDictionary(e => e.Key, e => e.Value.OrderByDescending(v => v.Value).ThenBy(v => v.Key).First().Key);
        for (int p = 0; p < part.Length; p++)
            if (pieces.Id[p] >= 0 && to.TryGetValue(pieces.Id[p], out int target)) part[p] = target;
    }

    /// <summary>Merges colours until at most MaxColors remain and each colour has MinRegionsPerColor regions.</summary>
    static List<Rgb> SettlePalette(List<Rgb> palette, int[] colourOf, PipelineOptions o)
    {
        var labs = palette.Select(Lab.FromRgb).ToArray();
        var alive = new bool[palette.Count];
        while (true)
        {
            // Counted afresh each round, because the last merge moved regions to another colour.
            var use = new int[palette.Count];
            foreach (int c in colourOf) use[c]++;
            for (int c = 0; c < use.Length; c++) alive[c] = use[c] > 0;
            int live = alive.Count(a => a);
            int victim = -1;
            for (int c = 0; c < use.Length; c++)
                if (alive[c] && (victim < 0 || use[c] < use[victim])) victim = c;
            // The least used colour goes while there are too many colours or it has too few
            // regions. With 13 colours and a limit of 12 it goes even if it has plenty. Each round
            // removes one live colour, so the loop ends.
            if (live <= 1 || (live <= o.MaxColors && use[victim] >= o.MinRegionsPerColor)) break;
            int target = -1;
            float bd = float.MaxValue;
            for (int c = 0; c < use.Length; c++)
            {
                if (!alive[c] || c == victim) continue;
                float d = Lab.DeltaE(labs[c], labs[victim]);
                if (d < bd) { bd = d; target = c; }
            }
            for (int r = 0; r < colourOf.Length; r++) if (colourOf[r] == victim) colourOf[r] = target;
        }
        // Palette order: greys by lightness, then colours round the hue circle.
        var used = Enumerable.Range(0, palette.Count).Where(c => alive[c]).ToList();
        // The hue in degrees, turned so that the order starts at -60: that hue maps to 0, 0 maps
        // to 60 and -90 to 330.
        double Hue(int c) => (Math.Atan2(labs[c].B, labs[c].A) * 180 / Math.PI + 360 + 60) % 360;
        bool Grey(int c) => Math.Sqrt(labs[c].A * labs[c].A + labs[c].B * labs[c].B) < 10;
        // Greys, with a chroma below 10, come first from light to dark, as lightness is negated.
        // The index settles ties.
        var ordered = used.OrderBy(c => Grey(c) ? 0 : 1).ThenBy(c => Grey(c) ? -labs[c].L : Hue(c)).ThenBy(c => c).ToList();
        var remap = new int[palette.Count];
        for (int i = 0; i < ordered.Count; i++) remap[ordered[i]] = i;
        // Written back in place: Build uses colourOf as the regions' ColorIndex, so it must match
        // the order of the returned palette.
        for (int r = 0; r < colourOf.Length; r++) colourOf[r] = remap[colourOf[r]];
        return ordered.Select(c => palette[c]).ToList();
    }

    /// <summary>
    /// Gives one list of runs per column or per row, as PixelsByX decides, in bottom-up picture
    /// coordinates with both ends included.
    /// </summary>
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
            // Goes one step past the end, where inside is false, so that a run reaching the edge
            // is closed too. Pixels 3, 4, 5 and 8 give (3, 5) and (8, 8).
            for (int c = from; c <= to + 1; c++)
            {
                bool inside = false;
                if (c <= to)
                {
                    int x = byX ? reg.MinX + k : c, y = byX ? c : reg.MinY + k;
                    // The region array has its top row first, so y is flipped back for the lookup.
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
        // The weights multiply to a 3 x 3 kernel that adds up to 16. Neighbours outside the
        // region's box are skipped and count as empty, so the edge fades there as well.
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
                // Scales 0..16 to 0..255 with rounding: a pixel with all neighbours inside gets
                // 255, one on a straight edge has 12 and gets 191, and a lone pixel has 4 and gets
                // 64.
                atlas[((ay + by) * aw + ax + bx) * 4 + 3] = (byte)((sum * 255 + 8) / 16);
            }
    }
}
