/*
 * Checks the reader of gettext PO tables on one sample that mixes finished, plural, fuzzy, empty,
 * contextual and obsolete entries, and on a set of broken tables. Parse either returns a catalog,
 * queried through TryGet and TryGetPlural, or throws a FormatException whose message names the
 * reason.
 */
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class PoCatalogTests
{
    /// <summary>
    /// A raw string keeps \n and \" as two characters each, so the unescaping is left to the
    /// parser. The entry with the empty msgid is the header that carries the plural rule.
    /// </summary>
    private const string Russian = """
        # A comment
        msgid ""
        msgstr ""
        "Content-Type: text/plain; charset=UTF-8\n"
        "Plural-Forms: nplurals=3; plural=(n%10==1 && n%100!=11 ? 0 : n%10>=2 && n%10<=4 && (n%100<10 || n%100>=20) ? 1 : 2);\n"

        msgid "store.title"
        msgstr "Магазин"

        #. a continued string with escapes
        msgid "multi"
        msgstr "первая \"строка\"\n"
        "вторая"

        msgid "hints"
        msgid_plural "hints"
        msgstr[0] "{0} подсказка"
        msgstr[1] "{0} подсказки"
        msgstr[2] "{0} подсказок"

        #, fuzzy
        msgid "guess"
        msgstr "угадай"

        msgid "untranslated"
        msgstr ""

        msgctxt "button"
        msgid "close"
        msgstr "Закрыть"

        #~ msgid "old"
        #~ msgstr "старое"
        """;

    [Fact]
    public void Entries_plurals_continuations_and_escapes_are_read_and_unfinished_ones_left_out()
    {
        var po = PoCatalog.Parse(Russian);
        Assert.True(po.TryGet("store.title", out var title));
        Assert.Equal("Магазин", title);
        Assert.True(po.TryGet("multi", out var multi));
        Assert.Equal("первая \"строка\"\nвторая", multi);
        // Three forms come from the sample's own header; a table without one is held to two, as
        // the "forms" case below shows.
        Assert.Equal(3, po.Plural.Count);
        // By the header's rule 21 takes form 0, 3 takes form 1 and 11 takes form 2, so the three
        // calls cover each msgstr index once.
        Assert.True(po.TryGetPlural("hints", 21, out var one));
        Assert.True(po.TryGetPlural("hints", 3, out var few));
        Assert.True(po.TryGetPlural("hints", 11, out var many));
        Assert.Equal(["{0} подсказка", "{0} подсказки", "{0} подсказок"], new[] { one, few, many });
        Assert.False(po.TryGet("guess", out _));        // fuzzy: not reviewed, English is shown instead
        Assert.False(po.TryGet("untranslated", out _));
        Assert.False(po.TryGet("old", out _));
        // An entry with a msgctxt is looked up by context and id joined with the character U+0004.
        Assert.True(po.TryGet("button\u0004close", out var close));
        Assert.Equal("Закрыть", close);
    }

    [Theory]
    [InlineData("msgid \"a\"\nmsgstr \"x\nmsgid \"b\"\nmsgstr \"y\"", "quoted")]          // unterminated string
    [InlineData("msgid \"a\"\nmsgid \"b\"\nmsgstr \"y\"", "no msgstr")]
    [InlineData("msgid \"a\"\nmsgstr \"x\"\nmsgid \"a\"\nmsgstr \"y\"", "twice")]
    [InlineData("msgid \"a\"\nmsgid_plural \"a\"\nmsgstr[0] \"x\"\nmsgstr[2] \"y\"", "skips")]
    [InlineData("msgid \"a\"\nmsgid_plural \"a\"\nmsgstr[0] \"x\"\nmsgstr[1] \"y\"\nmsgstr[2] \"z\"", "forms")] // three forms, English has two
    [InlineData("msgid \"a\"\nmsgstr \"bad \\q escape\"", "escape")]
    [InlineData("msgstr \"x\"", "before msgid")]
    [InlineData("msgid \"\"\nmsgstr \"Plural-Forms: nplurals=2; plural=(n !=;\\n\"", "Plural-Forms")]
    public void A_malformed_table_is_refused_with_the_reason(string text, string reason)
    {
        // The second argument of each case is only a fragment of the message, so rewording an
        // error must keep that word.
        var e = Assert.Throws<FormatException>(() => PoCatalog.Parse(text));
        Assert.Contains(reason, e.Message);
    }
}
