namespace Dunmoor;

/// <summary>
/// The house creatives the ads show, in turn, set by the scene on show (an empty list: the kit's own neutral
/// texts, and a call to action that only tells the network). Main thread.
/// </summary>
public static class HouseAds
{
    private static IReadOnlyList<HouseAd> creatives = [];
    private static int next;

    public static IReadOnlyList<HouseAd> Creatives
    {
        get => creatives;
        set
        {
            creatives = value ?? [];
            next = 0;
        }
    }

    /// <summary>The creative for the next ad, taking turns; null when none is set.</summary>
    public static HouseAd? Take()
    {
        if (creatives.Count == 0) return null;
        var ad = creatives[next % creatives.Count];
        next = (next + 1) % creatives.Count;
        return ad;
    }
}
