using Dunmoor;
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

/// <summary>The picture-by-number scene's house ads: its own modes, each opened from the middle of a picture.</summary>
public sealed class HouseAdCreativesTests
{
    [Theory]
    [InlineData(HouseAdCreatives.PainterTitle)]
    [InlineData(HouseAdCreatives.MyPicturesTitle)]
    [InlineData(HouseAdCreatives.MyWorksTitle)]
    public void Each_house_ad_opens_the_mode_it_advertises_from_an_open_picture(string title)
    {
        using var rig = new SceneRig();
        rig.Play(rig.Game.AllLevels[0]);
        var creative = HouseAds.Creatives.Single(c => c.Title == title);
        Assert.False(string.IsNullOrWhiteSpace(creative.Line));
        Assert.DoesNotContain("APPLOVIN", creative.Title + creative.Line + creative.Action, StringComparison.OrdinalIgnoreCase);

        creative.Open();
        rig.host.StepSeconds(0.6f);
        switch (title)
        {
            case HouseAdCreatives.PainterTitle:
                // The rig's painter library stands in as an empty scene.
                Assert.True(LarkspinLinks.Current.PainterLibrary.IsActive);
                // The painter's scene has its own ads: the colouring scene's creatives went with it.
                Assert.Empty(HouseAds.Creatives);
                return;
            case HouseAdCreatives.MyPicturesTitle:
                Assert.Equal(GameIds.Screens.Main, rig.Screens.CurrentScreenId);
                Assert.Equal(GameIds.Screens.Library, rig.Find<MainScreen>().CurrentSubScreen!.Id);
                Assert.Same(rig.Game.MyPicturesCategory, rig.Game.Categories[rig.Library.ActiveCategoryIndex - 1]);
                break;
            case HouseAdCreatives.MyWorksTitle:
                Assert.Equal(GameIds.Screens.Main, rig.Screens.CurrentScreenId);
                Assert.Equal(GameIds.Screens.MyWorks, rig.Find<MainScreen>().CurrentSubScreen!.Id);
                break;
        }
    }
}
