using System.Buffers.Binary;
using SkiaSharp;

namespace Qorra.Larkspin.Import.Tests;

/// <summary>Files an importer must refuse without harm, built byte by byte where a real encoder would not make them.</summary>
public static class HostileFiles
{
    public static byte[] Flat(int w, int h, SKColor colour, SKEncodedImageFormat format = SKEncodedImageFormat.Png)
    {
        using var bmp = new SKBitmap(w, h);
        bmp.Erase(colour);
        return ImportFixtures.Encode(bmp, format, 90);
    }

    /// <summary>Mid grey with ±1 of noise in every channel: a single colour as a camera sees it.</summary>
    public static byte[] GreyWithSensorNoise()
    {
        var rng = new Random(2);
        using var bmp = new SKBitmap(400, 300);
        for (int y = 0; y < 300; y++)
            for (int x = 0; x < 400; x++)
                bmp.SetPixel(x, y, new SKColor((byte)(128 + rng.Next(-1, 2)), (byte)(128 + rng.Next(-1, 2)), (byte)(128 + rng.Next(-1, 2))));
        return ImportFixtures.Encode(bmp, SKEncodedImageFormat.Png);
    }

    /// <summary>A colouring-book page: black outlines on white, nothing else.</summary>
    public static byte[] LinesOnly()
    {
        using var bmp = new SKBitmap(800, 800);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.White);
            using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5 };
            c.DrawCircle(400, 400, 250, ink);
            c.DrawRect(150, 150, 500, 500, ink);
            c.DrawLine(0, 400, 800, 400, ink);
        }
        return ImportFixtures.Encode(bmp, SKEncodedImageFormat.Png);
    }

    /// <summary>
    /// A JPEG of two halves (left <paramref name="left"/>, right <paramref name="right"/>) stored sideways, with an
    /// EXIF orientation saying how to turn it upright, as a phone writes a portrait photo.
    /// </summary>
    public static byte[] SidewaysJpeg(ushort orientation, SKColor left, SKColor right, int w = 400, int h = 200)
    {
        using var bmp = new SKBitmap(w, h);
        using (var c = new SKCanvas(bmp))
        {
            c.DrawRect(0, 0, w / 2, h, new SKPaint { Color = left });
            c.DrawRect(w / 2, 0, w - w / 2, h, new SKPaint { Color = right });
        }
        var jpeg = ImportFixtures.Encode(bmp, SKEncodedImageFormat.Jpeg, 95);
        // APP1 "Exif": a big-endian TIFF header and one IFD entry, Orientation (0x0112, SHORT, 1 value).
        byte[] tiff = [(byte)'M', (byte)'M', 0, 42, 0, 0, 0, 8, 0, 1, 0x01, 0x12, 0, 3, 0, 0, 0, 1, (byte)(orientation >> 8), (byte)orientation, 0, 0, 0, 0, 0, 0];
        byte[] exif = [.. "Exif\0\0"u8, .. tiff];
        int length = exif.Length + 2;
        byte[] app1 = [0xFF, 0xE1, (byte)(length >> 8), (byte)length, .. exif];
        return [.. jpeg[..2], .. app1, .. jpeg[2..]];
    }

    public static byte[] Cut(byte[] file) => file[..(file.Length / 2)];

    /// <summary>A busy PNG with a few bytes flipped in the middle of its pixel data (its checksum no longer matches).</summary>
    public static byte[] Damaged(byte[] png)
    {
        var bytes = (byte[])png.Clone();
        for (int i = bytes.Length / 2; i < bytes.Length / 2 + 16; i++) bytes[i] ^= 0x5A;
        return bytes;
    }

    /// <summary>
    /// A PNG of a few hundred bytes whose header claims <paramref name="w"/> × <paramref name="h"/> pixels of one
    /// colour: a decompression bomb when decoded, or a plain lie.
    /// </summary>
    public static byte[] PngClaiming(int w, int h)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 2; // 8-bit RGB
        Chunk(ms, "IHDR", ihdr);
        // One row's worth of zeros, deflated: far less than the header promises.
        using var z = new MemoryStream();
        using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
            zs.Write(new byte[Math.Min(1 << 20, 1 + w * 3)]);
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        s.Write(crc);
    }

    static uint Crc32(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
