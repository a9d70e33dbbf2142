using System.Numerics;
using Raylib_cs;

namespace Qorra.Engine.Desktop;

/// <summary>
/// Mouse, touch and keyboard from raylib, in framebuffer pixels with the origin at the bottom left (raylib
/// reports window coordinates, y down, which may differ from the framebuffer on high-DPI screens).
/// The mouse is pointer 0; real touch points are pointers 1 and up. raylib on the desktop repeats the held
/// left button as a touch point at the mouse position; that echo is not a second pointer.
/// A click whose press and release fell between two frames is seen through <see cref="X11ButtonWatch"/> and
/// reported as held for one frame; so is a key pressed and released between two frames. Wheel notches that
/// came faster than the frames all count, seen through the same watch.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    private static readonly (Key Key, KeyboardKey[] Raylib)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> KeyByRaylib = KeyMap
        .SelectMany(m => m.Raylib.Select(r => (r, m.Key))).ToDictionary(p => p.r, p => p.Item2);
    private readonly X11ButtonWatch? clicks = X11ButtonWatch.TryStart();
    private bool heldForQuickClick;
    private int quickClicks;

    public void Dispose() => clicks?.Dispose();

    public void Poll(InputFrame frame)
    {
        int fbW = Math.Max(1, Raylib.GetRenderWidth()), fbH = Math.Max(1, Raylib.GetRenderHeight());
        int winW = Math.Max(1, Raylib.GetScreenWidth()), winH = Math.Max(1, Raylib.GetScreenHeight());
        float sx = (float)fbW / winW, sy = (float)fbH / winH;
        Vector2 ToPixels(Vector2 p) => new(p.X * sx, fbH - p.Y * sy);

        var mouse = Raylib.GetMousePosition();
        var (presses, notches) = clicks?.Take() ?? (0, 0);
        frame.ReportPointer(0, ToPixels(mouse), LeftButtonDown(presses));
        frame.SetMouseButton(PointerButton.Right, Raylib.IsMouseButtonDown(MouseButton.Right));
        frame.SetMouseButton(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle));
        // X11 buttons 8 and 9 (back, forward) arrive as raylib's "side" and "extra".
        frame.SetMouseButton(PointerButton.Back,
            Raylib.IsMouseButtonDown(MouseButton.Side) || Raylib.IsMouseButtonDown(MouseButton.Back));
        frame.SetMouseButton(PointerButton.Forward,
            Raylib.IsMouseButtonDown(MouseButton.Extra) || Raylib.IsMouseButtonDown(MouseButton.Forward));
        frame.Wheel = Wheel(notches);

        int touches = Raylib.GetTouchPointCount();
        bool echo = touches == 1 && Vector2.DistanceSquared(Raylib.GetTouchPosition(0), mouse) < 0.25f;
        if (!echo)
            for (int i = 0; i < touches; i++)
                frame.ReportPointer(1 + Math.Max(0, Raylib.GetTouchPointId(i)), ToPixels(Raylib.GetTouchPosition(i)), true);

        foreach (var (key, keys) in KeyMap)
        {
            bool down = false;
            foreach (var k in keys) down |= Raylib.IsKeyDown(k);
            frame.SetKey(key, down);
        }
        // raylib queues every press of the frame; one released before this poll shows up only here.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (KeyByRaylib.TryGetValue((KeyboardKey)k, out var pressed)) frame.ReportKeyPressed(pressed);

        // '+' and '-' are characters on most layouts (shift + '=' on US keyboards): each typed one is a press of
        // the key, queued like the others, so a press shorter than a frame still zooms once.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c == '+') frame.ReportKeyPressed(Key.Plus);
            else if (c == '-') frame.ReportKeyPressed(Key.Minus);
        }

        ReportDroppedFiles(frame);
    }

    private readonly System.Collections.Concurrent.ConcurrentQueue<string> injectedDrops = new();

    /// <summary>
    /// A drop as the window would report it, from another thread (the automation channel): it reaches the game in
    /// the next frame through the same path as a file dragged onto the window.
    /// </summary>
    public void InjectDroppedFile(string path) => injectedDrops.Enqueue(path);

    private unsafe void ReportDroppedFiles(InputFrame frame)
    {
        if (Raylib.IsFileDropped())
        {
            var list = Raylib.LoadDroppedFiles();
            try
            {
                for (uint i = 0; i < list.Count; i++)
                {
                    var path = System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]);
                    if (path != null) frame.ReportDroppedFile(path);
                }
            }
            finally
            {
                Raylib.UnloadDroppedFiles(list);
            }
        }
        while (injectedDrops.TryDequeue(out var injected)) frame.ReportDroppedFile(injected);
    }

    /// <summary>
    /// raylib keeps the last wheel event of a frame only; X saw every notch (over our window, as for clicks). The
    /// notches X showed a frame before raylib polled them come back from raylib in the next frame, alone: that echo
    /// is not counted twice.
    /// </summary>
    private float Wheel(int notches)
    {
        float wheel = Raylib.GetMouseWheelMove();
        if (notches == 0 && wheelEcho != 0 && MathF.Sign(wheel) == wheelEcho) wheel = 0;
        wheelEcho = 0;
        if (Math.Abs(notches) > Math.Abs(wheel) && Raylib.IsCursorOnScreen())
        {
            wheelEcho = Math.Sign(notches);
            return notches;
        }
        return wheel;
    }

    private int wheelEcho;

    private bool LeftButtonDown(int presses)
    {
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // Presses X saw while raylib shows the button neither held nor just released were released within
        // the frame. Only over our window: raw events come from the whole screen.
        if (presses > 0 && !down && !Raylib.IsMouseButtonReleased(MouseButton.Left) && Raylib.IsCursorOnScreen())
            quickClicks = Math.Min(2, quickClicks + presses);
        if (heldForQuickClick)
        {
            // The click held last frame ends now (unless raylib sees a new press).
            heldForQuickClick = false;
            return down;
        }
        if (!down && quickClicks > 0)
        {
            // Held for this one frame, so that it clicks like any other press.
            quickClicks--;
            heldForQuickClick = true;
            return true;
        }
        return down;
    }

    private static (Key, KeyboardKey[])[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey[])>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, [KeyboardKey.A + i]));
        for (int i = 0; i < 10; i++)
        {
            map.Add((Key.Digit0 + i, [KeyboardKey.Zero + i]));
            map.Add((Key.Keypad0 + i, [KeyboardKey.Kp0 + i]));
        }
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, [KeyboardKey.F1 + i]));
        map.AddRange([
            (Key.Up, [KeyboardKey.Up]), (Key.Down, [KeyboardKey.Down]),
            (Key.Left, [KeyboardKey.Left]), (Key.Right, [KeyboardKey.Right]),
            (Key.Escape, [KeyboardKey.Escape]), (Key.Enter, [KeyboardKey.Enter]),
            (Key.KeypadEnter, [KeyboardKey.KpEnter]), (Key.Space, [KeyboardKey.Space]),
            (Key.Backspace, [KeyboardKey.Backspace]), (Key.Tab, [KeyboardKey.Tab]),
            (Key.Delete, [KeyboardKey.Delete]), (Key.Insert, [KeyboardKey.Insert]),
            (Key.Home, [KeyboardKey.Home]), (Key.End, [KeyboardKey.End]),
            (Key.PageUp, [KeyboardKey.PageUp]), (Key.PageDown, [KeyboardKey.PageDown]),
            (Key.Minus, [KeyboardKey.Minus]), (Key.Equals, [KeyboardKey.Equal]),
            (Key.LeftBracket, [KeyboardKey.LeftBracket]), (Key.RightBracket, [KeyboardKey.RightBracket]),
            (Key.KeypadPlus, [KeyboardKey.KpAdd]), (Key.KeypadMinus, [KeyboardKey.KpSubtract]),
            (Key.Shift, [KeyboardKey.LeftShift, KeyboardKey.RightShift]),
            (Key.Control, [KeyboardKey.LeftControl, KeyboardKey.RightControl]),
            (Key.Alt, [KeyboardKey.LeftAlt, KeyboardKey.RightAlt]),
        ]);
        return map.ToArray();
    }
}
