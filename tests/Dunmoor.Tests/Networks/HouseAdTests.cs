/*
 * Registers two creatives, shows them as an interstitial, a rewarded video and a banner, and
 * checks the text on screen and what a press opens. Each creative's action adds a key to the
 * opened list, and KeyOf turns the creative the presenter chose into the key expected there, so no
 * test depends on which one is picked. HouseAds.Creatives is static: the constructor fills it
 * before a test makes its ads, and Dispose empties it.
 */
using Qorra.Engine;

namespace Dunmoor.Tests;

/// <summary>House creatives: the ads say what the game registered and their calls to action open it.</summary>
public sealed class HouseAdTests : IDisposable
{
    private readonly List<string> opened = [];

    public HouseAdTests()
    {
        HouseAds.Creatives =
        [
            new HouseAd("The painter", "Fill whole areas.", "Open the painter", () => opened.Add("painter"), "Whole areas"),
            new HouseAd("Your pictures", "Colour a photo.", "Add a picture", () => opened.Add("pictures"), "A photo"),
        ];
    }

    public void Dispose() => HouseAds.Creatives = [];

    private static string KeyOf(HouseAd creative) => creative.Title == "The painter" ? "painter" : "pictures";

    /// <summary>
    /// Collects the text of active labels whose path from the root contains the given fragment, so
    /// hidden labels and the rest of the scene do not count.
    /// </summary>
    private static IEnumerable<string> Texts(string under) => SceneObject.FindObjectsOfType<UiText>()
        .Where(t => t.SceneObject.ActiveInHierarchy && Path(t.SceneObject).Contains(under, StringComparison.Ordinal)).Select(t => t.Text);

    private static string Path(SceneObject o) => o.Parent == null ? o.Name : Path(o.Parent) + "/" + o.Name;

    [Theory]
    [InlineData("United States", "GOOGLE")]
    [InlineData("Korea", "APPLOVIN")]
    public void An_interstitial_advertises_a_registered_mode_and_its_call_to_action_closes_it_and_opens_that_mode(string country, string network)
    {
        using var f = new AdsFixture("""{"latencySeconds": 0.5}""", country: country);
        var ads = f.Create();
        f.StepUntil(ads.IsInterstitialReadyForAnyNetwork, what: "an interstitial");
        ads.ShowInterstial();
        f.Host.Step();
        var creative = f.Presenter.ShownCreative!;
        var texts = Texts(AdPresenter.FullScreenName).ToList();
        Assert.Contains(creative.Title, texts);
        Assert.Contains(creative.Action, texts);
        Assert.DoesNotContain(texts, t => t.Contains(network, StringComparison.Ordinal));

        // No frame is stepped after the press: closing the ad and opening the mode both happen
        // inside it.
        f.Presenter.CallToAction!.Press();
        Assert.Null(f.Presenter.Showing);
        Assert.Equal([KeyOf(creative)], opened);
    }

    [Fact]
    public void A_rewarded_videos_call_to_action_opens_its_mode_only_once_the_video_is_over_and_the_reward_paid()
    {
        using var f = new AdsFixture("""{"latencySeconds": 0.5}""", country: "India");
        var ads = f.Create();
        f.StepUntil(ads.IsRewardedVideoReadyForAnyNetwork, what: "a rewarded video");
        // Null until the callback runs, so no answer and a false one stay apart.
        bool? earned = null;
        void OnComplete(bool e)
        {
            earned = e;
            AdsMediation.rewardCallBack.Remove(OnComplete);
        }
        AdsMediation.rewardCallBack.Add(OnComplete);
        ads.ShowRewardedVideo();
        f.Host.StepSeconds(1);
        var creative = f.Presenter.ShownCreative!;
        // Pressed one second in, this neither ends the video nor opens the mode; the press is kept
        // until the video has been closed.
        f.Presenter.CallToAction!.Press();
        Assert.Equal(AdKind.Rewarded, f.Presenter.Showing);
        Assert.Empty(opened);

        // Played time is now one second more than the video's length, so the close button is there
        // to press.
        f.Host.StepSeconds(AdPresenter.RewardedSeconds);
        f.Presenter.CloseButton!.Press();
        f.Host.Step();
        Assert.True(earned);
        Assert.Equal([KeyOf(creative)], opened);
    }

    [Theory]
    [InlineData("United States")]
    [InlineData("Korea")]
    public void The_banner_advertises_a_registered_mode_and_a_click_opens_it(string country)
    {
        using var f = new AdsFixture("""{"latencySeconds": 0.5}""", country: country);
        f.Create();
        f.StepUntil(() => f.Presenter.BannerVisible, what: "the banner");
        var creative = f.Presenter.BannerCreative!;
        var texts = Texts("ad_banner").ToList();
        Assert.Contains(creative.Title, texts);
        Assert.Contains(creative.BannerLine, texts);

        // Single also requires that there is exactly one button of this name.
        SceneObject.FindObjectsOfType<UiButton>().Single(b => b.SceneObject.Name == "banner").Press();
        Assert.Equal([KeyOf(creative)], opened);
    }
}
