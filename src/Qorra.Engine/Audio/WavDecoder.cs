/*
 * Turns RIFF/WAVE bytes into interleaved float samples, the form AudioClip stores. IsWav checks
 * the signature, and AudioClip.TryDecode calls Decode only after it matches. Decode first walks
 * the chunks to collect the format fields and the data range, then validates them together, and
 * only then allocates and converts. Each rejection returns null with a reason in error.
 */
using System.Buffers.Binary;

namespace Qorra.Engine;

/// <summary>RIFF/WAVE reader for the sample formats games ship.</summary>
internal static class WavDecoder
{
    private const int FormatPcm = 1;
    private const int FormatFloat = 3;
    private const int FormatExtensible = 0xFFFE;

    public static bool IsWav(ReadOnlySpan<byte> d) =>
        d.Length >= 12 && d[..4].SequenceEqual("RIFF"u8) && d.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static DecodedAudio? Decode(ReadOnlySpan<byte> d, out string error)
    {
        int format = -1, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        int dataStart = -1, dataLength = 0;
        // Chunks start after the 12-byte RIFF header; Decode does not check that header itself.
        int pos = 12;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(pos + 4, 4));
            int body = pos + 8;
            long available = d.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > available)
                {
                    error = "the format chunk is truncated";
                    return null;
                }
                var f = d.Slice(body, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                // Capped so a huge unsigned rate cannot turn negative in the cast; the range check
                // below then rejects it.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    if (size < 40)
                    {
                        error = "the extensible format chunk is truncated";
                        return null;
                    }
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]); // first two bytes of the sub-format GUID
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataStart = body;
                // Streamed files leave the size at 0xFFFFFFFF; a short file keeps what is there.
                dataLength = (int)Math.Min(size, available);
                // Stops only once the format is known; if the data chunk comes first, the walk
                // goes on to look for the format chunk.
                if (format >= 0) break;
            }
            // Odd-sized chunks are followed by a pad byte: a body at 20 with size 5 puts the next
            // chunk at 26. The sum is a long because a size near 0xFFFFFFFF would overflow an int.
            long next = body + (long)size + (size & 1);
            if (next > d.Length) break;
            pos = (int)next;
        }

        if (format < 0)
        {
            error = "no format chunk";
            return null;
        }
        if (dataStart < 0)
        {
            error = "no data chunk";
            return null;
        }
        if (channels is < 1 or > 8)
        {
            error = $"{channels} channels are not supported";
            return null;
        }
        if (rate is < 1000 or > 384000)
        {
            error = $"a sample rate of {rate} Hz is not supported";
            return null;
        }
        bool supported = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits is 32 or 64);
        if (!supported)
        {
            error = format == FormatPcm || format == FormatFloat
                ? $"{bits}-bit {(format == FormatFloat ? "float" : "PCM")} samples are not supported"
                : $"compressed WAV (format {format}) is not supported";
            return null;
        }
        int bytesPerSample = bits / 8;
        int frameBytes = bytesPerSample * channels;
        // A block size of 0 is accepted as unstated. Otherwise samples must be tightly packed:
        // 24-bit stereo needs 6, so 24-bit samples padded to 4 bytes (block size 8) are refused.
        if (blockAlign != 0 && blockAlign != frameBytes)
        {
            error = $"the block size {blockAlign} does not match {channels} channels of {bits} bits";
            return null;
        }
        // Integer division drops a trailing partial frame: 10 bytes of 16-bit stereo give 2
        // frames, using 8 bytes. The checks above keep frameBytes above zero.
        long frames = dataLength / frameBytes;
        if (frames * channels > AudioClip.MaxSamples)
        {
            error = $"too long ({frames} frames)";
            return null;
        }
        if (frames == 0)
        {
            error = "the data chunk holds no samples";
            return null;
        }

        var samples = new float[frames * channels];
        var src = d.Slice(dataStart, (int)(frames * frameBytes));
        for (int i = 0; i < samples.Length; i++)
        {
            var s = src.Slice(i * bytesPerSample, bytesPerSample);
            // Integer samples are divided by half their range, so the lowest value maps to -1 and
            // the highest lands just below 1. 8-bit WAV is unsigned, so 128 is silence. For
            // 24-bit, shifting left then right by 8 copies the sign bit: FF FF FF becomes -1, not
            // 16777215.
            samples[i] = format == FormatFloat
                ? (bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(s) : (float)BinaryPrimitives.ReadDoubleLittleEndian(s))
                : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
            // Silences NaN and infinity, including doubles too large for a float. Finite float
            // samples outside -1..1 pass through unclamped.
            if (!float.IsFinite(samples[i])) samples[i] = 0;
        }
        error = "";
        return new DecodedAudio(samples, channels, rate);
    }
}
