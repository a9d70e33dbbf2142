using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>The category strip's fades: each end fades only while tabs are cut there (scrolled away from that end).</summary>
public sealed class StripFades : Component
{
    public ScrollView? strip;
    public SceneObject? leftFade;
    public SceneObject? rightFade;

    protected override void OnLateUpdate()
    {
        if (strip?.Content is not { } content || strip.GetComponent<UiRect>() is not { } view) return;
        bool scrolls = content.Rect.Width > view.Rect.Width + 0.5f;
        float at = strip.HorizontalNormalizedPosition;
        Set(leftFade, scrolls && at > 0.001f);
        Set(rightFade, scrolls && at < 0.999f);
    }

    private static void Set(SceneObject? fade, bool shown)
    {
        if (fade != null && fade.ActiveSelf != shown) fade.SetActive(shown);
    }
}
