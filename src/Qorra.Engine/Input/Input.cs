using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// Input state of the current frame, filled by the loop from the host's <see cref="IInputSource"/> before any
/// event or update runs. Positions are screen pixels, origin bottom-left.
/// </summary>
public static class Input
{
    private static List<PointerState> pointers = new(InputFrame.MaxPointers);
    private static List<PointerState> previous = new(InputFrame.MaxPointers);
    private static readonly bool[] Keys = new bool[InputFrame.KeyCount];
    private static readonly bool[] PreviousKeys = new bool[InputFrame.KeyCount];
    // Presses that came and went between two polls: each is shown as one frame down, then one frame up.
    private static readonly byte[] PendingTaps = new byte[InputFrame.KeyCount];
    private static readonly bool[] HeldForTap = new bool[InputFrame.KeyCount];
    private static readonly bool[] Buttons = new bool[InputFrame.ButtonCount];
    private static readonly bool[] PreviousButtons = new bool[InputFrame.ButtonCount];
    private static readonly List<string> DroppedFileList = [];

    /// <summary>Present pointers this frame, plus those released this frame.</summary>
    public static IReadOnlyList<PointerState> Pointers => pointers;

    public static int PointerCount => pointers.Count;

    public static PointerState GetPointer(int index) => pointers[index];

    /// <summary>
    /// Also finds a pointer released this frame, with IsDown false. An unknown id gives false and a
    /// default state.
    /// </summary>
    public static bool TryGetPointer(int id, out PointerState state)
    {
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Id != id) continue;
            state = pointers[i];
            return true;
        }
        state = default;
        return false;
    }

    public static Vector2 MousePosition { get; private set; }

    /// <summary>Positive = away from the user.</summary>
    public static float WheelDelta { get; private set; }

    /// <summary>Escape, the mouse back button or the platform's back action, this frame.</summary>
    public static bool BackPressed { get; private set; }

    /// <summary>Full paths of the files dropped on the window this frame (empty on most frames).</summary>
    public static IReadOnlyList<string> DroppedFiles => DroppedFileList;

    public static bool GetKey(Key key) => Keys[Index(key)];
    /// <summary>
    /// True only in the frame of the change: up in the last frame, down in this one.
    /// </summary>
    public static bool GetKeyDown(Key key) => Keys[Index(key)] && !PreviousKeys[Index(key)];
    public static bool GetKeyUp(Key key) => !Keys[Index(key)] && PreviousKeys[Index(key)];

    public static bool GetMouseButton(PointerButton button) => Buttons[ButtonIndex(button)];
    public static bool GetMouseButtonDown(PointerButton button) => Buttons[ButtonIndex(button)] && !PreviousButtons[ButtonIndex(button)];
    public static bool GetMouseButtonUp(PointerButton button) => !Buttons[ButtonIndex(button)] && PreviousButtons[ButtonIndex(button)];

    /// <summary>Any key went down this frame.</summary>
    public static bool AnyKeyDown
    {
        get
        {
            // Slot 0, where Index sends out-of-range keys, is left out.
            for (int i = 1; i < Keys.Length; i++) if (Keys[i] && !PreviousKeys[i]) return true;
            return false;
        }
    }

    /// <summary>
    /// The cast to uint turns negative values into huge ones, so one comparison covers both ends,
    /// and a value outside the array reads slot 0 instead of throwing.
    /// </summary>
    private static int Index(Key key) => (uint)key < (uint)Keys.Length ? (int)key : 0;
    private static int ButtonIndex(PointerButton b) => (uint)b < (uint)Buttons.Length ? (int)b : 0;

    internal static void Apply(InputFrame frame)
    {
        (previous, pointers) = (pointers, previous);
        pointers.Clear();
        for (int i = 0; i < frame.PointerCount; i++)
        {
            int id = frame.PointerIds[i];
            var pos = frame.PointerPositions[i];
            bool down = frame.PointerDown[i];
            int p = FindPrevious(id);
            var before = p >= 0 ? previous[p] : default;
            bool wasDown = p >= 0 && before.IsDown;
            pointers.Add(new PointerState
            {
                Id = id,
                Position = pos,
                Delta = p >= 0 ? pos - before.Position : Vector2.Zero,
                PressPosition = down && !wasDown ? pos : p >= 0 && wasDown ? before.PressPosition : pos,
                IsDown = down,
                PressedThisFrame = down && !wasDown,
                ReleasedThisFrame = !down && wasDown,
                Button = frame.PointerButtons[i],
            });
            if (id == 0) MousePosition = pos;
        }
        // A pointer that vanished while down (a touch lifted) reports its release for one frame.
        for (int i = 0; i < previous.Count; i++)
        {
            var before = previous[i];
            if (!before.IsDown || Contains(before.Id)) continue;
            before.IsDown = false;
            before.PressedThisFrame = false;
            before.ReleasedThisFrame = true;
            before.Delta = Vector2.Zero;
            pointers.Add(before);
        }

        Array.Copy(Keys, PreviousKeys, Keys.Length);
        ApplyKeys(frame);
        Array.Copy(Buttons, PreviousButtons, Buttons.Length);
        Array.Copy(frame.Buttons, Buttons, Buttons.Length);
        bool left = false;
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].Id == 0) left = pointers[i].IsDown;
        Buttons[(int)PointerButton.Left] = left;

        WheelDelta = frame.Wheel;
        DroppedFileList.Clear();
        DroppedFileList.AddRange(frame.DroppedFiles);
        BackPressed = frame.Back || GetKeyDown(Key.Escape) || GetMouseButtonDown(PointerButton.Back);
        ActiveThisFrame = Touched() || DroppedFileList.Count > 0 || !Keys.AsSpan().SequenceEqual(PreviousKeys)
                          || !Buttons.AsSpan().SequenceEqual(PreviousButtons);
        if (ActiveThisFrame) LastActivity = Environment.TickCount64;
    }

    private static void ApplyKeys(InputFrame frame)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            bool down = frame.Keys[i];
            if (frame.KeyPresses[i] && !down && PendingTaps[i] < 2) PendingTaps[i]++;
            if (HeldForTap[i])
            {
                // The tap shown last frame ends now, so a second tap can go down again next frame.
                HeldForTap[i] = false;
                Keys[i] = down;
            }
            else if (!down && PendingTaps[i] > 0)
            {
                PendingTaps[i]--;
                HeldForTap[i] = true;
                Keys[i] = true;
            }
            else Keys[i] = down;
        }
    }

    /// <summary>This frame a pointer moved, was down or let go, a key was held, the wheel turned or a file was dropped.</summary>
    internal static bool ActiveThisFrame { get; private set; }

    /// <summary>When a pointer last moved or was down, a key held or the wheel turned (milliseconds of the system's tick count).</summary>
    internal static long LastActivity { get; private set; }

    private static bool Touched()
    {
        if (WheelDelta != 0 || BackPressed) return true;
        foreach (var p in pointers)
            if (p.IsDown || p.ReleasedThisFrame || p.Delta != Vector2.Zero) return true;
        foreach (bool k in Keys)
            if (k) return true;
        return false;
    }

    private static int FindPrevious(int id)
    {
        for (int i = 0; i < previous.Count; i++) if (previous[i].Id == id) return i;
        return -1;
    }

    private static bool Contains(int id)
    {
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].Id == id) return true;
        return false;
    }

    internal static void Reset()
    {
        pointers.Clear();
        previous.Clear();
        Array.Clear(Keys);
        Array.Clear(PreviousKeys);
        Array.Clear(PendingTaps);
        Array.Clear(HeldForTap);
        Array.Clear(Buttons);
        Array.Clear(PreviousButtons);
        MousePosition = Vector2.Zero;
        WheelDelta = 0;
        BackPressed = false;
        DroppedFileList.Clear();
        ActiveThisFrame = false;
    }
}
