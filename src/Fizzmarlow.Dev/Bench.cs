using System.Diagnostics;
using System.Globalization;
using Qorra.Engine;
using Qorra.Engine.Desktop;

namespace Fizzmarlow.Dev;

/// <summary>
/// --bench NAME. "startup": five fresh processes, each timed from just before it is started to the moment it
/// reports the first frame of the library with every thumbnail in view drawn (the first frame of scene 1 is
/// reported beside it); prints every run and the medians. "frame": frame times of scene 1 over 600 frames
/// without vsync.
/// </summary>
internal static class Bench
{
    /// <summary>A fresh data folder of its own for a benchmark run.</summary>
    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "fizz-bench-" + Guid.NewGuid().ToString("N"));

    /// <summary>The data folder given on the command line, else a fresh one.</summary>
    public static string DataDir(DevOptions options) => options.DataDir ?? NewDataDir();

    public static int Run(DevOptions options)
    {
        // The scenarios time frames drawn back to back as fast as they go; the idle one measures the game's own pacing.
        DesktopHostOptions.IdleByDefault = options.Bench == IdleBench.Name;
        // A benchmark clicks its way through pictures as a returning player would.
        Qorra.Larkspin.ColouringGuidePopup.Disabled = true;
        return Scenario(options);
    }

    private static int Scenario(DevOptions options) => options.Bench switch
    {
        "startup" => Startup(options),
        "frame" => Frames(options),
        MemoryBench.Name => MemoryBench.Run(options),
        AdOpenBench.Name => AdOpenBench.Run(options),
        IdleBench.Name => IdleBench.Run(options),
        var name when GameBench.Has(name) => GameBench.Run(options),
        var name when PainterBench.Has(name) => PainterBench.Run(options),
        _ => Unknown(options.Bench!),
    };

    private static int Unknown(string name)
    {
        Console.Error.WriteLine($"Fizzmarlow: no benchmark \"{name}\" (try startup, frame, {string.Join(", ", GameBench.Names.Concat(PainterBench.Names))}, {MemoryBench.Name}, {IdleBench.Name}, {AdOpenBench.Name})");
        return 2;
    }

    private static int Startup(DevOptions options)
    {
        const int runs = 5;
        var wall = new List<double>();
        var sceneOne = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var dataDir = NewDataDir();
            try
            {
                var psi = SelfStartInfo();
                foreach (var a in new[] { "--data-dir", dataDir, "--window", $"{options.Width}x{options.Height}" })
                    psi.ArgumentList.Add(a);
                psi.Environment[DevMain.StartupProbeEnv] = "1";
                psi.RedirectStandardOutput = true;
                psi.RedirectStandardError = true;
                psi.UseShellExecute = false;
                var sw = Stopwatch.StartNew();
                using var p = Process.Start(psi)!;
                p.ErrorDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                string? line, report = null;
                double sceneOneMs = -1;
                while ((line = p.StandardOutput.ReadLine()) != null)
                {
                    if (line.StartsWith("scene1 ", StringComparison.Ordinal)) sceneOneMs = sw.Elapsed.TotalMilliseconds;
                    if (!line.StartsWith("library ", StringComparison.Ordinal)) continue;
                    report = line;
                    break;
                }
                double ms = sw.Elapsed.TotalMilliseconds;
                p.WaitForExit(10_000);
                if (report == null || !report.Contains(" ms,", StringComparison.Ordinal))
                {
                    Console.Error.WriteLine($"run {i + 1}: the game ended without showing the library with its thumbnails (exit {p.ExitCode}): {report}");
                    return 1;
                }
                wall.Add(ms);
                sceneOne.Add(sceneOneMs);
                Console.WriteLine(FormattableString.Invariant(
                    $"run {i + 1}: {ms:0} ms to the library with every thumbnail in view drawn; first frame of scene 1 at {sceneOneMs:0} ms ({report})"));
            }
            finally
            {
                try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        double firstWall = wall[0];
        wall.Sort();
        sceneOne.Sort();
        Console.WriteLine(FormattableString.Invariant(
            $"startup first {firstWall:0} ms, median {wall[runs / 2]:0} ms to the library with its thumbnails drawn (min {wall[0]:0}, max {wall[^1]:0}) over {runs} runs; first frame of scene 1: median {sceneOne[runs / 2]:0} ms"));
        return 0;
    }

    private static int Frames(DevOptions options)
    {
        var dataDir = DataDir(options);
        DataPaths.Configure(dataDir: dataDir);
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Width = options.Width, Height = options.Height, VSync = false, Audio = false,
        });
        Scenes.Register();
        Scenes.Splash.Load();
        var times = new List<double>();
        var sw = new Stopwatch();
        while (times.Count < 600 && !host.Finished)
        {
            sw.Restart();
            if (!host.Step()) break;
            if (Scenes.Game.IsActive) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        if (times.Count == 0) return 1;
        double first = times[0];
        times.Sort();
        Console.WriteLine(FormattableString.Invariant(
            $"frame {options.Width}x{options.Height}: first {first:0.00} ms, median {times[times.Count / 2]:0.00} ms, p95 {times[(int)(times.Count * 0.95)]:0.00} ms, max {times[^1]:0.00} ms over {times.Count} frames"));
        return 0;
    }

    /// <summary>This program again: the apphost directly, or "dotnet Fizzmarlow.dll".</summary>
    private static ProcessStartInfo SelfStartInfo()
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe);
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(Bench).Assembly.Location);
        return psi;
    }
}
