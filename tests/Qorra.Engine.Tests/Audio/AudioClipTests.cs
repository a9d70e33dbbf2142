/*
 * Checks AudioClip.Decode on sound files built in memory by WavBuilder and OggBuilder. Valid
 * streams must give the right channels, rate, frames and samples. BadData supplies damaged
 * variants that must give null and one logged error, while a WAV that is merely cut short still
 * yields its complete frames.
 */
using System.Text;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class AudioClipTests
{
    /// <summary>
    /// Six interleaved values make three left and right frames; they include silence, both signs
    /// and the negative limit.
    /// </summary>
    private static readonly double[] Stereo = [0.0, 0.5, -0.5, 0.25, 0.999, -1.0];

    /// <summary>
    /// Each integer tolerance is one step of that sample size, 1 / 2^(bits - 1), so 8 bits allow
    /// 1/128 and 16 bits 1/32768. Format 3 holds floats and needs only a rounding margin.
    /// </summary>
    [Theory]
    [InlineData(8, 1, false, 1 / 128.0)]
    [InlineData(16, 1, false, 1 / 32768.0)]
    [InlineData(24, 1, false, 1 / 8388608.0)]
    [InlineData(32, 3, false, 1e-7)]
    [InlineData(16, 1, true, 1 / 32768.0)]
    [InlineData(32, 3, true, 1e-7)]
    public void Wav_samples_decode_to_floats(int bits, int format, bool extensible, double tolerance)
    {
        var wav = WavBuilder.Build(Stereo, channels: 2, rate: 22050, bits, format, extensible);
        var clip = AudioClip.Decode(wav, "click");

        Assert.NotNull(clip);
        Assert.Equal("click", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(3, clip.Frames);
        Assert.Equal(3 / 22050f, clip.Length, 6);
        for (int i = 0; i < Stereo.Length; i++)
            Assert.True(Math.Abs(clip.Samples[i] - Stereo[i]) <= tolerance + 1e-9, $"sample {i}: {clip.Samples[i]} vs {Stereo[i]}");
    }

    [Fact]
    public void Length_follows_frames_and_rate()
    {
        var clip = AudioClip.Decode(WavBuilder.Build(new double[44100], 1, 44100, 16))!;
        Assert.Equal(1f, clip.Length, 5);
    }

    public static TheoryData<string, byte[]> BadData()
    {
        // The broken variants are made by patching bytes of this file at fixed offsets, so they
        // depend on the layout WavBuilder writes; changing the builder can move the fields. Each
        // patch works on a clone to keep the faults separate.
        var good = WavBuilder.Build(Stereo, 2, 22050, 16);
        var noData = good[..36];                                   // header and format only
        var badBits = (byte[])good.Clone(); badBits[34] = 12;      // 12-bit samples
        var adpcm = (byte[])good.Clone(); adpcm[20] = 2;           // compressed format
        var noChannels = (byte[])good.Clone(); noChannels[22] = 0;
        var emptyData = (byte[])good.Clone(); BitConverter.GetBytes(0).CopyTo(emptyData, 52); // data size 0
        // Starts with the OGG marker so that it is taken for an OGG stream and fails there, not as
        // an unknown format.
        var fakeOgg = Encoding.ASCII.GetBytes("OggS" + new string('x', 200));
        return new TheoryData<string, byte[]>
        {
            { "not a WAV or OGG", Encoding.ASCII.GetBytes("definitely not a sound file") },
            { "too short", [1, 2, 3] },
            { "no data chunk", noData },
            { "12-bit PCM samples are not supported", badBits },
            { "compressed WAV", adpcm },
            { "0 channels", noChannels },
            { "no samples", emptyData },
            { "not a valid OGG Vorbis stream", fakeOgg },
        };
    }

    [Theory]
    [MemberData(nameof(BadData))]
    public void Bad_data_gives_null_and_a_clear_logged_error(string reason, byte[] data)
    {
        using var cap = Log.Capture();
        Assert.Null(AudioClip.Decode(data, "broken.wav"));
        // Exactly one error is allowed, so a failure must not be reported again at a second level.
        var error = Assert.Single(cap.Errors);
        Assert.StartsWith("[AudioClip] Decode: broken.wav:", error);
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData(1, 8000, 101)]
    [InlineData(2, 22050, 40)]
    public void Ogg_vorbis_decodes_channels_rate_and_length(int channels, int rate, int packets)
    {
        using var cap = Log.Capture();
        var clip = AudioClip.Decode(OggBuilder.Silence(channels, rate, packets), "music.ogg");
        Assert.Empty(cap.Errors);
        Assert.NotNull(clip);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        // The first packet yields no frames and each later one adds 128, so 101 packets give 12800
        // frames, or 1.6 seconds at 8000 Hz.
        Assert.Equal(OggBuilder.FramesFor(packets), clip.Frames);
        Assert.Equal((float)OggBuilder.FramesFor(packets) / rate, clip.Length, 5);
        Assert.All(clip.Samples, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_truncated_data_chunk_keeps_the_whole_frames_that_are_there()
    {
        var wav = WavBuilder.Build(Stereo, 2, 22050, 16);
        // A frame is two 16-bit samples, 4 bytes. Dropping 3 of the 12 sample bytes leaves 9,
        // which is two whole frames and a stray byte.
        var clip = AudioClip.Decode(wav[..^3])!; // last frame cut in half
        Assert.Equal(2, clip.Frames);
    }
}
