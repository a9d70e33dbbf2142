/*
 * Drives two popups, one that fades and one that zooms a panel, through a real PopupManager in a
 * headless host. RecordingPopup keeps the data and hooks it receives, so the tests can check the
 * order of events as well as the state, which goes from Hidden through Showing and Shown to
 * Hidding and back. Every animation lasts 0.5 s, and stepping the host by part of that exposes the
 * values in between. The tests also cover refused openings, close callbacks and the frame pacing
 * during and after an animation.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Tests;

public sealed class PopupTests : IDisposable
{
    private readonly HeadlessHost test = new();
    private readonly RecordingPopup fade, zoom;
    private readonly UiRect panel;
    private readonly PopupManager popups;

    private HeadlessHost Host => test;

    public PopupTests()
    {
        var canvas = ShellKit.MakeCanvas();
        fade = MakePopup(canvas, "fade", Popup.AnimType.Fade);
        zoom = MakePopup(canvas, "zoom", Popup.AnimType.Zoom);
        panel = ShellKit.Box(zoom.SceneObject, "panel", 900, 600);
        zoom.animContainer = panel;
        // A linear curve makes the scale equal to the elapsed share of the time, so 0.25 s of 0.5
        // s gives 0.5.
        zoom.animCurve = AnimationCurve.Linear;
        popups = ShellKit.Configured<PopupManager>("Popups", p => p.popupInfos = [new PopupInfo("fade", fade), new PopupInfo("zoom", zoom)]);
        // One frame before any test starts, so each begins with the popups already set up and
        // hidden.
        Host.Step(ShellKit.Tick);
    }

    public void Dispose() => test.Dispose();

    private static RecordingPopup MakePopup(Canvas canvas, string name, Popup.AnimType type)
    {
        var r = ShellKit.Stretch(canvas.SceneObject, name);
        var p = r.SceneObject.AddComponent<RecordingPopup>();
        p.animType = type;
        p.animDuration = 0.5f;
        return p;
    }

    [Fact]
    public void Popups_start_hidden_inactive_and_transparent()
    {
        foreach (var p in new[] { fade, zoom })
        {
            Assert.Equal(Popup.State.Hidden, p.CurrentState);
            Assert.False(p.SceneObject.ActiveSelf);
            Assert.Equal(0f, p.CG.Alpha);
        }
    }

    [Fact]
    public void Show_runs_the_fade_then_reaches_shown()
    {
        object[] input = ["x", 3];
        popups.Show("fade", input);
        Assert.Equal(Popup.State.Showing, fade.CurrentState);
        Assert.True(fade.SceneObject.ActiveSelf);
        // The popup receives the caller's own array, not a copy.
        Assert.Same(input, fade.lastIn);
        Assert.Equal(0f, fade.CG.Alpha);
        Assert.Equal([fade], popups.ActivePopups);
        ShellKit.StepSeconds(Host, 0.25f);
        Assert.Equal(0.5f, fade.CG.Alpha, 0.01f);
        ShellKit.StepSeconds(Host, 0.25f);
        Assert.Equal(Popup.State.Shown, fade.CurrentState);
        Assert.Equal(1f, fade.CG.Alpha);
    }

    [Fact]
    public void Zoom_scales_the_container_and_is_shown_when_the_scale_ends()
    {
        popups.Show("zoom");
        // Only X and Y grow from zero; Z stays 1 throughout.
        Assert.Equal(Vector3.Zero with { Z = 1 }, panel.LocalScale);
        ShellKit.StepSeconds(Host, 0.25f);
        Assert.Equal(0.5f, panel.LocalScale.X, 0.01f);
        Assert.Equal(0.5f, panel.LocalScale.Y, 0.01f);
        // The zoom's alpha follows the ease-out curve and not animCurve, so halfway through it
        // differs from the scale.
        Assert.Equal(Utilities.EaseOut(0.5f), zoom.CG.Alpha, 0.01f);
        ShellKit.StepSeconds(Host, 0.25f);
        Assert.Equal(Popup.State.Shown, zoom.CurrentState);
        Assert.Equal(Vector3.One, panel.LocalScale);
    }

    [Fact]
    public void Hide_during_the_zoom_stops_the_scale_where_it_is_and_fades_out_from_one()
    {
        popups.Show("zoom");
        ShellKit.StepSeconds(Host, 0.25f);
        zoom.Hide(true);
        Assert.Equal(Popup.State.Hidding, zoom.CurrentState);
        // The fade-in was only part way, yet hiding starts from full alpha.
        Assert.Equal(1f, zoom.CG.Alpha);
        // The popup leaves the active list as soon as hiding begins, not when the fade ends.
        Assert.Empty(popups.ActivePopups);
        ShellKit.StepSeconds(Host, 0.125f);
        Assert.Equal(0.5f, panel.LocalScale.X, 0.01f);
        Assert.Equal(0.5f, panel.LocalScale.Y, 0.01f);
        Assert.True(zoom.CG.Alpha < 1f);
        ShellKit.StepSeconds(Host, 0.5f);
        Assert.Equal(Popup.State.Hidden, zoom.CurrentState);
        Assert.False(zoom.SceneObject.ActiveSelf);
        // The scale is left where it stopped; hiding does not put it back to one.
        Assert.Equal(0.5f, panel.LocalScale.X, 0.01f);
    }

    [Fact]
    public void Callback_comes_before_the_fade_out_and_once_for_a_double_hide()
    {
        var order = new List<string>();
        popups.Show("fade", null, (cancelled, outData) =>
        {
            // Records the state and alpha at the moment of the call, which shows that the state
            // has already changed while the fade has not yet begun.
            order.Add($"callback:{cancelled}:{outData?[0]}:{fade.CurrentState}:{fade.CG.Alpha}");
        });
        ShellKit.StepSeconds(Host, 0.5f);
        fade.HideWithAction("continue");
        // Hidden again at once and then again in mid-fade; neither call may reach the callback or
        // OnHiding, and the first result, not cancelled, stands.
        fade.Hide(true);
        ShellKit.StepSeconds(Host, 0.1f);
        fade.Hide(true);
        Assert.Equal(["callback:False:continue:Hidding:1"], order);
        Assert.Equal(["OnShowing", "OnHiding:False"], fade.calls);
    }

    [Fact]
    public void Back_key_cancels_the_popup()
    {
        bool? cancelled = null;
        popups.Show("fade", null, (c, _) => cancelled = c);
        // Returns true when it closed a popup. The popup is off the active list straight away, so
        // a second press finds nothing to close and returns false.
        Assert.True(popups.CloseActivePopup());
        Assert.True(cancelled);
        Assert.False(popups.CloseActivePopup());
    }

    [Fact]
    public void Reopening_during_the_fade_out_is_refused_and_works_after_it()
    {
        int firstCalls = 0, secondCalls = 0, thirdCalls = 0;
        popups.Show("fade", null, (_, _) => firstCalls++);
        fade.Hide(false);
        // Refused while the popup is fading out, and its callback is dropped rather than queued:
        // the final count for it is 0.
        popups.Show("fade", null, (_, _) => secondCalls++);
        Assert.Equal(Popup.State.Hidding, fade.CurrentState);
        Assert.Empty(popups.ActivePopups);
        // Slightly longer than the 0.5 s fade, so the popup is surely Hidden again.
        ShellKit.StepSeconds(Host, 0.6f);
        Assert.Equal(Popup.State.Hidden, fade.CurrentState);
        popups.Show("fade", null, (_, _) => thirdCalls++);
        Assert.Equal(Popup.State.Showing, fade.CurrentState);
        Assert.Equal([fade], popups.ActivePopups);
        fade.Hide(true);
        Assert.Equal((1, 0, 1), (firstCalls, secondCalls, thirdCalls));
    }

    [Fact]
    public void Showing_an_open_popup_again_keeps_one_entry_and_the_first_callback()
    {
        int first = 0, second = 0;
        popups.Show("fade", null, (_, _) => first++);
        popups.Show("fade", null, (_, _) => second++);
        Assert.Single(popups.ActivePopups);
        fade.Hide(true);
        Assert.Equal((1, 0), (first, second));
    }

    [Fact]
    public void Unknown_popup_id_logs_the_error()
    {
        Host.ExpectError("Popup with id nope does not exist");
        popups.Show("nope");
        Assert.Contains("[PopupController] Popup with id nope does not exist", Host.Log.Errors);
        Assert.Empty(popups.ActivePopups);
    }

    [Fact]
    public void TryShow_tells_whether_the_popup_opened_so_a_caller_waiting_on_its_close_can_carry_on()
    {
        int closes = 0;
        Assert.True(popups.TryShow("fade", null, (_, _) => closes++));
        // Each callback adds a different amount, so a total of exactly 1 shows that only the
        // accepted opening's callback ran.
        Assert.False(popups.TryShow("fade", null, (_, _) => closes += 10));
        Host.ExpectError("Popup with id nope does not exist");
        Assert.False(popups.TryShow("nope", null, (_, _) => closes += 100));
        fade.Hide(false);
        Assert.Equal(1, closes);
        Assert.False(popups.TryShow("fade", null, null));
        ShellKit.StepSeconds(Host, 0.6f);
        Assert.True(popups.TryShow("fade", null, null));
    }

    [Fact]
    public void A_failed_spend_opens_the_store_through_the_popup_manager()
    {
        // No popup called "store" is configured here, so the logged error is the evidence that the
        // opener set by the popup manager passed the request on.
        Host.ExpectError("Popup with id store does not exist");
        Assert.NotNull(CurrencyManager.StorePopupOpener);
        CurrencyManager.StorePopupOpener!(["currency"]);
        Assert.Contains("[PopupController] Popup with id store does not exist", Host.Log.Errors);
    }

    [Fact]
    public void A_paced_zoom_runs_a_frame_every_display_period_until_shown_then_the_loop_rests()
    {
        // Lets the loop settle first, so the frames counted next belong to the zoom.
        Host.RunPaced(1f);
        popups.Show("zoom");

        int frames = Host.RunPaced(0.5f);
        // Half a second at 60 frames a second is 30, with one frame of tolerance either way.
        Assert.InRange(frames, 29, 31);
        Assert.Equal(Popup.State.Shown, zoom.CurrentState);
        frames = Host.RunPaced(1f);
        // Over a whole second only a few closing frames may run before the loop goes still;
        // something that kept asking for frames would give about 60.
        Assert.InRange(frames, 1, 6);
        Assert.True(Host.Loop.IsStill, $"awake: {Host.Loop.AwakeReason}");
    }
}
