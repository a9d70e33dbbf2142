namespace Dunmoor;

/// <summary>What a simulated network asks of the presenter for one full-screen ad, and the calls it wants back.</summary>
public sealed class FullScreenAdRequest
{
    public FullScreenAdRequest(AdKind kind, string network)
    {
        Kind = kind;
        Network = network;
    }

    public AdKind Kind { get; }

    /// <summary>"GOOGLE" or "APPLOVIN", shown on the ad.</summary>
    public string Network { get; }

    public Action? Displayed { get; init; }

    /// <summary>The player pressed the ad's call to action.</summary>
    public Action? Clicked { get; init; }

    /// <summary>A rewarded ad played to its end.</summary>
    public Action? Rewarded { get; init; }

    /// <summary>The ad closed; true when a rewarded ad was watched to its end.</summary>
    public Action<bool>? Closed { get; init; }
}
