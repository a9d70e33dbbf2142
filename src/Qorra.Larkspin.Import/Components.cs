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
        var stack = new int[w * h];
        for (int start = 0; start < id.Length; start++)
        {
            if (id[start] >= 0 || key[start] < 0) continue;
            int c = areas.Count, k = key[start], top = 0, area = 0;
            stack[top++] = start;
            id[start] = c;
            while (top > 0)
            {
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
}
