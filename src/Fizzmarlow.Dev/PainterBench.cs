using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Qorra.Engine;
using Qorra.Engine.Desktop;
using Qorra.Larkspin.Painter;

namespace Fizzmarlow.Dev;

/// <summary>
/// Painter scenarios for --bench, in the real window with the GPU renderer and without vsync:
/// "painter-open" (from the library's Continue, after a moment's look at the library, on a picture whose every
/// area is saved as painted to the first frame that shows it replayed; the first open of the process is
/// reported beside the median), "painter-tap" (a tap on each area of a picture, from the tap to the frame that
/// shows it filled, checked on the screen).
/// </summary>
internal static class PainterBench
{
    internal static readonly string[] Names = ["painter-open", "painter-tap"];

    /// <summary>How long the library shows before each open, as a player looks at it before choosing.</summary>
    private const double LibraryLookSeconds = 1.5;

    public static bool Has(string? name) => name != null && Array.IndexOf(Names, name) >= 0;

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    public static int Run(DevOptions options)
    {
        var dataDir = Bench.DataDir(options);
        DataPaths.Configure(dataDir: dataDir);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DataPaths.ContentEnv)) && !Directory.Exists(Path.Combine(DataPaths.ContentRoot, "fonts")))
        {
            var built = typeof(PainterBench).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
                .OfType<System.Reflection.AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "SourceContentRoot")?.Value;
            if (built != null) DataPaths.Configure(contentRoot: built);
        }
        Log.AddSink(new StderrLogSink(LogLevel.Warning));
        try
        {
            using var host = new DesktopHost(new DesktopHostOptions { Width = options.Width, Height = options.Height, VSync = false, Audio = false });
            Scenes.Register();
            GameConfig.SetTutorialSkip();
            var (folder, number, areas) = BusiestPicture();
            GameConfig.folderName = folder;
            GameConfig.regionNumber = number;
            Console.WriteLine(Inv($"{options.Bench}: {folder} {number} ({areas} areas) at {options.Width}x{options.Height}"));
            return options.Bench == "painter-open" ? Open(host, folder, number) : Tap(host);
        }
        finally
        {
            if (options.DataDir == null)
            {
                try { PlayerPrefs.Close(); } catch (Exception) { }
                try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>The shipped picture with the most sub-regions.</summary>
    private static (string folder, int number, int areas) BusiestPicture()
    {
        (string, int, int) best = ("Halloween", 1, 0);
        foreach (var folder in PainterFiles.Categories())
        for (int n = 1; n <= PainterFiles.PictureCount(folder); n++)
        {
            var path = PainterFiles.Find(folder, PainterFiles.Layout, n);
            if (path == null || RegionsInfo.Parse(File.ReadAllText(path), out _) is not { } info) continue;
            int areas = info.regions.Sum(r => r.totalRegions);
            if (areas > best.Item3) best = (folder, n, areas);
        }
        return best;
    }

    private static void StepUntil(DesktopHost host, Func<bool> condition, string what) => BenchScene.StepUntil(host, condition, what);

    private static int Open(DesktopHost host, string folder, int number)
    {
        var path = PainterFiles.Find(folder, PainterFiles.Layout, number)!;
        var info = RegionsInfo.Parse(File.ReadAllText(path), out _)!;
        for (int g = 0; g < info.regions.Count; g++)
        for (int k = 0; k < info.regions[g].totalRegions; k++)
            PlayerPrefs.SetInt(GameConfig.SubRegionKey(folder, number, g, k), 1);
        const int runs = 9;
        var times = new List<double>();
        for (int run = 0; run < runs; run++)
        {
            Scenes.PainterLibrary.Load();
            StepUntil(host, () => Scenes.PainterLibrary.IsActive, "the library");
            // As a player does: the page is up (and the painter got ready behind it), then a moment's look.
            StepUntil(host, () => MainUiHandler.Instance is { IsLoadingPage: false } && PainterWarmup.IsDone, "the library's page");
            var look = Stopwatch.StartNew();
            while (look.Elapsed.TotalSeconds < LibraryLookSeconds) host.Step();
            string warm = CodeWarmup.Took(PainterWarmup.CodeKey) is { } took ? Inv($"warm-up done in {took.TotalMilliseconds:0} ms") : "warm-up not done";
            // As the library's Continue does it: the picture is read while the scene changes.
            long jitBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
            var jitTimeBefore = System.Runtime.JitInfo.GetCompilationTime();
            var sw = Stopwatch.StartNew();
            MainUiHandler.Instance!.LoadPainting(showAd: false);
            int frames = 0;
            double activeAt = 0;
            while (RegionsManager.Instance is not { IsReady: true })
            {
                if (!host.Step()) throw new InvalidOperationException("the game ended");
                frames++;
                if (activeAt == 0 && Scenes.Painting.IsActive) activeAt = sw.Elapsed.TotalMilliseconds;
            }
            // The frame that set the picture up has drawn it too: it is on screen when that step returns.
            double ms = sw.Elapsed.TotalMilliseconds;
            times.Add(ms);
            Console.WriteLine(Inv($"run {run + 1}: {ms:0.0} ms ({frames} frames, scene active at {activeAt:0.0} ms) to the first frame of the replayed picture, progress {RegionsManager.Instance!.ProgressText}; {warm}; {System.Runtime.JitInfo.GetCompiledMethodCount() - jitBefore} methods compiled meanwhile ({(System.Runtime.JitInfo.GetCompilationTime() - jitTimeBefore).TotalMilliseconds:0} ms of compiling on any thread)"));
        }
        var all = times.Order().ToList();
        var later = times.Skip(1).Order().ToList();
        Console.WriteLine(Inv($"painter-open first open in the process (cold) {times[0]:0.0} ms; median {all[all.Count / 2]:0.0} ms (min {all[0]:0.0}, max {all[^1]:0.0}) over all {all.Count} runs, {later[later.Count / 2]:0.0} ms over the {later.Count} after the first"));
        return 0;
    }

    private static int Tap(DesktopHost host)
    {
        Scenes.Painting.Load();
        StepUntil(host, () => RegionsManager.Instance is { IsReady: true }, "the picture");
        for (int i = 0; i < 30; i++) host.Step();
        var r = RegionsManager.Instance!;
        var times = new List<double>();
        int late = 0, seen = 0;
        for (int g = 0; g < r.info!.regions.Count; g++)
        {
            r.onRegionButtonClick(g, false);
            host.Step();
            var region = r.info.regions[g];
            for (int k = 0; k < region.labels.Count; k++)
            {
                var p = r.labels.ScreenPoint(region.labels[k]);
                var area = r.ui.PictureArea();
                if (p.X < area.X + 2 || p.Y < area.Y + 2 || p.X > area.XMax - 3 || p.Y > area.YMax - 3) continue;
                if (r.canvas.checkColor(p) != "highlight") continue;
                var before = Pixel(host, p);
                var sw = Stopwatch.StartNew();
                r.canvas.TapAt(p);
                host.Step();
                double ms = sw.Elapsed.TotalMilliseconds;
                var after = Pixel(host, p);
                seen++;
                if (before == after) late++;
                times.Add(ms);
            }
        }
        double first = times[0];
        times.Sort();
        Console.WriteLine(Inv($"painter-tap: {times.Count} taps, first (cold) {first:0.00} ms, median {times[times.Count / 2]:0.00} ms, max {times[^1]:0.00} ms from the tap to the end of the frame that draws it"));
        Console.WriteLine(Inv($"painter-tap: {seen - late} of {seen} filled areas were on screen in the frame right after their tap"));
        return late == 0 ? 0 : 1;
    }

    private static Color32 Pixel(DesktopHost host, Vector2 p) =>
        host.Renderer.ReadPixels(null, new RectInt((int)p.X, (int)p.Y, 1, 1)).GetPixel(0, 0);
}
