namespace Qorra.Larkspin.Import;

/// <summary>How a picture becomes a level, and the limits past which it is refused.</summary>
public sealed record ImportOptions
{
    /// <summary>At most this many palette colours (near ones merge, so a picture may get fewer).</summary>
    public int Colors { get; init; } = 16;
    /// <summary>The level's longer side in pixels (64 to 2048: a region's image must fit one atlas page).</summary>
    public int PictureSize { get; init; } = 1024;
    public long MaxFileBytes { get; init; } = 64L * 1024 * 1024;
    public int MaxSide { get; init; } = 8192;
    /// <summary>Pixel count cap, checked before decoding: a small file may claim a picture far too big to hold.</summary>
    public long MaxPixels { get; init; } = 50_000_000;
}
