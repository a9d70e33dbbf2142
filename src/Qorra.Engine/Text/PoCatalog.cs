/*
 * Parses gettext .po text into a key-to-forms dictionary and looks strings up in it. Parse works
 * in two passes: it first collects every entry line by line, with the local Flush closing each
 * one, then reads the header entry for the plural rule and validates and stores the rest. The
 * second pass must wait, since form counts can only be checked once the rule is known. TryGet and
 * TryGetPlural return false for a missing or empty text, which lets a caller fall back to another
 * language.
 */
using System.Text;

namespace Qorra.Engine;

/// <summary>
/// One language's strings from a gettext .po file: msgid is our key, msgstr the text (msgstr[i] the plural
/// forms, chosen by the header's Plural-Forms). Entries without a translation, fuzzy ones and obsolete ones
/// are left out so the lookup falls back to English.
/// </summary>
public sealed class PoCatalog
{
    /// <summary>
    /// Keyed by msgid, or by context, U+0004 and msgid when the entry has a msgctxt; lookups must
    /// pass the key in that shape. Untranslated entries are stored with empty text, so Keys and
    /// Count include them.
    /// </summary>
    private readonly Dictionary<string, string[]> entries = new(StringComparer.Ordinal);

    private PoCatalog(PluralRule plural, IReadOnlyDictionary<string, string> header)
    {
        Plural = plural;
        Header = header;
    }

    public PluralRule Plural { get; }
    public IReadOnlyDictionary<string, string> Header { get; }
    public IEnumerable<string> Keys => entries.Keys;
    public int Count => entries.Count;

    public bool TryGet(string key, out string text)
    {
        if (entries.TryGetValue(key, out var forms) && forms.Length > 0 && forms[0].Length > 0)
        {
            text = forms[0];
            return true;
        }
        text = "";
        return false;
    }

    /// <summary>The plural form for a count; false when the key or that form is missing.</summary>
    public bool TryGetPlural(string key, long n, out string text)
    {
        text = "";
        if (!entries.TryGetValue(key, out var forms) || forms.Length == 0) return false;
        // A plain entry serves every count with its one form; the rule is asked only when there
        // are several.
        int form = forms.Length == 1 ? 0 : Plural.FormFor(n);
        if (form >= forms.Length || forms[form].Length == 0) return false;
        text = forms[form];
        return true;
    }

    /// <summary>Forms the entry has (1 for a plain entry).</summary>
    public int FormCount(string key) => entries.TryGetValue(key, out var f) ? f.Length : 0;

    /// <summary>Parses .po text; throws <see cref="FormatException"/> (with the line) when it is malformed.</summary>
    public static PoCatalog Parse(string text)
    {
        var raw = new List<(string Id, string[] Forms, bool Fuzzy)>();
        string? id = null, plural = null, ctxt = null;
        var forms = new SortedDictionary<int, string>();
        // A "#, fuzzy" comment comes before its msgid, while the previous entry is still open. It
        // waits in nextFuzzy until that msgid arrives, so it does not mark the wrong entry.
        bool fuzzy = false, nextFuzzy = false;
        // Which string a continuation line ("...") adds to.
        Action<string>? append = null;
        int lineNo = 0;

        // Closes the entry being collected, if there is one, and resets the state for the next.
        void Flush()
        {
            if (id != null)
            {
                if (forms.Count == 0) throw new FormatException($"line {lineNo}: \"{id}\" has no msgstr");
                // The keys are sorted, distinct and not negative, so they run without a gap from 0
                // exactly when the last equals the count minus one. Forms 0 and 2 give 2 against 1
                // and are refused.
                if (forms.Keys.Last() != forms.Count - 1) throw new FormatException($"line {lineNo}: \"{id}\" skips a plural form");
                if (plural == null && forms.Count > 1) throw new FormatException($"line {lineNo}: \"{id}\" has forms but no msgid_plural");
                string key = ctxt == null ? id : ctxt + "\u0004" + id;
                raw.Add((key, forms.Values.ToArray(), fuzzy));
            }
            id = plural = ctxt = null;
            forms = new SortedDictionary<int, string>();
            fuzzy = false;
            // The append closures write to the variables reset here, so a stale one must not
            // survive into the next entry.
            append = null;
        }

        foreach (var rawLine in text.Split('\n'))
        {
            lineNo++;
            string line = rawLine.Trim();
            // A blank line does not end an entry; only the next msgctxt or msgid, or the end of
            // the text, does.
            if (line.Length == 0) { continue; }
            if (line.StartsWith("#~", StringComparison.Ordinal)) continue;
            if (line.StartsWith('#'))
            {
                if (line.StartsWith("#,", StringComparison.Ordinal) && line.Contains("fuzzy", StringComparison.Ordinal)) nextFuzzy = true;
                continue;
            }
            if (line.StartsWith('"'))
            {
                if (append == null) throw new FormatException($"line {lineNo}: a string outside an entry");
                append(Unquote(line, lineNo));
                continue;
            }
            int space = line.IndexOf(' ');
            if (space < 0) throw new FormatException($"line {lineNo}: \"{line}\" is not a .po line");
            string word = line[..space];
            string value = Unquote(line[(space + 1)..].Trim(), lineNo);
            // A msgctxt opens an entry, so the msgid after it finds id null and does not flush,
            // which would lose the context.
            if (word == "msgctxt" || (word == "msgid" && id != null)) Flush();
            switch (word)
            {
                case "msgctxt":
                    ctxt = value;
                    append = s => ctxt += s;
                    break;
                case "msgid":
                    id = value;
                    fuzzy = nextFuzzy;
                    nextFuzzy = false;
                    append = s => id += s;
                    break;
                case "msgid_plural":
                    if (id == null) throw new FormatException($"line {lineNo}: msgid_plural before msgid");
                    plural = value;
                    append = s => plural += s;
                    break;
                default:
                    if (id == null) throw new FormatException($"line {lineNo}: {word} before msgid");
                    int form = 0;
                    if (word.StartsWith("msgstr[", StringComparison.Ordinal) && word.EndsWith(']'))
                    {
                        // The slice between the brackets: "msgstr[2]" has 9 characters, so one is
                        // taken from position 7. NumberStyles.None refuses signs and blanks, and
                        // the limit of 5 matches the six forms a PluralRule allows.
                        if (!int.TryParse(word.AsSpan(7, word.Length - 8), System.Globalization.NumberStyles.None,
                                System.Globalization.CultureInfo.InvariantCulture, out form) || form > 5)
                            throw new FormatException($"line {lineNo}: bad plural index in {word}");
                    }
                    else if (word != "msgstr") throw new FormatException($"line {lineNo}: unknown keyword {word}");
                    if (!forms.TryAdd(form, value)) throw new FormatException($"line {lineNo}: {word} given twice");
                    int f = form;
                    append = s => forms[f] += s;
                    break;
            }
        }
        // No keyword follows the last entry, so it is closed here.
        Flush();

        var header = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var first = raw.FirstOrDefault(e => e.Id.Length == 0);
        // The header is the entry with an empty key. When there is none, FirstOrDefault gives a
        // default tuple, whose Forms is null.
        if (first.Forms != null)
        {
            foreach (var h in first.Forms[0].Split('\n'))
            {
                int colon = h.IndexOf(':');
                // Only the first colon separates, so values may contain more of them. Lines
                // without a name are ignored, and a repeated name keeps its last value.
                if (colon > 0) header[h[..colon].Trim()] = h[(colon + 1)..].Trim();
            }
        }
        var rule = PluralRule.Default;
        if (header.TryGetValue("Plural-Forms", out var pf))
            rule = PluralRule.Parse(pf) ?? throw new FormatException($"Plural-Forms \"{pf}\" is not a plural rule");

        var catalog = new PoCatalog(rule, header);
        foreach (var (key, f, isFuzzy) in raw)
        {
            // Skipped before the checks below, so a fuzzy entry may have a wrong form count or
            // repeat a key without failing the file.
            if (key.Length == 0 || isFuzzy) continue;
            // A single form is accepted whatever the rule's count, because TryGetPlural uses it
            // for every number.
            if (f.Length > 1 && f.Length != rule.Count)
                throw new FormatException($"\"{key}\" has {f.Length} forms; the language has {rule.Count}");
            if (!catalog.entries.TryAdd(key, f)) throw new FormatException($"\"{key}\" is given twice");
        }
        return catalog;
    }

    private static string Unquote(string s, int lineNo)
    {
        // The length test stops a lone quote from counting as both the opening and the closing
        // one.
        if (s.Length < 2 || s[0] != '"' || s[^1] != '"') throw new FormatException($"line {lineNo}: a quoted string expected");
        var sb = new StringBuilder(s.Length);
        for (int i = 1; i < s.Length - 1; i++)
        {
            char c = s[i];
            if (c == '"') throw new FormatException($"line {lineNo}: an unescaped quote");
            if (c != '\\') { sb.Append(c); continue; }
            // In "a\" the backslash would escape the closing quote, leaving the string without an
            // end.
            if (++i >= s.Length - 1) throw new FormatException($"line {lineNo}: a string ends in a backslash");
            sb.Append(s[i] switch
            {
                'n' => '\n',
                't' => '\t',
                '"' => '"',
                '\\' => '\\',
                _ => throw new FormatException($"line {lineNo}: unknown escape \\{s[i]}"),
            });
        }
        return sb.ToString();
    }
}
