namespace Qorra;

/// <summary>Music and sound-effect switches, bound to the sound manager the first time the popup is shown.</summary>
public sealed class SettingsPopup : Popup
{
    public ToggleSlider? musicToggle;
    public ToggleSlider? soundToggle;

    protected override void OnStart()
    {
        var sound = SoundManager.Instance;
        if (sound == null) return;
        musicToggle?.SetToggle(sound.IsMusicOn, false);
        soundToggle?.SetToggle(sound.IsSoundEffectsOn, false);
        if (musicToggle != null) musicToggle.OnValueChanged = on => SoundManager.Instance?.SetSoundTypeOnOff(SoundType.Music, on);
        if (soundToggle != null) soundToggle.OnValueChanged = on => SoundManager.Instance?.SetSoundTypeOnOff(SoundType.SoundEffect, on);
    }
}
