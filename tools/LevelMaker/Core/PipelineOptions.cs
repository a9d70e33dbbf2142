namespace LevelMaker;

/// <summary>Knobs of the art-to-level pipeline; sizes in pixels of the picture being built.</summary>
public sealed record PipelineOptions
{
    /// <summary>Outline half-width: pixels within this distance of a colour boundary become line.</summary>
    public float LineRadius { get; init; } = 1.3f;
    /// <summary>Colour patches below this area take the colour of their main neighbour before outlining.</summary>
    public int SpeckArea { get; init; } = 90;
    /// <summary>Regions below this area (too small to tap) join the line.</summary>
    public int MinRegionArea { get; init; } = 40;
    /// <summary>Same-colour areas larger than this are cut into stained-glass cells.</summary>
    public int SubdivideAbove { get; init; } = 12000;
    /// <summary>Rough area of one stained-glass cell.</summary>
    public int CellArea { get; init; } = 4500;
    public int MaxColors { get; init; } = 24;
    public int MinRegionsPerColor { get; init; } = 3;
    /// <summary>Colours closer than this (CIE76) are one palette colour.</summary>
    public float MergeDeltaE { get; init; } = 6f;
    public int Seed { get; init; } = 1;

    /// <summary>Defaults scaled to a picture of the given size.</summary>
    public static PipelineOptions For(int w, int h, int seed = 1)
    {
        double s = w * (double)h / (1024.0 * 1024.0);
        return new PipelineOptions
        {
            LineRadius = Math.Max(1f, w * 0.00125f),
            SpeckArea = (int)(90 * s),
            MinRegionArea = (int)Math.Max(40, 40 * s),
            SubdivideAbove = (int)(w * (double)h / 70),
            CellArea = (int)(w * (double)h / 190),
            Seed = seed,
        };
    }
}
