using Qorra.Engine;

namespace Qorra;

/// <summary>The shared message banner: a text inside an opacity group, shown for a while and then hidden.</summary>
public sealed class Toast : Component
{
    public static Toast? current;

    private OpacityGroup? fadeGroup;
    private UiText? text;
    private Action? pendingHide;

    protected override void OnCreated()
    {
        current = this;
        fadeGroup = GetComponent<OpacityGroup>();
        text = GetComponentInChildren<UiText>(true);
        if (fadeGroup != null) fadeGroup.Alpha = 0f;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    /// <summary>The text currently on the banner.</summary>
    public string Message => text?.Text ?? "";

    public bool IsShown => fadeGroup != null && fadeGroup.Alpha > 0f;

    /// <summary>
    /// Shows the message now and hides the banner after the delay. A hide still pending from an earlier message is
    /// cancelled, so every message gets its full time. A delayed call, not a routine: it survives deactivation.
    /// </summary>
    public void Show(string message, float hideDelay)
    {
        if (text != null) text.Text = message;
        if (fadeGroup != null) fadeGroup.Alpha = 1f;
        if (pendingHide != null) CancelInvoke(pendingHide);
        pendingHide = Hide;
        Invoke(pendingHide, hideDelay);
    }

    public void Hide()
    {
        if (fadeGroup != null) fadeGroup.Alpha = 0f;
    }
}
