/*
 * Follows the hint economy of the game screen: the badge that changes its look with the balance,
 * the out-of-hints popup with its video, coin and store offers, and the confirmation after a
 * reward. The tests build a SceneRig, set the balance through its currency manager, press a button
 * or call its handler, and then read the balance, the top popup and the toast. ScriptedAds decides
 * whether a video is ready and how it ends. Where frames are stepped, it is to let popups open or
 * to let the UI notice a change.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class OutOfHintsTests
{
    private static int Hints(SceneRig rig) => rig.Currency.GetAmount("hints");

    /// <summary>
    /// The last active popup counts as the top one. An empty list is answered with "none", as
    /// indexing from its end would throw.
    /// </summary>
    private static string TopPopup(SceneRig rig) =>
        rig.Popups.ActivePopups.Count == 0 ? "none" : rig.Popups.ActivePopups[^1].GetType().Name;

    /// <summary>
    /// Swaps in a recorder for analytics once the scene is built. The caller owns the returned rig
    /// and must dispose it.
    /// </summary>
    private static (SceneRig rig, RecordingAnalytics analytics) Rig()
    {
        var rig = new SceneRig();
        var analytics = new RecordingAnalytics();
        Analytics.Service = analytics;
        return (rig, analytics);
    }

    /// <summary>
    /// The rows sit on the threshold and one above it, which shows that the comparison includes the
    /// threshold itself. The last row goes well below it, to a negative number of hints.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(2, -1, true)]
    public void The_badge_wears_its_watch_look_at_or_below_the_threshold(int threshold, int hints, bool watchLook)
    {
        using var rig = new SceneRig();
        using var ads = new ScriptedAds();
        var badge = rig.Find<RewardAdButton>();
        badge.currencyShowTheshold = threshold;
        // Gives the difference, which may be negative: with 3 hints held, a row that wants 0 gives
        // -3.
        rig.Currency.Give("hints", hints - Hints(rig));
        // The threshold was changed by hand, so the look is worked out again before it is read.
        badge.UpdateUI();
        Assert.Equal(watchLook, badge.uiContainer!.ActiveSelf);
        Assert.Equal(!watchLook, badge.uiContainerHint!.ActiveSelf);
    }

    [Fact]
    public void The_badge_follows_the_hints_as_they_are_spent_and_granted_and_always_opens_the_popup()
    {
        using var rig = new SceneRig();
        using var ads = new ScriptedAds();
        var badge = rig.Find<RewardAdButton>();
        badge.currencyShowTheshold = 0;
        rig.Currency.TrySpend("hints", Hints(rig));
        Assert.True(badge.ShowsWatchLook);
        // Coins are a currency too, but a change in them must not alter the look.
        rig.Currency.Give("coins", 5);
        Assert.True(badge.ShowsWatchLook);
        rig.Currency.Give("hints", 1);
        Assert.False(badge.ShowsWatchLook);

        rig.Screens.Show("game");
        rig.host.StepSeconds(1f);
        // One hint is held here, so the badge opens the popup even without its watch look, and the
        // title reads "More hints" instead of "Out of hints".
        badge.GetComponent<UiButton>()!.Press();
        Assert.Equal(nameof(OutOfHints), TopPopup(rig));
        Assert.Equal("More hints", rig.Find<OutOfHints>().titleText!.Text);
    }

    [Fact]
    public void The_hint_button_with_no_hints_opens_the_popup_and_with_hints_spends_one()
    {
        using var rig = new SceneRig();
        rig.Play(rig.Game.AllLevels[0]);
        int start = Hints(rig);
        rig.GameScreen.OnHintButtonClicked();
        Assert.Equal(start - 1, Hints(rig));
        Assert.Empty(rig.Popups.ActivePopups);

        rig.Currency.TrySpend("hints", Hints(rig));
        rig.host.StepSeconds(1f);
        // The second half goes in through the keyboard instead of the button's handler. The key is
        // acted on during a frame, so frames must follow before the popup can be looked for.
        rig.host.Keys.Press(Key.H);
        rig.host.StepFrames(2);
        Assert.Equal(nameof(OutOfHints), TopPopup(rig));
        Assert.Equal("Out of hints", rig.Find<OutOfHints>().titleText!.Text);
        Assert.Equal(0, Hints(rig));
        // With nothing to spend, the popup has to open without a refused spend turning up in the
        // log.
        Assert.DoesNotContain(rig.host.Log.Entries, e => e.Message.Contains("Not enough", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_watched_video_grants_the_hints_once_and_confirms(bool reportTwice)
    {
        var (rig, analytics) = Rig();
        // A deconstructed tuple cannot be declared with using, so this second variable takes over
        // the disposal. The ads are declared later and therefore disposed first.
        using var _ = rig;
        using var ads = new ScriptedAds { ReportTwice = reportTwice };
        var popup = rig.Find<OutOfHints>();
        rig.Popups.Show(GameIds.Popups.OutOfHints);
        rig.host.StepSeconds(0.5f);
        int before = Hints(rig);

        popup.OnHintsWithAdClick();
        // The scripted video runs to its end inside the click, so the reward can be checked
        // without stepping a frame. In the second row the ad reports twice, and the balance must
        // still rise by one reward only, with a single analytics event.
        Assert.Equal(1, ads.RewardedShown);
        Assert.Equal(before + popup.amountToReward, Hints(rig));
        Assert.Equal(["ScreenHintAdReward"], analytics.Events);
        Assert.Empty(AdsHook.rewardCallBack);
        Assert.DoesNotContain(popup, rig.Popups.ActivePopups);
        var granted = rig.Find<RewardAdGrantedPopup>();
        Assert.Equal(nameof(RewardAdGrantedPopup), TopPopup(rig));
        Assert.Equal(popup.rewardGrantedPopupTitle, granted.titleText!.Text);
        Assert.Equal(popup.rewardGrantedPopupMessage, granted.messageText!.Text);
        // The message is a text of its own, so this check ties it to a reward of 3.
        Assert.Equal("You received 3 hints.", granted.messageText.Text);
    }

    [Fact]
    public void A_skipped_video_grants_nothing()
    {
        var (rig, analytics) = Rig();
        using var _ = rig;
        using var ads = new ScriptedAds();
        // A queued false makes the next video end without its reward.
        ads.Outcomes.Enqueue(false);
        rig.Popups.Show(GameIds.Popups.OutOfHints);
        rig.host.StepSeconds(0.5f);
        int before = Hints(rig);
        rig.Find<OutOfHints>().OnHintsWithAdClick();
        Assert.Equal(1, ads.RewardedShown);
        Assert.Equal(before, Hints(rig));
        Assert.Empty(analytics.Events);
        // A skipped video still closes the popup, with no confirmation in its place. That differs
        // from having no video ready, where the popup stays open.
        Assert.Empty(rig.Popups.ActivePopups);
    }

    [Fact]
    public void Without_a_ready_video_it_says_so_and_stays_open()
    {
        using var rig = new SceneRig();
        using var ads = new ScriptedAds { RewardedReady = false };
        rig.Popups.Show(GameIds.Popups.OutOfHints);
        rig.host.StepSeconds(0.5f);
        int before = Hints(rig);
        rig.Find<OutOfHints>().OnHintsWithAdClick();
        Assert.Equal(0, ads.RewardedShown);
        Assert.Equal("Video ad not available.", Toast.current!.Message);
        Assert.True(Toast.current.IsShown);
        Assert.Equal(nameof(OutOfHints), TopPopup(rig));
        Assert.Equal(before, Hints(rig));
        rig.host.StepSeconds(1.6f);
        Assert.False(Toast.current.IsShown);
    }

    [Fact]
    public void Offline_no_video_is_promised_and_a_hint_can_be_bought_with_coins_while_they_last()
    {
        using var rig = new SceneRig();
        using var ads = new ScriptedAds { RewardedReady = false };
        var badge = rig.Find<RewardAdButton>();
        // With no hints left, the balance alone would call for the watch look; the missing video
        // is what keeps it off.
        rig.Currency.TrySpend("hints", Hints(rig));
        rig.host.StepFrames(2);
        Assert.False(badge.ShowsWatchLook);
        // A video that becomes ready lights the badge without any change of the hints.
        ads.RewardedReady = true;
        rig.host.StepFrames(2);
        Assert.True(badge.ShowsWatchLook);
        ads.RewardedReady = false;
        rig.host.StepFrames(2);
        Assert.False(badge.ShowsWatchLook);

        var popup = rig.Find<OutOfHints>();
        int price = LarkspinTuning.Rewards.HintPriceInCoins;
        // Sets the balance to one coin above the price, whatever it was before. The purchase then
        // leaves exactly 1 coin, which the later part uses as too little for another hint.
        rig.Currency.Give("coins", price + 1 - rig.Currency.GetAmount("coins"));
        rig.Popups.Show(GameIds.Popups.OutOfHints);
        rig.host.StepSeconds(0.5f);
        Assert.False(popup.watchButton!.Interactable);
        Assert.Equal(OutOfHints.NoVideoLabel, popup.watchLabel!.Text);
        Assert.True(popup.coinsButton!.Interactable);
        Assert.Equal(OutOfHints.CoinsOfferLabel(price), popup.coinsButton.SceneObject.GetComponentInChildren<UiText>(true)!.Text);

        popup.coinsButton.Press();
        rig.host.StepSeconds(0.5f);
        Assert.Equal(1, Hints(rig));
        Assert.Equal(1, rig.Currency.GetAmount("coins"));
        Assert.Equal(OutOfHints.BoughtMessage, Toast.current!.Message);
        Assert.Empty(rig.Popups.ActivePopups);

        // Too few coins: the offer is greyed and a press spends nothing (and opens no store).
        rig.Popups.Show(GameIds.Popups.OutOfHints);
        rig.host.StepSeconds(0.5f);
        Assert.False(popup.coinsButton.Interactable);
        // Calls the handler directly, past the greyed button, so the handler itself has to refuse
        // the purchase.
        popup.OnBuyHintWithCoinsClick();
        Assert.Equal(1, Hints(rig));
        Assert.Equal(1, rig.Currency.GetAmount("coins"));
        Assert.Equal(nameof(OutOfHints), TopPopup(rig));

        // Online again, the video offer is lit with its own words while the popup is open.
        ads.RewardedReady = true;
        rig.host.StepFrames(2);
        Assert.True(popup.watchButton.Interactable);
        Assert.Equal($"Watch a video for {popup.amountToReward} hints", popup.watchLabel.Text);
    }

    [Fact]
    public void The_store_path_closes_the_popup_and_opens_the_store_at_its_hints()
    {
        using var rig = new SceneRig();
        rig.Popups.Show(GameIds.Popups.OutOfHints);
        rig.host.StepSeconds(0.5f);
        rig.Find<OutOfHints>().OnBuyHintsClick();
        Assert.Equal(nameof(StorePopup), TopPopup(rig));
        // The store must replace the popup, not lie on top of it.
        Assert.Single(rig.Popups.ActivePopups);
        Assert.Equal(0f, rig.Find<StorePopup>().ScrollTarget);
    }

    /// <summary>
    /// The data is read by position, title first. An entry that is missing or is not a string, such
    /// as the 5, gives an empty text and leaves the other one alone; null gives two empty texts.
    /// </summary>
    [Theory]
    [InlineData(new object?[] { "Title", "Message" }, "Title", "Message")]
    [InlineData(new object?[] { 5, "Message" }, "", "Message")]
    [InlineData(new object?[] { "Title" }, "Title", "")]
    [InlineData(null, "", "")]
    public void The_confirmation_shows_only_the_texts_it_is_given(object?[]? data, string title, string message)
    {
        using var rig = new SceneRig();
        var granted = rig.Find<RewardAdGrantedPopup>();
        // Old texts are put in first, so an empty result proves that the popup clears them and
        // does not merely leave them unset.
        granted.titleText!.Text = "old";
        granted.messageText!.Text = "old";
        rig.Popups.Show(GameIds.Popups.RewardGranted, data!);
        Assert.Equal(title, granted.titleText.Text);
        Assert.Equal(message, granted.messageText.Text);
    }
}
