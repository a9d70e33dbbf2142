using System.Numerics;
using Qorra.Engine;

namespace Qorra;

/// <summary>
/// The shared message banner: a text inside an opacity group, shown for a while and then hidden. It never
/// covers an open popup: when its resting place would lie over the top popup's panel it moves below the
/// panel, above it, or beside it, whichever has room first.
/// </summary>
public sealed class Toast : Component
{
    public static Toast? current;

    /// <summary>Gap kept between the banner and a panel it steps around, in canvas units.</summary>
    public float panelGap = 24f;

    private Vector2? restPosition;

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
        if (GetComponent<UiRect>() is { } rect) LayoutRebuilder.ForceRebuild(rect);
        Place();
        if (pendingHide != null) CancelInvoke(pendingHide);
        pendingHide = Hide;
        Invoke(pendingHide, hideDelay);
    }

    public void Hide()
    {
        if (fadeGroup != null) fadeGroup.Alpha = 0f;
    }

    // A popup may open, close or grow while the banner shows.
    protected override void OnLateUpdate()
    {
        if (IsShown) Place();
    }

    /// <summary>Back to the resting place, then out of the way of the top popup's panel if it lies over it.</summary>
    public void Place()
    {
        var rect = GetComponent<UiRect>();
        var canvas = Canvas.Of(SceneObject);
        if (rect == null || canvas == null) return;
        restPosition ??= rect.AnchoredPosition;
        rect.AnchoredPosition = restPosition.Value;
        var panel = TopPanel();
        if (panel == null) return;
        var own = rect.WorldBounds;
        var p = panel.WorldBounds;
        if (!own.Overlaps(p)) return;

        var screen = canvas.Rect.WorldBounds;
        float k = canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;
        float gap = panelGap * k, w = own.Width, h = own.Height;
        // Centres to try: below the panel, above it, left of it, right of it.
        Vector2[] centres =
        [
            new(p.Center.X, p.YMin - gap - h / 2),
            new(p.Center.X, p.YMax + gap + h / 2),
            new(p.XMin - gap - w / 2, p.Center.Y),
            new(p.XMax + gap + w / 2, p.Center.Y),
        ];
        foreach (var c in centres)
        {
            var at = new Rect(c.X - w / 2, c.Y - h / 2, w, h);
            if (at.XMin < screen.XMin || at.XMax > screen.XMax || at.YMin < screen.YMin || at.YMax > screen.YMax) continue;
            rect.AnchoredPosition += (c - own.Center) / k;
            return;
        }
    }

    private static UiRect? TopPanel()
    {
        if (!PopupManager.Exists) return null;
        var popups = PopupManager.Instance!.ActivePopups;
        if (popups.Count == 0) return null;
        var top = popups[^1];
        return top.animContainer ?? top.RectT;
    }
}
