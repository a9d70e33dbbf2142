using System.Diagnostics;
using System.Globalization;
using Dunmoor;
using Qorra;
using Qorra.Engine;
using Qorra.Engine.Desktop;
using Qorra.Larkspin;

namespace Fizzmarlow.Dev;

/// <summary>
/// --bench ad-open: nine interstitials of the simulated network opened over the settled library, each from the
/// call that shows it to the end of the first frame that draws it; the call and that frame are timed apart. The
/// first (cold) open of the process is printed beside the median, and for scale an ordinary drawn frame of the library.
/// </summary>
internal static class AdOpenBench
{
    public const string Name = "ad-open";

    public static int Run(DevOptions options)
    {
        var dataDir = Bench.DataDir(options);
        Directory.CreateDirectory(dataDir);
        // Quick loads and a real player (the bench closes each ad itself).
        File.WriteAllText(Path.Combine(dataDir, AdNetworkSettings.FileName), """{"latencySeconds": 0.2}""");
        DataPaths.Configure(dataDir: dataDir);
        GameBench.UseSourceContentWhenNoneShips();
        Log.AddSink(new StderrLogSink(LogLevel.Warning));
        try
        {
            using var host = new DesktopHost(new DesktopHostOptions
            {
                Width = options.Width, Height = options.Height, VSync = false, Audio = false,
            });
            AdsMediation.FixedCountry = options.Game.Country ?? "India";
            MediationAds.Install();
            Scenes.Register();
            Scenes.Game.Load();
            AdsManager.CreateAdsOnce(null);
            BenchScene.StepUntil(host, () => GameManager.Exists && ScreenManager.Exists && BenchScene.Library.CategoryListItems.Count > 0, "the library");
            var ads = AdsMediation.instance ?? throw new InvalidOperationException("no ads object");

            const int runs = 9;
            var calls = new List<double>();
            var frames = new List<double>();
            var totals = new List<double>();
            var plain = new List<double>();
            for (int run = 0; run < runs; run++)
            {
                BenchScene.StepUntil(host, ads.IsInterstitialReadyForAnyNetwork, "an interstitial");
                // The library as a player looks at it a moment before the ad comes.
                for (int i = 0; i < 60; i++) BenchScene.Step(host);
                // For scale: a frame of the library drawn again as it stands, just before.
                for (int i = 0; i < 3; i++)
                {
                    host.Loop.RequestDraw();
                    var drawn = Stopwatch.StartNew();
                    BenchScene.Step(host);
                    plain.Add(drawn.Elapsed.TotalMilliseconds);
                }
                var clock = Stopwatch.StartNew();
                AdsHook.ShowInterstial();
                double call = clock.Elapsed.TotalMilliseconds;
                if (ads.Presenter.Showing == null) throw new InvalidOperationException("the interstitial did not show");
                BenchScene.Step(host);
                double total = clock.Elapsed.TotalMilliseconds;
                calls.Add(call);
                frames.Add(total - call);
                totals.Add(total);
                Console.WriteLine(Inv($"run {run + 1}: {total:0.0} ms to the ad drawn ({call:0.0} ms in the call, {total - call:0.0} ms in its first frame)"));
                BenchScene.StepUntil(host, () => ads.Presenter.CloseButton != null, "the close button");
                ads.Presenter.Close();
                for (int i = 0; i < 10; i++) BenchScene.Step(host);
            }
            static double Median(List<double> v) => v.Skip(1).Order().ElementAt((v.Count - 1) / 2);
            Console.WriteLine(Inv($"ad-open first (cold) {totals[0]:0.0} ms ({calls[0]:0.0} call + {frames[0]:0.0} frame); later opens median {Median(totals):0.0} ms ({Median(calls):0.0} call + {Median(frames):0.0} frame), max {totals.Skip(1).Max():0.0} ms over {runs - 1}; a library frame drawn again as it stands: median {plain.Order().ElementAt(plain.Count / 2):0.0} ms"));
            return 0;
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

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
