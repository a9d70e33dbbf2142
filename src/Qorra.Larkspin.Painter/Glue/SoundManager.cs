using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// The painter's sound player, kept across the painter's scenes: source 0 plays effects (0 click, 1 paint,
/// 2 group finished, 3 picture finished), source 1 the background music. "sound" = 1 silences 0 and 1,
/// "music" = 1 silences the music and sounds 2 and 3.
/// </summary>
public sealed class SoundManager : Component
{
    public const string ObjectName = "GameSounds";
    public const int Click = 0, Paint = 1, GroupFinished = 2, PictureFinished = 3;

    /// <summary>Clip names under content/sounds, by sound index.</summary>
    public static readonly string[] ClipNames = ["click", "paint", "group-finished", "picture-finished"];
    public const string MusicClip = "music";

    public static SoundManager? instance;

    public List<AudioClip?> allClips = [];
    private AudioSource[] sources = [];
    private Task<AudioClip?[]>? loading;

    /// <summary>The last sound asked to play (after the switches), for tests; -1 before any.</summary>
    public int LastPlayed { get; private set; } = -1;

    /// <summary>Creates the persistent player (named "GameSounds") with its two sources.</summary>
    public static SoundManager Create()
    {
        var obj = new SceneObject(ObjectName);
        obj.AddComponent<AudioSource>();
        var music = obj.AddComponent<AudioSource>();
        music.Loop = true;
        music.Volume = 0.5f;
        var player = obj.AddComponent<SoundManager>();
        obj.KeepAcrossScenes();
        return player;
    }

    protected override void OnStart()
    {
        sources = GetComponents<AudioSource>();
        instance = this;
        // Decoding the music takes a while: it runs on a worker and the music starts once it is ready.
        loading = Task.Run(() => ClipNames.Append(MusicClip).Select(n => Resources.Load<AudioClip>("sounds/" + n)).ToArray());
        StartRoutine(WhenLoaded());
    }

    private System.Collections.IEnumerator WhenLoaded()
    {
        while (loading is { IsCompleted: false }) yield return null;
        var clips = loading!.IsCompletedSuccessfully ? loading.Result : [];
        allClips = clips.Take(ClipNames.Length).ToList();
        if (sources.Length > 1 && clips.Length > ClipNames.Length) sources[1].Clip = clips[ClipNames.Length];
        playBgSound();
    }

    public void playBgSound()
    {
        if (sources.Length < 2 || PlayerPrefs.GetInt(GameConfig.MusicKey, 0) == 1) return;
        var music = sources[1];
        if (music.IsPaused) music.UnPause();
        else if (!music.IsPlaying && music.Clip != null) music.Play();
    }

    public void stopBgSound()
    {
        if (sources.Length > 1 && sources[1].IsPlaying) sources[1].Pause();
    }

    public bool IsMusicPlaying => sources.Length > 1 && sources[1].IsPlaying && !sources[1].IsPaused;

    public void playSound(int soundIndex)
    {
        if (soundIndex is Click or Paint && PlayerPrefs.GetInt(GameConfig.SoundKey, 0) == 1) return;
        if (soundIndex is GroupFinished or PictureFinished && PlayerPrefs.GetInt(GameConfig.MusicKey, 0) == 1) return;
        if (soundIndex is < 0 or > PictureFinished) return;
        LastPlayed = soundIndex;
        if (sources.Length == 0 || soundIndex >= allClips.Count || allClips[soundIndex] is not { } clip) return;
        sources[0].Stop();
        sources[0].Clip = clip;
        sources[0].Play();
    }

    /// <summary>Plays a sound through the current player, if there is one.</summary>
    public static void Play(int soundIndex)
    {
        if (instance is { IsDestroyed: false } player) player.playSound(soundIndex);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
