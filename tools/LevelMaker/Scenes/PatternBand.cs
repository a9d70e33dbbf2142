namespace LevelMaker;

/// <summary>One ring of a banded mandala, from the centre outwards: how it is drawn and how wide it is.</summary>
public sealed class PatternBand
{
    /// <summary>spade, scallop, diamond, beads, leaf, rays, web or motif.</summary>
    public string Style { get; set; } = "spade";
    /// <summary>How far the ring reaches out, on the 1000-wide picture.</summary>
    public float Width { get; set; } = 50;
    /// <summary>Pieces per fold; 0 lays as many as keep each one wide enough for its number.</summary>
    public int Per { get; set; }
    /// <summary>Pieces round the whole ring, when not a whole number per fold (eight big motifs on twelve folds).</summary>
    public int Count { get; set; }
}
