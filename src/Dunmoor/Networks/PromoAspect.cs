using System.Numerics;
using Qorra.Engine;

namespace Dunmoor;

/// <summary>Keeps a house-ad card at the promos' aspect (1024 × 500) for its width, within its parent's height.</summary>
internal sealed class PromoAspect : Component
{
    private const float Aspect = 500f / 1024f;

    protected override void OnLateUpdate()
    {
        if (GetComponent<UiRect>() is not { } rect || rect.ParentRect is not { } parent) return;
        float height = MathF.Min(rect.Width * Aspect, parent.Height * 0.45f);
        if (MathF.Abs(rect.SizeDelta.Y - height) > 0.5f) rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
    }
}
