using System.Runtime.CompilerServices;

namespace Qorra.Larkspin;

/// <summary>
/// Which regions a booster colours. The wand: the tapped region and every region of its colour that touches
/// it across a line. The splash: every region with a pixel within a radius of the tap, whatever its colour.
/// Regions already coloured are left out, and a line is never a region. A picture's region map is made once,
/// on the first booster used on it.
/// </summary>
public static class BoosterReach
{
    /// <summary>How far across a line two regions still touch, in picture pixels.</summary>
    public const int LineGap = 8;

    private static readonly ConditionalWeakTable<LevelFileData, int[]> Maps = new();

    public static List<Region> Wand(LevelFileData file, IReadOnlySet<int> coloured, int x, int y)
    {
        var result = new List<Region>();
        var map = Map(file);
        int w = file.imageWidth, h = file.imageHeight;
        if (x < 0 || y < 0 || x >= w || y >= h || map[y * w + x] < 0) return result;
        var tapped = file.regions[map[y * w + x]];
        var found = new HashSet<int>();
        if (!coloured.Contains(tapped.id)) found.Add(tapped.id);
        var b = tapped.bounds;
        ReadOnlySpan<(int dx, int dy)> directions = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        for (int py = b.minY; py <= b.maxY; py++)
            for (int px = b.minX; px <= b.maxX; px++)
            {
                if (map[py * w + px] != tapped.id) continue;
                foreach (var (dx, dy) in directions)
                {
                    // From an edge pixel across the line to whatever lies beyond it.
                    for (int step = 1; step <= LineGap; step++)
                    {
                        int qx = px + dx * step, qy = py + dy * step;
                        if (qx < 0 || qy < 0 || qx >= w || qy >= h) break;
                        int other = map[qy * w + qx];
                        if (other == tapped.id) break;
                        if (other < 0) continue;
                        if (file.regions[other].colorIndex == tapped.colorIndex && !coloured.Contains(other)) found.Add(other);
                        break;
                    }
                }
            }
        foreach (int id in found.Order()) result.Add(file.regions[id]);
        return result;
    }

    public static List<Region> Splash(LevelFileData file, IReadOnlySet<int> coloured, int x, int y, int radius)
    {
        var map = Map(file);
        int w = file.imageWidth, h = file.imageHeight;
        var found = new SortedSet<int>();
        for (int py = Math.Max(0, y - radius); py <= Math.Min(h - 1, y + radius); py++)
            for (int px = Math.Max(0, x - radius); px <= Math.Min(w - 1, x + radius); px++)
            {
                int dx = px - x, dy = py - y;
                if (dx * dx + dy * dy > radius * radius) continue;
                int id = map[py * w + px];
                if (id >= 0 && !coloured.Contains(id)) found.Add(id);
            }
        return found.Select(id => file.regions[id]).ToList();
    }

    /// <summary>Region id per picture pixel (rows from the bottom, as pictures count them), −1 for line.</summary>
    private static int[] Map(LevelFileData file) => Maps.GetValue(file, f =>
    {
        int w = f.imageWidth;
        var map = new int[w * f.imageHeight];
        Array.Fill(map, -1);
        foreach (var r in f.regions)
            for (int y = r.bounds.minY; y <= r.bounds.maxY; y++)
                for (int x = r.bounds.minX; x <= r.bounds.maxX; x++)
                    if (map[y * w + x] < 0 && r.ContainsPixel(x, y)) map[y * w + x] = r.id;
        return map;
    });
}
