using Qorra.Engine;

namespace Qorra;

/// <summary>
/// Insets its rect by the display's safe area (notches, system bars) when it first becomes active, and, with
/// <see cref="adjustForBannerAd"/>, by the banner ad too, following the banner as it shows, hides and the
/// window changes size.
/// </summary>
public abstract class AdjustRectForSafeArea : UiElement
{
    /// <summary>Keep the screen clear of the banner ad.</summary>
    public bool adjustForBannerAd;

    /// <summary>With <see cref="adjustForBannerAd"/>: keep the banner's slot free from the moment ads serve, so a banner
    /// that arrives (or hides and comes back) later does not move what the screen shows.</summary>
    public bool keepBannerSlot;

    private (float Bottom, float Top, float Scale, int Screen) applied;

    protected override void OnStart() => AdjustScreen();

    protected override void OnLateUpdate()
    {
        if (!adjustForBannerAd) return;
        var (bottom, top) = BannerRoom();
        if (applied != (bottom, top, Scale(), Engine.Screen.Version)) AdjustScreen();
    }

    /// <summary>
    /// The safe area has its origin at the bottom of the display, so its y is the distance from the bottom edge:
    /// the bottom edge moves up by that, the top edge down by what is left above the safe area. The banner's
    /// height is added on the edge it sits on.
    /// </summary>
    public void AdjustScreen()
    {
        var rect = RectT;
        if (rect == null) return;
        float s = Scale();
        var safe = Engine.Screen.SafeArea;
        float bottom = safe.Y;
        float top = Engine.Screen.Height - (safe.Y + safe.Height);
        var (bannerBottom, bannerTop) = adjustForBannerAd ? BannerRoom() : (0f, 0f);
        applied = (bannerBottom, bannerTop, s, Engine.Screen.Version);
        rect.OffsetMax = rect.OffsetMax with { Y = -(top + bannerTop) / s };
        rect.OffsetMin = rect.OffsetMin with { Y = (bottom + bannerBottom) / s };
    }

    private (float Bottom, float Top) BannerRoom() => keepBannerSlot ? BannerInset.SlotRoom() : BannerInset.Room();

    private float Scale()
    {
        float s = Utilities.GetCanvas(SceneObject)?.ScaleFactor ?? 1f;
        return s > 0 ? s : 1f;
    }
}
