/*
 * Builds level files field by field as little-endian 32-bit values, through calls that can be
 * chained. Header stops after the palette, so the caller writes the region count with Int before
 * adding Region or Box records. Nothing checks the counts, which lets tests write malformed files
 * too.
 */
using System.Buffers.Binary;

namespace Qorra.Larkspin.Tests;

/// <summary>Writes level data files in the shipped binary layout, for fixtures.</summary>
internal sealed class LevelFileBuilder
{
    private readonly List<byte> bytes = [];

    public LevelFileBuilder Int(int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        bytes.AddRange(b.ToArray());
        return this;
    }

    public LevelFileBuilder Float(float v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, v);
        bytes.AddRange(b.ToArray());
        return this;
    }

    public LevelFileBuilder Header(int width, int height, params (int r, int g, int b)[] colors)
    {
        Int(width).Int(height).Int(colors.Length);
        foreach (var (r, g, b) in colors) Int(r).Int(g).Int(b);
        return this;
    }

    /// <summary>A region record; lines are written with V = 2 × runs.</summary>
    public LevelFileBuilder Region(int colorIndex, int x, int y, int width, int height, int numberSize,
        (int start, int end)[][] lines, int atlasIndex = 0, float[]? uvs = null, int numberX = 0, int numberY = 0)
    {
        // The number position goes before the number size here, unlike in the parameter list.
        Int(colorIndex).Int(x).Int(y).Int(width).Int(height).Int(numberX).Int(numberY).Int(numberSize);
        foreach (var line in lines)
        {
            // The file holds no line count: the parser derives it from the shorter side, so lines
            // needs that many entries.
            Int(line.Length * 2);
            foreach (var (s, e) in line) Int(s).Int(e);
        }
        Int(atlasIndex);
        foreach (var f in uvs ?? [0f, 0f, 1f, 1f]) Float(f);
        return this;
    }

    /// <summary>A solid rectangular region with one full run per line.</summary>
    public LevelFileBuilder Box(int colorIndex, int x, int y, int width, int height, int numberSize = 10, int atlasIndex = 0)
    {
        // Lines run along the longer side and a square uses rows. Box(0, 10, 4, 3, 5) gives three
        // columns with the run (4, 8), ends included.
        bool byX = width < height;
        int count = byX ? width : height;
        var lines = new (int, int)[count][];
        for (int k = 0; k < count; k++) lines[k] = byX ? [(y, y + height - 1)] : [(x, x + width - 1)];
        return Region(colorIndex, x, y, width, height, numberSize, lines, atlasIndex);
    }

    public int Length => bytes.Count;
    public byte[] ToArray() => bytes.ToArray();
}
