using System.Diagnostics;
using Qorra.Engine;
using Qorra.Engine.Desktop;

namespace Fizzmarlow.Dev;

/// <summary>
/// The developer's build: the game as it ships, plus the benchmarks (--bench), the automation channel the
/// end-to-end tests drive (--automation), the widget showcase and a start scene (--scene).
/// </summary>
public static class DevMain
{
    /// <summary>Set by the startup benchmark in the child processes it launches.</summary>
    internal const string StartupProbeEnv = "FIZZMARLOW_STARTUP_PROBE";

    public static int Run(string[] args)
    {
        GameMain.Identify();
        var options = DevOptions.Parse(args);
        if (options.Game.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            Console.WriteLine(DevOptions.Usage);
            return 0;
        }
        // As the player's build does: the version needs no window, so it answers before any display is asked for.
        if (options.Game.Version)
        {
            Console.WriteLine(GameMain.VersionLine);
            return 0;
        }
        if (options.Error != null)
        {
            Console.Error.WriteLine($"Fizzmarlow: {options.Error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            Console.Error.WriteLine(DevOptions.Usage);
            return 2;
        }
        if (options.Bench != null) return Bench.Run(options);
        return GameMain.Run(options.Game, new GameExtras
        {
            AutomationPort = options.AutomationPort,
            RegisterScenes = RegisterScenes,
            StartScene = options.StartScene,
            Started = host =>
            {
                AutomationState.Set("scene", () => SceneManager.ActiveScene.Name);
                if (Environment.GetEnvironmentVariable(StartupProbeEnv) == "1") ReportStartup(host);
            },
        });
    }

    /// <summary>The developer's scene list, after the game's: the showcase the end-to-end harness tests itself on.</summary>
    public static void RegisterScenes() => SceneManager.Register("Showcase", ShowcaseScene.Build);

    /// <summary>
    /// The startup probe: reports the first drawn frame of scene 1, then ends the run at the first frame of the
    /// library with every thumbnail in view drawn and reports that too (or gives up after a minute).
    /// </summary>
    private static void ReportStartup(DesktopHost host)
    {
        double sceneOneMs = -1;
        host.FrameRendered += () =>
        {
            if (!Scenes.Game.IsActive || Application.QuitRequested) return;
            double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            if (sceneOneMs < 0)
            {
                sceneOneMs = ms;
                Console.WriteLine(FormattableString.Invariant($"scene1 frame {host.FrameCount} at {ms:0} ms"));
            }
            if (LibraryProbe.Ready(host, out int thumbnails))
            {
                Console.WriteLine(FormattableString.Invariant($"library frame {host.FrameCount} at {ms:0} ms, {thumbnails} thumbnails drawn"));
                Application.Quit();
            }
            else if (ms - sceneOneMs > 60_000)
            {
                Console.WriteLine("library never showed all its thumbnails");
                Application.Quit();
            }
        };
    }
}
