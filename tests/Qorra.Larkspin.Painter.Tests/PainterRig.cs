using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter.Tests;

/// <summary>
/// A headless host with the painter's scenes registered and a small picture of our own in its data folder:
/// 64 × 64, an outline cross cutting it into four squares plus a one-pixel frame; group 0 holds the top-left
/// and bottom-right squares, group 1 the top-right, group 2 the bottom-left.
/// </summary>
public sealed class PainterRig : IDisposable
{
    public const string Folder = "Halloween";
    public const int Number = 900;
    public const int Size = 64;
    public static readonly Color32 Ink = new(30, 20, 50, 255);
    public static readonly Color32[] GroupColors = [new(200, 40, 40, 255), new(40, 160, 60, 255), new(40, 60, 200, 255)];

    // Label points, mask pixels with y up: top-left, bottom-right (group 0), top-right (group 1), bottom-left (group 2).
    public static readonly (int x, int y)[][] Labels = [[(16, 48), (48, 16)], [(48, 48)], [(16, 16)]];

    public HeadlessHost Host { get; }

    public RecordingDeviceServices Device { get; }

    /// <summary>Simulated ads that fill at once and whose videos play to the end by themselves.</summary>
    public const string WatchedAds = "{\"fillRate\": 1, \"latencySeconds\": 0.1, \"rewardedAction\": \"watch\", \"interstitialAction\": \"close\"}";

    /// <summary>Simulated ads that never fill: no video is ever ready.</summary>
    public const string NoAds = "{\"fillRate\": 0}";

    /// <summary>The painter's scenes as the rig's scene list registers them, and the scene it leaves for.</summary>
    public SceneHandle Library { get; }
    public SceneHandle Painting { get; }
    public SceneHandle Exit { get; }

    public PainterRig(int width = 600, int height = 1000, bool skipTutorial = true, bool writePicture = true, string ads = NoAds)
    {
        GameConfig.ResetSession();
        Host = new HeadlessHost(width, height);
        File.WriteAllText(Path.Combine(Host.DataPath, Dunmoor.AdNetworkSettings.FileName), ads);
        SceneManager.Register("Splash", _ => { });
        Exit = SceneManager.Register("Larkspin", _ => new SceneObject("picture_by_number"));
        Library = SceneManager.Register("Main", MainScene.Build);
        Painting = SceneManager.Register("Painter", PainterScene.Build);
        PainterLinks.Current = new PainterLinks(Library, Painting, Exit);
        Device = new RecordingDeviceServices(Path.Combine(Host.CachePath, "Pictures"));
        DeviceServices.Current = Device;
        Dunmoor.AdsManager.Reset();
        // A fixed country: the ads object asks no web service in a test.
        Dunmoor.AdsMediation.FixedCountry = "United States";
        if (skipTutorial) GameConfig.SetTutorialSkip();
        if (writePicture) WritePicture(Folder, Number);
        GameConfig.folderName = Folder;
        GameConfig.regionNumber = Number;
    }

    public static Texture Mask()
    {
        var t = new Texture(Size, Size);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            bool line = x == 0 || y == 0 || x == Size - 1 || y == Size - 1 || x == 31 || x == 32 || y == 31 || y == 32;
            t.SetPixel(x, y, line ? Ink : Color32.Clear);
        }
        return t;
    }

    public static Texture Artwork()
    {
        var t = new Texture(Size, Size);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            bool left = x < 32, top = y >= 32;
            int g = left == top ? 0 : top ? 1 : 2;
            t.SetPixel(x, y, GroupColors[g]);
        }
        return t;
    }

    public static string LayoutJson()
    {
        var groups = Labels.Select((labels, g) =>
            $"{{\"color\":[{GroupColors[g].R},{GroupColors[g].G},{GroupColors[g].B},255],\"regions\":[" +
            string.Join(",", labels.Select(l => $"{{\"x\":{l.x},\"y\":{l.y},\"size\":20}}")) + "]}");
        return $"{{\"width\":{Size},\"height\":{Size},\"groups\":[{string.Join(",", groups)}]}}";
    }

    public static void WritePicture(string folder, int number)
    {
        foreach (var (kind, bytes) in new[] { ("Large", Mask().EncodePng()), ("Color", Artwork().EncodePng()), ("Small", Artwork().Resized(32, 32).EncodePng()) })
        {
            var path = PainterFiles.Downloaded(folder, kind, number);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        var layout = PainterFiles.Downloaded(folder, PainterFiles.Layout, number);
        Directory.CreateDirectory(Path.GetDirectoryName(layout)!);
        File.WriteAllText(layout, LayoutJson());
    }

    /// <summary>Loads the painting scene and waits until the picture is on the canvas.</summary>
    public RegionsManager OpenPainter()
    {
        Painting.Load();
        Host.Step();
        Assert.True(Host.WaitUntil(() => RegionsManager.Instance is { IsReady: true } || !Painting.IsActive),
            "the picture did not load");
        Host.StepFrames(2);
        return RegionsManager.Instance!;
    }

    public MainUiHandler OpenLibrary()
    {
        Library.Load();
        Host.Step();
        Assert.True(Host.WaitUntil(() => MainUiHandler.Instance is { IsLoadingPage: false } h && h.view.cells.Any(c => c.rect.SceneObject.ActiveSelf)),
            "the library did not fill its grid");
        Host.Step();
        return MainUiHandler.Instance!;
    }

    /// <summary>Where a label point of the picture is on screen.</summary>
    public static Vector2 ScreenOf(RegionsManager r, int group, int sub) => r.labels.ScreenPoint(r.info!.regions[group].labels[sub]);

    public void TapLabel(RegionsManager r, int group, int sub)
    {
        var p = ScreenOf(r, group, sub);
        Host.Tap(p.X, p.Y);
    }

    public static bool Key(int group, int sub) => PlayerPrefs.GetInt(GameConfig.SubRegionKey(Folder, Number, group, sub), 0) == 1;

    public void Dispose()
    {
        Host.Dispose();
        GameConfig.ResetSession();
        Dunmoor.AdsManager.Reset();
        DeviceServices.Reset();
    }
}
