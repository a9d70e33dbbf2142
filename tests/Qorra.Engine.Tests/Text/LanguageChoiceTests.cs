using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class LanguageChoiceTests
{
    private static readonly string[] Shipped = ["en", "de", "fr", "es", "pt-BR", "ru"];

    [Theory]
    // command line, saved, LC_ALL, LC_MESSAGES, LANG -> chosen
    [InlineData("fr", "de", "ru_RU.UTF-8", null, "es_ES.UTF-8", "fr")]   // the try-out wins over everything
    [InlineData(null, "de", "ru_RU.UTF-8", null, "es_ES.UTF-8", "de")]   // then the player's choice
    [InlineData(null, null, "ru_RU.UTF-8", "fr_FR", "es_ES.UTF-8", "ru")] // then LC_ALL
    [InlineData(null, null, null, "fr_FR", "es_ES.UTF-8", "fr")]         // then LC_MESSAGES
    [InlineData(null, "", "", "", "es_ES.UTF-8", "es")]                  // empty values are skipped
    [InlineData(null, null, null, null, "pt_BR.UTF-8", "pt-BR")]
    [InlineData(null, null, null, null, "pt_PT.UTF-8", "pt-BR")]         // the only Portuguese we have
    [InlineData(null, null, null, null, "de_AT@euro", "de")]
    [InlineData("xx", null, "C", "POSIX", "ja_JP.UTF-8", "en")]          // nothing shipped: English
    [InlineData("klingon", "tlh", null, null, "ru", "ru")]               // unknown choices fall through
    [InlineData(null, null, null, null, null, "en")]
    public void The_language_comes_from_the_first_source_naming_a_shipped_one(
        string? cli, string? saved, string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, LanguageChoice.Resolve(cli, saved, k => env.GetValueOrDefault(k), Shipped));
    }
}
