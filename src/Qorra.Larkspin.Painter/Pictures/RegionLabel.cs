namespace Qorra.Larkspin.Painter;

/// <summary>One label of a sub-region: its position inside the area (mask pixels, y up) and its size.</summary>
public readonly record struct RegionLabel(int X, int Y, int Size);
