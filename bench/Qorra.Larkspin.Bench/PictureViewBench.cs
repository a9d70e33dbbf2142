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

    [GlobalSetup]
    public void Setup()
    {
        var (path, d) = ShippedLevels.MostRegions();
        data = d;
        host = new HeadlessHost(1080, 1920);
        source = new Source { File = data };
        var folder = Path.GetDirectoryName(path)!;
        source.Sprites = new Sprite?[data.atlases];
        for (int i = 0; i < data.atlases; i++)
            source.Sprites[i] = new Sprite(Texture.Decode(File.ReadAllBytes(Path.Combine(folder, $"atlas_{i}.png")))!);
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
        area.regionMaterial = new Material(MaterialKind.Region);
        area.maxNumberSize = 60;
        area.minNumberSize = 10;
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
