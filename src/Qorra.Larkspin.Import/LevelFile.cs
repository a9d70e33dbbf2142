/*
 * Holds a level in memory and converts it to and from its binary form. The format has no field
 * tags, so ToBytes and Parse must walk the fields in the same order: size, palette, then the
 * regions, each with bounds, number label, pixel runs and atlas place. The number of run lines is
 * not stored; both sides derive it from the region's shorter side. RegionFingerprint hashes only
 * the part of this data that progress depends on.
 */
namespace Qorra.Larkspin.Import;

/// <summary>Contents of a level data file (bytes.bytes): size, palette, regions. Little-endian throughout.</summary>
public sealed class LevelFile
{
    public int Width, Height;
    public List<Rgb> Colors = [];
    public List<LevelRegion> Regions = [];

    /// <summary>
    /// Indexes start at 0, so a highest index of 2 means 3 atlases; without regions the result is
    /// still 1.
    /// </summary>
    public int Atlases => 1 + Math.Max(0, Regions.Count == 0 ? 0 : Regions.Max(r => r.AtlasIndex));

    /// <summary>
    /// Short hash of what progress refers to: the picture size and every region's colour and pixels. Labels,
    /// atlases and palette tints may change under it; progress stays valid while it does not.
    /// </summary>
    public string RegionFingerprint()
    {
        using var sha = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        var buf = new byte[4];
        void Add(int v) { BitConverter.TryWriteBytes(buf, v); sha.AppendData(buf); }
        Add(Width); Add(Height); Add(Regions.Count);
        foreach (var r in Regions)
        {
            // ColorIndex is a position in the palette, so a changed tint keeps the hash while a
            // reordered palette or region list changes it.
            Add(r.ColorIndex); Add(r.MinX); Add(r.MinY); Add(r.Width); Add(r.Height);
            // The count ahead of each line's runs marks where they end, so moving a run to another
            // line changes the hashed data.
            foreach (var line in r.Lines) { Add(line.Count); foreach (var (a, b) in line) { Add(a); Add(b); } }
        }
        // Sixteen hex digits are the first 64 bits of the hash.
        return Convert.ToHexStringLower(sha.GetHashAndReset())[..16];
    }

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            w.Write(Width);
            w.Write(Height);
            w.Write(Colors.Count);
            foreach (var c in Colors) { w.Write((int)c.R); w.Write((int)c.G); w.Write((int)c.B); }
            w.Write(Regions.Count);
            foreach (var r in Regions)
            {
                w.Write(r.ColorIndex);
                w.Write(r.MinX); w.Write(r.MinY); w.Write(r.Width); w.Write(r.Height);
                w.Write(r.NumberX); w.Write(r.NumberY); w.Write(r.NumberSize);
                int lines = r.Width < r.Height ? r.Width : r.Height;
                // Parse expects exactly this many lines, so any other count would make it misread
                // what follows.
                if (r.Lines.Length != lines) throw new InvalidOperationException("[LevelFile] line count does not match the bounds");
                foreach (var line in r.Lines)
                {
                    // Counts integers, not runs: two runs are stored as 4.
                    w.Write(line.Count * 2);
                    foreach (var (s, e) in line) { w.Write(s); w.Write(e); }
                }
                w.Write(r.AtlasIndex);
                w.Write(r.UMin); w.Write(r.VMin); w.Write(r.UMax); w.Write(r.VMax);
            }
        }
        return ms.ToArray();
    }

    /// <summary>Reads a level data file, checking lengths so that a damaged file gives a clear error.</summary>
    public static LevelFile Parse(byte[] bytes)
    {
        int pos = 0;
        // Every read goes through here, floats included, so the position and the end check stay in
        // one place.
        int Int()
        {
            if (pos + 4 > bytes.Length) throw new InvalidDataException($"level file ends early at byte {pos}");
            int v = BitConverter.ToInt32(bytes, pos);
            pos += 4;
            return v;
        }
        float Float() => BitConverter.Int32BitsToSingle(Int());
        // Initialisers run in written order, so reordering these, or the region's below, would
        // read the wrong fields.
        var f = new LevelFile { Width = Int(), Height = Int() };
        int colors = Int();
        if (colors < 0 || colors > 4096) throw new InvalidDataException($"bad colour count {colors}");
        for (int i = 0; i < colors; i++)
        {
            int r = Int(), g = Int(), b = Int();
            // The cast turns a negative into a huge number (−1 into 4294967295), so one comparison
            // checks both ends.
            if ((uint)r > 255 || (uint)g > 255 || (uint)b > 255) throw new InvalidDataException($"colour {i} out of range");
            f.Colors.Add(new Rgb((byte)r, (byte)g, (byte)b));
        }
        int regions = Int();
        if (regions < 0) throw new InvalidDataException($"bad region count {regions}");
        for (int i = 0; i < regions; i++)
        {
            var r = new LevelRegion
            {
                ColorIndex = Int(), MinX = Int(), MinY = Int(), Width = Int(), Height = Int(),
                NumberX = Int(), NumberY = Int(), NumberSize = Int(),
            };
            int lines = Math.Max(0, r.Width < r.Height ? r.Width : r.Height);
            r.Lines = new List<(int, int)>[lines];
            for (int k = 0; k < lines; k++)
            {
                int v = Int();
                var line = new List<(int, int)>();
                for (int c = 0; c < v; c += 2) line.Add((Int(), Int()));
                r.Lines[k] = line;
            }
            r.AtlasIndex = Int();
            r.UMin = Float(); r.VMin = Float(); r.UMax = Float(); r.VMax = Float();
            f.Regions.Add(r);
        }
        // A complete file is used up exactly; leftover bytes mean the counts and the content
        // disagree.
        if (pos != bytes.Length) throw new InvalidDataException($"{bytes.Length - pos} bytes left after the last region");
        return f;
    }
}
