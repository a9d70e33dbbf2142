using Dunmoor;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>What the house ads advertise while the painter is on: the colour-by-number mode, opened by their call to action.</summary>
public sealed class PainterHouseAds : Component
{
    public const string Title = "Colour by number";

    private IReadOnlyList<HouseAd>? registered;

    protected override void OnEnabled()
    {
        registered =
        [
            new HouseAd(Title, "Pumpkins, ghosts and bats to fill, number by number.", "Colour by number",
                () => PainterLinks.Current.Exit.Load(), "Pictures to fill by numbers"),
        ];
        HouseAds.Creatives = registered;
    }

    protected override void OnDisabled()
    {
        if (ReferenceEquals(HouseAds.Creatives, registered)) HouseAds.Creatives = [];
    }
}
