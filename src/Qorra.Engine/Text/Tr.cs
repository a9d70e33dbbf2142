using System.Globalization;

namespace Qorra.Engine;

/// <summary>
/// The words the player sees, looked up by key in the current language's table (content/lang/CODE.po), with
/// English behind it for anything a table lacks. Numbers and dates in the texts follow <see cref="Culture"/>.
/// Keys are literal strings at the call (the tables' test finds them in the code).
/// </summary>
public static class Tr
{
    public const string English = "en";

    private static readonly object Gate = new();
    private static PoCatalog? current, english;
    private static readonly HashSet<string> warned = new(StringComparer.Ordinal);

    /// <summary>The language in use (a code of <see cref="Languages"/>).</summary>
    public static string Language { get; private set; } = English;

    /// <summary>Formats numbers and dates for <see cref="Language"/> (its separators, date pattern, month names).</summary>
    public static CultureInfo Culture { get; private set; } = CultureInfo.InvariantCulture;

    /// <summary>Raised after <see cref="Use"/> changed the language, so screens can put their words again.</summary>
    public static event Action? Changed;

    /// <summary>Shipped languages, in the order Settings lists them, each with its name in itself.</summary>
    public static IReadOnlyList<(string Code, string Name)> Languages { get; } =
    [
        (English, "English"), ("de", "Deutsch"), ("fr", "Français"), ("es", "Español"), ("pt-BR", "Português (Brasil)"),
        ("ru", "Русский"),
    ];

    /// <summary>content/lang, where the tables are.</summary>
    public static string Folder => Path.Combine(DataPaths.ContentRoot, "lang");

    /// <summary>
    /// Switches to a language's table (read from <paramref name="folder"/>, content/lang by default). A table that
    /// is missing or unreadable is logged and English is used.
    /// </summary>
    public static void Use(string code, string? folder = null)
    {
        folder ??= Folder;
        lock (Gate)
        {
            english = Read(folder, English) ?? english;
            var table = code == English ? english : Read(folder, code);
            if (table == null) code = English;
            current = table ?? english;
            Language = code;
            Culture = CultureFor(code);
            warned.Clear();
        }
        Changed?.Invoke();
    }

    /// <summary>Uses tables given directly (tests).</summary>
    public static void Use(string code, PoCatalog table, PoCatalog englishTable)
    {
        lock (Gate)
        {
            english = englishTable;
            current = table;
            Language = code;
            Culture = CultureFor(code);
            warned.Clear();
        }
        Changed?.Invoke();
    }

    /// <summary>The text of a key, formatted with <paramref name="args"/> ({0}, {1:N0} ...) in the language's culture.</summary>
    public static string T(string key, params object?[] args)
    {
        string text = Lookup(key);
        return args.Length == 0 ? text : Format(key, text, args);
    }

    /// <summary>The plural form of a key for <paramref name="n"/>; {0} is n, then <paramref name="args"/> from {1}.</summary>
    public static string N(string key, long n, params object?[] args)
    {
        string text;
        lock (Gate)
        {
            EnsureLoaded();
            if (current != null && current.TryGetPlural(key, n, out text)) { }
            else if (english != null && english.TryGetPlural(key, n, out text)) Warn(key);
            else { Warn(key); text = key; }
        }
        var all = new object?[args.Length + 1];
        all[0] = n;
        args.CopyTo(all, 1);
        return Format(key, text, all);
    }

    private static string Lookup(string key)
    {
        lock (Gate)
        {
            EnsureLoaded();
            if (current != null && current.TryGet(key, out var text)) return text;
            Warn(key);
            return english != null && english.TryGet(key, out text) ? text : key;
        }
    }

    private static string Format(string key, string text, object?[] args)
    {
        try
        {
            return string.Format(Culture, text, args);
        }
        catch (FormatException)
        {
            Log.Warning($"[Tr] \"{key}\" in {Language} does not fit its arguments: {text}");
            return text;
        }
    }

    private static void EnsureLoaded()
    {
        if (english != null) return;
        try
        {
            english = Read(Folder, English);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            english = null;
        }
        current ??= english;
    }

    private static void Warn(string key)
    {
        if (warned.Add(key)) Log.Warning($"[Tr] no \"{key}\" in the {Language} table");
    }

    private static PoCatalog? Read(string folder, string code)
    {
        string path = Path.Combine(folder, code + ".po");
        try
        {
            if (!File.Exists(path))
            {
                Log.Warning($"[Tr] {path} does not exist");
                return null;
            }
            return PoCatalog.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Error($"[Tr] {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The globalization data is not shipped (invariant mode), so each language's separators, date pattern and
    /// month names are written here.
    /// </summary>
    public static CultureInfo CultureFor(string code)
    {
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        var nf = c.NumberFormat;
        var df = c.DateTimeFormat;
        string[] months;
        string[]? standalone = null;
        string[] days;
        switch (code)
        {
            case "de":
                nf.NumberGroupSeparator = "."; nf.NumberDecimalSeparator = ",";
                df.ShortDatePattern = "dd.MM.yyyy"; df.LongDatePattern = "d. MMMM yyyy"; df.MonthDayPattern = "d. MMMM";
                days = ["Sonntag", "Montag", "Dienstag", "Mittwoch", "Donnerstag", "Freitag", "Samstag"];
                months = ["Januar", "Februar", "März", "April", "Mai", "Juni", "Juli", "August", "September", "Oktober", "November", "Dezember"];
                break;
            case "fr":
                // A no-break space: French uses a narrow one, which Quicksand does not have.
                nf.NumberGroupSeparator = "\u00A0"; nf.NumberDecimalSeparator = ",";
                df.ShortDatePattern = "dd/MM/yyyy"; df.LongDatePattern = "d MMMM yyyy"; df.MonthDayPattern = "d MMMM";
                days = ["dimanche", "lundi", "mardi", "mercredi", "jeudi", "vendredi", "samedi"];
                months = ["janvier", "février", "mars", "avril", "mai", "juin", "juillet", "août", "septembre", "octobre", "novembre", "décembre"];
                break;
            case "es":
                nf.NumberGroupSeparator = "."; nf.NumberDecimalSeparator = ",";
                df.ShortDatePattern = "dd/MM/yyyy"; df.LongDatePattern = "d 'de' MMMM 'de' yyyy"; df.MonthDayPattern = "d 'de' MMMM";
                days = ["domingo", "lunes", "martes", "miércoles", "jueves", "viernes", "sábado"];
                months = ["enero", "febrero", "marzo", "abril", "mayo", "junio", "julio", "agosto", "septiembre", "octubre", "noviembre", "diciembre"];
                break;
            case "pt-BR":
                nf.NumberGroupSeparator = "."; nf.NumberDecimalSeparator = ",";
                df.ShortDatePattern = "dd/MM/yyyy"; df.LongDatePattern = "d 'de' MMMM 'de' yyyy"; df.MonthDayPattern = "d 'de' MMMM";
                days = ["domingo", "segunda-feira", "terça-feira", "quarta-feira", "quinta-feira", "sexta-feira", "sábado"];
                months = ["janeiro", "fevereiro", "março", "abril", "maio", "junho", "julho", "agosto", "setembro", "outubro", "novembro", "dezembro"];
                break;
            case "ru":
                nf.NumberGroupSeparator = "\u00A0"; nf.NumberDecimalSeparator = ",";
                df.ShortDatePattern = "dd.MM.yyyy"; df.LongDatePattern = "d MMMM yyyy"; df.MonthDayPattern = "d MMMM";
                // Russian dates take the genitive month ("3 января").
                days = ["воскресенье", "понедельник", "вторник", "среда", "четверг", "пятница", "суббота"];
                standalone = ["январь", "февраль", "март", "апрель", "май", "июнь", "июль", "август", "сентябрь", "октябрь", "ноябрь", "декабрь"];
                months = ["января", "февраля", "марта", "апреля", "мая", "июня", "июля", "августа", "сентября", "октября", "ноября", "декабря"];
                break;
            default:
                df.ShortDatePattern = "d MMM yyyy"; df.LongDatePattern = "d MMMM yyyy"; df.MonthDayPattern = "d MMMM";
                days = ["Sunday", "Monday", "Tuesday", "Wednesday", "Thursday", "Friday", "Saturday"];
                months = ["January", "February", "March", "April", "May", "June", "July", "August", "September", "October", "November", "December"];
                break;
        }
        df.DayNames = days;
        df.MonthNames = [.. standalone ?? months, ""];
        df.MonthGenitiveNames = [.. months, ""];
        return c;
    }
}
