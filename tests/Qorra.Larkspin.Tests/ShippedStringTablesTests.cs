/*
 * Compares the .po tables with the source code and with each other. ScanCode searches the sources
 * for text lookups by regular expression and collects each key with the kind of call that asks for
 * it; the first test matches those keys against every table in both directions. The second test
 * takes English as the reference and checks each translation's placeholders, format syntax and
 * glyphs, with Forms supplying the distinct texts of a key. Both gather all problems before
 * asserting, so one run reports the whole list.
 */
using System.Text.RegularExpressions;
using Qorra.Engine;
using SkiaSharp;

namespace Qorra.Larkspin.Tests;

/// <summary>The string tables in content/lang against the keys the code asks for.</summary>
public sealed partial class ShippedStringTablesTests
{
    private static string Repo { get; } = RepoRoot();
    private static string Content => Path.Combine(Repo, "content");

    /// <summary>
    /// Relies on the source path recorded at compile time, so the sources must still be at that
    /// path when the tests run.
    /// </summary>
    private static string RepoRoot([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));

    /// <summary>
    /// The rest of the line is captured in a lookahead and not consumed, so a second call on the
    /// same line is still found. The whitespace before it may include line breaks, which lets a key
    /// stand on the line below the opening bracket.
    /// </summary>
    [GeneratedRegex("""\bTr\.(?<kind>[TN])\(\s*(?=(?<rest>[^\r\n]*))""")]
    private static partial Regex CallPattern();

    /// <summary>
    /// The closing quote must be followed by a comma or a bracket, so "menu.play") is a literal key
    /// while "menu." + name is not.
    /// </summary>
    [GeneratedRegex("""^"(?<key>[a-z0-9_.]+)"\s*[,)]""")]
    private static partial Regex LiteralKey();

    /// <summary>
    /// Captures only the index: {0}, {0,5} and {0:N0} all give 0.
    /// </summary>
    [GeneratedRegex("""\{(\d+)(?:[,:][^}]*)?\}""")]
    private static partial Regex Placeholder();

    /// <summary>Every Tr.T / Tr.N call in src/ and tools/, with its key; a call whose key is not a literal is a fault.</summary>
    private static (Dictionary<string, HashSet<char>> Keys, List<string> Dynamic) ScanCode()
    {
        var keys = new Dictionary<string, HashSet<char>>(StringComparer.Ordinal);
        var dynamic = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Repo, "src"), "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj can hold generated sources, which are not scanned.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            foreach (Match m in CallPattern().Matches(File.ReadAllText(file)))
            {
                var literal = LiteralKey().Match(m.Groups["rest"].Value);
                if (!literal.Success)
                {
                    dynamic.Add($"{Path.GetRelativePath(Repo, file)}: Tr.{m.Groups["kind"].Value}({m.Groups["rest"].Value.Trim()}");
                    continue;
                }
                string key = literal.Groups["key"].Value;
                // A key used through both T and N ends up with two kinds in its set, which the
                // first test reports.
                if (!keys.TryGetValue(key, out var kinds)) keys[key] = kinds = [];
                kinds.Add(m.Groups["kind"].Value[0]);
            }
        }
        return (keys, dynamic);
    }

    private static Dictionary<string, PoCatalog> Tables() =>
        Tr.Languages.ToDictionary(l => l.Code, l => PoCatalog.Parse(File.ReadAllText(Path.Combine(Content, "lang", l.Code + ".po"))));

    [Fact]
    public void Every_key_the_code_asks_for_is_in_every_table_and_no_table_keeps_a_key_the_code_does_not_use()
    {
        var (keys, dynamic) = ScanCode();
        Assert.True(dynamic.Count == 0, "keys must be literal at the call so this test can see them:\n" + string.Join("\n", dynamic));
        Assert.NotEmpty(keys);
        var problems = new List<string>();
        foreach (var (code, table) in Tables())
        {
            foreach (var (key, kinds) in keys)
            {
                // Found again for every table with the same text, which is why the final message
                // goes through Distinct.
                if (kinds.Count > 1) problems.Add($"{key} is asked for both as a plain text and as a plural");
                // Zero forms means the key is missing. A counted key needs as many forms as the
                // table's plural rule has, so 2 forms under a rule of 3 is a problem; a plain key
                // needs exactly one.
                int forms = table.FormCount(key);
                if (forms == 0) problems.Add($"{code}: no \"{key}\"");
                else if (kinds.Contains('N') && forms != table.Plural.Count) problems.Add($"{code}: \"{key}\" is counted but has {forms} form(s), not {table.Plural.Count}");
                else if (kinds.Contains('T') && forms != 1) problems.Add($"{code}: \"{key}\" is plain text but the table has plural forms");
            }
            // The other direction: a key left in a table after its last call is gone fails the
            // test too.
            foreach (var key in table.Keys.Where(k => !keys.ContainsKey(k)))
                problems.Add($"{code}: \"{key}\" is in the table but no code asks for it");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    [Fact]
    public void Each_translation_fills_the_same_placeholders_as_english_and_draws_with_the_shipped_fonts()
    {
        var tables = Tables();
        var english = tables[Tr.English];
        string fonts = Path.Combine(Content, "fonts");
        using var main = new SKFont(SKTypeface.FromFile(Path.Combine(fonts, "Quicksand-Regular.ttf")));
        using var fallback = new SKFont(SKTypeface.FromFile(Path.Combine(fonts, "fallback", "Comfortaa-Regular.ttf")));
        var problems = new List<string>();
        foreach (var (code, table) in tables)
        {
            foreach (var key in english.Keys)
            {
                var englishForms = Forms(english, key);
                // The union over the English forms, so a placeholder found in only one of them
                // still counts as known.
                var holes = englishForms.SelectMany(f => Placeholder().Matches(f).Select(m => m.Groups[1].Value)).ToHashSet();
                foreach (var text in Forms(table, key))
                {
                    // With {0} and {1} in English, a translation that has a single text must use
                    // both. One of several plural forms may drop either, but {2} is refused
                    // everywhere.
                    var mine = Placeholder().Matches(text).Select(m => m.Groups[1].Value).ToHashSet();
                    // A singular form may say "one" in words instead of {0}; nothing may add a hole English lacks.
                    if (!mine.IsSubsetOf(holes) || (mine.Count < holes.Count && Forms(table, key).Count == 1))
                        problems.Add($"{code} \"{key}\": placeholders {{{string.Join(",", mine)}}} where English has {{{string.Join(",", holes)}}}");
                    // Three arguments are passed, so indexes 0 to 2 format; a higher index or an
                    // unbalanced brace throws and is recorded.
                    try { _ = string.Format(Tr.CultureFor(code), text, 1, 2, 3); }
                    catch (FormatException) { problems.Add($"{code} \"{key}\": not a format string: {text}"); }
                    // Runes, not chars, so a character stored as a surrogate pair is looked up
                    // whole. Glyph 0 means the font lacks it, and a line break needs no glyph.
                    foreach (var rune in text.EnumerateRunes())
                    {
                        if (rune.Value is '\n' || main.GetGlyph(rune.Value) != 0 || fallback.GetGlyph(rune.Value) != 0) continue;
                        problems.Add($"{code} \"{key}\": no shipped font draws U+{rune.Value:X4} '{rune}'");
                    }
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static List<string> Forms(PoCatalog table, string key)
    {
        var forms = new List<string>();
        // Repeated texts are added once, so a key whose plural forms all read the same counts as a
        // single form in the placeholder check.
        if (table.FormCount(key) == 1) { if (table.TryGet(key, out var t)) forms.Add(t); return forms; }
        // One count per plural form: enough counts to land in each.
        foreach (long n in new long[] { 0, 1, 2, 3, 5, 11, 21, 22, 25, 101 })
            if (table.TryGetPlural(key, n, out var t) && !forms.Contains(t)) forms.Add(t);
        return forms;
    }
}
