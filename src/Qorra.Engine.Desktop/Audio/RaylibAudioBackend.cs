/*
 * Implements the engine's audio interface on raylib sounds and keeps its own clock for playback
 * positions. Create picks this backend or the silent one; CreateVoice uploads a clip on first use,
 * caches the result in the clip's BackendData and returns a Voice. Update has to run regularly,
 * because it restarts looping voices and removes disposed ones from the list. Every voice measures
 * time against the shared stopwatch through Now.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Qorra.Engine.Desktop;

/// <summary>
/// Plays clips through raylib's audio device. Each clip is uploaded once as a raylib sound; every voice is
/// an alias of it, so several voices of one clip play at the same time. raylib sounds neither loop nor seek,
/// so looping restarts the sound when it runs out and a start offset plays a trimmed copy.
/// Use <see cref="Create"/>: without a device it hands back the silent backend.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly List<Voice> voices = [];
    private readonly List<ClipSound> sounds = [];
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private bool disposed;

    private RaylibAudioBackend() { }

    /// <summary>
    /// Opens the default sound device; when there is none, logs one warning and returns a silent backend so
    /// the game goes on.
    /// </summary>
    public static IAudioBackend Create(Func<bool>? openDevice = null)
    {
        bool ok;
        try
        {
            ok = (openDevice ?? OpenDevice)();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing native library or entry point counts as having no device; other exceptions
            // reach the caller.
            ok = false;
        }
        if (ok) return new RaylibAudioBackend();
        Log.Warning("[Audio] No sound device; the game plays silently");
        return new SilentAudioBackend();
    }

    private static bool OpenDevice()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    public bool HasDevice => true;

    internal double Now => clock.Elapsed.TotalSeconds;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(disposed, this);
        // The owner check matters when a clip outlives a backend: its cached sound belongs to the
        // earlier instance, so this one uploads its own and replaces the entry.
        if (clip.BackendData is not ClipSound cs || cs.Owner != this)
        {
            cs = new ClipSound(this, Upload(clip, 0));
            clip.BackendData = cs;
            sounds.Add(cs);
        }
        var v = new Voice(this, clip, cs);
        voices.Add(v);
        return v;
    }

    public void Update(float deltaSeconds)
    {
        if (disposed) return;
        // Walking backwards lets RemoveAt drop an entry without skipping the one after it.
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Disposed) { voices.RemoveAt(i); continue; }
            v.Tick();
        }
    }

    internal static unsafe Sound Upload(AudioClip clip, int fromFrame)
    {
        // An offset at the very end still yields one frame: with 1000 frames and fromFrame 1000,
        // the count is 1 and the start is clamped to frame 999. The start is multiplied by the
        // channel count because samples are interleaved, so stereo frame 100 begins at float 200.
        int frames = Math.Max(1, clip.Frames - fromFrame);
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)frames, SampleRate = (uint)clip.SampleRate, SampleSize = 32,
                Channels = (uint)clip.Channels, Data = data + (long)Math.Min(fromFrame, clip.Frames - 1) * clip.Channels,
            };
            // raylib converts and copies the samples, so the managed array need not stay pinned.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Voices go first because their aliases share the sample data of the sounds unloaded
        // below. Release leaves the list alone, so this loop can enumerate it.
        foreach (var v in voices) v.Release();
        voices.Clear();
        foreach (var s in sounds) Raylib.UnloadSound(s.Sound);
        sounds.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }

    private sealed record ClipSound(RaylibAudioBackend Owner, Sound Sound);

    private sealed class Voice(RaylibAudioBackend owner, AudioClip clip, ClipSound source) : IAudioVoice
    {
        private enum State { Stopped, Playing, Paused }

        private readonly Sound alias = Raylib.LoadSoundAlias(source.Sound);
        /// <summary>
        /// Set only when playback began at an offset. The voice owns this copy, and DropTrimmed
        /// must unload it.
        /// </summary>
        private Sound? trimmed;
        private State state;
        /// <summary>
        /// startedAt is the clock time at which the clip's beginning would have played, so Now
        /// minus startedAt is the position. pausedAt is a position within the clip, not a clock
        /// time.
        /// </summary>
        private double startedAt, pausedAt;
        private float volume = 1f;

        public bool Disposed { get; private set; }
        public AudioClip Clip { get; } = clip;
        public bool Loop { get; set; }

        public float Volume
        {
            get => volume;
            set
            {
                // NaN and infinities become full volume. The value is kept because a trimmed copy
                // made later needs it too.
                volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
                Raylib.SetSoundVolume(alias, volume);
                if (trimmed is { } t) Raylib.SetSoundVolume(t, volume);
            }
        }

        private Sound Current => trimmed ?? alias;

        public bool IsPlaying
        {
            get
            {
                if (state != State.Playing) return false;
                // Reading this property can move the state to Stopped. A voice ends only when its
                // time is up and raylib has gone quiet; a looping one stays Playing through the
                // short gap before Tick restarts it.
                if (!Loop && owner.Now - startedAt >= Clip.Length && !Raylib.IsSoundPlaying(Current))
                    state = State.Stopped;
                return state == State.Playing;
            }
        }

        public bool IsPaused => state == State.Paused;

        public float Time
        {
            get
            {
                if (state == State.Paused) return (float)pausedAt;
                if (!IsPlaying) return 0f;
                double t = owner.Now - startedAt;
                // The modulo covers the time between a loop running out and the next Tick: 4.1
                // seconds into a 4-second clip reads as 0.1. Without looping, the position is
                // capped at the clip's length.
                return (float)(Loop && Clip.Length > 0 ? t % Clip.Length : Math.Min(t, Clip.Length));
            }
        }

        public void Play(float fromSeconds = 0f)
        {
            if (Disposed) return;
            double from = Math.Clamp(float.IsFinite(fromSeconds) ? fromSeconds : 0f, 0f, Clip.Length);
            // Stop before dropping, since Current means the trimmed copy only while that exists.
            Raylib.StopSound(Current);
            DropTrimmed();
            // Offsets up to 5 ms play the shared alias and save an upload. Play(1.5f) at 44100 Hz
            // uploads from frame 66150, and startedAt is set 1.5 seconds back so that Time begins
            // at 1.5.
            if (from > 0.005)
            {
                trimmed = Upload(Clip, (int)(from * Clip.SampleRate));
                Raylib.SetSoundVolume(trimmed.Value, volume);
            }
            Raylib.SetSoundVolume(alias, volume);
            Raylib.PlaySound(Current);
            startedAt = owner.Now - from;
            state = State.Playing;
        }

        public void Stop()
        {
            if (Disposed) return;
            Raylib.StopSound(Current);
            DropTrimmed();
            state = State.Stopped;
        }

        public void Pause()
        {
            if (!IsPlaying) return;
            // Time must be read before the state changes, because in the Paused state it returns
            // pausedAt itself.
            pausedAt = Time;
            Raylib.PauseSound(Current);
            state = State.Paused;
        }

        public void Resume()
        {
            if (state != State.Paused) return;
            Raylib.ResumeSound(Current);
            // Shifts the start so that the pause does not count: paused at 2 seconds and resumed
            // at clock time 10, the start becomes 8.
            startedAt = owner.Now - pausedAt;
            state = State.Playing;
        }

        /// <summary>Restarts a looping voice whose sound ran out.</summary>
        public void Tick()
        {
            if (state != State.Playing || !Loop || Raylib.IsSoundPlaying(Current)) return;
            // After a start at an offset, only the first pass plays the trimmed tail; later passes
            // use the alias and so the whole clip.
            DropTrimmed();
            Raylib.PlaySound(alias);
            startedAt = owner.Now;
        }

        private void DropTrimmed()
        {
            if (trimmed is not { } t) return;
            Raylib.StopSound(t);
            Raylib.UnloadSound(t);
            trimmed = null;
        }

        public void Release()
        {
            // Both the voice's user and the backend's Dispose may call this, so a second call must
            // do nothing. The voice stays in the owner's list until the next Update.
            if (Disposed) return;
            Disposed = true;
            Raylib.StopSound(Current);
            DropTrimmed();
            Raylib.UnloadSoundAlias(alias);
        }

        public void Dispose() => Release();
    }
}
