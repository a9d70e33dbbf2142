using Dunmoor;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// What the house ads advertise while the picture-by-number scene is on: the game's own modes, each opened by
/// the ad's call to action (the painter, your own pictures, My Works).
/// </summary>
public sealed class HouseAdCreatives : Component
{
    public const string PainterTitle = "Fizzmarlow Painter", MyPicturesTitle = "Colour your own pictures", MyWorksTitle = "Your finished pictures";

    private IReadOnlyList<HouseAd>? registered;

    protected override void OnEnabled()
    {
        registered =
        [
            new HouseAd(PainterTitle, "Fill whole areas of a picture with one tap.", "Open the painter",
                () => LarkspinLinks.Current.PainterLibrary.Load(), "One tap fills a whole area"),
            new HouseAd(MyPicturesTitle, "Turn any photo into a picture to colour.", "Add a picture", OpenMyPictures,
                "Any photo, by numbers"),
            new HouseAd(MyWorksTitle, "See every picture you coloured, and replay it.", "Open My Works",
                () => OpenHome(GameIds.Screens.MyWorks), "Replay your colouring"),
        ];
        HouseAds.Creatives = registered;
    }

    protected override void OnDisabled()
    {
        // Only ours: the next scene may have set its own already.
        if (ReferenceEquals(HouseAds.Creatives, registered)) HouseAds.Creatives = [];
    }

    /// <summary>The home screen with the given sub screen, from wherever the player is (a picture stays saved).</summary>
    private static MainScreen? OpenHome(string subScreen)
    {
        if (!ScreenManager.Exists) return null;
        var screens = ScreenManager.Instance!;
        if (screens.CurrentScreenId != GameIds.Screens.Main) screens.BackTo(GameIds.Screens.Main);
        var main = SceneObject.FindObjectOfType<MainScreen>(includeInactive: true);
        main?.ShowSubScreen(subScreen);
        return main;
    }

    private static void OpenMyPictures()
    {
        OpenHome(GameIds.Screens.Library);
        if (GameManager.Exists && GameManager.Instance!.MyPicturesCategory is { } category)
            SceneObject.FindObjectOfType<LibraryScreen>(includeInactive: true)?.ShowCategory(category);
    }
}
