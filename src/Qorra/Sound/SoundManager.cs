/*
 * Each playback gets its own scene object and AudioSource, recorded in one of two lists. One-shots
 * are cleaned up by OnUpdate once they stop playing, while looping sounds stay listed until a Stop
 * call removes them. The two switches gate Play, and SetSoundTypeOnOff also stops or restarts what
 * is already sounding. OnCreated resets the lists and calls InitSave before OnStart starts the
 * loops, so those loops go through the same gate.
 */
using Qorra.Engine;

namespace Qorra;

/// <summary>
/// Plays sound effects and music by id. The two switches (music, sound effects) are saved in sound_manager.json.
/// </summary>
public sealed class SoundManager : SaveableManager<SoundManager>, ISaveableLoss
{
    public string LossMessage => "Your sound settings could not be read, so music and sounds are back on.";

    public List<SoundInfo> soundInfos = [];

    private List<PlayingSound> playingAudioSources = [];
    private List<PlayingSound> loopingAudioSources = [];

    /// <summary>
    /// Assigning this only moves the flag; SetSoundTypeOnOff also marks the save as changed and
    /// stops or starts playbacks.
    /// </summary>
    public bool IsMusicOn { get; set; } = true;

    public bool IsSoundEffectsOn { get; set; } = true;

    public override string SaveId => "sound_manager";

    public IReadOnlyList<PlayingSound> PlayingAudioSources => playingAudioSources;

    public IReadOnlyList<PlayingSound> LoopingAudioSources => loopingAudioSources;

    protected override void OnCreated()
    {
        base.OnCreated();
        playingAudioSources = [];
        loopingAudioSources = [];
        InitSave();
    }

    protected override void OnStart()
    {
        foreach (var info in soundInfos.ToArray())
            if (info.playAndLoopOnStart) Play(info.id, true, 0);
    }

    protected override void OnUpdate()
    {
        // Walks backwards because RemoveAt shifts later entries down: removing index 1 of 3 moves
        // index 2 to 1, which has already been checked.
        for (int i = playingAudioSources.Count - 1; i >= 0; i--)
        {
            var p = playingAudioSources[i];
            if (p.audioSource.IsDestroyed || !p.audioSource.IsPlaying)
            {
                if (!p.audioSource.SceneObject.IsDestroyed) SceneObject.Destroy(p.audioSource.SceneObject);
                playingAudioSources.RemoveAt(i);
            }
        }
    }

    public void Play(string id) => Play(id, false, 0);

    public void Play(string id, bool loop, float playDelay)
    {
        var info = GetSoundInfo(id);
        if (info == null)
        {
            Log.Error("[SoundManager] There is no Sound Info with the given id: " + id);
            return;
        }
        // A request made while its switch is off is dropped, not queued.
        if (info.type == SoundType.SoundEffect && !IsSoundEffectsOn) return;
        if (info.type == SoundType.Music && !IsMusicOn) return;
        var source = CreateAudioSource(id);
        source.Clip = info.audioClip;
        source.Loop = loop;
        source.Volume = info.clipVolume;
        // Without a clip nothing is started, yet the playback is still listed below, so its scene
        // object can be found and destroyed later.
        if (info.audioClip != null)
        {
            if (playDelay > 0) source.PlayDelayed(playDelay);
            else source.Play();
        }
        var playing = new PlayingSound(info, source);
        if (loop) loopingAudioSources.Add(playing);
        else playingAudioSources.Add(playing);
    }

    public void Stop(string id)
    {
        StopAllSounds(id, playingAudioSources);
        StopAllSounds(id, loopingAudioSources);
    }

    public void Stop(SoundType type)
    {
        StopAllSounds(type, playingAudioSources);
        StopAllSounds(type, loopingAudioSources);
    }

    public void SetSoundTypeOnOff(SoundType type, bool isOn)
    {
        if (type == SoundType.Music)
        {
            // Besides saving a needless write, this keeps a repeated "on" from reaching
            // PlayAtStart, which would layer a second copy over each running loop.
            if (IsMusicOn == isOn) return;
            IsMusicOn = isOn;
        }
        else
        {
            if (IsSoundEffectsOn == isOn) return;
            IsSoundEffectsOn = isOn;
        }
        MarkChanged();
        // The flag must already be set here, since Play checks it. Switching on brings back only
        // sounds marked playAndLoopOnStart, from new sources; one-shots that were cut off stay
        // gone.
        if (isOn) PlayAtStart(type);
        else Stop(type);
    }

    public override Dictionary<string, object> Save() => new()
    {
        ["is_music_on"] = IsMusicOn,
        ["is_sound_effects_on"] = IsSoundEffectsOn,
    };

    public override void LoadSaveData(bool exists, JsonNode? saveData)
    {
        // With nothing to load, both switches go on, as LossMessage tells the player.
        if (!exists || saveData == null)
        {
            IsMusicOn = true;
            IsSoundEffectsOn = true;
            return;
        }
        // These keys must match the ones Save writes.
        IsMusicOn = saveData["is_music_on"].AsBool;
        IsSoundEffectsOn = saveData["is_sound_effects_on"].AsBool;
    }

    internal SoundInfo? GetSoundInfo(string id)
    {
        // The first match wins, so a later entry with a duplicate id is never played.
        foreach (var info in soundInfos)
            if (info.id == id) return info;
        return null;
    }

    internal AudioSource CreateAudioSource(string id)
    {
        var obj = new SceneObject("sound_" + id, SceneObject);
        return obj.AddComponent<AudioSource>();
    }

    private static void StopAllSounds(string id, List<PlayingSound> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].soundInfo.id == id) StopAt(list, i);
    }

    private static void StopAllSounds(SoundType type, List<PlayingSound> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].soundInfo.type == type) StopAt(list, i);
    }

    private static void StopAt(List<PlayingSound> list, int i)
    {
        var p = list[i];
        if (!p.audioSource.IsDestroyed)
        {
            p.audioSource.Stop();
            SceneObject.Destroy(p.audioSource.SceneObject);
        }
        // Shifts the entries after i, so callers must loop from the end.
        list.RemoveAt(i);
    }

    private void PlayAtStart(SoundType type)
    {
        foreach (var info in soundInfos.ToArray())
            if (info.type == type && info.playAndLoopOnStart) Play(info.id, true, 0);
    }
}
