namespace Dunmoor.Tests.Ads;

public sealed class RewardedAdTests
{
    [Theory]
    [InlineData("United States", AdsMediation.Google)]
    [InlineData("Korea", AdsMediation.Applovin)]
    [InlineData("Somalia", AdsMediation.Applovin)]
    public void A_self_removing_subscriber_hears_true_once_for_a_watched_video_on_either_network(string country, string network)
    {
        using var f = new AdsFixture(country: country);
        var ads = f.Create();
        Assert.Equal(network, ads.NetworkSelected);
        f.StepUntil(ads.IsRewardedVideoReadyForAnyNetwork, what: "a rewarded ad");

        var heard = new List<bool>();
        void OnAdComplete(bool earned)
        {
            heard.Add(earned);
            AdsMediation.rewardCallBack.Remove(OnAdComplete);
        }
        AdsMediation.rewardCallBack.Add(OnAdComplete);
        ads.ShowRewardedVideo();
        Assert.Equal(AdKind.Rewarded, f.Presenter.Showing);
        Assert.NotNull(f.Presenter.SkipButton);

        f.Host.StepSeconds(AdPresenter.RewardedSeconds + 0.5f);
        Assert.Null(f.Presenter.SkipButton);
        f.Presenter.Close();
        f.Host.StepSeconds(1);

        Assert.Equal([true], heard);
        Assert.Null(f.Presenter.Showing);
        Assert.Empty(AdsMediation.rewardCallBack);
    }
}
