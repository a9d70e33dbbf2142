using Qorra.Engine;

namespace Qorra;

/// <summary>
/// Keeps its rect clear of the banner ad: the edge the banner sits on (bottom, or top) moves in by the
/// banner's height, and back when the banner goes. For rects other than screens (a popup layer, a toast
/// layer); screens do the same through <see cref="AdjustRectForSafeArea.adjustForBannerAd"/>.
/// </summary>
public sealed class BannerInset : Component
{
    private (float Bottom, float Top, float Scale) applied = (-1, -1, -1);

    /// <summary>The room the banner takes, in pixels at the bottom and at the top of the window.</summary>
    public static (float Bottom, float Top) Room() => RoomOf(AdsHook.Banner);

    /// <summary>The room of the banner's slot, kept whether the banner shows yet or not (see <see cref="AdsHook.BannerSlot"/>).</summary>
    public static (float Bottom, float Top) SlotRoom() => RoomOf(AdsHook.BannerSlot);

    private static (float Bottom, float Top) RoomOf(AdsBanner? banner)
    {
        if (banner is not { } b) return (0, 0);
        return b.AtTop ? (0, b.HeightPixels) : (b.HeightPixels, 0);
    }

    protected override void OnLateUpdate()
    {
        if (GetComponent<UiRect>() is not { } rect) return;
        var (bottom, top) = Room();
        float s = Utilities.GetCanvas(SceneObject)?.ScaleFactor ?? 1f;
        if (s <= 0) s = 1f;
        if (applied == (bottom, top, s)) return;
        applied = (bottom, top, s);
        rect.OffsetMin = rect.OffsetMin with { Y = bottom / s };
        rect.OffsetMax = rect.OffsetMax with { Y = -top / s };
    }
}
