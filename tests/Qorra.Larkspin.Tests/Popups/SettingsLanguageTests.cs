/*
 * Steps through the languages with the settings button and checks the saved choice and the labels
 * of the rebuilt main screen. The current language is static state in Tr, so the test sets English
 * at the start and Dispose puts it back for the tests that follow.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class SettingsLanguageTests : IDisposable
{
    public void Dispose() => Tr.Use(Tr.English, Path.Combine(SceneRig.ContentRoot(), "lang"));

    private static string[] NavLabels() =>
        SceneObject.FindObjectsOfType<MainScreenSubNavButton>().Select(n => n.labelText!.Text).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void The_language_button_steps_to_the_next_language_remembers_it_and_rebuilds_the_screens_in_it()
    {
        Tr.Use(Tr.English, Path.Combine(SceneRig.ContentRoot(), "lang"));
        using var rig = new SceneRig(600, 1000);
        Assert.Contains("Library", NavLabels());
        rig.Popups.Show(GameIds.Popups.Settings);
        rig.host.StepSeconds(1f);
        var settings = rig.Find<SettingsPopup>();
        Assert.Equal("English  ›", settings.languageText!.Text);

        settings.OnNextLanguage();
        rig.host.StepSeconds(1f);
        Assert.Equal("de", Tr.Language);
        Assert.Equal("de", PlayerPrefs.GetString(LanguageChoice.PrefsKey));
        Assert.Contains("Bibliothek", NavLabels());
        Assert.DoesNotContain("Library", NavLabels());

        // Round the list: after the last language comes English again.
        for (int i = 1; i < Tr.Languages.Count; i++)
        {
            rig.Popups.Show(GameIds.Popups.Settings);
            rig.host.StepSeconds(1f);
            rig.Find<SettingsPopup>().OnNextLanguage();
            rig.host.StepSeconds(1f);
        }
        Assert.Equal(Tr.English, Tr.Language);
        Assert.Contains("Library", NavLabels());
    }
}
