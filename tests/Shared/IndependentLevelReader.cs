using System.Buffers.Binary;

namespace Qorra.TestSupport;

/// <summary>
/// A second reader of level data files, written from the file layout alone (not the tool's own reader):
/// int32/float32 little-endian, palette of RGB int32 triples, region records with one line record per
/// column when width &lt; height else per row, each line an int32 value count V and V/2 (start, end) runs.
/// </summary>
public sealed class IndependentLevelReader
{
    public sealed record Run(int Start, int End);

    public sealed class Region
    {
        public int ColorIndex, X, Y, Width, Height, NumberX, NumberY, NumberSize, AtlasIndex;
        public bool ByColumn;
        public List<List<Run>> Lines = [];
        public float[] Uvs = new float[4];
        public int MaxX => X + Width - 1;
        public int MaxY => Y + Height - 1;

        /// <summary>Membership the way the game tests a tap.</summary>
        public bool Has(int px, int py)
        {
            if (px < X || px > MaxX || py < Y || py > MaxY) return false;
            int line = ByColumn ? px - X : py - Y, c = ByColumn ? py : px;
            return Lines[line].Any(r => r.Start <= c && c <= r.End);
        }

        public IEnumerable<(int X, int Y)> Pixels()
        {
            for (int k = 0; k < Lines.Count; k++)
                foreach (var run in Lines[k])
                    for (int c = run.Start; c <= run.End; c++)
                        yield return ByColumn ? (X + k, c) : (c, Y + k);
        }
    }

    public int Width, Height;
    public List<(int R, int G, int B)> Palette = [];
    public List<Region> Regions = [];
    public int Atlases;

    public static IndependentLevelReader Read(byte[] data)
    {
        int at = 0;
        int I() { int v = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at, 4)); at += 4; return v; }
        float F() { float v = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(at, 4)); at += 4; return v; }
        var level = new IndependentLevelReader { Width = I(), Height = I() };
        int colours = I();
        for (int i = 0; i < colours; i++) level.Palette.Add((I(), I(), I()));
        int regions = I();
        int maxAtlas = 0;
        for (int i = 0; i < regions; i++)
        {
            var r = new Region { ColorIndex = I(), X = I(), Y = I(), Width = I(), Height = I(), NumberX = I(), NumberY = I(), NumberSize = I() };
            r.ByColumn = r.Width < r.Height;
            int count = r.ByColumn ? r.Width : r.Height;
            for (int k = 0; k < count; k++)
            {
                int v = I();
                var line = new List<Run>();
                for (int n = 0; n < v; n += 2) line.Add(new Run(I(), I()));
                r.Lines.Add(line);
            }
            r.AtlasIndex = I();
            for (int u = 0; u < 4; u++) r.Uvs[u] = F();
            maxAtlas = Math.Max(maxAtlas, r.AtlasIndex);
            level.Regions.Add(r);
        }
        if (at != data.Length) throw new InvalidDataException($"{data.Length - at} trailing bytes");
        level.Atlases = 1 + maxAtlas;
        return level;
    }
}
