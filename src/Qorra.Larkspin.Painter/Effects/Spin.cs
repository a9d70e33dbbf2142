using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>Turns its object clockwise, for the loading arc.</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 300f;

    protected override void OnUpdate() => Transform.LocalRotationZ -= degreesPerSecond * Time.DeltaTime;
}
