/*
 * Times the whole import of one generated photo, in two ways. Import2048Photo runs under
 * BenchmarkDotNet, while PrintStages uses a stopwatch and the import's progress reports to show
 * where the time goes.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Qorra.Larkspin.Import.Tests;

namespace Qorra.Larkspin.Import.Bench;

/// <summary>
/// A 2048 × 2048 photo-like JPEG (graded sky, soft shapes, a silhouette, grain) to a level, as the game's
/// import does it: decode, quantise, clean up, outline, label, pack atlases. Goal: at most 3 s.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 9)]
[MedianColumn]
public class ImportBench
{
    private byte[] photo = [];

    [GlobalSetup]
    public void Setup() => photo = ImportFixtures.PhotoLike(2048, 2048);

    [Benchmark]
    public int Import2048Photo() => PictureImport.Import(photo, "photo.jpg").File.Regions.Count;

    public static void PrintStages(int runs)
    {
        var photo = ImportFixtures.PhotoLike(2048, 2048);
        var times = new List<double>();
        var stages = new Dictionary<double, List<double>>();
        for (int i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            double last = 0;
            // Charges the time since the previous report to the fraction just reached: reports at
            // 100 ms and 250 ms log 100 and 150.
            var progress = new SyncProgress(f => { stages.TryAdd(f, []); stages[f].Add(sw.Elapsed.TotalMilliseconds - last); last = sw.Elapsed.TotalMilliseconds; });
            PictureImport.Import(photo, "photo.jpg", progress: progress);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        // Sorts a copy, so the run times still print in run order; needs at least one value.
        static double Median(List<double> v) { var s = v.Order().ToList(); return s[s.Count / 2]; }
        foreach (var (f, t) in stages.OrderBy(e => e.Key)) Console.WriteLine($"up to {f:F2}: {Median(t),7:F1} ms");
        Console.WriteLine($"whole import: median {Median(times):F0} ms over {runs} runs ({string.Join(", ", times.Select(t => t.ToString("F0")))})");
    }

    /// <summary>
    /// Calls back inside Report, whereas Progress&lt;T&gt; posts its callbacks, which would distort
    /// the stage times.
    /// </summary>
    sealed class SyncProgress(Action<double> on) : IProgress<double>
    {
        public void Report(double value) => on(value);
    }
}
