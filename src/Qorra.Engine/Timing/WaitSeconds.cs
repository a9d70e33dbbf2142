namespace Qorra.Engine;

/// <summary>Yielded from a routine: resume in the first frame whose game time has passed this many seconds.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
