using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>Parsed contents of a level data file; immutable once the parser hands it over.</summary>
public sealed class LevelFileData
{
    public readonly int imageWidth;
    public readonly int imageHeight;

    /// <summary>The palette; a region's colorIndex indexes it. Alpha is always 1.</summary>
    public readonly IReadOnlyList<Color> colors;

    /// <summary>Regions in file order; regions[i].id == i.</summary>
    public readonly IReadOnlyList<Region> regions;

    /// <summary>Number of region atlases (at least 1).</summary>
    public readonly int atlases;

    private readonly Region[] regionArray;

    // The bounds side by side: a tap tests every region's, and all of them fit in a few cache lines. Made on
    // the first tap, as thumbnails never need it.
    private RegionBounds[]? boundsArray;

    public LevelFileData(int imageWidth, int imageHeight, Color[] colors, Region[] regions, int atlases)
    {
        this.imageWidth = imageWidth;
        this.imageHeight = imageHeight;
        this.colors = Array.AsReadOnly(colors);
        this.regions = Array.AsReadOnly(regions);
        regionArray = regions;
        this.atlases = atlases;
    }

    /// <summary>The first region (lowest id) whose pixels contain (x, y), or null.</summary>
    public Region? GetRegionAt(int x, int y)
    {
        var all = boundsArray ??= Array.ConvertAll(regionArray, r => r.bounds);
        for (int i = 0; i < all.Length; i++)
        {
            ref readonly var b = ref all[i];
            if (x < b.minX || x > b.maxX || y < b.minY || y > b.maxY) continue;
            var r = regionArray[i];
            if (r.InLines(x, y)) return r;
        }
        return null;
    }
}
