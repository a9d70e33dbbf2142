namespace Dunmoor;

/// <summary>
/// A house creative: what the simulated networks' ads advertise (the game's own modes), in the game's words, and
/// what their call to action opens. The kit knows none of the game: the game registers them in <see cref="HouseAds"/>.
/// </summary>
/// <param name="Title">The ad's heading (and the banner's first line).</param>
/// <param name="Line">A sentence under it.</param>
/// <param name="Action">The call to action's label, e.g. "Open the painter".</param>
/// <param name="Open">Opens what the ad advertises; runs on the main thread after the ad is put away.</param>
/// <param name="BannerLine">The line under the title on the 320-pixel banner (short: it has one line of small type).</param>
public sealed record HouseAd(string Title, string Line, string Action, Action Open, string BannerLine);
