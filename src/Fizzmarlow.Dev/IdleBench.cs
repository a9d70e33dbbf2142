using System.Diagnostics;
using System.Globalization;
using Qorra;
using Qorra.Engine;
using Qorra.Engine.Desktop;
using Qorra.Larkspin;

namespace Fizzmarlow.Dev;

/// <summary>
/// --bench idle: what a still screen costs. The window is paced as the game paces it (not the benchmarks'
/// unthrottled loop); the library is settled with every thumbnail drawn, then the process's CPU time (user +
/// system, all threads, the GL driver's included) is taken over 30 s while nothing is touched; then the same
/// on the busiest picture, opened and settled. Three runs of each; prints every run, the first and the medians,
/// in cores (CPU seconds per second) and frames drawn per second.
/// </summary>
internal static class IdleBench
{
    public const string Name = "idle";
    private const int Runs = 3;

    /// <summary>Seconds of each measurement; FIZZMARLOW_IDLE_SECONDS shortens it for a quick look.</summary>
    private static double Seconds =>
        double.TryParse(Environment.GetEnvironmentVariable("FIZZMARLOW_IDLE_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 30;

    public static int Run(DevOptions options)
    {
        var dataDir = Bench.DataDir(options);
        DataPaths.Configure(dataDir: dataDir);
        GameBench.UseSourceContentWhenNoneShips();
        Log.AddSink(new StderrLogSink(LogLevel.Warning));
        try
        {
            using var host = new DesktopHost(new DesktopHostOptions { Width = options.Width, Height = options.Height, Audio = false });
            Scenes.Register();
            Scenes.Game.Load();
            return new Runner(host).Run();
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

    private readonly record struct Sample(double Cores, double Fps, double TicksPerSecond);

    private sealed class Runner(DesktopHost host)
    {
        private int drawn;

        private static LibraryScreen Library => BenchScene.Library;

        private static GameScreen Game => BenchScene.Game;

        public int Run()
        {
            host.FrameRendered += () => drawn++;
            StepUntil(() => GameManager.Exists && ScreenManager.Exists && Library.LevelListHandler != null, "the library");
            var level = GameManager.Instance!.AllLevels.FirstOrDefault(l => l.Id == GameBench.BusiestLevel())
                        ?? GameManager.Instance.AllLevels[0];
            var library = new List<Sample>();
            var picture = new List<Sample>();
            for (int run = 1; run <= Runs; run++)
            {
                SettleAtLibrary();
                library.Add(Measure($"run {run}: still library"));
                GameManager.Instance!.StartLevel(level);
                StepUntil(() => PictureShown(level.Id) && GameBench.ScreenSettled(Game), "the picture " + level.Id);
                Settle();
                picture.Add(Measure($"run {run}: still picture {level.Id}"));
                ScreenManager.Instance!.Back();
                StepUntil(() => ScreenManager.Instance!.CurrentScreenId == GameIds.Screens.Main && GameBench.ScreenSettled(Library), "back to the library");
            }
            Report("library", library);
            Report("picture", picture);
            return 0;
        }

        private static void Report(string what, List<Sample> samples)
        {
            var first = samples[0];
            double Median(Func<Sample, double> f) => samples.Select(f).Order().ElementAt(samples.Count / 2);
            Console.WriteLine(FormattableString.Invariant(
                $"idle {what}: median {Median(s => s.Cores) * 100:0.0} % of a core, {Median(s => s.Fps):0.0} frames drawn/s, {Median(s => s.TicksPerSecond):0.0} loop frames/s over {samples.Count} runs of {Seconds:0} s (first run {first.Cores * 100:0.0} %, {first.Fps:0.0} fps; all {string.Join(", ", samples.Select(s => (s.Cores * 100).ToString("0.0", CultureInfo.InvariantCulture)))} %)"));
        }

        /// <summary>CPU time of the whole process while the loop runs untouched for the measuring time.</summary>
        private Sample Measure(string what)
        {
            using var self = Process.GetCurrentProcess();
            self.Refresh();
            var cpu0 = self.TotalProcessorTime;
            int drawn0 = drawn, ticks0 = host.FrameCount;
            var wall = Stopwatch.StartNew();
            while (wall.Elapsed.TotalSeconds < Seconds) Step();
            double seconds = wall.Elapsed.TotalSeconds;
            self.Refresh();
            double cores = (self.TotalProcessorTime - cpu0).TotalSeconds / seconds;
            var sample = new Sample(cores, (drawn - drawn0) / seconds, (host.FrameCount - ticks0) / seconds);
            Console.WriteLine(FormattableString.Invariant(
                $"{what}: {cores * 100:0.0} % of a core, {sample.Fps:0.0} frames drawn/s, {sample.TicksPerSecond:0.0} loop frames/s over {seconds:0.0} s"));
            return sample;
        }

        /// <summary>The library on its first tab, in place, with every thumbnail in view drawn, then settled.</summary>
        private void SettleAtLibrary()
        {
            if (Library.ActiveCategoryIndex != 0) Library.OnCategoryListItemSelected(0, null);
            StepUntil(() => ScreenManager.Instance!.CurrentScreenId == GameIds.Screens.Main && GameBench.ScreenSettled(Library)
                            && Library.SceneObject.GetComponentsInChildren<LevelListItem>()
                                .All(i => i.loadingIndicator is not { ActiveSelf: true } && !i.ImagesPending),
                "the library's thumbnails");
            Settle();
        }

        /// <summary>Two seconds for what a screen does after it arrives (a toast, the last uploads, a saved file).</summary>
        private void Settle()
        {
            var shown = Stopwatch.StartNew();
            while (shown.Elapsed.TotalSeconds < 2) Step();
        }

        private static bool PictureShown(string id) => BenchScene.PictureShown(id);

        private void Step() => BenchScene.Step(host);

        private void StepUntil(Func<bool> condition, string what) => BenchScene.StepUntil(host, condition, what);
    }
}
