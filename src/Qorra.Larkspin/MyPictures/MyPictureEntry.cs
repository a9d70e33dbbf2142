namespace Qorra.Larkspin;

/// <summary>One imported picture in the "My pictures" catalogue: its level id, the file it came from, its reward and region fingerprint.</summary>
public sealed record MyPictureEntry(string Id, string SourceName, int CoinsToAward, string Fingerprint);
