using Dunmoor;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// Keeps its rect (a screen filling its canvas) clear of the ads banner: the edge the banner sits on moves in
/// by the banner's height while it is shown, so no bar or button hides under it.
/// </summary>
public sealed class BannerInset : Component
{
    private float applied = -1;
    private bool atTop;

    /// <summary>The banner's height in screen pixels and its edge; zero while none is shown.</summary>
    public static (float height, bool top) Banner =>
        AdsMediation.instance is { IsDestroyed: false, IsBannerShown: true } ads ? (ads.BannerPixelRect.Height, ads.BannerAtTop) : (0, false);

    protected override void OnLateUpdate()
    {
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        var (height, top) = Banner;
        float s = rect.Canvas?.ScaleFactor ?? 1f;
        float inset = height / Math.Max(1e-3f, s);
        if (inset == applied && top == atTop) return;
        applied = inset;
        atTop = top;
        rect.OffsetMin = rect.OffsetMin with { Y = top ? 0 : inset };
        rect.OffsetMax = rect.OffsetMax with { Y = top ? -inset : 0 };
    }
}
