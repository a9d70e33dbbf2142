using System.Collections;

namespace Qorra.Engine;

/// <summary>
/// A running routine, returned by <see cref="Component.StartRoutine"/>. Yield it from another routine to wait
/// for it; stop it with <see cref="Component.StopRoutine"/>.
/// </summary>
public sealed class RoutineHandle
{
    internal readonly List<IEnumerator> Stack = new(2);
    internal RoutineWait Wait;
    internal int YieldFrame;
    internal int EndFrame;
    internal double WakeTime;
    internal Func<bool>? Until;
    internal RoutineHandle? WaitHandle;
    internal AsyncOperation? WaitOperation;
    internal bool Executing;

    internal RoutineHandle(Component? owner) => Owner = owner;

    /// <summary>The component that started it (its object going inactive or destroyed stops it).</summary>
    public Component? Owner { get; }

    public bool IsRunning { get; internal set; }

    /// <summary>Finished, stopped or failed.</summary>
    public bool IsDone => !IsRunning;
}

internal enum RoutineWait { NextFrame, Seconds, UnpausedSeconds, EndOfFrame, Until, Handle, Operation }
