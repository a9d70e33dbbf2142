using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// Scales its object down (never up) so that a child panel of a known size, plus a margin, fits inside this
/// object's rect: popups designed for a portrait window stay whole in a short landscape one.
/// </summary>
public sealed class FitToParent : Component
{
    public UiRect? panel;
    public float margin = 32f;

    protected override void OnCreated() => Apply();

    protected override void OnLateUpdate() => Apply();

    public void Apply()
    {
        var own = GetComponent<UiRect>();
        if (own == null || panel == null) return;
        var room = own.Size - new Vector2(2 * margin);
        var need = panel.Size;
        if (need.X <= 0 || need.Y <= 0 || room.X <= 0 || room.Y <= 0) return;
        float s = MathF.Min(1f, MathF.Min(room.X / need.X, room.Y / need.Y));
        var current = own.LocalScale;
        if (MathF.Abs(current.X - s) > 0.0005f) own.LocalScale = new Vector3(s, s, 1);
    }
}
