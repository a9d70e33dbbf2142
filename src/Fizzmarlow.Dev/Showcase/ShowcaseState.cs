/*
 * Keeps the tap count and the popup's state for the showcase, and publishes both to automation
 * through callbacks that read the current values. A tap raises the count, stores it in the
 * preferences and redraws the counter and swatch from it, so the colour needs no storage of its
 * own. Opening and closing share one tween field, and each kills the previous tween before
 * starting its own.
 */
using System.Globalization;
using Qorra.Engine;
using Qorra.Engine.Desktop;

namespace Fizzmarlow.Dev;

/// <summary>The showcase's behaviour: taps cycle the swatch, the popup opens and closes; all of it readable over automation.</summary>
internal sealed class ShowcaseState : Component
{
    public const string ClicksKey = "showcase_taps";

    public UiImage? swatch;
    public UiText? counter;
    public OpacityGroup? popup;

    private int taps;
    private string pauseCalls = "";
    private Tween? popupTween;

    public int Taps => taps;

    protected override void OnCreated()
    {
        taps = PlayerPrefs.GetInt(ClicksKey, 0);
        Show();
        AutomationState.Set("taps", () => taps.ToString(CultureInfo.InvariantCulture));
        AutomationState.Set("swatch", () => swatch == null ? "" : ((Color32)swatch.Color).ToString());
        AutomationState.Set("pause-calls", () => pauseCalls);
        AutomationState.Set("popup", () => popup != null && popup.SceneObject.ActiveSelf ? "open" : "closed");
    }

    protected override void OnUpdate()
    {
        if (Input.BackPressed && popup != null && popup.SceneObject.ActiveSelf) ClosePopup();
    }

    /// <summary>
    /// Builds a history in call order: a pause followed by a resume reads "PR".
    /// </summary>
    protected override void OnPause(bool paused) => pauseCalls += paused ? "P" : "R";

    public void Tap()
    {
        taps++;
        PlayerPrefs.SetInt(ClicksKey, taps);
        Show();
    }

    private void Show()
    {
        if (counter != null) counter.Text = $"Taps: {taps}";
        // With six colours, tap 7 gives index 1, the second colour.
        if (swatch != null) swatch.Color = ShowcaseScene.SwatchColors[taps % ShowcaseScene.SwatchColors.Length];
    }

    public void OpenPopup()
    {
        if (popup == null) return;
        // A closing fade may still be running, and its completion would deactivate the popup just
        // reopened.
        popupTween?.Kill();
        popup.SceneObject.SetActive(true);
        popup.Alpha = 1f;
        popup.Interactable = true;
        var panel = popup.SceneObject.Find(ShowcaseScene.PanelName)?.GetComponent<UiRect>();
        if (panel == null) return;
        panel.LocalScale = new System.Numerics.Vector3(0.6f, 0.6f, 1);
        popupTween = Tween.Scale(panel, 1f, 0.3f, Ease.OutBack);
    }

    public void ClosePopup()
    {
        if (popup == null || !popup.SceneObject.ActiveSelf) return;
        popupTween?.Kill();
        popup.Interactable = false;
        var group = popup;
        // The object stays active until the fade ends, so automation reports "open" for those 0.2
        // seconds. OpenPopup restores the alpha and input that closing takes away.
        popupTween = Tween.Alpha(group, 0f, 0.2f, Ease.OutCubic).OnComplete(() => group.SceneObject.SetActive(false));
    }
}
