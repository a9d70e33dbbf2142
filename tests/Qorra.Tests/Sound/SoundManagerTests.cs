/*
 * Tests how the sound manager starts, stops, collects and mutes sounds, how its two switches are
 * saved, and what the game's own sound list contains. Most tests call MakeManager, which sets up
 * the optional save data, creates the manager with one short effect and one looping track, and
 * runs a frame. They then watch two lists, one for looping and one for one-shot sources, and the
 * child objects named after the sound ids. Playback time moves only when the host is stepped.
 */
using System.Runtime.CompilerServices;
using Qorra.Engine;

namespace Qorra.Tests;

public sealed class SoundManagerTests : IDisposable
{
    private readonly HeadlessHost test = new();

    private HeadlessHost Host => test;

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Goes up three levels, because this source file lies in a folder below the test project;
    /// moving it to another depth breaks the path.
    /// </summary>
    private static string RepoContent([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    /// <summary>
    /// Silent mono samples at 8000 per second, so 0.25 s gives an array of 2000. Only the length
    /// matters to these tests.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) =>
        AudioClip.Create(name, new float[(int)(seconds * 8000)], 1, 8000);

    /// <summary>
    /// Builds new entries on each call, so no test sees another's changes. The effect ends within a
    /// few ticks, while the 10 s track outlasts the stepping done here.
    /// </summary>
    private static List<SoundInfo> Sounds() =>
    [
        new SoundInfo { id = "pop", audioClip = Clip("pop", 0.25f), type = SoundType.SoundEffect, clipVolume = 0.5f },
        new SoundInfo { id = "music", audioClip = Clip("music", 10f), type = SoundType.Music, playAndLoopOnStart = true },
    ];

    private SoundManager MakeManager(string? savedJson = null, bool withSaveManager = true)
    {
        // The save manager and the saved file must both be in place before the sound manager is
        // created, or it would start with its switches at their defaults.
        if (withSaveManager) ShellKit.Configured<SaveManager>("saves", s => s.saveInterval = 0);
        if (savedJson != null)
        {
            Directory.CreateDirectory(SaveManager.SaveFolderPath);
            // The file is found by the manager's save key, so this name has to match the one it
            // uses.
            File.WriteAllText(SaveManager.GetSaveFilePath("sound_manager"), savedJson);
        }
        var m = ShellKit.Configured<SoundManager>("sounds", s => s.soundInfos = Sounds());
        // The looping track is started by the manager itself, and this frame lets that happen
        // before a test looks.
        Host.Step(ShellKit.Tick);
        return m;
    }

    /// <summary>
    /// A destroyed object can still be listed under its parent, so those are left out of the count.
    /// </summary>
    private static int Children(SoundManager m, string name) => m.SceneObject.Children.Count(c => c.Name == name && !c.IsDestroyed);

    [Fact]
    public void Music_loops_from_start_and_a_one_shot_is_removed_after_it_ends()
    {
        var m = MakeManager();
        var music = Assert.Single(m.LoopingAudioSources);
        Assert.True(music.audioSource.IsPlaying && music.audioSource.Loop);
        Assert.Equal(1, Children(m, "sound_music"));

        m.Play("pop");
        var pop = Assert.Single(m.PlayingAudioSources);
        // The source takes its volume from the entry's clipVolume.
        Assert.Equal(0.5f, pop.audioSource.Volume);
        Assert.False(pop.audioSource.Loop);
        Assert.Equal(1, Children(m, "sound_pop"));
        // Eight ticks, twice the length of the clip, so it has ended and the manager has had
        // frames in which to remove it.
        ShellKit.StepSeconds(Host, 0.5f);
        Assert.Empty(m.PlayingAudioSources);
        Assert.Equal(0, Children(m, "sound_pop"));
        Assert.Single(m.LoopingAudioSources);
    }

    [Fact]
    public void Effects_off_plays_and_records_nothing()
    {
        var m = MakeManager();
        m.SetSoundTypeOnOff(SoundType.SoundEffect, false);
        m.Play("pop");
        Assert.Empty(m.PlayingAudioSources);
        Assert.Equal(0, Children(m, "sound_pop"));
        // The music is still there: the switch acts on one type only.
        Assert.Single(m.LoopingAudioSources);
    }

    [Fact]
    public void Music_off_stops_at_once_and_on_again_restarts_from_the_beginning()
    {
        var m = MakeManager();
        // Moves well into the track, so that a resumed playback could be told from a restarted one
        // further down.
        ShellKit.StepSeconds(Host, 1f);
        // Held on to because the list is emptied below and the old source is still needed for
        // comparison.
        var first = m.LoopingAudioSources[0].audioSource;
        Assert.True(first.Time > 0.5f);
        m.SetSoundTypeOnOff(SoundType.Music, false);
        // Checked before any step: the source leaves the list and stops within the call, while its
        // object is only counted as gone after a frame.
        Assert.Empty(m.LoopingAudioSources);
        Assert.False(first.IsPlaying);
        Host.Step(ShellKit.Tick);
        Assert.Equal(0, Children(m, "sound_music"));

        m.SetSoundTypeOnOff(SoundType.Music, true);
        var again = Assert.Single(m.LoopingAudioSources).audioSource;
        // Switching on creates a new source and does not revive the old one, which is why the time
        // starts near zero.
        Assert.NotSame(first, again);
        Assert.True(again.IsPlaying);
        Assert.True(again.Time < 0.1f);
        // the same value again: no second playback
        m.SetSoundTypeOnOff(SoundType.Music, true);
        Assert.Single(m.LoopingAudioSources);
    }

    [Fact]
    public void Stop_by_id_and_by_type_cover_both_lists()
    {
        var m = MakeManager();
        m.Play("pop");
        // The second argument asks for looping, so this copy joins the music in the looping list
        // while the first stays among the one-shots.
        m.Play("pop", true, 0);
        Assert.Equal(2, m.LoopingAudioSources.Count);
        // Has to remove both copies, one from each list, and leave the music alone.
        m.Stop("pop");
        Assert.Empty(m.PlayingAudioSources);
        Assert.Equal("music", Assert.Single(m.LoopingAudioSources).soundInfo.id);
        m.Stop(SoundType.Music);
        Assert.Empty(m.LoopingAudioSources);
    }

    [Fact]
    public void A_delayed_play_starts_after_the_delay()
    {
        var m = MakeManager();
        m.Play("pop", false, 0.5f);
        var source = m.PlayingAudioSources[0].audioSource;
        Assert.True(source.IsPlaying); // waiting counts as playing, so it is not collected
        // Four ticks cover the clip's whole 0.25 s but only half of the delay, so an undelayed
        // sound would be over by now and this one must still be listed.
        ShellKit.StepSeconds(Host, 0.25f);
        Assert.Single(m.PlayingAudioSources);
    }

    [Fact]
    public void Unknown_id_logs_the_error()
    {
        var m = MakeManager();
        // Announced before the call that logs it. A part of the message is enough here; the full
        // text is compared below.
        Host.ExpectError("no Sound Info with the given id: boom");
        m.Play("boom");
        Assert.Contains("[SoundManager] There is no Sound Info with the given id: boom", Host.Log.Errors);
        Assert.Empty(m.PlayingAudioSources);
    }

    [Fact]
    public void Switches_save_in_key_order_and_a_saved_music_off_starts_silent()
    {
        // The saved text has one switch off and one on, so a swapped or ignored key would show.
        var m = MakeManager("{\"is_music_on\":false,\"is_sound_effects_on\":true}");
        Assert.False(m.IsMusicOn);
        Assert.True(m.IsSoundEffectsOn);
        Assert.Empty(m.LoopingAudioSources);
        m.SetSoundTypeOnOff(SoundType.SoundEffect, false);
        // The whole string is compared, which fixes the order of the keys as well as their values.
        Assert.Equal("{\"is_music_on\":false,\"is_sound_effects_on\":false}", Utilities.ConvertToJsonString(m.Save(), false));
        // The switch is on disk within a moment, not at the next interval save.
        ShellKit.StepSeconds(Host, 1f);
        // Waits until the write is finished, so the read below does not meet a missing or
        // half-written file.
        SaveManager.Instance!.WaitForPendingWrites();
        Assert.Equal("{\"is_music_on\":false,\"is_sound_effects_on\":false}", File.ReadAllText(SaveManager.GetSaveFilePath("sound_manager")));
    }

    [Fact]
    public void Without_a_save_manager_both_switches_are_on()
    {
        var m = MakeManager(withSaveManager: false);
        Assert.True(m.IsMusicOn && m.IsSoundEffectsOn);
    }

    [Fact]
    public void The_game_sound_list_has_its_ids_and_clips_from_content()
    {
        DataPaths.Configure(contentRoot: RepoContent());
        // Resources keeps what it has loaded, so clips cached under another content root must be
        // dropped before the list is created.
        Resources.ClearCache();
        var sounds = GameSounds.Create();
        // Compares order as well as content, so a new, renamed or moved sound has to be entered
        // here too.
        Assert.Equal(["click", "region-colored", "level-completed", "hint-used", "wrong-tap", "music"], sounds.Select(s => s.id));
        Assert.All(sounds, s => Assert.NotNull(s.audioClip));
        var music = sounds.Single(s => s.id == "music");
        Assert.True(music.type == SoundType.Music && music.playAndLoopOnStart);
        Assert.All(sounds.Where(s => s.id != "music"), s => Assert.Equal(SoundType.SoundEffect, s.type));
        // The wrong-tap knock is made in code: short, soft, and silent at both ends (no click).
        var knock = sounds.Single(s => s.id == "wrong-tap").audioClip!;
        Assert.InRange(knock.Length, 0.1f, 0.2f);
        var samples = knock.Samples;
        // The peak is measured on absolute values, since a sample may swing either way; the lower
        // limit makes sure that the knock is not silent.
        Assert.InRange(samples.Max(MathF.Abs), 0.1f, 0.5f);
        Assert.True(MathF.Abs(samples[0]) < 0.01f && MathF.Abs(samples[^1]) < 0.05f);
    }

    [Fact]
    public void Button_sound_plays_its_id_on_click_and_is_silent_without_a_manager()
    {
        var button = new SceneObject("button");
        button.AddComponent<UiImage>();
        var ui = button.AddComponent<UiButton>();
        button.AddComponent<ButtonSound>().soundId = "pop";
        // No manager exists yet, so the click must pass without an error from it.
        ui.OnClick.Invoke();
        Assert.DoesNotContain(Host.Log.Errors, e => e.Contains("SoundManager"));

        // The manager is created after the button, so the sound component has to look it up later
        // than its own creation for the next click to play.
        var m = MakeManager();
        ui.OnClick.Invoke();
        Assert.Equal("pop", Assert.Single(m.PlayingAudioSources).soundInfo.id);
    }
}
