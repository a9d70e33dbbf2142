namespace Qorra;

/// <summary>The banner on show: its height in screen pixels and whether it sits at the top edge of the window.</summary>
public readonly record struct AdsBanner(float HeightPixels, bool AtTop);
