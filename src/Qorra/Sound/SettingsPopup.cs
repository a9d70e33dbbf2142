using Qorra.Engine;

namespace Qorra;

/// <summary>
/// Music and sound-effect switches, bound to the sound manager the first time the popup is shown, and the
/// language, each named in itself.
/// </summary>
public sealed class SettingsPopup : Popup
{
    public ToggleSlider? musicToggle;
    public ToggleSlider? soundToggle;
    public UiText? languageText;

    /// <summary>The current language's name in itself.</summary>
    public static string LanguageName => Tr.Languages.FirstOrDefault(l => l.Code == Tr.Language).Name ?? Tr.Language;

    /// <summary>
    /// Steps to the next language, remembers it, and builds the scene again so every text is put in it (the
    /// screens keep their words from when they were built).
    /// </summary>
    public void OnNextLanguage()
    {
        var codes = Tr.Languages.Select(l => l.Code).ToList();
        string next = codes[(codes.IndexOf(Tr.Language) + 1) % codes.Count];
        Tr.Use(next);
        PlayerPrefs.SetString(LanguageChoice.PrefsKey, next);
        if (languageText != null) languageText.Text = LanguageName + "  ›";
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
    }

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
