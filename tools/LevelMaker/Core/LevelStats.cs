namespace LevelMaker;

/// <summary>Figures about one built level, for the build summary.</summary>
public sealed record LevelStats(string Id, string Category, int Regions, int Colors, int Atlases, long Bytes);
