using SkiaSharp;

namespace LevelMaker.Extras;

/// <summary>PNG in and out for RGBA buffers (top row first, straight alpha), on the level maker's codec.</summary>
public static class Png
{
    public static byte[] Encode(byte[] rgba, int width, int height) => PngCodec.Encode(rgba, width, height);

    public static byte[] Encode(SKBitmap bitmap)
    {
        using var pixmap = bitmap.PeekPixels();
        var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9);
        using var data = pixmap.Encode(options) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }

    /// <summary>Decodes to straight-alpha RGBA; null when the bytes are not an image.</summary>
    public static (byte[] Rgba, int Width, int Height)? Decode(byte[] bytes) => PngCodec.Decode(bytes);

    /// <summary>Width and height from the header, or null when the file is not a PNG.</summary>
    public static (int Width, int Height)? ReadSize(string path)
    {
        Span<byte> header = stackalloc byte[24];
        using var stream = File.OpenRead(path);
        if (stream.Read(header) < 24) return null;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature)) return null;
        int w = header[16] << 24 | header[17] << 16 | header[18] << 8 | header[19];
        int h = header[20] << 24 | header[21] << 16 | header[22] << 8 | header[23];
        return (w, h);
    }

    /// <summary>Writes only when the bytes differ, so unchanged outputs keep their timestamps.</summary>
    public static void WriteIfChanged(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        File.WriteAllBytes(path, bytes);
    }
}
