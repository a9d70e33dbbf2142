using Qorra.Engine;

namespace Qorra;

/// <summary>Insets its rect by the display's safe area (notches, system bars) when it first becomes active.</summary>
public abstract class AdjustRectForSafeArea : UiElement
{
    public bool adjustForBannerAd;

    protected override void OnStart() => AdjustScreen();

    /// <summary>
    /// The safe area has its origin at the bottom of the display, so its y is the distance from the bottom edge:
    /// the bottom edge moves up by that, the top edge down by what is left above the safe area.
    /// </summary>
    public void AdjustScreen()
    {
        var rect = RectT;
        if (rect == null) return;
        var canvas = Utilities.GetCanvas(SceneObject);
        float s = canvas?.ScaleFactor ?? 1f;
        if (s <= 0) s = 1f;
        var safe = Engine.Screen.SafeArea;
        float bottom = safe.Y;
        float top = Engine.Screen.Height - (safe.Y + safe.Height);
        rect.OffsetMax = rect.OffsetMax with { Y = -top / s };
        rect.OffsetMin = rect.OffsetMin with { Y = bottom / s };
    }
}
