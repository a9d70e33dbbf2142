namespace Qorra.Engine;

/// <summary>
/// Which language to start in: the command line's try-out, then the player's choice in Settings, then the
/// system's locale (LC_ALL, LC_MESSAGES, LANG, as POSIX orders them), then English.
/// </summary>
public static class LanguageChoice
{
    /// <summary>Preference key of the choice made in Settings.</summary>
    public const string PrefsKey = "language";

    public static string Resolve(string? commandLine, string? saved, Func<string, string?> environment, IEnumerable<string> shipped)
    {
        var codes = shipped.ToList();
        foreach (var candidate in new[] { commandLine, saved, environment("LC_ALL"), environment("LC_MESSAGES"), environment("LANG") })
        {
            if (Match(candidate, codes) is { } code) return code;
        }
        return Tr.English;
    }

    /// <summary>
    /// A shipped code for a locale name: "pt_BR.UTF-8" is pt-BR, "de_AT" is de, "pt_PT" takes pt-BR (the only
    /// Portuguese we have); "C", "POSIX" and unknown languages give null.
    /// </summary>
    public static string? Match(string? locale, IReadOnlyList<string> codes)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        string name = locale.Trim();
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        name = name.Replace('_', '-');
        if (name.Length == 0 || name is "C" or "POSIX") return null;
        string lang = name.Split('-')[0];
        return codes.FirstOrDefault(c => string.Equals(c, name, StringComparison.OrdinalIgnoreCase))
               ?? codes.FirstOrDefault(c => string.Equals(c.Split('-')[0], lang, StringComparison.OrdinalIgnoreCase));
    }
}
