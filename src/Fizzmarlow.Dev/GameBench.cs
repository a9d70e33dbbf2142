using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Qorra;
using Qorra.Engine;
using Qorra.Engine.Desktop;
using Qorra.Larkspin;

namespace Fizzmarlow.Dev;

/// <summary>
/// Picture-by-number scenarios for --bench, in the real window with the GPU renderer and without vsync:
/// "pan-zoom" (frame times while panning and zooming the shipped picture with the most regions, found at run
/// time, at full zoom with every number shown), "thumb-open" (opens of pictures not opened before in the
/// process, clicked through the X server: from the press to the first frame that shows the picture and to the
/// frame where the screen stands still; the first open of the process is reported beside the median),
/// "colour" (on the shipped picture with the most regions, the frames in which the game colours a region as a
/// tap does, and in which it colours every region of one colour at once as a stroke across them does),
/// "library-scroll" (the "All" grid scrolled from top to bottom on a fresh start while its thumbnails load),
/// "import" (a 2048 × 2048 photo dropped on the window: from the drop to the first frame of its new picture, and
/// the frame times meanwhile).
/// Every scenario prints its figures, its first (cold) run or frame beside the median, and where the frame
/// time went (stage means, and the worst frame's).
/// </summary>
internal static class GameBench
{
    internal static readonly string[] Names = ["pan-zoom", "thumb-open", "library-scroll", "import", "colour"];

    public static bool Has(string? name) => name != null && Array.IndexOf(Names, name) >= 0;

    public static int Run(DevOptions options)
    {
        var dataDir = Bench.DataDir(options);
        DataPaths.Configure(dataDir: dataDir);
        UseSourceContentWhenNoneShips();
        Log.AddSink(new StderrLogSink(LogLevel.Warning));
        try
        {
            using var host = new DesktopHost(new DesktopHostOptions
            {
                Width = options.Width, Height = options.Height, VSync = false, Audio = false,
            });
            var stages = new StageClock();
            host.Loop.AddSystem(stages.First);
            host.Loop.AddSystem(stages.Last);
            host.FrameRendered += stages.Rendered;
            Scenes.Register();
            Scenes.Game.Load();
            var bench = new Runner(host, stages);
            return options.Bench switch
            {
                "pan-zoom" => bench.PanZoom(),
                "thumb-open" => bench.ThumbOpen(),
                "import" => bench.Import(options.ImportFile),
                "colour" => bench.Colour(),
                _ => bench.LibraryScroll(),
            };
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

    // A private build folder has no content/ above it: use the tree's, as the game does.
    internal static void UseSourceContentWhenNoneShips()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DataPaths.ContentEnv))) return;
        if (Directory.Exists(Path.Combine(DataPaths.ContentRoot, "fonts"))) return;
        var built = typeof(GameBench).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .OfType<System.Reflection.AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "SourceContentRoot")?.Value;
        if (built != null && Directory.Exists(built)) DataPaths.Configure(contentRoot: built);
    }

    /// <summary>The shipped picture with the most regions, read from the level files themselves.</summary>
    internal static string BusiestLevel()
    {
        string best = "";
        int most = -1;
        foreach (var level in GameManager.Instance!.AllLevels.DistinctBy(l => l.Id))
        {
            var path = Path.Combine(level.assetRoot ?? DataPaths.ContentRoot, level.AssetPath, "bytes.bytes");
            if (!File.Exists(path)) continue;
            int regions;
            try { regions = LoadLevelFileDataWorker.ParseLevelFileContents(File.ReadAllBytes(path)).regions.Count; }
            catch (InvalidDataException) { continue; }
            if (regions > most) (best, most) = (level.Id, regions);
        }
        return most >= 0 ? best : throw new InvalidOperationException("no shipped level file could be read");
    }

    private sealed class Runner(DesktopHost host, StageClock stages)
    {
        private const int MaxWaitFrames = 3000;

        private static GameScreen Game => BenchScene.Game;

        private static LibraryScreen Library => BenchScene.Library;

        /// <summary>One timed frame.</summary>
        private FrameRecord Frame()
        {
            int uploads = host.Renderer.UploadCount;
            stages.Begin();
            if (!host.Step()) throw new InvalidOperationException("the game ended");
            return stages.End() with { Uploads = host.Renderer.UploadCount - uploads };
        }

        private void StepUntil(Func<bool> condition, string what) => StepUntil(condition, () => what);

        private void StepUntil(Func<bool> condition, Func<string> what)
        {
            for (int i = 0; i < MaxWaitFrames; i++)
            {
                if (condition()) return;
                Frame();
            }
            throw new TimeoutException($"gave up waiting for {what()}");
        }

        private LevelData Level(string id) =>
            GameManager.Instance!.AllLevels.FirstOrDefault(l => l.Id == id) ?? throw new InvalidOperationException($"no level {id}");

        private static bool PictureShown(string id) => BenchScene.PictureShown(id);

        private void ShowCategoryOf(string level)
        {
            var category = GameManager.Instance!.Categories.FindIndex(c => c.levels.Any(l => l.Id == level));
            Library.OnCategoryListItemSelected(category + 1, null);
        }

        /// <summary>The library settled on screen with the level's thumbnail loaded.</summary>
        private LevelListItem WaitForThumbnail(string level)
        {
            LevelListItem? item = null;
            StepUntil(() =>
            {
                if (ScreenManager.Instance!.CurrentScreenId != GameIds.Screens.Main || !ScreenSettled(Library)) return false;
                item = Library.SceneObject.GetComponentsInChildren<LevelListItem>()
                    .FirstOrDefault(i => i.LevelId == level && i.loadingIndicator is not { ActiveSelf: true });
                return item != null;
            }, "the thumbnail");
            return item!;
        }

        /// <summary>The busiest picture opened from its thumbnail, on screen and still.</summary>
        private string OpenBusiest()
        {
            StepUntil(() => GameManager.Exists && ScreenManager.Exists && Library.CategoryListItems.Count > 0, "the library");
            string busiest = BusiestLevel();
            ShowCategoryOf(busiest);
            WaitForThumbnail(busiest).uiButton!.Press();
            StepUntil(() => StandsStill(busiest), "the picture " + busiest);
            return busiest;
        }

        /// <summary>
        /// Frames of the game colouring regions of the busiest picture through its own colouring (the swatch
        /// chosen, the pixel clicked, as a tap on the picture delivers it), drawn in the window: one region per
        /// frame for a tap, then every region of the colour with the most left in one frame, as a stroke
        /// across them colours them.
        /// </summary>
        public int Colour()
        {
            string id = OpenBusiest();
            var level = Level(id);
            var file = level.LevelFileData!;
            for (int i = 0; i < 30; i++) Frame();
            var pixels = file.regions.Select(r => (r, p: PixelOf(file, r))).Where(x => x.p != null)
                .GroupBy(x => x.r.colorIndex).OrderByDescending(g => g.Count()).ToList();
            var taps = new List<FrameRecord>();
            // Taps: one region of each of the other colours per frame, as a player goes from swatch to swatch.
            foreach (var group in pixels.Skip(1))
            foreach (var (region, p) in group.Take(3))
            {
                Game.colorList!.OnColorListItemClicked(region.colorIndex, null);
                Frame();
                stages.Begin();
                int uploads = host.Renderer.UploadCount;
                Game.OnPixelClicked(p!.Value.x, p.Value.y);
                if (!host.Step()) throw new InvalidOperationException("the game ended");
                taps.Add(stages.End() with { Uploads = host.Renderer.UploadCount - uploads });
                if (!level.LevelSaveData.coloredRegions.Contains(region.id)) throw new InvalidOperationException($"region {region.id} was not coloured");
                for (int i = 0; i < 5; i++) Frame();
            }
            var stroke = pixels[0].ToList();
            Game.colorList!.OnColorListItemClicked(stroke[0].r.colorIndex, null);
            for (int i = 0; i < 5; i++) Frame();
            stages.Begin();
            int before = host.Renderer.UploadCount;
            foreach (var (_, p) in stroke) Game.OnPixelClicked(p!.Value.x, p.Value.y);
            if (!host.Step()) throw new InvalidOperationException("the game ended");
            var strokeFrame = stages.End() with { Uploads = host.Renderer.UploadCount - before };
            int coloured = stroke.Count(x => level.LevelSaveData.coloredRegions.Contains(x.r.id));
            Console.WriteLine(Inv($"colour {id} ({file.regions.Count} regions) at {host.Renderer.ScreenWidth}x{host.Renderer.ScreenHeight}: {taps.Count} taps, then one stroke frame colouring {coloured} regions of colour {stroke[0].r.colorIndex}"));
            Report("colour tap frame", taps);
            Console.WriteLine($"colour stroke frame ({coloured} regions): {FrameRecord.Describe(strokeFrame)}");
            return coloured == stroke.Count ? 0 : 1;
        }

        /// <summary>A pixel that belongs to the region (the first of its first run), or null.</summary>
        private static (int x, int y)? PixelOf(LevelFileData file, Region r)
        {
            for (int k = 0; k < r.LineCount; k++)
            {
                if (r.GetRunCount(k) == 0) continue;
                var (start, _) = r.GetRun(k, 0);
                int x = r.pixelsByX ? r.bounds.minX + k : start, y = r.pixelsByX ? start : r.bounds.minY + k;
                return file.GetRegionAt(x, y) == r ? (x, y) : null;
            }
            return null;
        }

        public int PanZoom()
        {
            StepUntil(() => GameManager.Exists && ScreenManager.Exists && Library.CategoryListItems.Count > 0, "the library");
            string busiest = BusiestLevel();
            ShowCategoryOf(busiest);
            WaitForThumbnail(busiest).uiButton!.Press();
            StepUntil(() => PictureShown(busiest) && ScreenSettled(Game),
                () => $"the picture (screen {ScreenManager.Instance!.CurrentScreenId}, level {GameManager.Instance!.ActiveLevelData?.Id}, loading {Game.levelLoadingIndicator?.ActiveSelf}, container {Game.pictureArea?.PictureContainer?.SceneObject.ActiveInHierarchy}, settled {ScreenSettled(Game)})");
            var area = Game.pictureArea!;
            var scroll = area.pictureScrollArea!;
            var content = scroll.Content!;
            var numbers = area.ColorNumbers!;
            int regions = Level(busiest).LevelFileData!.regions.Count;

            void SetView(float zoom, Vector2 offset)
            {
                scroll.CurrentZoom = zoom;
                content.AnchoredPosition = offset;
                scroll.KeepInScrollArea();
                area.OnPictureAreaZoomed(new Vector2(zoom, zoom));
            }

            float max = scroll.MaxZoom;
            float allShown = scroll.MinZoom + (1 - area.numberEndAppearing) * (max - scroll.MinZoom) + 0.01f * (max - scroll.MinZoom);
            SetView(max, Vector2.Zero);
            for (int i = 0; i < 30; i++) Frame();
            var view = scroll.RectT.Size;
            var size = content.Size;
            // Offsets that reach every part of the picture at full zoom.
            var reach = new Vector2(MathF.Max(0, size.X * max - view.X) / 2, MathF.Max(0, size.Y * max - view.Y) / 2);

            const int framesPerPhase = 600;
            var pan = new List<FrameRecord>(framesPerPhase);
            int fewestLabels = int.MaxValue;
            for (int i = 0; i < framesPerPhase; i++)
            {
                // A slow ellipse across the whole picture, about two laps.
                float a = i * (4 * MathF.PI / framesPerPhase);
                SetView(max, new Vector2(reach.X * MathF.Cos(a), reach.Y * MathF.Sin(a)));
                pan.Add(Frame());
                fewestLabels = Math.Min(fewestLabels, numbers.LabelCount);
            }
            var zoom = new List<FrameRecord>(framesPerPhase);
            for (int i = 0; i < framesPerPhase; i++)
            {
                // In and out between full zoom and the zoom at which the last labels appear, while drifting.
                float a = i * (4 * MathF.PI / framesPerPhase);
                float z = allShown + (max - allShown) * (0.5f + 0.5f * MathF.Cos(3 * a));
                var r = new Vector2(MathF.Max(0, size.X * z - view.X) / 2, MathF.Max(0, size.Y * z - view.Y) / 2);
                SetView(z, new Vector2(r.X * MathF.Sin(a), r.Y * MathF.Cos(a)));
                zoom.Add(Frame());
                fewestLabels = Math.Min(fewestLabels, numbers.LabelCount);
            }

            Console.WriteLine(Inv($"pan-zoom {busiest} ({regions} regions) at {host.Renderer.ScreenWidth}x{host.Renderer.ScreenHeight}, zoom {allShown:0.##}..{max:0.##}, labels shown >= {fewestLabels} of {regions}"));
            Report("pan", pan);
            Report("zoom", zoom);
            Report("pan-zoom", [.. pan, .. zoom]);
            return 0;
        }

        /// <summary>
        /// Opens of pictures this process has not opened yet: each run clicks, through the X server, the
        /// picture's thumbnail, and times from the press to the first frame that shows the picture and to the
        /// frame in which the screen stands still (slide over, no zoom moving, nothing left for the renderer to
        /// upload). Before the click the library stands as a player looks at it: the thumbnail's level is loaded
        /// (any thumbnail a player can click is), and its atlases' full pixels have gone from memory as they do
        /// for a thumbnail on view, so the open decodes them again. The first run is the process's first open of
        /// any picture, and is reported beside the median.
        /// </summary>
        public int ThumbOpen()
        {
            StepUntil(() => GameManager.Exists && ScreenManager.Exists && Library.CategoryListItems.Count > 0, "the library");
            using var pointer = XTestPointer.TryOpen(out string why)
                                ?? throw new InvalidOperationException("thumb-open clicks through the X server, and " + why);
            var free = GameManager.Instance!.AllLevels.Where(l => !l.locked).DistinctBy(l => l.Id).ToList();
            const int runs = 7;
            var picks = Enumerable.Range(0, runs).Select(i => free[i * free.Count / runs].Id).ToList();
            var times = new List<double>();
            var settled = new List<double>();
            for (int run = 0; run < runs; run++)
            {
                string level = picks[run];
                ShowCategoryOf(level);
                var item = WaitForThumbnail(level);
                StepUntil(() => LibraryProbe.Ready(host, out _), "every thumbnail drawn");
                for (int i = 0; i < 20; i++) Frame();
                var glance = Stopwatch.StartNew();
                while (AtlasPixelsHeld(level) && glance.Elapsed.TotalSeconds < 3) Frame();

                var (x, y) = WindowPoint(DesktopHost.ScreenBounds(item.RectT!));
                pointer.MoveTo(x, y);
                for (int i = 0; i < 5; i++) Frame();
                long jitBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
                var jitTimeBefore = System.Runtime.JitInfo.GetCompilationTime();
                var clock = Stopwatch.StartNew();
                // Held for one frame, as the quickest real click is.
                pointer.Press();
                var opening = new List<FrameRecord> { Frame() };
                pointer.Release();
                stages.WatchPicture = () => PictureShown(level) && Game.pictureArea!.GetPictureCreator() is { IsInitialized: true }
                    ? Game.pictureArea!.PictureContainer : null;
                int n = 1;
                double ms = 0;
                while (n < MaxWaitFrames)
                {
                    opening.Add(Frame());
                    n++;
                    if (!stages.LastPictureDrawn) continue;
                    // Shown once that frame's buffer is swapped in.
                    ms = clock.Elapsed.TotalMilliseconds;
                    break;
                }
                stages.WatchPicture = null;
                if (ms == 0) throw new TimeoutException($"{level} never appeared after the click");
                int still = n;
                while (!StandsStill(level))
                {
                    Frame();
                    if (++still > MaxWaitFrames) throw new TimeoutException($"the game screen with {level} never stood still");
                }
                double settledMs = clock.Elapsed.TotalMilliseconds;
                settled.Add(settledMs);
                times.Add(ms);
                string warm = CodeWarmup.Took("game screen") is { } took ? Inv($"warm-up done in {took.TotalMilliseconds:0} ms") : "warm-up not done";
                Console.WriteLine(Inv($"run {run + 1} {level}: {ms:0.0} ms ({n} frames) to the first frame showing it, {settledMs:0.0} ms ({still} frames) until the screen stands still; {warm}; {System.Runtime.JitInfo.GetCompiledMethodCount() - jitBefore} methods compiled meanwhile ({(System.Runtime.JitInfo.GetCompilationTime() - jitTimeBefore).TotalMilliseconds:0} ms of compiling on any thread)"));
                Console.WriteLine($"  its longest frame until shown: {FrameRecord.Describe(opening.MaxBy(f => f.TotalMs))}");
                ScreenManager.Instance!.Back();
                StepUntil(() => ScreenManager.Instance!.CurrentScreenId == GameIds.Screens.Main && ScreenSettled(Library), "back to the library");
            }
            var sorted = times.Order().ToList();
            Console.WriteLine(Inv($"thumb-open first open in the process (cold) {times[0]:0.0} ms; median {sorted[runs / 2]:0.0} ms (min {sorted[0]:0.0}, max {sorted[^1]:0.0}) over {runs} first opens of their pictures, to the first frame showing the picture"));
            var still2 = settled.Order().ToList();
            Console.WriteLine(Inv($"thumb-open until the screen stands still: first {settled[0]:0.0} ms; median {still2[runs / 2]:0.0} ms (min {still2[0]:0.0}, max {still2[^1]:0.0})"));
            return 0;
        }

        /// <summary>Whether any atlas of the loaded level still has its full pixels in memory.</summary>
        private static bool AtlasPixelsHeld(string level)
        {
            var loader = LoadManager.Instance!;
            if (!loader.TryGetState(level, out var state, out _) || state != LevelLoadHandler.State.Loaded) return false;
            var file = loader.GetLevelFileData(level);
            for (int i = 0; i < (file?.atlases ?? 0); i++)
                if (loader.GetRegionSprite(level, i)?.Texture is { PixelsResident: true }) return true;
            return false;
        }

        /// <summary>The game screen in place with the picture, no zoom moving and no upload put off in the last frame.</summary>
        private bool StandsStill(string level) =>
            PictureShown(level) && ScreenSettled(Game) && Game.pictureArea?.pictureScrollArea is { isAnimating: false }
            && Game.pictureArea.GetPictureCreator() is { IsInitialized: true } && host.Renderer.LastDeferredUploads == 0;

        /// <summary>A point of the framebuffer (origin bottom left) as a position on the X screen.</summary>
        private static (int x, int y) WindowPoint(Rect bounds)
        {
            float fbW = Math.Max(1, Raylib_cs.Raylib.GetRenderWidth()), fbH = Math.Max(1, Raylib_cs.Raylib.GetRenderHeight());
            float winW = Math.Max(1, Raylib_cs.Raylib.GetScreenWidth()), winH = Math.Max(1, Raylib_cs.Raylib.GetScreenHeight());
            var origin = Raylib_cs.Raylib.GetWindowPosition();
            float cx = bounds.X + bounds.Width / 2, cy = bounds.Y + bounds.Height / 2;
            return ((int)MathF.Round(origin.X + cx * winW / fbW), (int)MathF.Round(origin.Y + (fbH - cy) * winH / fbH));
        }

        public int LibraryScroll()
        {
            StepUntil(() => GameManager.Exists && ScreenManager.Exists && Library.LevelListHandler != null
                            && ScreenSettled(Library), "the library");
            var scroll = Library.levelListScrollRect!;
            const double seconds = 4;
            var records = new List<FrameRecord>();
            var clock = Stopwatch.StartNew();
            while (true)
            {
                double t = clock.Elapsed.TotalSeconds / seconds;
                scroll.VerticalNormalizedPosition = (float)Math.Max(0, 1 - t);
                records.Add(Frame());
                if (t >= 1) break;
            }
            // The last thumbnails finish loading at the bottom.
            var tail = Stopwatch.StartNew();
            while (tail.Elapsed.TotalSeconds < 1) records.Add(Frame());
            int loading = Library.SceneObject.GetComponentsInChildren<LevelListItem>().Count(i => i.loadingIndicator is { ActiveSelf: true });
            Console.WriteLine(Inv($"library-scroll {GameManager.Instance!.AllLevels.Count} thumbnails at {host.Renderer.ScreenWidth}x{host.Renderer.ScreenHeight} over {seconds:0} s, {loading} still loading at the end"));
            Report("library-scroll", records);
            var over = records.Select((r, i) => (r, i)).Where(x => x.r.TotalMs > 50).ToList();
            Console.WriteLine(Inv($"library-scroll frames over 50 ms: {over.Count} of {records.Count}"));
            foreach (var (r, i) in over) Console.WriteLine(Inv($"  frame {i}: {FrameRecord.Describe(r)}"));
            return 0;
        }

        /// <summary>
        /// Five drops of a photo (the --import file, else a made-up 2048 × 2048 JPEG): each timed from the frame
        /// the window reports the drop to the first frame that shows the new picture, with the frame times of
        /// the frames in between. The pictures made are deleted again between runs.
        /// </summary>
        public int Import(string? file)
        {
            StepUntil(() => GameManager.Exists && ScreenManager.Exists && Library.CategoryListItems.Count > 0, "the library");
            string path = file ?? Path.Combine(DataPaths.PersistentDataPath, "bench-photo.jpg");
            if (file == null) File.WriteAllBytes(path, BenchPhoto.Jpeg(2048, 2048));
            const int runs = 5;
            var times = new List<double>();
            var during = new List<FrameRecord>();
            var storedTimes = new List<double>();
            var manager = PictureImportManager.Instance!;
            for (int run = 0; run < runs; run++)
            {
                for (int i = 0; i < 20; i++) Frame();
                host.Input.InjectDroppedFile(path);
                var clock = Stopwatch.StartNew();
                Frame();
                if (!manager.IsImporting) throw new InvalidOperationException("the drop started no import: " + manager.LastRefusal);
                var frames = new List<FrameRecord>();
                string? id = null;
                double stored = 0;
                while (true)
                {
                    var record = Frame();
                    if (manager.IsImporting) frames.Add(record);
                    else if (stored == 0) stored = clock.Elapsed.TotalMilliseconds;
                    id ??= manager.IsImporting ? null : manager.LastImportedId ?? throw new InvalidOperationException("refused: " + manager.LastRefusal);
                    if (id != null && PictureShown(id) && Game.pictureArea!.GetPictureCreator() is { IsInitialized: true }) break;
                    if (clock.Elapsed.TotalSeconds > 120) throw new TimeoutException("the imported picture never showed");
                }
                double ms = clock.Elapsed.TotalMilliseconds;
                times.Add(ms);
                storedTimes.Add(stored);
                during.AddRange(frames);
                var totals = frames.Select(f => f.TotalMs).Order().ToList();
                Console.WriteLine(Inv($"run {run + 1} {id}: {ms:0} ms from the drop to the first frame of the picture ({stored:0} ms to the level stored); {frames.Count} frames while importing, median {totals[totals.Count / 2]:0.0} ms, max {totals[^1]:0.0} ms"));
                ScreenManager.Instance!.Back();
                StepUntil(() => ScreenManager.Instance!.CurrentScreenId == GameIds.Screens.Main && ScreenSettled(Library), "back to the library");
                var level = GameManager.Instance!.MyPicturesCategory!.levels.First(l => l.Id == id);
                GameManager.Instance.RemoveMyPicture(level);
            }
            var sorted = times.Order().ToList();
            Console.WriteLine(Inv($"import first (cold) {times[0]:0} ms, median {sorted[runs / 2]:0} ms (min {sorted[0]:0}, max {sorted[^1]:0}) from the drop to the first frame of the new picture over {runs} runs; median {storedTimes.Order().ElementAt(runs / 2):0} ms to the level stored"));
            Report("import frames", during);
            return 0;
        }

        private static void Report(string name, List<FrameRecord> records)
        {
            var totals = records.Select(r => r.TotalMs).Order().ToList();
            double P(double q) => totals[Math.Min(totals.Count - 1, (int)(totals.Count * q))];
            Console.WriteLine(Inv($"{name}: first frame {records[0].TotalMs:0.00} ms, median {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms, max {totals[^1]:0.00} ms over {totals.Count} frames"));
            Console.WriteLine($"{name} stage means: {FrameRecord.Describe(FrameRecord.Mean(records))}");
            var worst = records.MaxBy(r => r.TotalMs);
            Console.WriteLine($"{name} worst frame: {FrameRecord.Describe(worst)}");
        }
    }

    /// <summary>The screen is shown and has finished sliding in.</summary>
    internal static bool ScreenSettled(Qorra.Screen screen)
    {
        var rect = screen.GetComponent<UiRect>();
        if (rect == null || !screen.SceneObject.ActiveInHierarchy) return false;
        var b = DesktopHost.ScreenBounds(rect);
        return MathF.Abs(b.X) < 0.5f && MathF.Abs(b.Y) < 0.5f;
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Where a frame's time goes: two frame systems, run first and last in each stage, stamp the stage
    /// boundaries; the host's after-render event stamps the end of drawing; the rest is the buffer swap.
    /// </summary>
    private sealed class StageClock
    {
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private readonly double[] marks = new double[10];
        private double start;

        public StageClock()
        {
            First = new Marker(this, int.MinValue, 0);
            Last = new Marker(this, int.MaxValue, 1);
        }

        public IFrameSystem First { get; }
        public IFrameSystem Last { get; }

        /// <summary>While set, every drawn frame is checked for the picture in the rect it returns.</summary>
        public Func<UiRect?>? WatchPicture { get; set; }

        public bool LastPictureDrawn { get; private set; }

        private double Now => clock.Elapsed.TotalMilliseconds;

        public void Begin()
        {
            Array.Fill(marks, double.NaN);
            start = Now;
            LastPictureDrawn = false;
        }

        // Stage k's first system writes marks[2k], its last one marks[2k + 1].
        private void Mark(int stage, int edge) => marks[2 * stage + edge] = Now;

        public void Rendered()
        {
            marks[8] = Now;
            if (WatchPicture?.Invoke() is { } rect && ShowsPicture(rect)) LastPictureDrawn = true;
        }

        /// <summary>
        /// True when the part of the picture inside the window is drawn: the middle of that part is not the
        /// plain backdrop. (The screens slide side by side, so no other screen covers it.)
        /// </summary>
        private static bool ShowsPicture(UiRect rect)
        {
            if (GameLoop.Current?.Renderer is not { } renderer) return false;
            var b = DesktopHost.ScreenBounds(rect);
            float x0 = MathF.Max(b.X, 0), x1 = MathF.Min(b.XMax, renderer.ScreenWidth);
            float y0 = MathF.Max(b.Y, 0), y1 = MathF.Min(b.YMax, renderer.ScreenHeight);
            const int half = 8;
            if (x1 - x0 < 4 * half || y1 - y0 < 4 * half) return false;
            int cx = (int)((x0 + x1) / 2), cy = (int)((y0 + y1) / 2);
            var pixels = renderer.ReadPixels(null, new RectInt(cx - half, cy - half, 2 * half, 2 * half));
            var backdrop = (Color32)Look.PictureBackdrop;
            for (int y = 0; y < pixels.Height; y++)
            for (int x = 0; x < pixels.Width; x++)
            {
                var p = pixels.GetPixel(x, y);
                if (Math.Abs(p.R - backdrop.R) + Math.Abs(p.G - backdrop.G) + Math.Abs(p.B - backdrop.B) > 30) return true;
            }
            return false;
        }

        public FrameRecord End()
        {
            double end = Now;
            double M(int i, double fallback) => double.IsNaN(marks[i]) ? fallback : marks[i];
            double e0 = M(0, start), e1 = M(1, e0), l0 = M(2, e1), l1 = M(3, l0), m0 = M(4, l1), m1 = M(5, m0);
            double r0 = M(6, m1), r1 = M(7, r0), drawn = M(8, r1);
            return new FrameRecord(end - start, e0 - start, e1 - e0, l0 - e1, l1 - l0, m0 - l1 + (m1 - m0), r0 - m1 + (r1 - r0), drawn - r1, end - drawn);
        }

        private sealed class Marker(StageClock owner, int order, int edge) : IFrameSystem
        {
            public int Order => order;
            public void EventStage() => owner.Mark(0, edge);
            public void LayoutStage() => owner.Mark(1, edge);
            public void MeshStage() => owner.Mark(2, edge);
            public void RenderStage(RenderList list) => owner.Mark(3, edge);
        }
    }

    /// <summary>One frame's time and its parts, milliseconds.</summary>
    private readonly record struct FrameRecord(double TotalMs, double Start, double Events, double Update, double Layout,
        double Mesh, double RenderList, double Draw, double Present)
    {
        /// <summary>Textures sent to the GPU in this frame.</summary>
        public int Uploads { get; init; }

        public static FrameRecord Mean(List<FrameRecord> list) => new(
            list.Average(r => r.TotalMs), list.Average(r => r.Start), list.Average(r => r.Events), list.Average(r => r.Update),
            list.Average(r => r.Layout), list.Average(r => r.Mesh), list.Average(r => r.RenderList), list.Average(r => r.Draw),
            list.Average(r => r.Present));

        public static string Describe(FrameRecord r) => Inv(
            $"total {r.TotalMs:0.00} = start {r.Start:0.00} + events {r.Events:0.00} + update/routines {r.Update:0.00} + layout {r.Layout:0.00} + mesh {r.Mesh:0.00} + render list {r.RenderList:0.00} + draw {r.Draw:0.00} + swap {r.Present:0.00}; {r.Uploads} texture uploads");
    }
}
