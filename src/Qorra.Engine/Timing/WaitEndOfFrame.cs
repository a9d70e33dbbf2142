namespace Qorra.Engine;

/// <summary>Yielded from a routine: resume after this frame has been rendered (screen captures read the frame here).</summary>
public sealed class WaitEndOfFrame
{
    /// <summary>One shared instance; the wait carries no state.</summary>
    public static readonly WaitEndOfFrame Instance = new();
}
