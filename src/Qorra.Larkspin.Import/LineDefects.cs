namespace Qorra.Larkspin.Import;

/// <summary>
/// Faults of the line art found from a level's regions alone. A line pixel "sees" the regions within a few
/// pixels; a line that separates sees two. A stub is a short piece of line that sees one region only and
/// hangs off the network (a line end that stopped short); a dashed outline is a row of loose short pieces.
/// </summary>
public static class LineDefects
{
    /// <summary>A stub is at least this long (picture pixels on a 1024 picture); shorter pinched line is the
    /// outline wrapping round a sharp tip.</summary>
    public const int StubLength = 8;
    /// <summary>Loose line pieces up to this long, this many of them near each other, make a dashed outline.</summary>
    public const int DashLength = 40, DashRun = 3;

    /// <summary>A piece of loose line, in picture pixels.</summary>
    public readonly record struct Piece(int MinX, int MinY, int MaxX, int MaxY, int Area)
    {
        public int Extent => Math.Max(MaxX - MinX, MaxY - MinY) + 1;
    }

    /// <summary>Line pixels with one region on both sides (across, or along a diagonal) within
    /// <paramref name="reach"/>: line that separates nothing there. A line between two regions has two, a thick
    /// dark area has line behind its edge, so neither is pinched.</summary>
    static bool[] Pinched(int[] owner, int w, int h, int reach)
    {
        var pinched = new bool[w * h];
        ReadOnlySpan<(int X, int Y)> dirs = [(1, 0), (0, 1), (1, 1), (1, -1)];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (owner[y * w + x] >= 0) continue;
                foreach (var (dx, dy) in dirs)
                {
                    int steps = dx != 0 && dy != 0 ? reach * 7 / 10 + 1 : reach;
                    int a = First(owner, w, h, x, y, dx, dy, steps), b = First(owner, w, h, x, y, -dx, -dy, steps);
                    if (a >= 0 && a == b) { pinched[y * w + x] = true; break; }
                }
            }
        return pinched;
    }

    /// <summary>The first region met walking from (x, y), or −1 (only line, or out of the picture).</summary>
    static int First(int[] owner, int w, int h, int x, int y, int dx, int dy, int steps)
    {
        for (int k = 1; k <= steps; k++)
        {
            int xx = x + k * dx, yy = y + k * dy;
            if (xx < 0 || yy < 0 || xx >= w || yy >= h) return -1;
            int o = owner[yy * w + xx];
            if (o >= 0) return o;
        }
        return -1;
    }

    static int Reach(int w, int h) => Math.Max(3, (int)MathF.Round(3f * Math.Max(w, h) / 1024f));
    static float Scale(int w, int h) => Math.Max(w, h) / 1024f;

    /// <summary>A piece and what lies round it: whether it holds or borders a pixel <c>touch</c> accepts, and how
    /// many of its side neighbours are region pixels and how many are other line pixels.</summary>
    readonly record struct Found(Piece Piece, bool Touches, int RegionSides, int LineSides);

    /// <summary>8-connected pieces of the pixels <paramref name="take"/> accepts.</summary>
    static List<Found> Pieces(int[] owner, int w, int h, Func<int, bool> take, Func<int, bool> touch)
    {
        var seen = new bool[w * h];
        var result = new List<Found>();
        var stack = new Stack<int>();
        for (int start = 0; start < w * h; start++)
        {
            if (seen[start] || !take(start)) continue;
            seen[start] = true;
            stack.Push(start);
            int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1, area = 0, regionSides = 0, lineSides = 0;
            bool touches = touch(start);
            while (stack.Count > 0)
            {
                int i = stack.Pop(), x = i % w, y = i / w;
                area++;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = x + dx, yy = y + dy;
                        if ((dx | dy) == 0 || xx < 0 || yy < 0 || xx >= w || yy >= h) continue;
                        int j = yy * w + xx;
                        if (!touches && touch(j)) touches = true;
                        bool taken = take(j);
                        if (!taken && (dx == 0 || dy == 0)) { if (owner[j] >= 0) regionSides++; else lineSides++; }
                        if (!seen[j] && taken) { seen[j] = true; stack.Push(j); }
                    }
            }
            result.Add(new Found(new Piece(minX, minY, maxX, maxY, area), touches, regionSides, lineSides));
        }
        return result;
    }

    /// <summary>Pieces of non-separating line that hang off a separating line: line ends that stop short.</summary>
    public static List<Piece> Stubs(int[] owner, int w, int h)
    {
        int reach = Reach(w, h);
        float k = Scale(w, h);
        var pinched = Pinched(owner, w, h, reach);
        return Pieces(owner, w, h, i => pinched[i], i => owner[i] < 0 && !pinched[i])
            .Where(p => p.Touches && p.Piece.Extent >= StubLength * k)
            .Select(p => p.Piece).ToList();
    }

    /// <summary>
    /// Erases the stubs and the dashed outlines of a region map (−1 on lines): each of their pixels joins the
    /// region on both its sides, but for pixels near another region, so every boundary keeps its outline. A
    /// stub wider than the reach is peeled from its end inwards, pass by pass until none is left (a wedge of
    /// line takes a pass for every few pixels of its length); a thick dark shape stays. Returns the pixels erased.
    /// </summary>
    public static int EraseStubs(int[] region, int w, int h, int passes = 64)
    {
        int reach = Reach(w, h), erased = 0;
        ReadOnlySpan<(int X, int Y)> dirs = [(1, 0), (0, 1), (1, 1), (1, -1)];
        for (int pass = 0; pass < passes; pass++)
        {
            var take = new List<(int I, int R)>();
            // The stubs, and the crumbs of line an erased stub can leave loose.
            float k = Scale(w, h);
            var pinched = Pinched(region, w, h, reach);
            var found = Pieces(region, w, h, i => pinched[i], i => region[i] < 0 && !pinched[i]);
            // A dashed outline separates nothing either: its dashes go too, a lone mark (a mouth, a crack) stays.
            var pieces = found.Where(p => p.Touches ? p.Piece.Extent >= StubLength * k : p.Piece.Extent < StubLength * k)
                .Select(p => p.Piece).Concat(DashRows(found, reach, k).SelectMany(row => row));
            foreach (var p in pieces)
                for (int y = p.MinY; y <= p.MaxY; y++)
                    for (int x = p.MinX; x <= p.MaxX; x++)
                    {
                        if (region[y * w + x] >= 0) continue;
                        int r = -1;
                        foreach (var (dx, dy) in dirs)
                        {
                            int steps = dx != 0 && dy != 0 ? reach * 7 / 10 + 1 : reach;
                            int a = First(region, w, h, x, y, dx, dy, steps);
                            if (a >= 0 && a == First(region, w, h, x, y, -dx, -dy, steps)) { r = a; break; }
                        }
                        if (r >= 0 && OnlyRegionNear(region, w, h, x, y, r, 2)) take.Add((y * w + x, r));
                    }
            if (take.Count == 0) break;
            foreach (var (i, r) in take) region[i] = r;
            erased += take.Count;
        }
        return erased;
    }

    static bool OnlyRegionNear(int[] region, int w, int h, int x, int y, int r, int d)
    {
        for (int yy = Math.Max(0, y - d); yy <= Math.Min(h - 1, y + d); yy++)
            for (int xx = Math.Max(0, x - d); xx <= Math.Min(w - 1, x + d); xx++)
            {
                int o = region[yy * w + xx];
                if (o >= 0 && o != r) return false;
            }
        return true;
    }

    /// <summary>Rows of loose thin line pieces (none joined to another line), counted once per row.</summary>
    public static List<Piece> Dashes(int[] owner, int w, int h)
    {
        int reach = Reach(w, h);
        var pinched = Pinched(owner, w, h, reach);
        return DashRows(Pieces(owner, w, h, i => pinched[i], i => owner[i] < 0 && !pinched[i]), reach, Scale(w, h))
            .Select(row => row[0]).ToList();
    }

    /// <summary>The loose thin pieces that lie in rows of <see cref="DashRun"/> or more, row by row.</summary>
    static List<List<Piece>> DashRows(List<Found> found, int reach, float k)
    {
        // A blob (a dark dot, a pupil) is not a dash.
        var loose = found.Where(p => !p.Touches).Select(p => p.Piece)
            .Where(p => p.Extent <= DashLength * k && p.Area <= p.Extent * reach)
            .ToList();
        // Rows: pieces closer to each other than their own length, grouped.
        var group = Enumerable.Range(0, loose.Count).ToArray();
        int Find(int i) { while (group[i] != i) i = group[i] = group[group[i]]; return i; }
        for (int i = 0; i < loose.Count; i++)
            for (int j = i + 1; j < loose.Count; j++)
            {
                var (a, b) = (loose[i], loose[j]);
                int gap = Math.Max(Math.Max(a.MinX - b.MaxX, b.MinX - a.MaxX), Math.Max(a.MinY - b.MaxY, b.MinY - a.MaxY));
                if (gap <= Math.Max(a.Extent, b.Extent)) group[Find(i)] = Find(j);
            }
        return Enumerable.Range(0, loose.Count).GroupBy(Find).Where(g => g.Count() >= DashRun).Select(g => g.Select(i => loose[i]).ToList()).ToList();
    }
}
