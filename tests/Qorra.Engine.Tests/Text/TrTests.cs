/*
 * Checks text lookup through the static Tr with two small inline PO catalogues. The one test
 * installs French with English as the fallback, then English for both, and reads the same keys
 * under each. Because Tr.Use changes static state, Dispose puts English back when the test ends.
 */
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class TrTests : IDisposable
{
    private const string EnglishPo = """
        msgid ""
        msgstr "Plural-Forms: nplurals=2; plural=(n != 1);\n"

        msgid "greeting"
        msgstr "Hello"

        msgid "only.english"
        msgstr "Only in English"

        msgid "coins"
        msgid_plural "coins"
        msgstr[0] "{0:N0} coin"
        msgstr[1] "{0:N0} coins"

        msgid "day"
        msgstr "Daily of {0:M}"
        """;

    private const string FrenchPo = """
        msgid ""
        msgstr "Plural-Forms: nplurals=2; plural=(n > 1);\n"

        msgid "greeting"
        msgstr "Bonjour"

        msgid "coins"
        msgid_plural "coins"
        msgstr[0] "{0:N0} pièce"
        msgstr[1] "{0:N0} pièces"

        msgid "day"
        msgstr "Défi du {0:M}"
        """;

    public void Dispose() => Tr.Use(Tr.English, PoCatalog.Parse(EnglishPo), PoCatalog.Parse(EnglishPo));

    [Fact]
    public void Texts_plurals_numbers_and_dates_follow_the_language_and_english_fills_the_gaps()
    {
        var en = PoCatalog.Parse(EnglishPo);
        Tr.Use("fr", PoCatalog.Parse(FrenchPo), en);
        Assert.Equal("Bonjour", Tr.T("greeting"));
        Assert.Equal("0 pièce", Tr.N("coins", 0));            // French singular covers 0
        Assert.Equal("1\u00A0500 pièces", Tr.N("coins", 1500));
        Assert.Equal("Défi du 3 janvier", Tr.T("day", new DateTime(2027, 1, 3)));
        // The French catalogue lacks this key, so the text comes from the third argument of Use; a
        // key found in neither catalogue comes back as itself.
        Assert.Equal("Only in English", Tr.T("only.english"));
        Assert.Equal("no.such.key", Tr.T("no.such.key"));

        Tr.Use(Tr.English, en, en);
        // English tests n != 1, so 0 takes msgstr[1]; the French n > 1 sent 0 to msgstr[0].
        Assert.Equal("0 coins", Tr.N("coins", 0));
        Assert.Equal("1,500 coins", Tr.N("coins", 1500));
        Assert.Equal("Daily of 3 January", Tr.T("day", new DateTime(2027, 1, 3)));
    }
}
