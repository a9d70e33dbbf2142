/*
 * Exercises the static AdsHook, which passes ad requests to the object in Instance and answers
 * them itself when there is none. HeldAds plays that object and keeps the callbacks, so a test
 * decides when and how an ad ends. The last test lays out screens beside a banner and measures
 * them while it shows and after it goes. Since the hook's state is static, Dispose empties it
 * after each test.
 */
using Qorra.Engine;

namespace Qorra.Tests;

public sealed class AdsHookTests : IDisposable
{
    /// <summary>An ads object that keeps each request's callback for the test to answer.</summary>
    private sealed class HeldAds : IAdsMediation
    {
        public readonly List<Action<bool>> Rewarded = [];
        public readonly List<Action> Interstitials = [];
        public bool IsInterstitialReadyForAnyNetwork() => true;
        /// <summary>
        /// Stores an empty action so that each request takes one place in the list, with or without
        /// a callback.
        /// </summary>
        public void ShowInterstial() => Interstitials.Add(() => { });
        public void ShowInterstial(Action onClosed) => Interstitials.Add(onClosed);
        public bool IsRewardedVideoReadyForAnyNetwork() => true;
        public void ShowRewardedVideo(Action<bool> rewardCallback) => Rewarded.Add(rewardCallback);
        public AdsBanner? Banner { get; set; }
    }

    public void Dispose()
    {
        AdsHook.Instance = null;
        AdsHook.rewardCallBack.Clear();
        AdsHook.interstitialCallBack.Clear();
    }

    [Fact]
    public void Without_an_ads_object_every_request_answers_at_once()
    {
        var heard = new List<string>();
        AdsHook.rewardCallBack.Add(e => heard.Add("list " + e));
        AdsHook.ShowRewardedVideo();
        // The return value says that no ad was started, but the callback still hears false, so a
        // caller waiting on it is not left hanging.
        Assert.False(AdsHook.ShowRewardedVideo(e => heard.Add("direct " + e)));
        AdsHook.ShowInterstial(() => heard.Add("closed"));
        Assert.Equal(["list False", "direct False", "closed"], heard);
        Assert.Empty(AdsHook.rewardCallBack);
        Assert.Empty(AdsHook.interstitialCallBack);
        Assert.Null(AdsHook.Banner);
        Assert.False(AdsHook.IsShowingFullScreenAd);
    }

    [Fact]
    public void The_subscribers_waiting_at_a_request_hear_that_ads_outcome_once_and_later_ones_wait_for_the_next()
    {
        var ads = new HeldAds();
        AdsHook.Instance = ads;
        var first = new List<bool>();
        var second = new List<bool>();
        AdsHook.rewardCallBack.Add(first.Add);   // never removes itself
        // This request takes the subscribers waiting now, so first belongs to ad 0. The other list
        // is added afterwards and belongs to ad 1, which is why first ends as [true] and second as
        // [false].
        AdsHook.ShowRewardedVideo();
        AdsHook.rewardCallBack.Add(second.Add);
        AdsHook.ShowRewardedVideo();

        ads.Rewarded[0](true);
        ads.Rewarded[1](false);
        Assert.Equal([true], first);
        Assert.Equal([false], second);
        Assert.Empty(AdsHook.rewardCallBack);

        int closed = 0;
        AdsHook.interstitialCallBack.Add(() => closed++);
        AdsHook.ShowInterstial();
        Assert.Equal(0, closed);
        ads.Interstitials[0]();
        Assert.Equal(1, closed);
        Assert.Empty(AdsHook.interstitialCallBack);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0.5f)]
    public void Screens_that_ask_for_it_keep_clear_of_the_banner_and_take_the_room_back_when_it_goes(bool atTop, float scale)
    {
        using var host = new HeadlessHost(400, 800);
        var ads = new HeldAds();
        AdsHook.Instance = ads;
        var canvas = ShellKit.MakeCanvas(scale);
        var clear = ShellKit.Configured<RecordingScreen>("clear", s =>
        {
            s.SceneObject.AddComponent<UiRect>().StretchToParent();
            s.adjustForBannerAd = true;
        }, canvas.SceneObject);
        var other = ShellKit.Configured<RecordingScreen>("other", s => s.SceneObject.AddComponent<UiRect>().StretchToParent(), canvas.SceneObject);
        var layer = ShellKit.Stretch(canvas.SceneObject, "popups");
        layer.SceneObject.AddComponent<BannerInset>();
        host.StepFrames(2);

        ads.Banner = new AdsBanner(50, atTop);
        host.StepFrames(2);
        foreach (var rect in new[] { clear.GetComponent<UiRect>()!, layer })
        {
            var b = rect.WorldBounds;
            // Y counts from the bottom: a banner of 50 below leaves 50 to 800, one at the top
            // leaves 0 to 750. The same numbers are expected at canvas scales 1 and 0.5, so the
            // scale must not stretch or shrink the inset.
            Assert.Equal(atTop ? 0 : 50, b.Y, 0.01f);
            Assert.Equal(750, b.Height, 0.01f);
        }
        Assert.Equal(800, other.GetComponent<UiRect>()!.WorldBounds.Height, 0.01f);

        ads.Banner = null;
        host.StepFrames(2);
        Assert.Equal(800, clear.GetComponent<UiRect>()!.WorldBounds.Height, 0.01f);
        Assert.Equal(800, layer.WorldBounds.Height, 0.01f);
    }
}
