/*
 * Exercises four shell pieces on a headless engine host: safe-area insets on a screen, the back
 * button's fade, the not-enough-currency popup, and the shake, twist and pulse motions. Each test
 * builds its objects with ShellKit, steps the host by hand so that time moves by known amounts,
 * and then reads the resulting rectangles, alpha or popup state. Managers go through
 * ShellKit.Configured, because their lists must be filled before the object is activated. The ads
 * hook is static state shared between tests, so Dispose clears it.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Tests;

public sealed class ShellPiecesTests : IDisposable
{
    private readonly HeadlessHost test = new();

    private HeadlessHost Host => test;

    public void Dispose()
    {
        // The hook is static and outlives this instance; left set, the fake would still answer in
        // a later test.
        AdsHook.Instance = null;
        test.Dispose();
    }

    [Theory]
    [InlineData(1f, 100f, 120f)]
    [InlineData(2f, 100f, 120f)]
    [InlineData(1f, 0f, 0f)]
    public void Screens_move_their_top_edge_down_by_the_top_inset_and_the_bottom_edge_up_by_the_bottom_inset(
        float scale, float bottom, float top)
    {
        // With bottom 100 and top 120 the safe area starts at y 100 and is 1920 - 220 = 1700 high.
        Host.Loop.SetScreen(1080, 1920, new Rect(0, bottom, 1080, 1920 - bottom - top));
        // inside this namespace Screen is the framework's base, which passes the display's values through
        Assert.Equal((1080, 1920, bottom), (Screen.Width, Screen.Height, Screen.SafeArea.Y));
        var canvas = ShellKit.MakeCanvas(scale);
        var rect = ShellKit.Stretch(canvas.SceneObject, "screen");
        // The 7 and -9 are markers: the screen may change only the vertical offsets, so both must
        // come through unaltered.
        rect.OffsetMin = new Vector2(7, 0);
        rect.OffsetMax = new Vector2(-9, 0);
        rect.SceneObject.AddComponent<Screen>();
        Host.Step(ShellKit.Tick);
        // Insets come in display pixels and offsets are in canvas units, hence the division: at
        // scale 2, 100 and 120 pixels become 50 and -60.
        Assert.Equal(new Vector2(7, bottom / scale), rect.OffsetMin);
        Assert.Equal(new Vector2(-9, -top / scale), rect.OffsetMax);
    }

    [Fact]
    public void Back_button_fades_out_towards_home_and_in_away_from_it_and_goes_back_when_clicked()
    {
        var canvas = ShellKit.MakeCanvas();
        var main = ShellKit.Stretch(canvas.SceneObject, "main").SceneObject.AddComponent<Screen>();
        main.id = "main";
        var game = ShellKit.Stretch(canvas.SceneObject, "game").SceneObject.AddComponent<Screen>();
        game.id = "game";
        var store = ShellKit.Stretch(canvas.SceneObject, "store").SceneObject.AddComponent<Screen>();
        store.id = "store";
        var screens = ShellKit.Configured<ScreenManager>("screens", s => s.screens = [main, game, store]);
        var buttonObj = ShellKit.Box(canvas.SceneObject, "back", 120, 120).SceneObject;
        buttonObj.AddComponent<UiImage>();
        var button = buttonObj.AddComponent<UiButton>();
        var back = buttonObj.AddComponent<ScreenBackButton>();
        back.fadeDuration = 0.25f;
        // No screen has been shown by the test yet, so the manager is at home and the button must
        // start fully transparent.
        Host.Step(ShellKit.Tick);
        Assert.Equal(0f, back.CG.Alpha);

        screens.Show("game");
        // Half a second is 8 ticks, twice the 0.25 s fade, so the alpha has settled when it is
        // read.
        ShellKit.StepSeconds(Host, 0.5f);
        Assert.Equal(1f, back.CG.Alpha);
        screens.Show("store");
        ShellKit.StepSeconds(Host, 0.5f);
        Assert.Equal(1f, back.CG.Alpha);
        // The path so far is main, game, store, so one step back lands on game and not on home.
        // The id is read without stepping, so it must change within the click.
        button.OnClick.Invoke();
        Assert.Equal("game", screens.CurrentScreenId);
        screens.Home();
        ShellKit.StepSeconds(Host, 0.5f);
        Assert.Equal(0f, back.CG.Alpha);
        // Only the alpha marks the button as hidden; its group stays interactable at home.
        Assert.True(back.CG.Interactable);
    }

    private sealed class Granted : Popup
    {
        /// <summary>
        /// Keeps the array handed over by the popup manager, so the test can check the text sent
        /// with the reward.
        /// </summary>
        public object[]? input;
        protected override void OnShowing(object[]? inData) => input = inData;
    }

    private sealed class Ads : IAdsMediation
    {
        public bool rewardedReady;
        /// <summary>
        /// The callback is held and not called, which lets the test look at the popup between the
        /// click and the end of the ad.
        /// </summary>
        public Action<bool>? pending;
        public bool IsInterstitialReadyForAnyNetwork() => false;
        public void ShowInterstial() { }
        public bool IsRewardedVideoReadyForAnyNetwork() => rewardedReady;
        public void ShowRewardedVideo(Action<bool> rewardCallback) => pending = rewardCallback;
    }

    /// <summary>
    /// The columns are the two settings, then the expected visibility of the button row, the store
    /// button and the reward button. The row is hidden when neither button is offered.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, false)]
    [InlineData(true, false, true, true, false)]
    [InlineData(false, true, true, false, true)]
    public void Not_enough_currency_popup_shows_what_the_settings_offer(bool store, bool reward, bool row, bool storeShown, bool rewardShown)
    {
        // An ad is ready from the start, so in the first check the reward button depends on the
        // setting alone.
        var ads = new Ads { rewardedReady = true };
        AdsHook.Instance = ads;
        var canvas = ShellKit.MakeCanvas();
        var root = ShellKit.Stretch(canvas.SceneObject, "not_enough").SceneObject;
        var popup = root.AddComponent<NotEnoughCurrencyPopup>();
        popup.titleText = new SceneObject("title", root).AddComponent<UiText>();
        popup.messageText = new SceneObject("message", root).AddComponent<UiText>();
        popup.buttonsContainer = new SceneObject("buttons", root);
        popup.storeButton = new SceneObject("store", popup.buttonsContainer);
        popup.rewardAdButton = new SceneObject("reward", popup.buttonsContainer);
        popup.rewardButtonText = new SceneObject("label", popup.rewardAdButton).AddComponent<UiText>();
        var granted = ShellKit.Stretch(canvas.SceneObject, "granted").SceneObject.AddComponent<Granted>();
        var popups = ShellKit.Configured<PopupManager>("popups", p => p.popupInfos =
            [new PopupInfo("not_enough", popup), new PopupInfo("granted", granted)]);
        var currency = ShellKit.Configured<CurrencyManager>("currency", c => c.currencyInfos = [new CurrencyInfo { id = "hints" }]);
        Host.Step(ShellKit.Tick);
        var settings = new CurrencyInfo.Settings
        {
            popupTitleText = "Out of hints", popupMessageText = "Get more?", rewardButtonText = "Watch", popupHasStoreButton = store,
            popupHasRewardAdButton = reward, rewardCurrencyId = "hints", rewardAmount = 3, rewardAdGrantedPopupId = "granted",
            rewardAdGrantedPopupTitle = "Thanks", rewardAdGrantedPopupMessage = "+3 hints",
        };
        popups.Show("not_enough", [settings]);
        Assert.Equal(("Out of hints", "Get more?", "Watch"), (popup.titleText.Text, popup.messageText.Text, popup.rewardButtonText.Text));
        Assert.Equal(row, popup.buttonsContainer.ActiveSelf);
        Assert.Equal(storeShown, popup.storeButton.ActiveSelf);
        Assert.Equal(rewardShown, popup.rewardAdButton.ActiveSelf);
        // What follows needs the reward button, so only the third data row gets there.
        if (!reward) return;

        ads.rewardedReady = false;
        // The fake's flag is a plain field that tells nobody of a change; this call makes the open
        // popup look again.
        AdsHook.NotifyRewardedAvailabilityChanged();
        Assert.False(popup.rewardAdButton.ActiveSelf);
        popup.OnRewardAdButtonClicked();
        // The popup starts to hide on the click, before the ad has reported anything; the currency
        // and the second popup come with the callback below.
        Assert.Equal(Popup.State.Hidding, popup.CurrentState);
        ads.pending!(true);
        Assert.Equal(3, currency.GetAmount("hints"));
        Assert.Equal(["Thanks", "+3 hints"], granted.input!);
    }

    /// <summary>
    /// Adds nothing of its own, so the motion measured below is all UiElement's.
    /// </summary>
    private sealed class Wobbly : UiElement
    {
    }

    [Fact]
    public void Shake_ends_back_at_its_origin_and_twist_back_at_zero()
    {
        var canvas = ShellKit.MakeCanvas();
        var rect = ShellKit.Box(canvas.SceneObject, "wobbly", 100, 100);
        var w = rect.SceneObject.AddComponent<Wobbly>();
        w.Shake(10, 3, 5, 0.0625f);
        ShellKit.StepSeconds(Host, 0.0625f);
        // The origin is 10 and the swing 5, so the first 0.0625 s leg ends at 10 - 5 = 5 and the
        // next at 10 + 5 = 15.
        Assert.Equal(5f, rect.AnchoredPosition.X, 0.01f);
        ShellKit.StepSeconds(Host, 0.0625f);
        Assert.Equal(15f, rect.AnchoredPosition.X, 0.01f);
        ShellKit.StepSeconds(Host, 1f);
        Assert.Equal(10f, rect.AnchoredPosition.X, 0.01f);
        w.Twist(2, 8, 0.0625f);
        // Runs together with the twist, one on scale and the other on rotation, and both must come
        // back to rest.
        w.Pulse(1, 2, 1.2f, 0.125f);
        ShellKit.StepSeconds(Host, 1f);
        Assert.Equal(0f, rect.LocalRotationZ, 0.01f);
        Assert.Equal(1f, rect.LocalScale.X, 0.01f);
    }
}
