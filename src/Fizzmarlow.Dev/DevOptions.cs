/*
 * Sorts the command line into two piles: three options are consumed here, and the remaining
 * arguments go in their given order to LaunchOptions.Parse. Both results end up in one DevOptions
 * object. A bad value does not throw; it becomes text in Error, which the caller has to check
 * before using the rest.
 */
using System.Globalization;

namespace Fizzmarlow.Dev;

/// <summary>
/// The developer's command line: the game's own options (<see cref="LaunchOptions"/>) plus --automation,
/// --scene and --bench, which the shipped game does not take.
/// </summary>
public sealed class DevOptions
{
    public const string Usage = """
        Developer options (Fizzmarlow.Dev only):
          --automation PORT       answer test requests on 127.0.0.1:PORT (0 picks a free port; off by default)
          --scene NAME            start in the named scene instead of the splash (Splash, Showcase, Larkspin, Main, Painter)
          --bench NAME            run a benchmark scenario and print its figures (startup, frame,
                                  pan-zoom, thumb-open, library-scroll, import, colour, painter-open, painter-tap,
                                  memory, idle)
        """;

    /// <summary>
    /// Starts as the result of an empty command line, so the properties that forward to it work
    /// before Parse's initializer replaces it.
    /// </summary>
    public LaunchOptions Game { get; private init; } = LaunchOptions.Parse([]);
    /// <summary>
    /// Null means the option was not given, which differs from 0, a valid request.
    /// </summary>
    public int? AutomationPort { get; private set; }
    public string? Bench { get; private set; }
    public string? StartScene { get; private set; }
    public string? Error { get; private set; }

    // The benchmarks read these of the game's options.
    public int Width => Game.Width;
    public int Height => Game.Height;
    public string? DataDir => Game.DataDir;
    public string? ImportFile => Game.ImportFile;

    public static DevOptions Parse(IReadOnlyList<string> args)
    {
        var rest = new List<string>();
        int? port = null;
        string? bench = null, scene = null, error = null;
        // The first error ends the loop, so later arguments reach neither parser.
        for (int i = 0; i < args.Count && error == null; i++)
        {
            var (arg, inline) = LaunchOptions.SplitInline(args[i]);
            if (arg is not ("--automation" or "--scene" or "--bench"))
            {
                // Passed on unsplit, so an inline value stays attached for the game's parser.
                rest.Add(args[i]);
                // A game option's value is the game's, whatever it looks like.
                if (inline == null && LaunchOptions.TakesValue(arg) && i + 1 < args.Count) rest.Add(args[++i]);
                continue;
            }
            // An inline value wins; otherwise the next argument is consumed, even one that looks
            // like an option. An empty inline value is not null, so it takes no further argument
            // and meets the length checks below.
            string? value = inline ?? (i + 1 < args.Count ? args[++i] : null);
            if (value == null)
            {
                error = $"{arg} needs a value";
                break;
            }
            switch (arg)
            {
                case "--automation":
                    // NumberStyles.None accepts digits only, so "-1" and "+80" fail to parse and
                    // only the upper bound needs testing: 65535 passes, 65536 does not.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int p) || p > 65535)
                        error = $"--automation expects a port from 0 to 65535, not \"{value}\"";
                    else port = p;
                    break;
                case "--scene":
                    if (value.Length == 0) error = "--scene needs a scene name";
                    else scene = value;
                    break;
                // Only --bench gets here, given the filter above. The name is merely checked for
                // being non-empty; Bench rejects unknown ones.
                default:
                    if (value.Length == 0) error = "--bench needs a scenario name";
                    else bench = value;
                    break;
            }
        }
        var game = LaunchOptions.Parse(rest);
        return new DevOptions
        {
            Game = game, AutomationPort = port, Bench = bench, StartScene = scene, Error = error ?? game.Error,
        };
    }
}
