using System.Buffers.Binary;
using System.Text;

namespace Qorra.Engine.Tests;

/// <summary>
/// Builds a real OGG Vorbis stream of silence: the three Vorbis headers with one trivial codebook, a floor 1
/// without partitions, and audio packets whose floors are all marked unused (so every short block decodes to
/// zeros). Enough to drive a decoder through the container, the headers and the length.
/// </summary>
internal static class OggBuilder
{
    private const int BlockExponent = 8; // 256-sample blocks: each packet after the first adds 128 frames

    public static int FramesFor(int packets) => (packets - 1) * (1 << BlockExponent) / 2;

    public static byte[] Silence(int channels, int rate, int packets)
    {
        var ident = new BitPacker();
        ident.Bytes(1, "vorbis");
        ident.Put(0, 32).Put(channels, 8).Put(rate, 32).Put(0, 32).Put(0, 32).Put(0, 32);
        ident.Put(BlockExponent, 4).Put(BlockExponent, 4).Put(1, 1);

        var comment = new BitPacker();
        comment.Bytes(3, "vorbis");
        comment.Put(4, 32);
        foreach (byte b in "test"u8) comment.Put(b, 8);
        comment.Put(0, 32).Put(1, 1);

        var setup = new BitPacker();
        setup.Bytes(5, "vorbis");
        setup.Put(0, 8);                                      // one codebook
        setup.Put(0x564342, 24).Put(1, 16).Put(2, 24);        // sync, 1 dimension, 2 entries
        setup.Put(0, 1).Put(0, 1).Put(0, 5).Put(0, 5);        // not ordered, not sparse, both length 1
        setup.Put(0, 4);                                      // no lookup
        setup.Put(0, 6).Put(0, 16);                           // time domain placeholder
        setup.Put(0, 6).Put(1, 16);                           // one floor, type 1
        setup.Put(0, 5).Put(0, 2).Put(7, 4);                  // no partitions, multiplier 1, range bits 7
        setup.Put(0, 6).Put(0, 16);                           // one residue, type 0
        setup.Put(0, 24).Put(0, 24).Put(0, 24).Put(0, 6).Put(0, 8); // empty range, 1 class, class book 0
        setup.Put(0, 3).Put(0, 1);                            // no cascade
        setup.Put(0, 6).Put(0, 16);                           // one mapping, type 0
        setup.Put(0, 1).Put(0, 1).Put(0, 2);                  // one submap, no coupling
        setup.Put(0, 8).Put(0, 8).Put(0, 8);                  // submap: floor 0, residue 0
        setup.Put(0, 6).Put(0, 1).Put(0, 16).Put(0, 16).Put(0, 8); // one mode: short blocks, mapping 0
        setup.Put(1, 1);                                      // framing

        var audio = new BitPacker();
        audio.Put(0, 1);                                      // audio packet (mode needs no bits)
        for (int c = 0; c < channels; c++) audio.Put(0, 1);   // floor unused: silence
        byte[] silentPacket = audio.ToArray();

        using var ms = new MemoryStream();
        const int serial = 0x5EED;
        WritePage(ms, 0x02, 0, serial, 0, [ident.ToArray()]);
        WritePage(ms, 0x00, 0, serial, 1, [comment.ToArray(), setup.ToArray()]);
        WritePage(ms, 0x04, FramesFor(packets), serial, 2, Enumerable.Repeat(silentPacket, packets).ToArray());
        return ms.ToArray();
    }

    private static void WritePage(Stream s, byte flags, long granule, int serial, int sequence, byte[][] packets)
    {
        var lacing = new List<byte>();
        foreach (var p in packets)
        {
            int n = p.Length;
            while (n >= 255) { lacing.Add(255); n -= 255; }
            lacing.Add((byte)n);
        }
        var page = new List<byte>();
        page.AddRange("OggS"u8.ToArray());
        page.Add(0);
        page.Add(flags);
        var tmp = new byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(tmp, granule); page.AddRange(tmp);
        BinaryPrimitives.WriteInt32LittleEndian(tmp, serial); page.AddRange(tmp[..4]);
        BinaryPrimitives.WriteInt32LittleEndian(tmp, sequence); page.AddRange(tmp[..4]);
        page.AddRange(new byte[4]); // CRC, filled below
        page.Add((byte)lacing.Count);
        page.AddRange(lacing);
        foreach (var p in packets) page.AddRange(p);
        var bytes = page.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(22), Crc(bytes));
        s.Write(bytes);
    }

    private static uint Crc(byte[] data)
    {
        uint crc = 0;
        foreach (byte b in data)
        {
            crc ^= (uint)b << 24;
            for (int k = 0; k < 8; k++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
        }
        return crc;
    }

    /// <summary>Vorbis packs bit fields least significant bit first.</summary>
    private sealed class BitPacker
    {
        private readonly List<byte> bytes = [];
        private int bit;

        public BitPacker Put(long value, int count)
        {
            for (int i = 0; i < count; i++)
            {
                if (bit == 0) bytes.Add(0);
                if (((value >> i) & 1) != 0) bytes[^1] |= (byte)(1 << bit);
                bit = (bit + 1) & 7;
            }
            return this;
        }

        public void Bytes(byte type, string tag)
        {
            Put(type, 8);
            foreach (byte b in Encoding.ASCII.GetBytes(tag)) Put(b, 8);
        }

        public byte[] ToArray() => bytes.ToArray();
    }
}
