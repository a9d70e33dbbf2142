namespace Qorra.Larkspin.Import;

/// <summary>One region as stored in a level data file. Coordinates: x from the left, y from the bottom.</summary>
public sealed class LevelRegion
{
    public int ColorIndex;
    public int MinX, MinY, Width, Height;
    public int NumberX, NumberY, NumberSize;
    /// <summary>One list of (start, end) runs per column when Width &lt; Height, else per row; absolute coordinates.</summary>
    public List<(int Start, int End)>[] Lines = [];
    public int AtlasIndex;
    public float UMin, VMin, UMax, VMax;

    public int MaxX => MinX + Width - 1;
    public int MaxY => MinY + Height - 1;
    public bool PixelsByX => Width < Height;

    public bool Contains(int x, int y)
    {
        if (x < MinX || x > MaxX || y < MinY || y > MaxY) return false;
        int k = PixelsByX ? x - MinX : y - MinY, c = PixelsByX ? y : x;
        if (k >= Lines.Length) return false;
        foreach (var (s, e) in Lines[k]) if (s <= c && c <= e) return true;
        return false;
    }

    public int PixelCount
    {
        get
        {
            int n = 0;
            foreach (var line in Lines) foreach (var (s, e) in line) n += e - s + 1;
            return n;
        }
    }
}
