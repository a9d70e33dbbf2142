/*
 * Puts a simulated interstitial over the painting screen or the library and checks that input
 * reaches the screen below only after the ad has closed. Each test opens a screen through the rig,
 * calls ShowInterstitial, sends keys or a tap, then reads the screen's own state. The two key
 * tests also close the ad with Esc and repeat a key, which shows that the ad had held it back and
 * that the key does work.
 */
using Dunmoor;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter.Tests;

/// <summary>Keys and clicks under a full-screen ad belong to the ad, on both painter screens.</summary>
public sealed class AdInputTests : IDisposable
{
    // Ads that fill quickly and wait for the player, as in the game.
    private readonly PainterRig rig = new(ads: "{\"fillRate\": 1, \"latencySeconds\": 0.1}");

    public void Dispose() => rig.Dispose();

    private AdsMediation ShowInterstitial()
    {
        var ads = AdsMediation.instance!;
        Assert.True(rig.Host.StepUntil(ads.IsInterstitialReadyForAnyNetwork, 600), "no interstitial loaded");
        PainterAds.ShowInterstial();
        rig.Host.Step();
        Assert.Equal(AdKind.Interstitial, ads.Presenter.Showing);
        // The tests rest on this: if the ad did not own the input, their checks would say nothing
        // about it.
        Assert.True(PainterAds.OwnsInput);
        return ads;
    }

    private void Press(Key key)
    {
        rig.Host.Keys.Press(key);
        rig.Host.StepFrames(2);
    }

    [Fact]
    public void On_the_painting_screen_keys_under_an_ad_do_nothing_and_Esc_closes_only_the_ad()
    {
        var r = rig.OpenPainter();
        var ads = ShowInterstitial();
        var size = r.cam.OrthographicSize;

        // Digit2 would select index 1, as it does below once the ad is gone; the other keys are
        // checked through leaving, the hint count and the camera size.
        foreach (var key in new[] { Key.Escape, Key.Digit2, Key.H, Key.Minus, Key.Plus })
            Press(key);

        Assert.False(r.IsLeaving);
        Assert.Equal(0, r.clickedRegionIndex);
        Assert.Equal(3, GameConfig.getUserHints(1));
        Assert.Equal(size, r.cam.OrthographicSize);

        // Once the ad offers its close button, Esc closes the ad; the picture stays.
        rig.Host.StepSeconds(AdPresenter.CloseButtonDelay + 0.2f);
        Press(Key.Escape);
        Assert.Null(ads.Presenter.Showing);
        Assert.False(r.IsLeaving);

        // With the ad gone the keys are the screen's again.
        Press(Key.Digit2);
        Assert.Equal(1, r.clickedRegionIndex);
        Press(Key.Escape);
        Assert.True(r.IsLeaving);
    }

    [Fact]
    public void A_click_on_the_picture_under_an_ad_fills_nothing()
    {
        var r = rig.OpenPainter();
        ShowInterstitial();

        // Group 0 is the one selected on opening, so the tap lands on a square of the matching
        // colour.
        rig.TapLabel(r, 0, 0);

        Assert.False(PainterRig.Key(0, 0));
    }

    [Fact]
    public void In_the_library_keys_under_an_ad_neither_page_nor_leave()
    {
        var h = rig.OpenLibrary();
        var ads = ShowInterstitial();

        foreach (var key in new[] { Key.Right, Key.PageDown, Key.Escape })
            Press(key);
        rig.Host.StepFrames(3);

        Assert.Equal(rig.Library.Name, SceneManager.ActiveScene.Name);
        Assert.Equal(0, h.Page);

        rig.Host.StepSeconds(AdPresenter.CloseButtonDelay + 0.2f);
        Press(Key.Escape);
        Assert.Null(ads.Presenter.Showing);
        // The Esc that closed the ad must not also leave the library.
        Assert.Equal(rig.Library.Name, SceneManager.ActiveScene.Name);

        Press(Key.Right);
        Assert.True(rig.Host.WaitUntil(() => !h.IsLoadingPage));
        Assert.Equal(1, h.Page);
    }
}
