using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// Raw input a source reports for one frame: every pointer that is present (pointers not reported are taken
/// as lifted), keys and mouse buttons (they keep their state until changed), the wheel and back for this
/// frame. Positions are screen pixels, origin bottom-left (a y-down backend flips before reporting).
/// </summary>
public sealed class InputFrame
{
    internal const int MaxPointers = 16;
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    internal static readonly int ButtonCount = Enum.GetValues<PointerButton>().Length;

    internal readonly int[] PointerIds = new int[MaxPointers];
    internal readonly Vector2[] PointerPositions = new Vector2[MaxPointers];
    internal readonly bool[] PointerDown = new bool[MaxPointers];
    internal readonly PointerButton[] PointerButtons = new PointerButton[MaxPointers];
    internal int PointerCount;
    internal readonly bool[] Keys = new bool[KeyCount];
    internal readonly bool[] KeyPresses = new bool[KeyCount];
    internal readonly bool[] Buttons = new bool[ButtonCount];
    internal readonly List<string> DroppedFiles = [];

    /// <summary>Wheel movement this frame; positive = away from the user.</summary>
    public float Wheel { get; set; }

    /// <summary>The platform's back action this frame (besides Escape and the mouse back button).</summary>
    public bool Back { get; set; }

    /// <summary>Reports a pointer for this frame. Pointer 0 (the mouse) should be reported every frame, down or not.</summary>
    public void ReportPointer(int id, Vector2 position, bool isDown, PointerButton button = PointerButton.Left)
    {
        for (int i = 0; i < PointerCount; i++)
        {
            if (PointerIds[i] != id) continue;
            PointerPositions[i] = position;
            PointerDown[i] = isDown;
            PointerButtons[i] = button;
            return;
        }
        if (PointerCount == MaxPointers) return;
        PointerIds[PointerCount] = id;
        PointerPositions[PointerCount] = position;
        PointerDown[PointerCount] = isDown;
        PointerButtons[PointerCount] = button;
        PointerCount++;
    }

    public void SetKey(Key key, bool down)
    {
        if ((uint)key < (uint)Keys.Length) Keys[(int)key] = down;
    }

    public bool IsKeyDown(Key key) => (uint)key < (uint)Keys.Length && Keys[(int)key];

    /// <summary>
    /// A press the platform saw since the last frame, even if the key was already released again when the frame
    /// was polled: such a press still reaches the game as one frame down.
    /// </summary>
    public void ReportKeyPressed(Key key)
    {
        if ((uint)key < (uint)KeyPresses.Length) KeyPresses[(int)key] = true;
    }

    /// <summary>A file dropped on the window this frame (its full path), in the order the platform gave them.</summary>
    public void ReportDroppedFile(string path)
    {
        if (!string.IsNullOrEmpty(path)) DroppedFiles.Add(path);
    }

    /// <summary>Right, middle, back and forward buttons; the left button is pointer 0's down state.</summary>
    public void SetMouseButton(PointerButton button, bool down)
    {
        if ((uint)button < (uint)Buttons.Length) Buttons[(int)button] = down;
    }

    /// <summary>Clears what only lasts one frame.</summary>
    internal void EndFrame()
    {
        PointerCount = 0;
        Wheel = 0;
        Back = false;
        DroppedFiles.Clear();
        Array.Clear(KeyPresses);
    }

    internal void Clear()
    {
        EndFrame();
        Array.Clear(Keys);
        Array.Clear(Buttons);
    }
}
