/*
 * Turns an OGG Vorbis byte array into interleaved float samples for AudioClip.TryDecode, which
 * calls Decode only when IsOgg matches. Failures come back as null with a reason in error, except
 * running out of memory, which propagates.
 */
using NVorbis;

namespace Qorra.Engine;

/// <summary>OGG Vorbis through NVorbis, decoded to memory in one go (our sounds are short).</summary>
internal static class VorbisDecoder
{
    public static bool IsOgg(ReadOnlySpan<byte> d) => d.Length >= 4 && d[..4].SequenceEqual("OggS"u8);

    public static DecodedAudio? Decode(byte[] data, out string error)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            int channels = reader.Channels;
            int rate = reader.SampleRate;
            if (channels is < 1 or > 8 || rate is < 1000 or > 384000)
            {
                error = $"unsupported stream ({channels} channels, {rate} Hz)";
                return null;
            }
            // The stream's stated length only sets the starting capacity, clamped to 4,194,304
            // floats, so a wrong total cannot force a huge allocation; the list still grows with
            // what is really decoded.
            var samples = new List<float>((int)Math.Clamp(reader.TotalSamples * channels, 0, 1 << 22));
            var buffer = new float[4096 * channels];
            int n;
            while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                // Checked before appending, so the list never passes the limit.
                if (samples.Count + (long)n > AudioClip.MaxSamples)
                {
                    error = "too long";
                    return null;
                }
                samples.AddRange(buffer.AsSpan(0, n));
            }
            // Drops a trailing partial frame, since AudioClip.Frames divides by the channel count:
            // 7 stereo samples become 6.
            int whole = samples.Count - samples.Count % channels;
            if (whole == 0)
            {
                error = "the stream holds no samples";
                return null;
            }
            error = "";
            return new DecodedAudio(samples.GetRange(0, whole).ToArray(), channels, rate);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // NVorbis reports damaged streams with a mix of exception types.
            error = $"not a valid OGG Vorbis stream ({e.Message})";
            return null;
        }
    }
}
