using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>Turns its object clockwise at a steady rate while it is active.</summary>
public sealed class LoadingSpinner : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = 360f;

    protected override void OnUpdate()
    {
        Transform.LocalRotationZ = (Transform.LocalRotationZ - speed * Time.UnscaledDeltaTime) % 360f;
    }
}
