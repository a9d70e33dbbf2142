/*
 * Checks that creating the audio backend falls back to a silent one, with a single warning, when
 * the device probe passed in returns false or throws because a native library is missing.
 */
using Qorra.Engine;
using Qorra.Engine.Desktop;

namespace EndToEnd.Tests.Host;

[Collection(InProcessCollection.Name)]
public sealed class AudioSelectionTests
{
    [Fact]
    public void Without_a_device_the_game_goes_on_silently_after_one_warning()
    {
        using var cap = Log.Capture();
        using var backend = RaylibAudioBackend.Create(() => false);

        Assert.IsType<SilentAudioBackend>(backend);
        Assert.False(backend.HasDevice);
        Assert.Equal("[Audio] No sound device; the game plays silently", Assert.Single(cap.Warnings));
        Assert.Empty(cap.Errors);

        // Voices still keep time, so code that waits for a sound to end is not stuck.
        var clip = AudioClip.Create("beep", new float[4410], 1, 44100);
        using var voice = backend.CreateVoice(clip);
        voice.Play();
        Assert.True(voice.IsPlaying);
        // The clip's 4410 samples at 44100 a second last 0.1 s, so one step of 0.2 s passes its
        // end and the voice must stop by itself.
        backend.Update(0.2f);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void A_missing_native_audio_library_counts_as_no_device()
    {
        using var cap = Log.Capture();
        using var backend = RaylibAudioBackend.Create(() => throw new DllNotFoundException("libasound"));
        Assert.False(backend.HasDevice);
        Assert.Single(cap.Warnings);
    }
}
