using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qorra.Engine;

namespace Qorra.Larkspin.Bench;

/// <summary>
/// The frame in which one stroke crosses a row of 100 regions on a 2048-pixel picture and colours the 50 of
/// the selected colour (each as a tap colours it: the save, the number layer and the picture meshes), against
/// a frame in which the pointer rests. The picture view's budget is one frame at 60 Hz (16.7 ms).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StrokeBench
{
    private const int Regions = 100, Pitch = 20;
    private HeadlessHost host = null!;
    private PictureArea area = null!;
    private LevelFileData data = null!;
    private readonly LevelSaveData save = new();
    private Vector2 start, end;

    private sealed class Source(LevelFileData file, Sprite sprite, LevelSaveData save) : IPictureLevelSource
    {
        public LevelData? ActiveLevelData { get; set; } = new() { levelFile = new TextAsset("bench", "bench\nlevels/bench") };
        public LevelFileData? GetLevelFileData(string levelId) => file;
        public Sprite? GetRegionSprite(string levelId, int atlasIndex) => sprite;
        public LevelSaveData GetLevelSaveData(string levelId) => save;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1080, 1920);
        var regions = new Region[Regions];
        for (int i = 0; i < Regions; i++)
        {
            int x0 = 24 + i * Pitch, x1 = x0 + Pitch - 3;
            var lines = new List<IReadOnlyList<(int, int)>>();
            for (int y = 900; y <= 1100; y++) lines.Add([(x0, x1)]);
            regions[i] = Region.FromLines(i, i % 2, new RegionBounds(x0, 900, x1, 1100), (x0 + x1) / 2, 1000, 14, false, lines, 0, [0, 0, 1, 1]);
        }
        data = new LevelFileData(2048, 2048, [new Color(1, 0.5f, 0.1f, 1), new Color(0.4f, 0.2f, 0.7f, 1)], regions, 1);
        var atlas = new Texture(64, 64);
        atlas.Fill(Color32.White);
        PictureLevelSource.Current = new Source(data, new Sprite(atlas), save);

        var root = new SceneObject("canvas");
        root.AddComponent<Canvas>();
        var scrollObj = new SceneObject("scroll", root);
        scrollObj.AddComponent<UiRect>().SizeDelta = new Vector2(1080, 1500);
        var content = new SceneObject("content", scrollObj);
        content.AddComponent<UiRect>().SizeDelta = new Vector2(1080, 1500);
        var scroll = scrollObj.AddComponent<PictureScrollArea>();
        scroll.content = content;
        area = new SceneObject("area", root).AddComponent<PictureArea>();
        area.pictureScrollArea = scroll;
        area.regionMaterial = new Material(MaterialKind.Region);
        area.Initialize();
        area.Setup(0);
        area.OnPixelClicked = (x, y) =>
        {
            var r = data.GetRegionAt(x, y);
            if (r == null || r.colorIndex != 0 || !save.coloredRegions.Add(r.id)) return;
            area.NotifyRegionColored();
        };
        var stroke = scrollObj.AddComponent<StrokeColoring>();
        stroke.pictureArea = area;
        stroke.scrollArea = scroll;
        stroke.selectedColor = () => 0;
        scroll.StrokeModifier = () => true;
        host.Step();
        start = Screen(new Vector2(data.regions[0].numberX, 1000));
        end = Screen(new Vector2(data.regions[Regions - 1].numberX, 1000));
    }

    private Vector2 Screen(Vector2 picture)
    {
        var c = area.PictureContainer!;
        var w = Vector3.Transform(new Vector3(picture - c.Size / 2, 0), c.Transform.WorldMatrix);
        return new Vector2(w.X, w.Y);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PictureLevelSource.Reset();
        host.Dispose();
    }

    [IterationSetup(Target = nameof(StrokeFrame))]
    public void PressAtTheRowStart()
    {
        save.coloredRegions.Clear();
        area.NotifyRegionColored();
        host.Pointer.Down(1, start.X, start.Y);
        host.Step();
    }

    [IterationCleanup(Target = nameof(StrokeFrame))]
    public void Release()
    {
        host.Pointer.Up(1);
        host.Step();
        if (save.coloredRegions.Count != Regions / 2) throw new InvalidOperationException($"the stroke coloured {save.coloredRegions.Count} regions");
    }

    /// <summary>A frame with nothing happening, for comparison.</summary>
    [Benchmark(Baseline = true)]
    public void RestingFrame() => host.Step();

    /// <summary>The pointer crosses the whole row in one frame: 50 regions coloured.</summary>
    [Benchmark]
    public void StrokeFrame()
    {
        host.Pointer.Move(1, end.X, end.Y);
        host.Step();
    }
}
