/*
 * Provides the shared ground for the picture tests: levels held in memory, builders for their
 * regions and a headless screen with the view wired up. PictureRig installs its MemoryLevelSource
 * as PictureLevelSource.Current before it creates the components, then initializes the area and
 * records the pixels it offers. Tests put a level in through Add, which also makes it active, and
 * then call Setup on the area. Current is shared, so one rig must be disposed before the next is
 * built.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

/// <summary>Levels held in memory: parsed contents, atlas sprites and progress, handed to the picture view.</summary>
internal sealed class MemoryLevelSource : IPictureLevelSource
{
    public readonly Dictionary<string, LevelFileData> files = [];
    public readonly Dictionary<string, Sprite?[]> sprites = [];
    public readonly Dictionary<string, LevelSaveData> saves = [];

    public LevelData? ActiveLevelData { get; set; }

    public LevelFileData? GetLevelFileData(string levelId) => files.GetValueOrDefault(levelId);

    /// <summary>
    /// Gives null for an unknown level or an index past the end; a negative index is not caught and
    /// would throw.
    /// </summary>
    public Sprite? GetRegionSprite(string levelId, int atlasIndex) =>
        sprites.TryGetValue(levelId, out var s) && atlasIndex < s.Length ? s[atlasIndex] : null;

    public LevelSaveData GetLevelSaveData(string levelId)
    {
        // The first request stores the new entry, so later callers get the same object and see
        // regions that a test adds to coloredRegions.
        if (!saves.TryGetValue(levelId, out var save)) saves[levelId] = save = new LevelSaveData();
        return save;
    }

    /// <summary>Adds a level, makes it active and gives every atlas an opaque white sprite.</summary>
    public LevelData Add(string id, LevelFileData file)
    {
        // Adding an id again replaces its contents and sprites but leaves its saves alone, so
        // progress carries over.
        files[id] = file;
        var atlases = new Sprite?[file.atlases];
        for (int i = 0; i < atlases.Length; i++)
        {
            // Each atlas gets its own texture and sprite, which lets tests tell by reference which
            // one an image uses.
            var t = new Texture(8, 8) { Name = $"{id}-atlas{i}" };
            t.Fill(Color32.White);
            atlases[i] = new Sprite(t);
        }
        sprites[id] = atlases;
        // Lookups through the level's Id have to yield the same key as the dictionaries above; the
        // asset text carries that id in its first line.
        var level = new LevelData { levelFile = new TextAsset($"levels/{id}/descriptor.txt", $"{id}\nlevels/{id}") };
        ActiveLevelData = level;
        return level;
    }
}

/// <summary>Hand-built level contents.</summary>
internal static class Levels
{
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);

    /// <summary>A solid box region (one full run per row).</summary>
    public static Region Box(int id, int colorIndex, int minX, int minY, int maxX, int maxY, int numberSize = 20,
        int atlas = 0, int? numberX = null, int? numberY = null, float[]? uvs = null)
    {
        var lines = new List<IReadOnlyList<(int, int)>>();
        // Both ends are inclusive: minY 10 and maxY 29 give twenty rows.
        for (int y = minY; y <= maxY; y++) lines.Add([(minX, maxX)]);
        // Without an explicit number position the box's middle is used, by integer division: 0 to
        // 999 gives 499. The uvs are ordered left, bottom, right, top, and default to the whole
        // atlas.
        return Region.FromLines(id, colorIndex, new RegionBounds(minX, minY, maxX, maxY),
            numberX ?? (minX + maxX) / 2, numberY ?? (minY + maxY) / 2, numberSize, false, lines, atlas, uvs ?? [0, 0, 1, 1]);
    }

    public static LevelFileData File(int width, int height, Color[] palette, int atlases, params Region[] regions) =>
        new(width, height, palette, regions, atlases);
}

/// <summary>
/// The game screen's picture set-up on a 1080 × 1920 headless screen (canvas scale 1): a 1000 × 1000 scroll
/// area centred at (540, 960), its content, and the picture area in it.
/// </summary>
internal sealed class PictureRig : IDisposable
{
    public const float ViewSize = 1000f;
    public static readonly Vector2 Centre = new(540, 960);

    public readonly HeadlessHost host;
    public readonly MemoryLevelSource source = new();
    public readonly Canvas canvas;
    public readonly PictureScrollArea scroll;
    public readonly UiRect content;
    public readonly PictureArea area;
    public readonly List<(int x, int y)> offered = [];

    public PictureRig(Action<PictureArea>? configure = null, bool withArea = true)
    {
        host = new HeadlessHost(1080, 1920);
        PictureLevelSource.Current = source;
        var root = new SceneObject("canvas");
        canvas = root.AddComponent<Canvas>();
        var scrollObj = new SceneObject("picture_scroll_area", root);
        var scrollRect = scrollObj.AddComponent<UiRect>();
        scrollRect.SizeDelta = new Vector2(ViewSize, ViewSize);
        var contentObj = new SceneObject("content", scrollObj);
        content = contentObj.AddComponent<UiRect>();
        content.SizeDelta = new Vector2(ViewSize, ViewSize);
        scroll = scrollObj.AddComponent<PictureScrollArea>();
        scroll.content = contentObj;
        var areaObj = new SceneObject("picture_area", root);
        area = areaObj.AddComponent<PictureArea>();
        area.pictureScrollArea = scroll;
        // Runs before Initialize, so that settings such as edgePadding are in place when the area
        // starts.
        configure?.Invoke(area);
        if (withArea)
        {
            area.Initialize();
            // A test that assigns its own OnPixelClicked replaces this recorder and must fill
            // offered itself.
            area.OnPixelClicked = (x, y) => offered.Add((x, y));
        }
        host.Step();
    }

    /// <summary>Screen position of a picture position (fractional pixels from the bottom-left).</summary>
    public Vector2 ScreenOf(Vector2 picture)
    {
        var c = area.PictureContainer!;
        // The container's local origin is its centre, so half the size is taken off: in a 2048
        // picture, (1024, 1024) becomes (0, 0). The world matrix then applies fit, zoom and pan.
        var local = picture - c.Size / 2;
        var w = Vector3.Transform(new Vector3(local, 0), c.Transform.WorldMatrix);
        return new Vector2(w.X, w.Y);
    }

    public void Dispose()
    {
        PictureLevelSource.Reset();
        host.Dispose();
    }
}
