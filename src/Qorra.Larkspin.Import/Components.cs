namespace Qorra.Larkspin.Import;

/// <summary>4-connected components of equal keys; pixels with a negative key belong to none.</summary>
public sealed class Components
{
    public int[] Id = [];
    public int Count;
    public int[] Area = [];

    public static Components Label(int[] key, int w, int h)
    {
        var id = new int[w * h];
        Array.Fill(id, -1);
        var areas = new List<int>();
        // The stack grows as a fill needs it: most fills are small, and a picture-sized one is rare.
        var stack = new int[Math.Min(w * h, 1 << 14)];
        for (int start = 0; start < id.Length; start++)
        {
            if (id[start] >= 0 || key[start] < 0) continue;
            int c = areas.Count, k = key[start], top = 0, area = 0;
            stack[top++] = start;
            id[start] = c;
            while (top > 0)
            {
                if (top + 4 > stack.Length) Array.Resize(ref stack, Math.Max(top + 4, Math.Min(w * h + 4, stack.Length * 2)));
                int p = stack[--top];
                area++;
                int x = p % w;
                if (x > 0 && id[p - 1] < 0 && key[p - 1] == k) { id[p - 1] = c; stack[top++] = p - 1; }
                if (x < w - 1 && id[p + 1] < 0 && key[p + 1] == k) { id[p + 1] = c; stack[top++] = p + 1; }
                if (p >= w && id[p - w] < 0 && key[p - w] == k) { id[p - w] = c; stack[top++] = p - w; }
                if (p + w < id.Length && id[p + w] < 0 && key[p + w] == k) { id[p + w] = c; stack[top++] = p + w; }
            }
            areas.Add(area);
        }
        return new Components { Id = id, Count = areas.Count, Area = areas.ToArray() };
    }

    /// <summary>
    /// Pixels on a boundary between keys, and those with a negative key; with <paramref name="frame"/> the
    /// picture's edge counts as a boundary too.
    /// </summary>
    public static bool[] Edges(int[] key, int w, int h, bool frame)
    {
        var edge = new bool[w * h];
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                int p = y * w + x, k = key[p];
                bool rim = x == 0 || y == 0 || x == w - 1 || y == h - 1;
                edge[p] = k < 0 || (frame && rim)
                    || (x > 0 && key[p - 1] != k) || (x < w - 1 && key[p + 1] != k) || (y > 0 && key[p - w] != k) || (y < h - 1 && key[p + w] != k);
            }
        });
        return edge;
    }

    /// <summary>Each component's largest distance from a boundary: the radius of the biggest circle it holds.</summary>
    public float[] Radii(float[] distanceToEdge)
    {
        var radius = new float[Count];
        for (int p = 0; p < Id.Length; p++) { int c = Id[p]; if (c >= 0 && distanceToEdge[p] > radius[c]) radius[c] = distanceToEdge[p]; }
        return radius;
    }
}
