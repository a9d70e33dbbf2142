namespace Qorra.Engine;

/// <summary>Where <see cref="Time.UtcNow"/> comes from; tests swap in a <see cref="ManualClock"/>.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}
