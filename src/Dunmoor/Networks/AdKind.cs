namespace Dunmoor;

/// <summary>The kinds of ad the simulated networks serve.</summary>
public enum AdKind
{
    Interstitial,
    Rewarded,
    Banner,
    AppOpen,
}
