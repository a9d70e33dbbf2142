using System.Runtime.InteropServices;

namespace Qorra.Larkspin;

/// <summary>
/// One colourable area of a picture. Its pixels are kept as lines (columns when <see cref="pixelsByX"/>,
/// rows otherwise), each line a list of inclusive (start, end) runs in absolute picture coordinates.
/// A hit test touches one line of one region.
/// </summary>
public sealed class Region
{
    public readonly int id;
    public readonly int colorIndex;
    public readonly RegionBounds bounds;
    public readonly int numberX;
    public readonly int numberY;
    public readonly int numberSize;
    public readonly bool pixelsByX;
    public readonly int atlasIndex;

    /// <summary>uMin, vMin, uMax, vMax of the region's image in its atlas.</summary>
    public readonly float[] atlasUvs;

    // The region's line records where they lie in the level file (native-order int32 values): for line k,
    // value lineStarts[k] is its value count V and the run values follow, up to lineStarts[k + 1]. The
    // regions of a level share the file's bytes, so parsing copies nothing; the parser has checked every
    // count and notes where each line starts as it goes, which costs less than walking the lines again later.
    private readonly byte[] data;
    private readonly int[] lineStarts;

    internal Region(int id, int colorIndex, RegionBounds bounds, int numberX, int numberY, int numberSize,
        bool pixelsByX, byte[] data, int[] lineStarts, int atlasIndex, float[] atlasUvs)
    {
        if (lineStarts.Length < 1) throw new ArgumentException("lineStarts needs the end of the last line", nameof(lineStarts));
        if (atlasUvs.Length != 4) throw new ArgumentException("atlasUvs needs exactly 4 values", nameof(atlasUvs));
        this.id = id;
        this.colorIndex = colorIndex;
        this.bounds = bounds;
        this.numberX = numberX;
        this.numberY = numberY;
        this.numberSize = numberSize;
        this.pixelsByX = pixelsByX;
        this.data = data;
        this.lineStarts = lineStarts;
        this.atlasIndex = atlasIndex;
        this.atlasUvs = atlasUvs;
    }

    /// <summary>Builds a region from lines of (start, end) runs; for tools and tests.</summary>
    public static Region FromLines(int id, int colorIndex, RegionBounds bounds, int numberX, int numberY, int numberSize,
        bool pixelsByX, IReadOnlyList<IReadOnlyList<(int start, int end)>> lines, int atlasIndex, float[] atlasUvs)
    {
        var block = new List<int>();
        for (int k = 0; k < lines.Count; k++)
        {
            block.Add(lines[k].Count * 2);
            foreach (var (start, end) in lines[k])
            {
                block.Add(start);
                block.Add(end);
            }
        }
        var starts = new int[lines.Count + 1];
        for (int k = 0, c = 0; k <= lines.Count; k++)
        {
            starts[k] = c;
            if (k < lines.Count) c += 1 + lines[k].Count * 2;
        }
        var bytes = MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(block)).ToArray();
        return new Region(id, colorIndex, bounds, numberX, numberY, numberSize, pixelsByX, bytes, starts, atlasIndex, atlasUvs);
    }

    private ReadOnlySpan<int> Values => MemoryMarshal.Cast<byte, int>(data.AsSpan());

    /// <summary>Number of lines in <c>pixelsInRegion</c> (0 for a region with no positive width or height).</summary>
    public int LineCount => lineStarts.Length - 1;

    /// <summary>
    /// Values that follow a line's count V: runs are read while a counter stepping by 2 stays below V, so an
    /// odd V reads one value more, and a V of 0 or less reads none.
    /// </summary>
    internal static long RunValueCount(int v) => v <= 0 ? 0 : ((long)v + 1) & ~1L;

    /// <summary>Runs of line k as start, end pairs, flattened.</summary>
    public ReadOnlySpan<int> GetLineRuns(int k)
    {
        if ((uint)k >= (uint)LineCount) throw new ArgumentOutOfRangeException(nameof(k));
        int from = lineStarts[k] + 1;
        return Values.Slice(from, lineStarts[k + 1] - from);
    }

    /// <summary>Number of runs in line k.</summary>
    public int GetRunCount(int k) => GetLineRuns(k).Length / 2;

    /// <summary>Run r of line k.</summary>
    public (int start, int end) GetRun(int k, int r)
    {
        if (r < 0 || r >= GetRunCount(k)) throw new ArgumentOutOfRangeException(nameof(r));
        var line = GetLineRuns(k);
        return (line[r * 2], line[r * 2 + 1]);
    }

    /// <summary>The membership rule: inside the bounds, and inside some run of the pixel's line.</summary>
    public bool ContainsPixel(int px, int py)
    {
        var b = bounds;
        if (px < b.minX || px > b.maxX || py < b.minY || py > b.maxY) return false;
        return InLines(px, py);
    }

    /// <summary>The membership rule for a pixel already known to lie inside the bounds.</summary>
    internal bool InLines(int px, int py)
    {
        var b = bounds;
        int k, c;
        if (pixelsByX)
        {
            k = px - b.minX;
            c = py;
        }
        else
        {
            k = py - b.minY;
            c = px;
        }
        // Bounds larger than the stored lines (hostile or inconsistent files) simply miss.
        if ((uint)k >= (uint)LineCount) return false;
        int from = lineStarts[k] + 1, to = lineStarts[k + 1];
        var r = Values;
        for (int i = from; i + 1 < to; i += 2)
        {
            if (r[i] <= c && c <= r[i + 1]) return true;
        }
        return false;
    }
}
