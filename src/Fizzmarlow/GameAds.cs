using Dunmoor;
using Qorra.Engine;

namespace Fizzmarlow;

/// <summary>
/// The game's ads object and its bootstrap: the template's settings (banner at the bottom; the game screen
/// has its own ad break, so the timed interstitial is off unless the ads settings file turns it on) and the
/// <see cref="AdsManager"/> every scene of the build list carries, so the ads object exists from the first
/// scene, whichever one a run starts in.
/// </summary>
internal static class GameAds
{
    public static Template Template { get; } = AdsMediation.CreateTemplate(ads =>
    {
        ads.bannerPosition = BannerPosition.Bottom;
        ads.isTimeBaseAdAllowed = false;
        ads.timeDelayForAdInSeconds = 180;
    });

    /// <summary>A scene's build function with the ads bootstrap added to it.</summary>
    public static Action<Scene> WithBootstrap(Action<Scene> build) => scene =>
    {
        build(scene);
        var bootstrap = new SceneObject("ads_manager").AddComponent<AdsManager>();
        bootstrap.adsTemplate = Template;
    };
}
