/*
 * Turns the program's arguments into one object of settings that other code can only read. Parse
 * walks the arguments once, splits off an inline value through SplitInline, and lets each option
 * check its own value before storing it. The first problem fills Error and ends the walk, so the
 * properties then hold only what came before it and the defaults. One rule that spans two options
 * is checked after the walk, since options may come in any order.
 */
using System.Globalization;
using Qorra.Engine;

namespace Fizzmarlow;

/// <summary>The command line, parsed. <see cref="Parse"/> never throws: problems come back as <see cref="Error"/>.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Usage repeats these defaults and the minimum size as typed text, so a change here needs the
    /// same change there.
    /// </summary>
    public const int DefaultWidth = 600, DefaultHeight = 1000;
    public const int MinWidth = 360, MinHeight = 600;
    public const int DefaultScreenshotFrames = 120;

    public const string Usage = """
        Fizzmarlow - a Halloween colour-by-number game

        Usage: Fizzmarlow [options]
          --data-dir DIR          keep the player's data in DIR (default: FIZZMARLOW_DATA, else the user's
                                  application-data folder + Fizzmarlow)
          --window WxH            initial window size in pixels (default 600x1000, at least 360x600)
          --screenshot PATH       save a PNG of the window after --frames frames, then exit (exit code 4
                                  when it cannot be written)
          --frames N              frames to run before the screenshot (default 120)
          --country NAME          skip the country lookup of the ads and take this country (e.g. "India")
          --import FILE           turn a PNG or JPEG into a picture of "My pictures" and open it
          --packs-index URL       look for picture packs in the index at URL (http or https; packs.json may set it too)
          --ad-break SECONDS      seconds of play on a picture before an ad break (default 180)
          --reward-timer A,D      the reward timer button comes after A seconds and waits D seconds
                                  (default 45,10)
          --lang CODE             try the game in a language (en, de, fr, es, pt-BR, ru) without changing the
                                  saved choice (default: the choice in Settings, else LC_ALL / LC_MESSAGES /
                                  LANG, else English)
          --no-guide              skip the first-run guide on how to colour (automated runs)
          --version               print the version and exit
          --help                  show this text
        """;

    /// <summary>
    /// Null means the option was not given, and the choice of a folder is left to the reader of
    /// this property.
    /// </summary>
    public string? DataDir { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    /// <summary>
    /// Tells an explicit "--window 600x1000" from the default, which Width and Height alone cannot
    /// do.
    /// </summary>
    public bool WindowGiven { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int Frames { get; private set; } = DefaultScreenshotFrames;
    /// <summary>
    /// Needed because Frames holds 120 even when the option is absent; the check at the end of
    /// Parse relies on it.
    /// </summary>
    public bool FramesGiven { get; private set; }
    public string? Country { get; private set; }
    public string? ImportFile { get; private set; }
    public string? PacksIndex { get; private set; }
    public int? AdBreakSeconds { get; private set; }
    public (int Appear, int Drain)? RewardTimer { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    public bool NoGuide { get; private set; }
    public string? Language { get; private set; }
    /// <summary>
    /// The first problem found, or null when all arguments were accepted. Help and Version do not
    /// stop the walk, so either can be set together with an error.
    /// </summary>
    public string? Error { get; private set; }

    /// <summary>"--name=value" as its name and value; any other argument as itself, with no value.</summary>
    public static (string Name, string? Inline) SplitInline(string arg)
    {
        // Only the first "=" splits, so "--country=a=b" has the value "a=b". "--country=" gives an
        // empty value rather than null, which still counts as given. An index of 2 would mean an
        // empty name, so "--=x" stays whole, as does "-h=1" with its single dash.
        int eq = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && eq > 2 ? (arg[..eq], arg[(eq + 1)..]) : (arg, null);
    }

    /// <summary>
    /// An option given twice keeps its last value, as each case simply overwrites the property.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count && o.Error == null; i++)
        {
            var (arg, inline) = SplitInline(args[i]);

            // Takes the inline value, or else the next argument, moving the loop's own i forward
            // so that the loop does not read that argument as an option. Call it once per option,
            // or a second argument is swallowed. The next argument is taken whatever it looks
            // like: "--country --help" makes the country "--help". With nothing left it sets Error
            // and returns null, and the case then stores nothing.
            string? Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Count) return args[++i];
                o.Error = $"{arg} needs a value";
                return null;
            }

            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    o.Help = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                case "--no-guide":
                    o.NoGuide = true;
                    break;
                case "--lang":
                    if (Value() is { } lang)
                    {
                        var codes = Tr.Languages.Select(l => l.Code).ToList();
                        // Stores the code that Match returns, not the text as typed.
                        if (LanguageChoice.Match(lang, codes) is { } code) o.Language = code;
                        else o.Error = $"--lang expects one of {string.Join(", ", codes)}, not \"{lang}\"";
                    }
                    break;
                case "--data-dir":
                    if (Value() is { } dir)
                    {
                        // An empty text can arrive through "--data-dir=", and a NUL character
                        // cannot be part of a path.
                        if (dir.Length == 0 || dir.IndexOf('\0') >= 0) o.Error = "--data-dir needs a folder";
                        else o.DataDir = dir;
                    }
                    break;
                case "--window":
                    if (Value() is { } size)
                    {
                        if (!TryParseSize(size, out int w, out int h)) o.Error = $"--window expects WxH from {MinWidth}x{MinHeight} to 16384x16384, e.g. 600x1000, not \"{size}\"";
                        else { o.Width = w; o.Height = h; o.WindowGiven = true; }
                    }
                    break;
                case "--screenshot":
                    if (Value() is { } path)
                    {
                        if (path.Length == 0 || path.IndexOf('\0') >= 0) o.Error = "--screenshot needs a file path";
                        else o.ScreenshotPath = path;
                    }
                    break;
                case "--frames":
                    if (Value() is { } frames)
                    {
                        // NumberStyles.None admits digits only, so "+5", " 5" and "1,000" are
                        // refused; a number too large for an int fails the parse as well.
                        if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 1_000_000)
                            o.Error = $"--frames expects a whole number from 1 to 1000000, not \"{frames}\"";
                        else { o.Frames = n; o.FramesGiven = true; }
                    }
                    break;
                case "--country":
                    if (Value() is { } country)
                    {
                        // The length limit counts the text before trimming, so surrounding spaces
                        // use up part of the 100 characters.
                        if (string.IsNullOrWhiteSpace(country) || country.Length > 100 || country.Any(char.IsControl))
                            o.Error = "--country needs a country name, e.g. \"India\"";
                        else o.Country = country.Trim();
                    }
                    break;
                case "--import":
                    if (Value() is { } file)
                    {
                        // GetFullPath throws on an empty text or a NUL, so the test must come
                        // first. Resolving here ties a relative path to the working folder at the
                        // time of parsing.
                        if (file.Length == 0 || file.IndexOf('\0') >= 0) o.Error = "--import needs a picture file";
                        else o.ImportFile = Path.GetFullPath(file);
                    }
                    break;
                case "--packs-index":
                    if (Value() is { } index)
                    {
                        // A relative address fails TryCreate, and other schemes such as file are
                        // turned down by the second test. The text is kept as typed, not as the
                        // parsed Uri.
                        if (!Uri.TryCreate(index, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                            o.Error = "--packs-index needs an http or https address";
                        else o.PacksIndex = index;
                    }
                    break;
                case "--ad-break":
                    if (Value() is { } pause)
                    {
                        if (!TryParseSeconds(pause, out int seconds)) o.Error = $"--ad-break expects whole seconds from 1 to 86400, not \"{pause}\"";
                        else o.AdBreakSeconds = seconds;
                    }
                    break;
                case "--reward-timer":
                    if (Value() is { } timer)
                    {
                        // "45,10" becomes Appear 45 and Drain 10. "45" has too few parts, and "45,
                        // 10" fails because the space is not a digit.
                        var parts = timer.Split(',');
                        if (parts.Length != 2 || !TryParseSeconds(parts[0], out int appear) || !TryParseSeconds(parts[1], out int drain))
                            o.Error = $"--reward-timer expects two whole numbers of seconds from 1 to 86400, e.g. 45,10, not \"{timer}\"";
                        else o.RewardTimer = (appear, drain);
                    }
                    break;
                // Plain arguments without dashes end up here too. The message quotes the whole
                // argument, including any "=value".
                default:
                    o.Error = $"unknown option \"{args[i]}\"";
                    break;
            }
        }
        // Has to wait for the end of the loop, because --screenshot may follow --frames. Testing
        // Error first keeps an earlier message from being replaced.
        if (o.Error == null && o.FramesGiven && o.ScreenshotPath == null)
            o.Error = "--frames only goes with --screenshot";
        return o;
    }

    /// <summary>Whether <paramref name="option"/> takes the next argument as its value.</summary>
    public static bool TakesValue(string option) => option is "--data-dir" or "--window" or "--screenshot" or "--frames"
        or "--country" or "--lang" or "--import" or "--ad-break" or "--reward-timer";

    /// <summary>
    /// When the range test fails, seconds still holds the parsed number, so use it only after a
    /// true result.
    /// </summary>
    private static bool TryParseSeconds(string text, out int seconds) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out seconds) && seconds is >= 1 and <= 86400;

    /// <summary>"WxH" with both sides from the minimum window size up to 16384.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        // The out values mean something only when the result is true: "100x1000" returns false but
        // leaves 100 and 1000 in them.
        width = height = 0;
        // "600x1000" and "600X1000" both give two parts. "600x" gives an empty second part, which
        // fails to parse, and "600x1000x2" is refused for having three.
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        return width >= MinWidth && height >= MinHeight && width <= 16384 && height <= 16384;
    }
}
