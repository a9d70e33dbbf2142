namespace Qorra.Engine;

/// <summary>Yielded from a routine: checked once a frame after the updates; resume when it returns true.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public Func<bool> Condition { get; }
}
