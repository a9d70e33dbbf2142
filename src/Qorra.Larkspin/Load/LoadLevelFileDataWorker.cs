using System.Buffers.Binary;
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
    private const int RegionHeaderBytes = 8 * 4;
    // atlasIndex + four floats
    private const int RegionTailBytes = 4 + 4 * 4;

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

    /// <summary>Parses a whole level data file; throws <see cref="InvalidDataException"/> when it does not fit its bytes.</summary>
    public static LevelFileData ParseLevelFileContents(ReadOnlySpan<byte> bytes)
    {
        int cursor = 0;
        int imageWidth = GetNextInt(bytes, ref cursor);
        int imageHeight = GetNextInt(bytes, ref cursor);
        var colors = ParseColors(bytes, ref cursor);
        var regions = ParseRegions(bytes, ref cursor);

        int largest = 0;
        foreach (var r in regions)
        {
            if (r.atlasIndex > largest) largest = r.atlasIndex;
        }
        return new LevelFileData(imageWidth, imageHeight, colors, regions, largest + 1);
    }

    private static Color[] ParseColors(ReadOnlySpan<byte> bytes, ref int cursor)
    {
        int count = GetNextInt(bytes, ref cursor);
        CheckCount(count, 12, bytes.Length - cursor, "colour", cursor - 4);
        count = Math.Max(0, count);
        var colors = new Color[count];
        for (int i = 0; i < count; i++)
        {
            int r = GetNextInt(bytes, ref cursor);
            int g = GetNextInt(bytes, ref cursor);
            int b = GetNextInt(bytes, ref cursor);
            colors[i] = new Color(r / 255f, g / 255f, b / 255f, 1f);
        }
        return colors;
    }

    private static Region[] ParseRegions(ReadOnlySpan<byte> bytes, ref int cursor)
    {
        int count = GetNextInt(bytes, ref cursor);
        CheckCount(count, RegionHeaderBytes + RegionTailBytes, bytes.Length - cursor, "region", cursor - 4);
        count = Math.Max(0, count);
        var regions = new Region[count];
        for (int i = 0; i < count; i++)
        {
            regions[i] = ParseRegion(bytes, ref cursor, i);
        }
        return regions;
    }

    private static Region ParseRegion(ReadOnlySpan<byte> bytes, ref int cursor, int id)
    {
        int start = cursor;
        int colorIndex = GetNextInt(bytes, ref cursor);
        int x = GetNextInt(bytes, ref cursor);
        int y = GetNextInt(bytes, ref cursor);
        int width = GetNextInt(bytes, ref cursor);
        int height = GetNextInt(bytes, ref cursor);
        int numberX = GetNextInt(bytes, ref cursor);
        int numberY = GetNextInt(bytes, ref cursor);
        int numberSize = GetNextInt(bytes, ref cursor);

        bool pixelsByX = width < height;
        int lineCount = Math.Max(0, pixelsByX ? width : height);
        // Every line takes at least its count, and the atlas fields follow.
        if ((long)lineCount * 4 + RegionTailBytes > bytes.Length - cursor)
            throw new InvalidDataException($"Region {id} at offset {start} declares {lineCount} lines, more than the {bytes.Length - cursor} bytes left can hold");

        // First pass: find how many run values the lines hold, checking each against what is left.
        int scan = cursor;
        long totalValues = 0;
        for (int k = 0; k < lineCount; k++)
        {
            int v = GetNextInt(bytes, ref scan);
            long runValues = RunValues(v);
            if (runValues * 4 > bytes.Length - scan)
                throw new InvalidDataException($"Line {k} of region {id} at offset {scan - 4} declares {v} values, more than the {bytes.Length - scan} bytes left can hold");
            scan += (int)runValues * 4;
            totalValues += runValues;
        }

        var runs = new int[totalValues];
        var lineStarts = new int[lineCount + 1];
        int filled = 0;
        for (int k = 0; k < lineCount; k++)
        {
            lineStarts[k] = filled;
            int v = GetNextInt(bytes, ref cursor);
            int runValues = (int)RunValues(v);
            var source = bytes.Slice(cursor, runValues * 4);
            var target = runs.AsSpan(filled, runValues);
            if (BitConverter.IsLittleEndian)
            {
                MemoryMarshal.Cast<byte, int>(source).CopyTo(target);
            }
            else
            {
                for (int j = 0; j < runValues; j++) target[j] = BinaryPrimitives.ReadInt32LittleEndian(source.Slice(j * 4));
            }
            cursor += runValues * 4;
            filled += runValues;
        }
        lineStarts[lineCount] = filled;

        int atlasIndex = GetNextInt(bytes, ref cursor);
        if (atlasIndex > MaxAtlasIndex)
            throw new InvalidDataException($"Region {id} names atlas {atlasIndex}; at most {MaxAtlasIndex} is allowed");
        var uvs = new float[4];
        for (int j = 0; j < 4; j++) uvs[j] = GetNextFloat(bytes, ref cursor);

        var bounds = new RegionBounds(x, y, x + width - 1, y + height - 1);
        return new Region(id, colorIndex, bounds, numberX, numberY, numberSize, pixelsByX, runs, lineStarts, atlasIndex, uvs);
    }

    /// <summary>Values a line's runs occupy: runs are read while a counter stepping by 2 stays below V.</summary>
    private static long RunValues(int v) => v <= 0 ? 0 : ((long)v + 1) / 2 * 2;

    private static void CheckCount(int count, int bytesEach, int bytesLeft, string what, int offset)
    {
        // A negative count reads as no records, as a counting loop would.
        if ((long)count * bytesEach > bytesLeft)
            throw new InvalidDataException($"The {what} count {count} at offset {offset} does not fit in the {bytesLeft} bytes left");
    }

    private static int GetNextInt(ReadOnlySpan<byte> bytes, ref int cursor)
    {
        if (bytes.Length - cursor < 4)
            throw new InvalidDataException($"The level file ends at offset {bytes.Length} while reading offset {cursor}");
        int value = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(cursor, 4));
        cursor += 4;
        return value;
    }

    private static float GetNextFloat(ReadOnlySpan<byte> bytes, ref int cursor)
    {
        if (bytes.Length - cursor < 4)
            throw new InvalidDataException($"The level file ends at offset {bytes.Length} while reading offset {cursor}");
        float value = BinaryPrimitives.ReadSingleLittleEndian(bytes.Slice(cursor, 4));
        cursor += 4;
        return value;
    }
}
