using System.Diagnostics;
using System.Globalization;
using Qorra;
using Qorra.Engine;
using Qorra.Engine.Desktop;
using Qorra.Larkspin;

namespace Fizzmarlow.Dev;

/// <summary>
/// --bench memory: a play session in the real window. Fifty shipped pictures, one after another, each opened
/// from its category's grid, three of its regions coloured through the game's own colouring (a swatch chosen,
/// a pixel of the region clicked), and back to the library; then twenty imports of a 2048 × 2048 photo dropped
/// on the window, each shown and left again. There is no pause between pictures beyond what the screens' slides
/// take. The process's resident memory is printed at the library on a fresh start, after the first ten
/// pictures, after all fifty and after the imports, each after a second and a half at the library (a player's
/// glance), with the highest it reached. Nothing is collected or trimmed by hand. The managed heap and what the
/// loader and the GPU hold are printed beside them to show where memory sits. Its check, which fails the run
/// (exit code 1): the pictures after the first three (the warm-up: compiled code, glyphs, pools) add at most
/// 64 MB of resident memory, the figure a picture's atlases kept, or their garbage left to the collector's own
/// schedule, would exceed by far.
/// </summary>
internal static class MemoryBench
{
    public const string Name = "memory";
    private const int Pictures = 50, WarmUp = 3, Checkpoint = 10, Imports = 20, RegionsEach = 3;
    private const double GoalMb = 450, AllowedGrowthMb = 64;

    public static int Run(DevOptions options)
    {
        var dataDir = Bench.DataDir(options);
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
            Scenes.Game.Load();
            return new Runner(host).Run(options.ImportFile);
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
        private static LibraryScreen Library => BenchScene.Library;

        private static GameScreen Game => BenchScene.Game;

        public int Run(string? importFile)
        {
            StepUntil(() => GameManager.Exists && ScreenManager.Exists && Library.LevelListHandler != null, "the library");
            var start = Figures(0, "at start");
            var levels = GameManager.Instance!.AllLevels.DistinctBy(l => l.Id).Take(Pictures).ToList();
            var clock = Stopwatch.StartNew();
            MemoryFigures? warm = null, atCheckpoint = null;
            int coloured = 0;
            for (int i = 0; i < levels.Count; i++)
            {
                coloured += Play(levels[i]);
                if (i + 1 == WarmUp) warm = Figures(0, $"after the {WarmUp} warm-up pictures");
                if (i + 1 == Checkpoint) atCheckpoint = Figures(0, $"after {Checkpoint} pictures");
            }
            var afterPictures = Figures(0, $"after {levels.Count} pictures ({coloured} regions coloured, {clock.Elapsed.TotalSeconds:0} s)");

            string photo = importFile ?? Path.Combine(DataPaths.PersistentDataPath, "bench-photo.jpg");
            if (importFile == null) File.WriteAllBytes(photo, BenchPhoto.Jpeg(2048, 2048));
            clock.Restart();
            for (int i = 0; i < Imports; i++) Import(photo);
            var end = Figures(0, $"after {Imports} imports ({clock.Elapsed.TotalSeconds:0} s)");

            double basis = atCheckpoint!.Value.RssMb;
            double drift = (end.RssMb - basis) / basis;
            Console.WriteLine(FormattableString.Invariant(
                $"memory: start {start.RssMb:0} MB, after {Checkpoint} pictures {basis:0} MB, after {levels.Count} {afterPictures.RssMb:0} MB, after {Imports} imports {end.RssMb:0} MB ({drift * 100:+0.0;-0.0} % of the figure after {Checkpoint}), highest {MemoryFigures.PeakRssMb():0} MB"));
            // Flat means not growing: ending below the figure after the first pictures is fine.
            bool met = end.RssMb <= GoalMb && drift <= 0.10;
            Console.WriteLine(FormattableString.Invariant(
                $"memory goal (at the end at most {GoalMb:0} MB and at most 10 % above the figure after {Checkpoint} pictures): {(met ? "met" : "not met")}"));
            double growth = afterPictures.RssMb - warm!.Value.RssMb;
            bool pass = growth <= AllowedGrowthMb;
            Console.WriteLine(FormattableString.Invariant(
                $"memory check (the {levels.Count - WarmUp} pictures after the warm-up add at most {AllowedGrowthMb:0} MB): {growth:+0;-0} MB, {(pass ? "pass" : "fail")}"));
            return pass ? 0 : 1;
        }

        /// <summary>Opens the picture from its category's grid, colours a few regions as a player's taps would, goes back.</summary>
        private int Play(LevelData level)
        {
            int category = GameManager.Instance!.Categories.FindIndex(c => c.levels.Contains(level));
            AtLibrary(category + 1);
            GameManager.Instance.StartLevel(level);
            StepUntil(() => PictureShown(level.Id) && GameBench.ScreenSettled(Game), "the picture " + level.Id);
            int coloured = 0;
            foreach (var (x, y, color) in Uncoloured(level).Take(RegionsEach))
            {
                Game.colorList!.OnColorListItemClicked(color, null);
                Step();
                int before = level.LevelSaveData.coloredRegions.Count;
                Game.OnPixelClicked(x, y);
                if (level.LevelSaveData.coloredRegions.Count == before)
                    throw new InvalidOperationException($"colouring {level.Id} at {x},{y} coloured nothing");
                coloured++;
                // The fill's reveal plays out as it would under the player's eyes.
                for (int f = 0; f < 10; f++) Step();
            }
            ScreenManager.Instance!.Back();
            StepUntil(() => ScreenManager.Instance!.CurrentScreenId == GameIds.Screens.Main && GameBench.ScreenSettled(Library), "back to the library");
            return coloured;
        }

        /// <summary>A pixel of each region still to colour, with its colour, spread over the picture's regions.</summary>
        private static IEnumerable<(int x, int y, int color)> Uncoloured(LevelData level)
        {
            var file = level.LevelFileData!;
            var done = level.LevelSaveData.coloredRegions;
            int n = file.regions.Count;
            for (int j = 0; j < n; j++)
            {
                var r = file.regions[j * 7919 % n];
                if (done.Contains(r.id) || r.colorIndex < 0 || r.colorIndex >= file.colors.Count) continue;
                for (int k = 0; k < r.LineCount; k++)
                {
                    if (r.GetRunCount(k) == 0) continue;
                    var (s, _) = r.GetRun(k, 0);
                    int x = r.pixelsByX ? r.bounds.minX + k : s, y = r.pixelsByX ? s : r.bounds.minY + k;
                    if (file.GetRegionAt(x, y) == r) yield return (x, y, r.colorIndex);
                    break;
                }
            }
        }

        /// <summary>Drops the photo on the window, waits for its picture to show, goes back.</summary>
        private void Import(string photo)
        {
            var manager = PictureImportManager.Instance!;
            host.Input.InjectDroppedFile(photo);
            Step();
            if (!manager.IsImporting) throw new InvalidOperationException("the drop started no import: " + manager.LastRefusal);
            string? id = null;
            var clock = Stopwatch.StartNew();
            while (true)
            {
                Step();
                id ??= manager.IsImporting ? null : manager.LastImportedId ?? throw new InvalidOperationException("refused: " + manager.LastRefusal);
                if (id != null && PictureShown(id) && GameBench.ScreenSettled(Game)) break;
                if (clock.Elapsed.TotalSeconds > 120) throw new TimeoutException("the imported picture never showed");
            }
            ScreenManager.Instance!.Back();
            StepUntil(() => ScreenManager.Instance!.CurrentScreenId == GameIds.Screens.Main && GameBench.ScreenSettled(Library), "back to the library");
        }

        /// <summary>At the library on the given tab for a player's glance, then the figures.</summary>
        private MemoryFigures Figures(int tab, string when)
        {
            AtLibrary(tab);
            var shown = Stopwatch.StartNew();
            while (shown.Elapsed.TotalSeconds < 1.5) Step();
            var figures = MemoryFigures.Take();
            Console.WriteLine($"memory {when}: {figures}; {Held()}");
            return figures;
        }

        /// <summary>The levels the loader holds and the pixels of their atlases.</summary>
        private string Held()
        {
            var loader = LoadManager.Instance!;
            int held = 0;
            long pixels = 0, halved = 0;
            foreach (var level in GameManager.Instance!.AllLevels.Concat(GameManager.Instance.MyPicturesCategory?.levels ?? []).DistinctBy(l => l.Id))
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

        /// <summary>The library on the given tab, in place, with every thumbnail in view drawn.</summary>
        private void AtLibrary(int tab)
        {
            if (Library.ActiveCategoryIndex != tab) Library.OnCategoryListItemSelected(tab, null);
            StepUntil(() => ScreenManager.Instance!.CurrentScreenId == GameIds.Screens.Main && GameBench.ScreenSettled(Library)
                            && Library.SceneObject.GetComponentsInChildren<LevelListItem>()
                                .All(i => i.loadingIndicator is not { ActiveSelf: true } && !i.ImagesPending),
                "the library's thumbnails");
        }

        private static bool PictureShown(string id) => BenchScene.PictureShown(id);

        private void Step() => BenchScene.Step(host);

        private void StepUntil(Func<bool> condition, string what) => BenchScene.StepUntil(host, condition, what);
    }
}
