using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// One pointer in one frame, in screen pixels (origin bottom-left). Id 0 is the mouse (its left button);
/// touches have further ids. A pointer that was released stays in the list for that one frame.
/// </summary>
public struct PointerState
{
    public int Id;
    public Vector2 Position;
    /// <summary>Movement since the previous frame (zero in the frame it appeared).</summary>
    public Vector2 Delta;
    /// <summary>Where it went down (its position while it never was down).</summary>
    public Vector2 PressPosition;
    public bool IsDown;
    public bool PressedThisFrame;
    public bool ReleasedThisFrame;
    public PointerButton Button;

    public override readonly string ToString() =>
        $"pointer {Id} at {Position}{(IsDown ? " down" : "")}{(PressedThisFrame ? " pressed" : "")}{(ReleasedThisFrame ? " released" : "")}";
}
