namespace Qorra.Engine;

/// <summary>
/// Yielded from a routine: resume once this many game seconds have passed with the app not paused
/// (<see cref="Time.UnpausedTimeSinceStart"/>). For clocks the player watches, which must not run on while
/// the window is away.
/// </summary>
public sealed class WaitUnpausedSeconds
{
    public WaitUnpausedSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
