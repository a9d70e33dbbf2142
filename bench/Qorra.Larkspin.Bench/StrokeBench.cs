using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qorra.Engine;

namespace Qorra.Larkspin.Bench;

/// <summary>
/// The frame in which one stroke crosses the shipped picture with the most regions from side to side and
/// colours every region of the colour it meets most on its way, through the whole game on a headless screen: the
/// stroke's path, the game screen's colouring of each region (the save, the palette, the number layer, the
/// picture meshes, the reveal), against a frame in which the pointer rests. CPU side only: the headless
/// renderer draws nothing, so `--bench colour` times the same frame drawn in the window. The picture view's
/// budget is one frame at 60 Hz (16.7 ms).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StrokeBench
{
    private HeadlessHost host = null!;
    private GameScreen game = null!;
    private LevelData level = null!;
    private HashSet<int> crossed = [];
    private Vector2 start, end;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1080, 1920);
        DataPaths.Configure(dataDir: host.DataPath, contentRoot: ShippedLevels.ContentRoot());
        SceneManager.Register("Larkspin", LarkspinScene.Build).Load();
        host.StepFrames(2);

        var (path, _) = ShippedLevels.MostRegions();
        string folder = Path.GetFileName(Path.GetDirectoryName(path)!);
        level = GameManager.Instance!.AllLevels.First(l => Path.GetFileName(l.AssetPath) == folder);
        GameManager.Instance.StartLevel(level);
        game = SceneObject.FindObjectOfType<GameScreen>(true)!;
        if (!host.WaitUntil(() => LoadManager.Instance!.TryGetState(level.Id, out var s, out _) && s == LevelLoadHandler.State.Loaded
                                  && game.colorList!.Items.Count > 0, TimeSpan.FromSeconds(20)))
            throw new InvalidOperationException(level.Id + " did not load");
        host.StepSeconds(1f);

        // Of a few rows across the picture, the one crossing the most regions of one colour, and that colour.
        var file = level.LevelFileData!;
        int y = 0, color = 0;
        for (int row = file.imageHeight / 16; row < file.imageHeight; row += file.imageHeight / 16)
        {
            var along = new List<Region>();
            for (int x = 2; x < file.imageWidth - 2; x++)
                if (file.GetRegionAt(x, row) is { } r && (along.Count == 0 || along[^1] != r)) along.Add(r);
            if (along.Count == 0) continue;
            var most = along.GroupBy(r => r.colorIndex).Select(g => (g.Key, ids: g.Select(r => r.id).ToHashSet())).MaxBy(g => g.ids.Count);
            if (most.ids.Count <= crossed.Count) continue;
            (y, color, crossed) = (row, most.Key, most.ids);
        }
        var area = game.pictureArea!;
        start = Screen(area, new Vector2(2.5f, y + 0.5f));
        end = Screen(area, new Vector2(file.imageWidth - 2.5f, y + 0.5f));
        area.pictureScrollArea!.StrokeModifier = () => true;
        game.colorList!.OnColorListItemClicked(color, null);
        host.Step();
        Console.WriteLine($"// {level.Id}: {file.regions.Count} regions; the stroke along row {y} crosses {crossed.Count} regions of colour {color}");
    }

    private static Vector2 Screen(PictureArea area, Vector2 picture)
    {
        var c = area.PictureContainer!;
        var w = Vector3.Transform(new Vector3(picture - c.Size / 2, 0), c.Transform.WorldMatrix);
        return new Vector2(w.X, w.Y);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        DataPaths.Reset();
    }

    [IterationSetup(Target = nameof(StrokeFrame))]
    public void PressAtTheRowStart()
    {
        level.LevelSaveData.coloredRegions.Clear();
        game.pictureArea!.NotifyRegionColored();
        host.Step();
        host.Pointer.Down(1, start.X, start.Y);
        host.Step();
    }

    [IterationCleanup(Target = nameof(StrokeFrame))]
    public void Release()
    {
        host.Pointer.Up(1);
        host.Step();
        var coloured = level.LevelSaveData.coloredRegions;
        // The path is sampled in screen space, so a sliver at a region's edge may fall either way.
        if (!coloured.IsSubsetOf(crossed) || coloured.Count < crossed.Count - 2)
            throw new InvalidOperationException($"the stroke coloured {coloured.Count} of the {crossed.Count} regions it crosses");
    }

    /// <summary>A frame with nothing happening, for comparison.</summary>
    [Benchmark(Baseline = true)]
    public void RestingFrame() => host.Step();

    /// <summary>The pointer crosses the whole row in one frame: every region of the colour on it coloured.</summary>
    [Benchmark]
    public void StrokeFrame()
    {
        host.Pointer.Move(1, end.X, end.Y);
        host.Step();
    }
}
