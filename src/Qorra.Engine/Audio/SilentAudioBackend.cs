namespace Qorra.Engine;

/// <summary>
/// Plays nothing but keeps every voice's state and position as a real device would, so game logic that waits
/// for a sound to finish behaves the same headless. Time comes from the given clock (seconds), or, without
/// one, from the sum of the <see cref="Update"/> steps.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Func<double>? clock;
    private double stepped;

    public SilentAudioBackend(Func<double>? clock = null) => this.clock = clock;

    public bool HasDevice => false;

    internal double Now => clock?.Invoke() ?? stepped;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return new SilentVoice(this, clip);
    }

    public void Update(float deltaSeconds)
    {
        if (deltaSeconds > 0 && float.IsFinite(deltaSeconds)) stepped += deltaSeconds;
    }

    public void Dispose() { }

    private sealed class SilentVoice(SilentAudioBackend owner, AudioClip clip) : IAudioVoice
    {
        private enum State { Stopped, Playing, Paused }

        private State state;
        private double startedAt;   // clock time at which position 0 would have played
        private double pausedAt;    // position held while paused

        public AudioClip Clip { get; } = clip;
        public float Volume { get; set; } = 1f;
        public bool Loop { get; set; }

        public bool IsPlaying
        {
            get
            {
                if (state != State.Playing) return false;
                if (!Loop && owner.Now - startedAt >= Clip.Length)
                {
                    state = State.Stopped;
                    return false;
                }
                return true;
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
                return (float)(Loop && Clip.Length > 0 ? t % Clip.Length : t);
            }
        }

        public void Play(float fromSeconds = 0f)
        {
            double from = Math.Clamp(float.IsFinite(fromSeconds) ? fromSeconds : 0f, 0f, Clip.Length);
            startedAt = owner.Now - from;
            state = State.Playing;
        }

        public void Stop() => state = State.Stopped;

        public void Pause()
        {
            if (!IsPlaying) return;
            pausedAt = Time;
            state = State.Paused;
        }

        public void Resume()
        {
            if (state != State.Paused) return;
            startedAt = owner.Now - pausedAt;
            state = State.Playing;
        }

        public void Dispose() => state = State.Stopped;
    }
}
