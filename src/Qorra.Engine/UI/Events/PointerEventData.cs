using System.Numerics;

namespace Qorra.Engine;

/// <summary>What a pointer handler learns: which pointer, where, and what it pressed or drags.</summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>0 = the mouse (left button), further ids are touches.</summary>
    public int PointerId { get; }

    /// <summary>Screen position in pixels, origin bottom-left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame, pixels.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public PointerButton Button { get; set; }

    /// <summary>The object that received the pointer-down (or would receive the click).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The graphic's object that was hit when the pointer went down.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object receiving drag events for this pointer.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>The object the pointer is over (for enter and exit).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The graphic's object under the pointer now.</summary>
    public SceneObject? PointerCurrentRaycast { get; set; }

    /// <summary>Clicks in quick succession on the same object: 1, 2, 3...</summary>
    public int ClickCount { get; set; }

    public float ClickTime { get; set; }

    public Vector2 ScrollDelta { get; set; }

    public bool Dragging { get; set; }

    /// <summary>True while the press can still end in a click (no drag began).</summary>
    public bool EligibleForClick { get; set; }

    public bool IsPressed { get; internal set; }

    /// <summary>A handler marks the event used; later handlers may look at it.</summary>
    public bool Used { get; private set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0;

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    internal SceneObject? ClickHandler { get; set; }
    internal float LastClickTime { get; set; } = float.NegativeInfinity;
    internal SceneObject? LastClickObject { get; set; }
    internal int SeenFrame { get; set; }

    /// <summary>The pointer has left its first reported position (or was pressed): moves from now on are real.</summary>
    internal bool Placed { get; set; }

    public override string ToString() => $"Pointer {PointerId} at {Position} (press {PressPosition}, drag {Dragging})";
}
