using Qorra.Engine;

namespace Qorra.Theme;

/// <summary>
/// Keeps its rect clear of the banner ad: the edge the banner sits on (bottom, or top) moves in by the
/// banner's height, and back when the banner goes. For rects other than screens (a popup layer, a toast
/// layer, the painter's screens); the framework's screens do the same through their safe-area rect.
/// </summary>
public sealed class BannerInset : Component
{
    private (float Bottom, float Top, float Scale) applied = (-1, -1, -1);

    /// <summary>
    /// Where the banner's room is read: set by whoever shows the banner (the ads object, the framework's ads
    /// hook); none while nothing does.
    /// </summary>
    public static Func<(float Bottom, float Top)>? RoomSource { get; set; }

    /// <summary>The room the banner takes, in pixels at the bottom and at the top of the window.</summary>
    public static (float Bottom, float Top) Room() => RoomSource?.Invoke() ?? (0, 0);

    /// <summary>Where the room of the banner's slot is read, kept whether the banner shows yet or not; the banner's own room while nobody says.</summary>
    public static Func<(float Bottom, float Top)>? SlotRoomSource { get; set; }

    /// <summary>The room of the banner's slot, kept whether the banner shows yet or not.</summary>
    public static (float Bottom, float Top) SlotRoom() => SlotRoomSource?.Invoke() ?? Room();

    protected override void OnLateUpdate()
    {
        if (GetComponent<UiRect>() is not { } rect) return;
        var (bottom, top) = Room();
        float s = Canvas.Of(SceneObject)?.ScaleFactor ?? 1f;
        if (s <= 0) s = 1f;
        if (applied == (bottom, top, s)) return;
        applied = (bottom, top, s);
        rect.OffsetMin = rect.OffsetMin with { Y = bottom / s };
        rect.OffsetMax = rect.OffsetMax with { Y = -top / s };
    }
}
