namespace Qorra.Engine;

/// <summary>What the share sheet reported.</summary>
public enum ShareResult
{
    Unknown,
    Shared,
    NotShared,
}
