/*
 * Checks the silent backend's voices directly, without a source or host. Time comes either from
 * the deltas passed to Update or from a clock function given to the constructor, and one test
 * covers each.
 */
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class SilentAudioBackendTests
{
    private static AudioClip Clip(float seconds) => AudioClip.Create("tone", new float[(int)(seconds * 1000)], 1, 1000);

    [Fact]
    public void A_one_shot_stops_playing_once_its_length_has_passed()
    {
        var backend = new SilentAudioBackend();
        var voice = backend.CreateVoice(Clip(0.5f));
        Assert.False(voice.IsPlaying);
        voice.Play();
        backend.Update(0.3f);
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.3f, voice.Time, 4);
        // The total of 0.55 seconds passes the clip's 0.5, which ends playback and rewinds to 0.
        backend.Update(0.25f);
        Assert.False(voice.IsPlaying);
        Assert.Equal(0f, voice.Time);
    }

    [Fact]
    public void A_looping_voice_wraps_and_pause_holds_the_position()
    {
        double now = 0;
        var backend = new SilentAudioBackend(() => now);
        var voice = backend.CreateVoice(Clip(1f));
        voice.Loop = true;
        voice.Play(0.2f);
        now = 2.5;
        Assert.True(voice.IsPlaying);
        // Starting at 0.2 and running 2.5 seconds gives 2.7, which wraps to 0.7 in a one-second
        // clip.
        Assert.Equal(0.7f, voice.Time, 4);

        voice.Pause();
        now = 10;
        Assert.False(voice.IsPlaying);
        Assert.True(voice.IsPaused);
        Assert.Equal(0.7f, voice.Time, 4);

        voice.Resume();
        // The 7.5 seconds spent paused do not count: 0.7 plus 0.1 gives 0.8.
        now = 10.1;
        Assert.Equal(0.8f, voice.Time, 4);
        voice.Stop();
        Assert.False(voice.IsPlaying);
        Assert.False(voice.IsPaused);
    }
}
