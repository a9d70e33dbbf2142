/*
 * Fades its opacity group when the screen manager switches to or from the home screen, and sends
 * clicks to the manager's Back.
 */
using Qorra.Engine;

namespace Qorra;

/// <summary>A back button that fades out on the home screen and back in elsewhere; it stays clickable.</summary>
public sealed class ScreenBackButton : UiElement
{
    public float fadeDuration = 0.5f;

    private ScreenManager? manager;

    protected override void OnStart()
    {
        GetComponent<UiButton>()?.OnClick.AddListener(OnButtonClicked);
        // The manager raises no switch event for its first screen, so the starting alpha is set
        // here.
        CG.Alpha = 0f;
        manager = ScreenManager.Instance;
        if (manager != null) manager.OnSwitchingScreens += OnSwitchingScreens;
    }

    protected override void OnDestroyed()
    {
        // Uses the stored reference, so the handler leaves the same manager it was added to.
        if (manager != null) manager.OnSwitchingScreens -= OnSwitchingScreens;
    }

    public void OnButtonClicked() => ScreenManager.Instance?.Back();

    public void OnSwitchingScreens(string fromScreenId, string toScreenId)
    {
        // A switch between two screens that are both not home returns early and keeps the current
        // alpha.
        string home = manager?.HomeScreenId ?? GameIds.Screens.Main;
        float from, to;
        if (toScreenId == home) (from, to) = (1f, 0f);
        else if (fromScreenId == home) (from, to) = (0f, 1f);
        else return;
        UIAnimation.Fade(CG, from, to, fadeDuration);
    }
}
