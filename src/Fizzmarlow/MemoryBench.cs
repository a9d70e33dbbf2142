using System.Globalization;
using Qorra;
using Qorra.Engine;
using Qorra.Engine.Desktop;
using Qorra.Larkspin;

namespace Fizzmarlow;

/// <summary>
/// --bench memory: in the real window, opens every shipped picture once from its category's grid and goes
/// back to the library, three passes, and prints the process's resident memory at the library (after three
/// seconds there) before the first pass and after each pass. Nothing is collected or trimmed by hand: the figures are what the player's
/// machine sees. The managed heap and the native rest are printed beside them to show where memory sits.
/// </summary>
internal static class MemoryBench
{
    public const string Name = "memory";
    private const int Passes = 3;
    private const double GoalMb = 400;
    private const int MaxWaitFrames = 5000;

    public static int Run(LaunchOptions options)
    {
        var dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "fizz-bench-" + Guid.NewGuid().ToString("N"));
        DataPaths.Configure(dataDir: dataDir);
        GameBench.UseSourceContentWhenNoneShips();
        Log.AddSink(new StderrLogSink(LogLevel.Warning));
        try
        {
            using var host = new DesktopHost(new DesktopHostOptions
            {
                Width = options.Width, Height = options.Height, VSync = false, Audio = false,
            });
            Scenes.Register();
            SceneManager.LoadScene(LarkspinScene.Name);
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

    private sealed class Runner(DesktopHost host)
    {
        private static LibraryScreen Library => SceneObject.FindObjectOfType<LibraryScreen>(includeInactive: true)
                                                ?? throw new InvalidOperationException("no library screen");

        private static GameScreen Game => SceneObject.FindObjectOfType<GameScreen>(includeInactive: true)
                                          ?? throw new InvalidOperationException("no game screen");

        public int Run()
        {
            StepUntil(() => GameManager.Exists && ScreenManager.Exists && Library.LevelListHandler != null, "the library");
            SettleAtLibrary(0);
            var start = MemoryFigures.Take();
            Console.WriteLine($"memory at start: {start}; {Held()}");
            var levels = GameManager.Instance!.AllLevels;
            var after = new List<MemoryFigures>();
            for (int pass = 1; pass <= Passes; pass++)
            {
                foreach (var level in levels) Open(level);
                SettleAtLibrary(0);
                var figures = MemoryFigures.Take();
                after.Add(figures);
                Console.WriteLine($"memory after pass {pass} ({levels.Count} pictures): {figures}; {Held()}");
            }
            double first = after[0].RssMb;
            double drift = after.Skip(1).Max(f => Math.Abs(f.RssMb - first)) / first;
            Console.WriteLine(FormattableString.Invariant(
                $"memory: start {start.RssMb:0} MB, after passes {string.Join(" / ", after.Select(f => f.RssMb.ToString("0", CultureInfo.InvariantCulture)))} MB, later passes within {drift * 100:0.0} % of the first"));
            bool met = first <= GoalMb && drift <= 0.10;
            Console.WriteLine($"memory goal (at most {GoalMb} MB after the first pass, later passes within 10 %): {(met ? "met" : "not met")}");
            return 0;
        }

        /// <summary>The levels the loader holds and the pixels of their atlases.</summary>
        private string Held()
        {
            var loader = LoadManager.Instance!;
            int held = 0;
            long pixels = 0, halved = 0;
            foreach (var level in GameManager.Instance!.AllLevels)
            {
                if (!loader.TryGetState(level.Id, out var state, out _) || state != LevelLoadHandler.State.Loaded) continue;
                held++;
                for (int i = 0; i < level.LevelFileData!.atlases; i++)
                {
                    var texture = loader.GetRegionSprite(level.Id, i)?.Texture;
                    if (texture == null) continue;
                    // Reading the pixels would decode dropped ones again.
                    if (texture.PixelsResident) pixels += texture.Width * texture.Height * 4L;
                    halved += texture.MipChain?.Sum(l => l.Length * 4L) ?? 0;
                }
            }
            return FormattableString.Invariant($"{held} levels held, their atlases' pixels {pixels / 1048576.0:0} MB + halved copies {halved / 1048576.0:0} MB on the CPU, textures on the GPU {host.Renderer.ResidentTextureBytes / 1048576.0:0} MB");
        }

        /// <summary>Shows the picture's category, opens the picture as a tap on its thumbnail would, waits for it, goes back.</summary>
        private void Open(LevelData level)
        {
            int category = GameManager.Instance!.Categories.FindIndex(c => c.levels.Contains(level));
            SettleAtLibrary(category + 1);
            GameManager.Instance.StartLevel(level);
            StepUntil(() => PictureShown(level.Id) && GameBench.ScreenSettled(Game), "the picture " + level.Id);
            ScreenManager.Instance!.Back();
            StepUntil(() => ScreenManager.Instance!.CurrentScreenId == GameIds.Screens.Main && GameBench.ScreenSettled(Library), "back to the library");
        }

        /// <summary>The library on the given tab, in place, with every thumbnail in view drawn.</summary>
        private void SettleAtLibrary(int tab)
        {
            if (Library.ActiveCategoryIndex != tab) Library.OnCategoryListItemSelected(tab, null);
            StepUntil(() => ScreenManager.Instance!.CurrentScreenId == GameIds.Screens.Main && GameBench.ScreenSettled(Library)
                            && Library.SceneObject.GetComponentsInChildren<LevelListItem>()
                                .All(i => i.loadingIndicator is not { ActiveSelf: true } && !i.ImagesPending),
                "the library's thumbnails");
            // As a player looks at it: three seconds, and at least as many frames as that takes at 60 Hz.
            var shown = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < 180 || shown.Elapsed.TotalSeconds < 3; i++) Step();
        }

        private static bool PictureShown(string id) =>
            GameManager.Instance?.ActiveLevelData?.Id == id && Game.pictureArea?.PictureContainer is { } c
            && c.SceneObject.ActiveInHierarchy && Game.levelLoadingIndicator is not { ActiveSelf: true };

        private void Step()
        {
            if (!host.Step()) throw new InvalidOperationException("the game ended");
        }

        private void StepUntil(Func<bool> condition, string what)
        {
            for (int i = 0; i < MaxWaitFrames; i++)
            {
                if (condition()) return;
                Step();
            }
            throw new TimeoutException($"gave up waiting for {what}");
        }
    }
}
