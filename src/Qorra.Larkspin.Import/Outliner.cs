namespace Qorra.Larkspin.Import;

/// <summary>Even-weight outlines wherever the partition changes, plus a frame round the picture.</summary>
public static class Outliner
{
    /// <summary>
    /// True for outline pixels: every pixel within <paramref name="radius"/> of a boundary between two
    /// different parts (or of a part &lt; 0, which is drawn line, or of the picture edge).
    /// </summary>
    public static bool[] Outline(int[] part, int w, int h, float radius)
    {
        var edge = new bool[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int p = y * w + x, k = part[p];
                edge[p] = k < 0 || x == 0 || y == 0 || x == w - 1 || y == h - 1 || part[p + 1] != k || part[p + w] != k;
            }
        var d = DistanceField.Compute(edge, w, h);
        var line = new bool[w * h];
        for (int i = 0; i < line.Length; i++) line[i] = d[i] <= radius;
        return line;
    }
}
