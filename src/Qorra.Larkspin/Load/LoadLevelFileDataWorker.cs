using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// Parses a level data file on a worker thread. The file carries no checksum, so every count is checked
/// against the bytes that remain before anything is allocated for it: a truncated or hostile file fails
/// the parse instead of asking for gigabytes.
/// </summary>
public sealed class LoadLevelFileDataWorker : Worker
{
    /// <summary>Atlas numbers above this cannot come from a real picture; they would make the loader allocate without bound.</summary>
    public const int MaxAtlasIndex = 4095;

    // colorIndex, x, y, width, height, numberX, numberY, numberSize
    private const int RegionHeaderValues = 8;
    // atlasIndex + four floats
    private const int RegionTailValues = 5;

    private readonly byte[] levelFileBytes;

    /// <summary>The result; null until the parse has succeeded.</summary>
    public LevelFileData? outLevelFileData;

    public LoadLevelFileDataWorker(byte[] levelFileBytes)
    {
        this.levelFileBytes = levelFileBytes;
    }

    protected override void Begin()
    {
    }

    protected override void DoWork()
    {
        outLevelFileData = ParseLevelFileContents(levelFileBytes);
        Stop();
    }

    /// <summary>Parses a copy of the bytes; see <see cref="ParseLevelFileContents(byte[])"/>.</summary>
    public static LevelFileData ParseLevelFileContents(ReadOnlySpan<byte> bytes) => ParseLevelFileContents(bytes.ToArray());

    /// <summary>
    /// Parses a whole level data file; throws <see cref="InvalidDataException"/> when it does not fit its
    /// bytes. The regions keep referring to the array, so the caller must not change it afterwards.
    /// </summary>
    public static LevelFileData ParseLevelFileContents(byte[] bytes)
    {
        // Every field is four bytes, so the file is read as a sequence of int32 values, little-endian on disk.
        byte[] data = bytes;
        if (!BitConverter.IsLittleEndian)
        {
            data = new byte[bytes.Length];
            for (int i = 0; i + 4 <= bytes.Length; i += 4)
                BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(i), BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(i)));
        }
        var cursor = new Cursor(MemoryMarshal.Cast<byte, int>(data.AsSpan()), bytes.Length, data);

        int imageWidth = cursor.GetNextInt();
        int imageHeight = cursor.GetNextInt();
        var colors = ParseColors(ref cursor);
        var regions = ParseRegions(ref cursor);

        int largest = 0;
        foreach (var r in regions)
        {
            if (r.atlasIndex > largest) largest = r.atlasIndex;
        }
        return new LevelFileData(imageWidth, imageHeight, colors, regions, largest + 1);
    }

    private static Color[] ParseColors(ref Cursor cursor)
    {
        int count = cursor.GetNextInt();
        cursor.CheckCount(count, 3, "colour");
        count = Math.Max(0, count);
        var colors = new Color[count];
        for (int i = 0; i < count; i++)
        {
            int r = cursor.GetNextInt();
            int g = cursor.GetNextInt();
            int b = cursor.GetNextInt();
            colors[i] = new Color(r / 255f, g / 255f, b / 255f, 1f);
        }
        return colors;
    }

    private static Region[] ParseRegions(ref Cursor cursor)
    {
        int count = cursor.GetNextInt();
        cursor.CheckCount(count, RegionHeaderValues + RegionTailValues, "region");
        count = Math.Max(0, count);
        var regions = new Region[count];
        for (int i = 0; i < count; i++)
        {
            regions[i] = ParseRegion(ref cursor, i);
        }
        return regions;
    }

    private static Region ParseRegion(ref Cursor cursor, int id)
    {
        int start = cursor.Offset;
        var header = cursor.Take(RegionHeaderValues);
        int colorIndex = header[0], x = header[1], y = header[2], width = header[3], height = header[4];
        int numberX = header[5], numberY = header[6], numberSize = header[7];

        bool pixelsByX = width < height;
        int lineCount = Math.Max(0, pixelsByX ? width : height);
        // Every line takes at least its count, and the atlas fields follow.
        if ((long)lineCount + RegionTailValues > cursor.Remaining)
            throw new InvalidDataException($"Region {id} at offset {start} declares {lineCount} lines, more than the {cursor.RemainingBytes} bytes left can hold");

        // One pass checks each line's count against what is left, finds where the region ends and notes
        // where each line starts; the records stay in the file's bytes.
        var values = cursor.Values;
        int firstLine = cursor.Index;
        int c = firstLine;
        int length = values.Length;
        // Below this, a one-run line's three values are all inside the file.
        int oneRunLimit = length - 2;
        var starts = new int[lineCount + 1];
        ref int first = ref MemoryMarshal.GetReference(values);
        ref int noted = ref MemoryMarshal.GetArrayDataReference(starts);
        for (int k = 0; k < lineCount; k++)
        {
            Unsafe.Add(ref noted, k) = c;
            // One run per line is the common case; this branch lets the next position not wait for the load.
            if (c < oneRunLimit && Unsafe.Add(ref first, c) == 2)
            {
                c += 3;
                continue;
            }
            // Earlier lines' runs may have used the room the line count check saw.
            if ((uint)c >= (uint)length) throw cursor.TruncatedAt(c);
            int v = values[c];
            c++;
            long n = Region.RunValueCount(v);
            if (n > length - c)
                throw new InvalidDataException($"Line {k} of region {id} at offset {(c - 1) * 4} declares {v} values, more than the {cursor.BytesFrom(c)} bytes left can hold");
            c += (int)n;
        }
        starts[lineCount] = c;
        cursor.Index = c;

        int atlasIndex = cursor.GetNextInt();
        if (atlasIndex > MaxAtlasIndex)
            throw new InvalidDataException($"Region {id} names atlas {atlasIndex}; at most {MaxAtlasIndex} is allowed");
        var uv = cursor.Take(4);
        float[] uvs = [BitConverter.Int32BitsToSingle(uv[0]), BitConverter.Int32BitsToSingle(uv[1]),
            BitConverter.Int32BitsToSingle(uv[2]), BitConverter.Int32BitsToSingle(uv[3])];

        var bounds = new RegionBounds(x, y, x + width - 1, y + height - 1);
        return new Region(id, colorIndex, bounds, numberX, numberY, numberSize, pixelsByX, cursor.Data, starts, atlasIndex, uvs);
    }

    /// <summary>The shared read position over the file's values.</summary>
    private ref struct Cursor
    {
        public readonly ReadOnlySpan<int> Values;
        public readonly byte[] Data;
        private readonly int byteLength;
        public int Index;

        public Cursor(ReadOnlySpan<int> values, int byteLength, byte[] data)
        {
            Values = values;
            Data = data;
            this.byteLength = byteLength;
            Index = 0;
        }

        public readonly int Offset => Index * 4;
        public readonly int Remaining => Values.Length - Index;
        public readonly int RemainingBytes => byteLength - Index * 4;
        public readonly int BytesFrom(int index) => byteLength - index * 4;

        public int GetNextInt()
        {
            if (Index >= Values.Length) throw Truncated();
            return Values[Index++];
        }

        public ReadOnlySpan<int> Take(int count)
        {
            if (count > Values.Length - Index) throw Truncated();
            var s = Values.Slice(Index, count);
            Index += count;
            return s;
        }

        public readonly void CheckCount(int count, int valuesEach, string what)
        {
            // A negative count reads as no records, as a counting loop would.
            if ((long)count * valuesEach > Remaining)
                throw new InvalidDataException($"The {what} count {count} at offset {Offset - 4} does not fit in the {RemainingBytes} bytes left");
        }

        private readonly InvalidDataException Truncated() => TruncatedAt(Index);

        public readonly InvalidDataException TruncatedAt(int index) =>
            new($"The level file ends at offset {byteLength} while reading offset {index * 4}");
    }
}
