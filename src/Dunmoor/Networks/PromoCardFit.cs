using System.Numerics;
using Qorra.Engine;

namespace Dunmoor;

/// <summary>
/// Sizes a house-ad card (a width-stretched rect) to the promos' aspect, 1024 × 500, inside its 12-unit frame:
/// as wide as its parent allows, at most 45 % of the parent's height, centred.
/// </summary>
internal sealed class PromoCardFit : Component
{
    private const float Aspect = 500f / 1024f;
    private const float Frame = 24f;

    protected override void OnLateUpdate()
    {
        if (GetComponent<UiRect>() is not { } rect || rect.ParentRect is not { } parent) return;
        float height = MathF.Min((parent.Width - Frame) * Aspect + Frame, parent.Height * 0.45f);
        float width = (height - Frame) / Aspect + Frame;
        var size = new Vector2(MathF.Min(0, width - parent.Width), height);
        if (Vector2.DistanceSquared(rect.SizeDelta, size) > 0.25f) rect.SizeDelta = size;
    }
}
