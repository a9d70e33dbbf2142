/*
 * Parses --lang for several spellings: a locale such as pt_BR.UTF-8 must come back as the tag
 * pt-BR, and a refused value leaves Language null with an error compared only by its beginning.
 */
using Fizzmarlow;

namespace EndToEnd.Tests.Host;

public sealed class LanguageOptionTests
{
    [Theory]
    [InlineData("de", "de", null)]
    [InlineData("pt_BR.UTF-8", "pt-BR", null)]
    [InlineData("RU", "ru", null)]
    [InlineData("tlh", null, "--lang expects one of en, de, fr, es, pt-BR, ru")]
    [InlineData("C", null, "--lang expects one of")]
    public void Lang_takes_a_shipped_language_in_any_locale_spelling_and_refuses_others(string value, string? language, string? error)
    {
        var o = LaunchOptions.Parse(["--lang", value]);
        Assert.Equal(language, o.Language);
        if (error == null) Assert.Null(o.Error);
        else Assert.StartsWith(error, o.Error);
        Assert.True(LaunchOptions.TakesValue("--lang"));
    }
}
