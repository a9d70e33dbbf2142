namespace Qorra.Larkspin.Import;

/// <summary>Knobs of the art-to-level pipeline; sizes in pixels of the picture being built.</summary>
public sealed record PipelineOptions
{
    /// <summary>Outline half-width: pixels within this distance of a colour boundary become line.</summary>
    public float LineRadius { get; init; } = 1.3f;
    /// <summary>Colour patches below this area take the colour of their main neighbour before outlining.</summary>
    public int SpeckArea { get; init; } = 90;
    /// <summary>Regions below this area (too small to tap) join the line.</summary>
    public int MinRegionArea { get; init; } = 40;
    /// <summary>Every region holds a circle of this radius round its number; thinner ones merge or become line.</summary>
    public float MinNumberRadius { get; init; } = 8f;
    public int MaxColors { get; init; } = PaletteRules.MaxColors;
    public int MinRegionsPerColor { get; init; } = 1;
    /// <summary>Colours closer than this (CIE ΔE2000) are one palette colour.</summary>
    public float MergeDeltaE { get; init; } = PaletteRules.MinPairDistance;
    public int Seed { get; init; } = 1;
    /// <summary>
    /// Pieces the outline cuts off a patch at a neck join the patch's main region rather than the line: grainy
    /// photos have many such necks; drawn scenes keep their line.
    /// </summary>
    public bool CutOffPiecesJoinTheirPatch { get; init; }
    /// <summary>
    /// Neighbouring patches whose colours merge become one shape (no outline between two areas of one colour);
    /// drawn scenes keep the shapes their art drew.
    /// </summary>
    public bool MergedColoursShareShapes { get; init; }
    /// <summary>Line that separates nothing and hangs off a line that does (a stub) joins the region round it.</summary>
    public bool ErasesStubs { get; init; }
    /// <summary>Atlases compressed for speed rather than the last byte (a level made while the player waits).</summary>
    public bool QuickAtlasPng { get; init; }

    /// <summary>Defaults scaled to a picture of the given size.</summary>
    public static PipelineOptions For(int w, int h, int seed = 1)
    {
        double s = w * (double)h / (1024.0 * 1024.0);
        return new PipelineOptions
        {
            LineRadius = Math.Max(1f, w * 0.00125f),
            SpeckArea = (int)(90 * s),
            MinRegionArea = (int)Math.Max(40, 40 * s),
            MinNumberRadius = Math.Max(3f, 8f * Math.Max(w, h) / 1024f),
            Seed = seed,
        };
    }
}
