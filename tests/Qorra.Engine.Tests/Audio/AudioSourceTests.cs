/*
 * Tests AudioSource playback without a sound device, on a clock moved only by stepping a
 * HeadlessHost. The constructor installs a RecordingBackend as the global Audio.Backend, and each
 * source obtains its voices from it, so a test can check both the source's own state and what
 * reached the voice. MakeSource prepares a source with a clip; after that, time passes through
 * host.StepSeconds. Dispose resets the global audio state so it does not leak into other tests.
 */
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingBackend backend = new();

    public AudioSourceTests() => Audio.Backend = backend;

    public void Dispose()
    {
        host.Dispose();
        Audio.Reset();
    }

    /// <summary>Silent voices on the engine clock, remembered so tests can look at what the source set.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Voices read their position from the engine clock, so they advance with the host's steps
        /// and Update has only to count its calls.
        /// </summary>
        private readonly SilentAudioBackend inner = new(() => Time.RealtimeSinceStartup);
        public readonly List<IAudioVoice> Voices = [];
        public int Updates;
        public bool HasDevice => false;

        public IAudioVoice CreateVoice(AudioClip clip)
        {
            var v = inner.CreateVoice(clip);
            Voices.Add(v);
            return v;
        }

        public void Update(float deltaSeconds) => Updates++;
        public void Dispose() { }
    }

    /// <summary>
    /// At 1000 mono samples per second, half a second is 500 samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => AudioClip.Create("tone", new float[(int)(seconds * 1000)], 1, 1000);

    private AudioSource MakeSource(float clipSeconds = 0.5f)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = Clip(clipSeconds);
        host.Step();
        return source;
    }

    [Fact]
    public void A_one_shot_clip_stops_playing_after_its_length_on_the_engine_clock()
    {
        var source = MakeSource(0.5f);
        source.Play();
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.3f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.28f, 0.32f);
        // This brings the total to 0.6 seconds, past the 0.5 second clip.
        host.StepSeconds(0.3f);
        Assert.False(source.IsPlaying);
        Assert.True(backend.Updates > 0);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_until_stopped()
    {
        var source = MakeSource(0.5f);
        source.Loop = true;
        source.Play();
        host.StepSeconds(2f);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        // Stop also rewinds, unlike Pause, which keeps the position.
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Play_delayed_waits_then_plays()
    {
        var source = MakeSource(0.5f);
        source.PlayDelayed(0.25f);
        Assert.True(source.IsPlaying); // scheduled counts as playing
        // At 0.2 of the 0.25 second delay the source already reports playing, but no voice has
        // started.
        host.StepSeconds(0.2f);
        Assert.Equal(0f, source.Time);
        Assert.DoesNotContain(backend.Voices, v => v.IsPlaying);
        host.StepSeconds(0.1f);
        Assert.Contains(backend.Voices, v => v.IsPlaying);
        // About 0.9 seconds have now passed, beyond the 0.75 at which delay and clip together end.
        host.StepSeconds(0.6f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_continues()
    {
        var source = MakeSource(1f);
        source.Play();
        host.StepSeconds(0.2f);
        source.Pause();
        float held = source.Time;
        host.StepSeconds(0.5f);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(held, source.Time);
        source.UnPause();
        host.StepSeconds(0.1f);
        Assert.True(source.IsPlaying);
        // The window of 0.02 seconds either way leaves room for time advancing in whole frames.
        Assert.InRange(source.Time, held + 0.08f, held + 0.12f);
    }

    [Fact]
    public void Volume_mute_and_master_volume_reach_the_voice()
    {
        var source = MakeSource();
        source.Volume = 0.5f;
        Audio.MasterVolume = 0.5f;
        source.Play();
        var voice = Assert.Single(backend.Voices);
        // The voice gets the product of source and master volume, 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, voice.Volume, 5);
        source.Mute = true;
        Assert.Equal(0f, voice.Volume);
        source.Mute = false;
        Audio.MasterVolume = 1f;
        // Muting reached the voice at once, but the new master volume is checked only after a
        // frame has run.
        host.Step();
        Assert.Equal(0.5f, voice.Volume, 5);
        // Out-of-range volumes are clamped, so 7 becomes 1.
        source.Volume = 7f;
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void Disabling_stops_and_app_pause_pauses()
    {
        var source = MakeSource(5f);
        source.Play();
        // An app pause must be undone by the matching resume, while deactivating the object stops
        // the source and makes a later Play warn and do nothing.
        host.Pause(true);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        host.Pause(false);
        Assert.True(source.IsPlaying);

        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        using var cap = Log.Capture();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(cap.Warnings, w => w.StartsWith("[AudioSource] Play:", StringComparison.Ordinal));
    }

    [Fact]
    public void One_shots_play_beside_the_clip_and_are_dropped_when_done()
    {
        var source = MakeSource(5f);
        source.Play();
        source.PlayOneShot(Clip(0.1f), 0.5f);
        // Voices are recorded in creation order: index 0 is the main clip and index 1 the
        // one-shot.
        Assert.Equal(2, backend.Voices.Count);
        Assert.Equal(0.5f, backend.Voices[1].Volume, 5);
        Assert.True(backend.Voices[1].IsPlaying);
        // The 0.1 second one-shot has run out by now while the 5 second clip goes on.
        host.StepSeconds(0.3f);
        Assert.False(backend.Voices[1].IsPlaying);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Play_on_enable_starts_on_activation_and_a_new_backend_gets_a_new_voice()
    {
        var obj = new SceneObject("music");
        // Deactivated before the component is added, so the clip and flags are all set before
        // enabling can trigger playback.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Clip(5f);
        source.Loop = true;
        source.PlayOnEnable = true;
        Assert.False(source.IsPlaying);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.True(Assert.Single(backend.Voices).Loop);

        var replacement = new RecordingBackend();
        // The source still holds a voice from the old backend; the next Play must request one from
        // the replacement.
        Audio.Backend = replacement;
        source.Play();
        Assert.True(Assert.Single(replacement.Voices).IsPlaying);
    }
}
