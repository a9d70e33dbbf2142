namespace Qorra.Engine;

/// <summary>
/// Plays a clip through the active audio backend. Stops when disabled, pauses with the app, and picks up a
/// newly installed backend on its next play. <see cref="IsPlaying"/> is true while the clip sounds and while a
/// delayed play waits to start; it turns false by itself when a non-looping clip has run out.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private IAudioVoice? voice;
    private int voiceBackend = -1;
    private float volume = 1f;
    private bool loop;
    private bool mute;
    private double? startAt;          // real time of a pending PlayDelayed
    private bool pausedByApp;
    private readonly List<(IAudioVoice Voice, float Scale)> oneShots = [];

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            Stop();
            DisposeVoice();
            clip = value;
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice != null) voice.Loop = value;
        }
    }

    /// <summary>0 .. 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Starts the clip each time the component becomes active and enabled (music, ambience).</summary>
    public bool PlayOnEnable { get; set; }

    public bool IsPlaying => startAt != null || (voice?.IsPlaying ?? false);

    public bool IsPaused => voice?.IsPaused ?? false;

    /// <summary>Seconds into the clip. Setting it seeks a playing or paused clip; it has no effect when stopped.</summary>
    public float Time
    {
        get => voice?.Time ?? 0f;
        set
        {
            if (voice == null || startAt != null) return;
            if (voice.IsPlaying) voice.Play(value);
            else if (voice.IsPaused)
            {
                voice.Play(value);
                voice.Pause();
            }
        }
    }

    public void Play()
    {
        startAt = null;
        if (!CanPlay("Play")) return;
        var v = EnsureVoice();
        v?.Play(0f);
    }

    /// <summary>Plays after the given number of real seconds (at once for 0 or less).</summary>
    public void PlayDelayed(float seconds)
    {
        if (!(seconds > 0f))
        {
            Play();
            return;
        }
        if (!CanPlay("PlayDelayed")) return;
        voice?.Stop();
        startAt = Qorra.Engine.Time.RealtimeSinceStartup + (double)seconds;
    }

    /// <summary>Plays a clip once over whatever is playing; it does not change <see cref="Clip"/> or <see cref="IsPlaying"/>.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"[AudioSource] PlayOneShot: {Name} is not active and enabled");
            return;
        }
        float scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 1f;
        var v = Audio.Backend.CreateVoice(oneShot);
        v.Loop = false;
        v.Volume = EffectiveVolume * scale;
        v.Play(0f);
        oneShots.Add((v, scale));
    }

    public void Stop()
    {
        startAt = null;
        pausedByApp = false;
        voice?.Stop();
    }

    public void Pause()
    {
        startAt = null;
        voice?.Pause();
    }

    public void UnPause()
    {
        if (voice is { IsPaused: true } v) v.Resume();
    }

    protected override void OnEnabled()
    {
        if (PlayOnEnable && clip != null) Play();
    }

    protected override void OnUpdate()
    {
        Audio.Update(Qorra.Engine.Time.UnscaledDeltaTime);
        if (startAt is double due && Qorra.Engine.Time.RealtimeSinceStartup >= due)
        {
            startAt = null;
            EnsureVoice()?.Play(0f);
        }
        // A delayed start, and the seam of a loop (restarted by the backend's frame update), must not wait
        // for a resting loop's still tick.
        if (startAt != null || (voice is { IsPlaying: true, Loop: true } looping && looping.Clip.Length - looping.Time < 2 * GameLoop.StillTickSeconds))
            GameLoop.RequestFrame();
        ApplyVolume();
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var (v, _) = oneShots[i];
            if (v.IsPlaying || v.IsPaused) continue;
            v.Dispose();
            oneShots.RemoveAt(i);
        }
    }

    protected override void OnPause(bool paused)
    {
        if (paused)
        {
            if (voice is { IsPlaying: true } v)
            {
                v.Pause();
                pausedByApp = true;
            }
            foreach (var (s, _) in oneShots) s.Pause();
        }
        else
        {
            if (pausedByApp && voice is { IsPaused: true } v) v.Resume();
            pausedByApp = false;
            foreach (var (s, _) in oneShots) s.Resume();
        }
    }

    protected override void OnDisabled()
    {
        Stop();
        foreach (var (v, _) in oneShots) v.Dispose();
        oneShots.Clear();
    }

    protected override void OnDestroyed()
    {
        OnDisabled();
        DisposeVoice();
    }

    private float EffectiveVolume => mute ? 0f : volume * Audio.MasterVolume;

    private bool CanPlay(string operation)
    {
        if (clip == null)
        {
            Log.Warning($"[AudioSource] {operation}: {Name} has no clip");
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"[AudioSource] {operation}: {Name} is not active and enabled");
            return false;
        }
        return true;
    }

    private IAudioVoice? EnsureVoice()
    {
        if (clip == null) return null;
        if (voice != null && voiceBackend == Audio.BackendVersion) return voice;
        DisposeVoice();
        voice = Audio.Backend.CreateVoice(clip);
        voiceBackend = Audio.BackendVersion;
        voice.Loop = loop;
        voice.Volume = EffectiveVolume;
        return voice;
    }

    private void ApplyVolume()
    {
        float v = EffectiveVolume;
        if (voice != null && voice.Volume != v) voice.Volume = v;
        foreach (var (s, scale) in oneShots)
            if (s.Volume != v * scale) s.Volume = v * scale;
    }

    private void DisposeVoice()
    {
        voice?.Dispose();
        voice = null;
        voiceBackend = -1;
    }
}
