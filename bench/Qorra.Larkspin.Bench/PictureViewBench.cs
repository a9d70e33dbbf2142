using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qorra.Engine;

namespace Qorra.Larkspin.Bench;

/// <summary>
/// Frames of the picture view on the shipped picture with the most regions, fully zoomed in with every
/// number shown: a one-finger pan frame, a frame after a region was coloured (full rebuild), and a replay
/// frame (colours only). Headless: the software renderer only snapshots the frame, so this is the CPU side
/// (input, meshes, world copies, render list).
/// </summary>
[MemoryDiagnoser]
public class PictureViewBench
{
    private HeadlessHost host = null!;
    private PictureArea area = null!;
    private PictureScrollArea scroll = null!;
    private LevelFileData data = null!;
    private Source source = null!;
    private bool flip;
    private int nextRegion;

    private sealed class Source : IPictureLevelSource
    {
        public LevelData? ActiveLevelData { get; set; }
        public LevelFileData? File;
        public Sprite?[] Sprites = [];
        public readonly LevelSaveData Save = new();
        public LevelFileData? GetLevelFileData(string levelId) => File;
        public Sprite? GetRegionSprite(string levelId, int atlasIndex) => atlasIndex < Sprites.Length ? Sprites[atlasIndex] : null;
        public LevelSaveData GetLevelSaveData(string levelId) => Save;
    }

    /// <summary>"shipped": the shipped picture with the most regions; "grid900": 900 regions on 2048 px in two atlases.</summary>
    [Params("shipped", "grid900")]
    public string Picture = "shipped";

    private static LevelFileData Grid900()
    {
        var regions = new Region[900];
        for (int i = 0; i < 900; i++)
        {
            int gx = i % 30, gy = i / 30, x0 = gx * 68, y0 = gy * 68;
            var lines = new List<IReadOnlyList<(int, int)>>();
            for (int y = 0; y < 64; y++) lines.Add([(x0, x0 + 63)]);
            regions[i] = Region.FromLines(i, i % 24, new RegionBounds(x0, y0, x0 + 63, y0 + 63), x0 + 32, y0 + 32, 20 + i % 40,
                false, lines, i % 2, [0, 0, 1, 1]);
        }
        var colors = Enumerable.Range(0, 24).Select(i => new Color(i / 24f, 0.5f, 1 - i / 24f, 1)).ToArray();
        return new LevelFileData(2048, 2048, colors, regions, 2);
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1080, 1920);
        string path;
        if (Picture == "grid900")
        {
            path = "grid900";
            data = Grid900();
            source = new Source { File = data, Sprites = new Sprite?[2] };
            for (int i = 0; i < 2; i++)
            {
                var t = new Texture(256, 256);
                t.Fill(Color32.White);
                source.Sprites[i] = new Sprite(t);
            }
        }
        else
        {
            (path, data) = ShippedLevels.MostRegions();
            source = new Source { File = data };
            var folder = Path.GetDirectoryName(path)!;
            source.Sprites = new Sprite?[data.atlases];
            for (int i = 0; i < data.atlases; i++)
                source.Sprites[i] = new Sprite(Texture.Decode(File.ReadAllBytes(Path.Combine(folder, $"atlas_{i}.png")))!);
        }
        source.ActiveLevelData = new LevelData { levelFile = new TextAsset("bench", "bench\nlevels/bench") };
        PictureLevelSource.Current = source;

        var root = new SceneObject("canvas");
        root.AddComponent<Canvas>();
        var scrollObj = new SceneObject("scroll", root);
        scrollObj.AddComponent<UiRect>().SizeDelta = new Vector2(1080, 1500);
        var content = new SceneObject("content", scrollObj);
        content.AddComponent<UiRect>().SizeDelta = new Vector2(1080, 1500);
        scroll = scrollObj.AddComponent<PictureScrollArea>();
        scroll.content = content;
        area = new SceneObject("area", root).AddComponent<PictureArea>();
        area.pictureScrollArea = scroll;
        area.regionMaterial = new Material(LarkspinMaterials.Region);
        area.maxNumberSize = 60;
        area.minNumberSize = 10;
        // All labels from half the zoom range on; the benchmark runs at the maximum.
        area.numberStartAppearing = 1;
        area.numberEndAppearing = 0.3f;
        area.Initialize();
        area.Setup(0);
        scroll.ZoomTo(0, 0, scroll.MaxZoom);
        host.StepSeconds(0.6f);
        host.Pointer.Down(1, 540, 960);
        host.Step();
        host.Pointer.Move(1, 600, 1000);
        host.Step();
        Console.WriteLine($"// {path}: {data.regions.Count} regions, {data.atlases} atlases, {area.ColorNumbers!.LabelCount} labels");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PictureLevelSource.Reset();
        host.Dispose();
    }

    /// <summary>The same host frame with the finger resting: what the engine costs without the picture changing.</summary>
    [Benchmark(Baseline = true)]
    public void RestingFrame() => host.Step();

    [Benchmark]
    public void PanFrame()
    {
        flip = !flip;
        host.Pointer.Move(1, flip ? 620 : 600, flip ? 1030 : 1000);
        host.Step();
    }

    [Benchmark]
    public void RegionColoredFrame()
    {
        var r = data.regions[nextRegion++ % data.regions.Count];
        if (!source.Save.coloredRegions.Add(r.id)) source.Save.coloredRegions.Remove(r.id);
        area.NotifyRegionColored();
        host.Step();
    }

    [Benchmark]
    public void ReplayColoursFrame()
    {
        foreach (var image in area.GetPictureCreator()!.GetPictureImages()) image.MarkVertexRebuild();
        host.Step();
    }
}
