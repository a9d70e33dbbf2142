using System.Runtime.CompilerServices;
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

/// <summary>The whole picture-by-number scene on a headless screen, with the shipped content and a fresh data folder.</summary>
internal sealed class SceneRig : IDisposable
{
    public readonly HeadlessHost host;

    /// <param name="beforeFirstFrame">Runs after the scene is built and before the screens start (e.g. to swap the asset source).</param>
    /// <param name="contentRoot">The content folder; the shipped one by default.</param>
    /// <param name="prepareData">Writes into the fresh data folder (host.DataPath) before the scene is built, and declares the errors that will cause.</param>
    /// <param name="colouringGuide">Whether the first picture opens with the first-run guide (off: most tests play as returning players).</param>
    public SceneRig(int width = 1080, int height = 1920, Action<SceneRig>? beforeFirstFrame = null, string? contentRoot = null,
        Action<HeadlessHost>? prepareData = null, bool colouringGuide = false)
    {
        ColouringGuidePopup.Disabled = !colouringGuide;
        host = new HeadlessHost(width, height);
        DataPaths.Configure(dataDir: host.DataPath, contentRoot: contentRoot ?? ContentRoot());
        prepareData?.Invoke(host);
        DeviceServices.Current = new RecordingDeviceServices(Path.Combine(host.DataPath, "Pictures"));
        // The painter's library stands in as an empty scene: the Paint tab's way out of this mode.
        LarkspinLinks.Current = new LarkspinLinks(SceneManager.Register("painter library", _ => { }));
        SceneManager.Register("Larkspin", LarkspinScene.Build).Load();
        beforeFirstFrame?.Invoke(this);
        host.StepFrames(2);
    }

    public GameScreen GameScreen => Find<GameScreen>();
    public LibraryScreen Library => Find<LibraryScreen>();
    public MyWorksScreen MyWorks => Find<MyWorksScreen>();
    public SelectLevelPopup SelectLevel => Find<SelectLevelPopup>();

    /// <summary>Starts a level and waits until the game screen has set it up.</summary>
    public LevelData Play(LevelData level)
    {
        Game.StartLevel(level);
        Xunit.Assert.True(host.WaitUntil(() => Loader.TryGetState(level.Id, out var s, out _) && s == LevelLoadHandler.State.Loaded && GameScreen.colorList!.Items.Count > 0),
            $"{level.Id} did not load");
        host.StepSeconds(0.5f);
        return level;
    }

    /// <summary>A pixel inside the region (the first pixel of its first run).</summary>
    public static (int x, int y) PixelOf(Region r)
    {
        var (start, _) = r.GetRun(0, 0);
        return r.pixelsByX ? (r.bounds.minX, start) : (start, r.bounds.minY);
    }

    /// <summary>Colours a region through the game screen as a tap would: its colour selected, then its pixel offered.</summary>
    public void Colour(Region r)
    {
        var game = GameScreen;
        game.colorList!.OnColorListItemClicked(r.colorIndex, null);
        var (x, y) = PixelOf(r);
        game.OnPixelClicked(x, y);
    }

    /// <summary>The object at "root/child/…" (a LarkspinPaths path) among the scene's roots, inactive ones included.</summary>
    public static SceneObject? Resolve(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var rect in SceneObject.FindObjectsOfType<UiRect>(includeInactive: true))
        {
            var obj = rect.SceneObject;
            if (obj.Parent != null || obj.Name != rootName) continue;
            var found = slash < 0 ? obj : obj.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    public static string ContentRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    public GameManager Game => GameManager.Instance!;
    public ScreenManager Screens => ScreenManager.Instance!;
    public PopupManager Popups => PopupManager.Instance!;
    public CurrencyManager Currency => CurrencyManager.Instance!;
    public LoadManager Loader => LoadManager.Instance!;

    public T Find<T>() where T : Component => SceneObject.FindObjectOfType<T>(true)!;

    /// <summary>Steps until no thumbnail or preview is still loading.</summary>
    public void WaitForLoads()
    {
        Xunit.Assert.True(host.WaitUntil(() => SceneObject.FindObjectsOfType<LoadingSpinner>().Length == 0), "thumbnails still loading");
        host.StepFrames(2);
    }

    public void Dispose()
    {
        DeviceServices.Reset();
        host.Dispose();
        DataPaths.Reset();
    }
}
