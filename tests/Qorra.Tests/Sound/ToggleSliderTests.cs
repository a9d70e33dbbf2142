/*
 * Checks a two-state slider switch on a headless host: its look at start, drags, taps, and the
 * settings popup that ties two such switches to the sound manager. Make builds a track with a knob
 * and two labels, wires the slider and runs one frame. The tests then send pointer events and step
 * the host after them before checking the result. Values reported through OnValueChanged land in
 * the shared changes list, so a test can compare the exact sequence of notifications. xUnit makes
 * a new instance per test, so the host and the list start fresh.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Tests;

public sealed class ToggleSliderTests : IDisposable
{
    private static readonly Color On = Color.FromHex("#FF7A1A");
    private static readonly Color Off = Color.FromHex("#4B3A7A");

    /// <summary>
    /// Created together with the test instance, so a host already exists when Make builds its
    /// objects, which are not handed one.
    /// </summary>
    private readonly HeadlessHost test = new();
    private readonly List<bool> changes = [];

    private HeadlessHost Host => test;

    public void Dispose() => test.Dispose();

    /// <summary>A 160 × 80 track centred on the 1080 × 1920 screen, so its centre is at (540, 960).</summary>
    private (ToggleSlider slider, UiImage knob, UiText onText, UiText offText) Make(bool followsMouse = true, bool? setBeforeStart = null)
    {
        var canvas = ShellKit.MakeCanvas();
        var track = ShellKit.Box(canvas.SceneObject, "track", 160, 80);
        track.SceneObject.AddComponent<UiImage>();
        var knobRect = ShellKit.Box(track.SceneObject, "knob", 64, 64);
        var knob = knobRect.SceneObject.AddComponent<UiImage>();
        // The knob image takes no input, so a press over the knob is left to the track image
        // beneath it.
        knob.ReceivesInput = false;
        knobRect.SceneObject.AddComponent<ToggleSliderHandle>();
        var onText = new SceneObject("on", track.SceneObject).AddComponent<UiText>();
        var offText = new SceneObject("off", track.SceneObject).AddComponent<UiText>();
        var slider = track.SceneObject.AddComponent<ToggleSlider>();
        slider.handle = knobRect;
        slider.handleSlideArea = track;
        // The 0.5 s waits in the tests are long enough for a full slide at this setting; change
        // the two together.
        slider.handleAnimSpeed = 0.25f;
        slider.handleFollowsMouse = followsMouse;
        slider.handleColorGraphic = knob;
        slider.handleOnColor = On;
        slider.handleOffColor = Off;
        slider.onText = onText;
        slider.offText = offText;
        slider.OnValueChanged = changes.Add;
        // Has to come before the first step, while the slider has not started. On either path
        // changes holds exactly one entry after that step: [true] by default, [false] when false
        // was set here.
        if (setBeforeStart is { } v) slider.SetToggle(v, false);
        Host.Step(ShellKit.Tick);
        return (slider, knob, onText, offText);
    }

    [Fact]
    public void Starts_at_its_default_with_the_on_look()
    {
        var (slider, knob, onText, offText) = Make();
        Assert.True(slider.IsOn);
        // The rest positions are half the track width from its centre: 160 / 2 = 80, right for on
        // and left for off.
        Assert.Equal(new Vector2(80, 0), slider.handle!.AnchoredPosition);
        // Compared as Color32, so tiny float differences from colour blending do not count.
        Assert.Equal((Color32)On, (Color32)knob.Color);
        Assert.Equal((1f, 0f), (onText.Color.A, offText.Color.A));
        Assert.Equal([true], changes);
    }

    [Fact]
    public void A_value_set_before_start_is_kept()
    {
        var (slider, knob, _, _) = Make(setBeforeStart: false);
        Assert.False(slider.IsOn);
        Assert.Equal(-80f, slider.handle!.AnchoredPosition.X);
        Assert.Equal((Color32)Off, (Color32)knob.Color);
        Assert.Equal([false], changes);
    }

    [Fact]
    public void Dragging_past_the_middle_and_releasing_flips_the_switch()
    {
        var (slider, knob, onText, _) = Make();
        // The centre is at 540, so a press at 600 puts the knob at 600 - 540 = 60 at once, without
        // any move.
        Host.Pointer.Down(0, 600, 960);
        Host.Step(ShellKit.Tick);
        Assert.Equal(60f, slider.handle!.AnchoredPosition.X, 0.01f);
        Host.Pointer.Move(0, 560, 960);
        Host.Step(ShellKit.Tick);
        // Crosses the middle: 560 is 20 right of the centre, 510 is 30 left of it.
        Host.Pointer.Move(0, 510, 960);
        Host.Step(ShellKit.Tick);
        Assert.Equal(-30f, slider.handle.AnchoredPosition.X, 0.01f);
        Assert.True(slider.IsOn); // nothing decided while dragging
        // The label fades with the knob's place along the track: from the off end at -80 to -30 is
        // 50 of 160, about 0.31.
        Assert.Equal(50f / 160f, onText.Color.A, 0.01f);
        Host.Pointer.Up(0);
        Host.Step(ShellKit.Tick);
        Assert.False(slider.IsOn);
        // One notification for the start and one for the release; the drag itself adds none.
        Assert.Equal([true, false], changes);
        ShellKit.StepSeconds(Host, 0.5f);
        Assert.Equal(-80f, slider.handle.AnchoredPosition.X, 0.01f);
        Assert.Equal((Color32)Off, (Color32)knob.Color);
        Assert.False(slider.IsHandleAnimating);
    }

    [Fact]
    public void Releasing_on_the_starting_side_keeps_the_value()
    {
        var (slider, _, _, _) = Make();
        Host.Pointer.Down(0, 600, 960);
        Host.Step(ShellKit.Tick);
        Host.Pointer.Move(0, 560, 960);
        Host.Step(ShellKit.Tick);
        // Let go at 560, still 20 right of the centre, so the switch stays on and no second
        // notification follows.
        Host.Pointer.Up(0);
        Host.Step(ShellKit.Tick);
        Assert.True(slider.IsOn);
        Assert.Equal([true], changes);
        // Back to its end, not left where the drag let go.
        ShellKit.StepSeconds(Host, 0.5f);
        Assert.Equal(80f, slider.handle!.AnchoredPosition.X, 0.01f);
    }

    [Theory]
    [InlineData(true, 600f)]  // on, tapped on the knob's own (right) half
    [InlineData(true, 480f)]  // on, tapped on the other half
    [InlineData(false, 480f)] // off, tapped on the knob's own (left) half
    [InlineData(false, 610f)]
    public void A_tap_anywhere_flips_the_switch_all_the_way_and_clicks(bool startOn, float x)
    {
        var sounds = ShellKit.Configured<SoundManager>("sounds", s => s.soundInfos =
            [new SoundInfo { id = "click", audioClip = AudioClip.Create("c", new float[800], 1, 8000), type = SoundType.SoundEffect }]);
        var (slider, _, _, _) = Make(setBeforeStart: startOn);
        slider.SceneObject.AddComponent<ButtonSound>().soundId = "click";
        Host.Pointer.Down(0, x, 960);
        Host.Step(ShellKit.Tick);
        Host.Pointer.Up(0);
        Host.Step(ShellKit.Tick);
        // With no move between down and up the side does not matter: 600 while on is 60 right of
        // the centre, where a drag's release would keep the value, yet the tap flips it.
        Assert.Equal(!startOn, slider.IsOn);
        // Checked before the half second wait, because the clip is short and may no longer be
        // listed as playing after it.
        Assert.Contains(sounds.PlayingAudioSources, p => p.soundInfo.id == "click");
        ShellKit.StepSeconds(Host, 0.5f);
        Assert.Equal(startOn ? -80f : 80f, slider.handle!.AnchoredPosition.X, 0.01f);
        Assert.Equal([startOn, !startOn], changes);
    }

    [Fact]
    public void Without_following_a_tap_on_the_other_side_toggles_with_a_slide()
    {
        var (slider, _, _, _) = Make(followsMouse: false);
        // 490 is 50 left of the centre, the side away from the knob while the switch is on.
        Host.Tap(490, 960);
        Host.Step(ShellKit.Tick);
        Assert.False(slider.IsOn);
        Assert.True(slider.IsHandleAnimating);
        ShellKit.StepSeconds(Host, 0.125f);
        float mid = slider.handle!.AnchoredPosition.X;
        // The upper bound of 79 is what proves movement: a knob still resting at 80 would fail.
        Assert.InRange(mid, -80f, 79f);
        ShellKit.StepSeconds(Host, 0.25f);
        Assert.Equal(-80f, slider.handle.AnchoredPosition.X, 0.01f);
        // Toggle changes IsOn within the call; no step is needed before reading it.
        slider.Toggle();
        Assert.True(slider.IsOn);
    }

    [Fact]
    public void Settings_popup_shows_the_saved_switches_and_drives_the_sound_manager()
    {
        ShellKit.Configured<SaveManager>("saves", s => s.saveInterval = 0);
        Directory.CreateDirectory(SaveManager.SaveFolderPath);
        // Written before the sound manager is made, so the saved state is there for it to load.
        // The two values differ, so a popup that mixed up its switches would fail.
        File.WriteAllText(SaveManager.GetSaveFilePath("sound_manager"), "{\"is_music_on\":false,\"is_sound_effects_on\":true}");
        var sounds = ShellKit.Configured<SoundManager>("sounds", s => s.soundInfos =
            [new SoundInfo { id = "music", audioClip = AudioClip.Create("m", new float[8000], 1, 8000), type = SoundType.Music, playAndLoopOnStart = true }]);
        var canvas = ShellKit.MakeCanvas();
        var popupObj = ShellKit.Stretch(canvas.SceneObject, "settings").SceneObject;
        var popup = popupObj.AddComponent<SettingsPopup>();
        popup.musicToggle = Slider(popupObj, "music");
        popup.soundToggle = Slider(popupObj, "sound");
        var popups = ShellKit.Configured<PopupManager>("popups", p => p.popupInfos = [new PopupInfo("settings", popup)]);
        Host.Step(ShellKit.Tick);
        popups.Show("settings");
        Host.Step(ShellKit.Tick);
        Assert.False(popup.musicToggle.IsOn);
        Assert.True(popup.soundToggle.IsOn);
        // The clip is marked to loop from the start, so an empty list shows that the saved music
        // setting held it back. Switching music on below then gives exactly one looping source.
        Assert.Empty(sounds.LoopingAudioSources);
        popup.musicToggle.Toggle();
        Assert.True(sounds.IsMusicOn);
        Assert.Single(sounds.LoopingAudioSources);
        popup.soundToggle.Toggle();
        Assert.False(sounds.IsSoundEffectsOn);
    }

    /// <summary>
    /// Sets just the handle and its slide area. The colour graphic and both labels stay unset, so
    /// the popup test also covers a slider without them.
    /// </summary>
    private static ToggleSlider Slider(SceneObject parent, string name)
    {
        var track = ShellKit.Box(parent, name, 160, 80);
        var knob = ShellKit.Box(track.SceneObject, "knob", 64, 64);
        var s = track.SceneObject.AddComponent<ToggleSlider>();
        s.handle = knob;
        s.handleSlideArea = track;
        return s;
    }
}
