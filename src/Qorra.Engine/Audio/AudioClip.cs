namespace Qorra.Engine;

/// <summary>
/// Decoded sound: interleaved float samples in -1..1. Decode reads WAV (PCM 8/16/24/32-bit, float 32/64,
/// plain or extensible header) and OGG Vorbis. Backends may keep their own copy in <see cref="BackendData"/>.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Decoding stops here (about ten minutes of 48 kHz stereo) so a hostile header cannot eat memory.</summary>
    public const long MaxSamples = 64L * 1024 * 1024;

    private AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; set; }

    /// <summary>Interleaved samples (frame 0 channel 0, frame 0 channel 1, ...).</summary>
    public float[] Samples { get; }

    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>Whatever the audio backend attaches (an uploaded sound, say).</summary>
    public object? BackendData { get; set; }

    /// <summary>A clip from samples already decoded (tone generators, tests).</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (samples.Length % channels != 0)
            throw new ArgumentException("the sample count is not a multiple of the channel count", nameof(samples));
        return new AudioClip(name ?? "", samples, channels, sampleRate);
    }

    /// <summary>Decodes WAV or OGG Vorbis bytes (told apart by their signature); null with a logged error for anything else.</summary>
    public static AudioClip? Decode(byte[] data, string name = "")
    {
        if (TryDecode(data, name, out var clip, out string error)) return clip;
        Log.Error($"[AudioClip] Decode: {(string.IsNullOrEmpty(name) ? "sound" : name)}: {error}");
        return null;
    }

    /// <summary>Decodes without logging.</summary>
    public static bool TryDecode(byte[] data, string name, out AudioClip? clip, out string error)
    {
        clip = null;
        if (data == null || data.Length < 12)
        {
            error = "too short to be a sound file";
            return false;
        }
        DecodedAudio? decoded;
        if (WavDecoder.IsWav(data)) decoded = WavDecoder.Decode(data, out error);
        else if (VorbisDecoder.IsOgg(data)) decoded = VorbisDecoder.Decode(data, out error);
        else
        {
            error = "not a WAV or OGG file";
            return false;
        }
        if (decoded is not { } d) return false;
        clip = new AudioClip(name ?? "", d.Samples, d.Channels, d.SampleRate);
        return true;
    }
}

internal readonly record struct DecodedAudio(float[] Samples, int Channels, int SampleRate);
