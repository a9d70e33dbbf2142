namespace LevelMaker;

/// <summary>An emoji placed in a scene: centre and size as fractions of the picture side.</summary>
public sealed class SceneSubject
{
    public string Art { get; set; } = "";
    public float X { get; set; } = 0.5f;
    public float Y { get; set; } = 0.6f;
    public float Size { get; set; } = 0.3f;
    public float Rotate { get; set; }
    public bool Flip { get; set; }
    /// <summary>Extra pieces drawn through the figure's large colour areas: ribs, folds, stripes, scales, feathers, planks, bricks, shingles, rings, quilt or lines.</summary>
    public string Detail { get; set; } = "";
    /// <summary>How many of the figure's colour areas (the largest and its shades) take the detail.</summary>
    public int DetailAreas { get; set; } = 6;
    /// <summary>Whether the figure's large colour areas are split into highlight, body and shadow.</summary>
    public bool Shade { get; set; }
    /// <summary>The smallest share of the figure a colour area needs to be shaded.</summary>
    public float ShadeShare { get; set; } = 0.04f;
    /// <summary>How much of each shaded area (by distance from the light) is highlight, and how much shadow.</summary>
    public float Highlight { get; set; } = 0.3f;
    public float Shadow { get; set; } = 0.3f;
    /// <summary>Tonal bands per shaded area: 3 (highlight, body, shadow) or more for a detailed picture.</summary>
    public int Bands { get; set; } = 3;
    /// <summary>How much finer the detail is laid than its design (1 = as designed); a detailed picture's feathers and bricks are smaller and more.</summary>
    public float DetailScale { get; set; } = 1;
    /// <summary>The smallest share of the figure its largest colour area needs for the detail to be drawn.</summary>
    public float DetailShare { get; set; } = 0.1f;
}
