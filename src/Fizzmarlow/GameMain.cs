using System.Globalization;
using Qorra.Engine;
using Qorra.Engine.Desktop;

namespace Fizzmarlow;

/// <summary>Start-up: command line, data folder, logs, the window, the scene list, then the loop.</summary>
public static class GameMain
{
    /// <summary>What the process returns when the loop ends; a failed --screenshot makes it non-zero.</summary>
    private static int exitCode;

    /// <summary>--screenshot could not write its file.</summary>
    internal const int ScreenshotFailedExit = 4;

    /// <summary>What --version prints.</summary>
    public static string VersionLine => $"Fizzmarlow {Application.Version}";

    public static int Run(string[] args)
    {
        var options = LaunchOptions.Parse(args);
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(VersionLine);
            return 0;
        }
        if (options.Error != null)
        {
            Console.Error.WriteLine($"Fizzmarlow: {options.Error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        return Run(options, new GameExtras());
    }

    /// <summary>The game with what a developer's build adds to it (the player's build adds nothing).</summary>
    public static int Run(LaunchOptions options, GameExtras extras)
    {
        Identify();
        if (options.DataDir != null) DataPaths.Configure(dataDir: options.DataDir);
        UseSourceContentWhenNoneShips();
        Log.AddSink(new StderrLogSink(LogLevel.Warning));
        using var fileLog = OpenFileLog();

        // Font loading and the image codec warm up while the window opens.
        var warm = Task.Run(() =>
        {
            _ = Look.Bold;
            _ = Look.Medium;
            _ = Qorra.Larkspin.LarkspinArt.Preload("pumpkin");
        });
        // What the first scene would otherwise do on the main thread or wait for, done on the pool while the
        // window opens and the splash shows: the icons' decodes, the sounds' (the music alone is 20 ms), the
        // opening and check of the preference store (some 40 ms) and the first thumbnails' pictures. Whoever
        // asks first for one of them waits for it, never does it twice.
        _ = Qorra.Larkspin.LarkspinArt.Preload(ShippedIcons());
        _ = Task.Run(Qorra.GameSounds.Preload);
        _ = Task.Run(() => PlayerPrefs.Store);
        // The library's first screen of pictures, read and decoded before it asks for them.
        _ = Task.Run(() => Qorra.Larkspin.LevelPrefetch.Start(Qorra.Larkspin.LevelPrefetch.FirstScreen));

        DesktopHost host;
        try
        {
            host = new DesktopHost(new DesktopHostOptions
            {
                Width = options.Width, Height = options.Height,
                MinWidth = LaunchOptions.MinWidth, MinHeight = LaunchOptions.MinHeight,
                IconPath = Path.Combine(DataPaths.ContentRoot, "icons", "pumpkin.png"),
                AutomationPort = extras.AutomationPort,
            });
        }
        catch (DesktopUnavailableException e)
        {
            Console.Error.WriteLine($"Fizzmarlow: {e.Message}");
            return 3;
        }
        catch (System.Net.Sockets.SocketException e)
        {
            Console.Error.WriteLine($"Fizzmarlow: the automation port {extras.AutomationPort} cannot be used: {e.Message}");
            return 2;
        }

        using (host)
        {
            if (host.Automation != null)
                Console.WriteLine($"automation port {host.Automation.Port.ToString(CultureInfo.InvariantCulture)}");
            warm.Wait();
            DeviceServices.Current = new DesktopDeviceServices();
            SweepTemporaries();
            Dunmoor.AdsMediation.FixedCountry = options.Country;
            Qorra.Larkspin.PackManager.IndexUrlOverride = options.PacksIndex;
            Qorra.Larkspin.ColouringGuidePopup.Disabled = options.NoGuide;
            Qorra.Larkspin.MediationAds.Install();
            var timings = Qorra.Larkspin.RewardTimings.Default;
            if (options.AdBreakSeconds is { } adBreak) timings = timings with { AdBreakSeconds = adBreak };
            if (options.RewardTimer is { } timer) timings = timings with { TimerAppearSeconds = timer.Appear, TimerDrainSeconds = timer.Drain };
            Qorra.Larkspin.RewardTimings.Current = timings;
            if (options.ImportFile != null) Qorra.Larkspin.PictureImportManager.StartupFiles.Enqueue(options.ImportFile);
            Tr.Use(LanguageChoice.Resolve(options.Language, PlayerPrefs.GetString(LanguageChoice.PrefsKey, ""),
                Environment.GetEnvironmentVariable, Tr.Languages.Select(l => l.Code)));
            Scenes.Register();
            extras.RegisterScenes?.Invoke();
            if (options.ScreenshotPath != null) ScreenshotAfter(host, options.ScreenshotPath, options.Frames);
            extras.Started?.Invoke(host);
            if (extras.StartScene != null && SceneManager.GetBuildIndex(extras.StartScene) < 0)
            {
                Console.Error.WriteLine($"Fizzmarlow: no scene \"{extras.StartScene}\"");
                return 2;
            }
            if (extras.StartScene != null) SceneManager.LoadScene(extras.StartScene);
            else Scenes.Splash.Load();
            host.Run();
        }
        Log.Info("[Fizzmarlow] Closed");
        return exitCode;
    }

    private static string[] ShippedIcons()
    {
        try
        {
            return Directory.GetFiles(Path.Combine(DataPaths.ContentRoot, "icons"), "*.png")
                .Select(Path.GetFileNameWithoutExtension).OfType<string>().Where(n => n != "pumpkin").ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>
    /// The app's name (its folders, window, files and requests) and its type, before anything reads a path or
    /// draws a letter. Also what a benchmark that runs the game in its own process calls first.
    /// </summary>
    public static void Identify()
    {
        AppIdentity.Name = "Fizzmarlow";
        Font.DefaultFamily = "Quicksand";
        PrefsStore.LossMessage = "The painter's progress and settings could not be read, so they start again.";
    }

    /// <summary>
    /// Removes what writes cut off by a kill left behind, before anything of this run writes: the data folder
    /// (the painter's copies and thumbnails, the share picture), the cache, and the pictures folder (replays).
    /// </summary>
    private static void SweepTemporaries()
    {
        TempFiles.Sweep(DataPaths.PersistentDataPath, recursive: true);
        TempFiles.Sweep(DataPaths.TemporaryCachePath, recursive: true);
        TempFiles.Sweep(DeviceServices.Current.PicturesFolder, recursive: false);
    }

    /// <summary>
    /// A build outside the source tree (a private artifacts folder) has no content/ above it; then the
    /// content/ of the tree it was built from is used, unless FIZZMARLOW_CONTENT says otherwise.
    /// </summary>
    private static void UseSourceContentWhenNoneShips()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DataPaths.ContentEnv))) return;
        // The fonts folder serves as the sign that the content root is really populated.
        if (Directory.Exists(Path.Combine(DataPaths.ContentRoot, "fonts"))) return;
        // The path is read from assembly metadata under the key SourceContentRoot. If the entry is
        // missing, or its folder is not on this machine, the content root stays as it was.
        var built = typeof(GameMain).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .OfType<System.Reflection.AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "SourceContentRoot")?.Value;
        if (built != null && Directory.Exists(built)) DataPaths.Configure(contentRoot: built);
    }

    /// <summary>
    /// A log file that cannot be opened is no reason to stop: the message goes to stderr and the
    /// game runs on without the file sink. Other exception types pass through.
    /// </summary>
    private static FileLogSink? OpenFileLog()
    {
        try
        {
            var sink = new FileLogSink(Path.Combine(DataPaths.LogsPath, "fizzmarlow.log"));
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Fizzmarlow: the log file could not be opened: {e.Message}");
            return null;
        }
    }

    /// <summary>--screenshot: after the given frame is drawn, write it as PNG and quit.</summary>
    private static void ScreenshotAfter(DesktopHost host, string path, int frames)
    {
        // A still window rests instead of running frames: its rest counts as the frames a 60 Hz display
        // would have shown meanwhile, so a still screen is shot as soon as it would have been before.
        int Frames() => host.FrameCount + (int)(host.RestedSeconds * 60);
        // The frame of the shot is drawn even if nothing changed in it.
        host.FrameEnded += () =>
        {
            if (Frames() >= frames - 1) host.Loop.RequestDraw();
        };
        bool taken = false;
        host.FrameRendered += () =>
        {
            if (Frames() < frames || taken) return;
            taken = true;
            try
            {
                var full = Path.GetFullPath(path);
                var png = host.CaptureScreen().EncodePng();
                if (full.StartsWith("/dev/", StringComparison.Ordinal))
                {
                    // A device (/dev/stdout) is written into; a temporary beside it would be a file among the devices.
                    using var device = new FileStream(full, FileMode.Open, FileAccess.Write);
                    device.Write(png);
                    device.Flush();
                }
                else TempFiles.WriteAtomic(full, png);
                Console.WriteLine($"screenshot {full}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                string reason = FileFailure.Reason(e, Path.GetDirectoryName(Path.GetFullPath(path)) ?? path);
                Log.Error($"[Fizzmarlow] Screenshot {path} could not be written: {(reason.Length > 0 ? reason + " (" + e.Message + ")" : e.Message)}");
                exitCode = ScreenshotFailedExit;
            }
            Application.Quit();
        };
    }
}
