using System.Runtime.InteropServices;

namespace EndToEnd.Tests;

/// <summary>
/// The game's display's mouse driven through the XTest extension, the same way xdotool drives it, but from this
/// process: a click or a wheel notch costs no process start, so a playthrough of hundreds of clicks and notches
/// stays quick. The events go through the X server to the window exactly as a player's would.
/// </summary>
public sealed class XTestMouse : IDisposable
{
    private const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";
    private IntPtr display;
    private readonly int originX, originY;

    /// <summary>A mouse for positions inside the game's window (pixels from its top left), on the game's display.</summary>
    public XTestMouse(GameProcess game)
    {
        long window = game.WindowId;
        display = XOpenDisplay(game.Display);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"Cannot open X display {game.Display}");
        if (XTestQueryExtension(display, out _, out _, out _, out _) == 0)
        {
            Dispose();
            throw new InvalidOperationException("the X server has no XTest extension");
        }
        // Without a window manager the window never moves: its origin on the screen is found once.
        XTranslateCoordinates(display, (IntPtr)window, XDefaultRootWindow(display), 0, 0, out originX, out originY, out _);
    }

    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, originX + x, originY + y, 0);
        XFlush(display);
    }

    /// <summary>Presses (true) or releases a button: 1 left, 4 wheel away from the user, 5 towards.</summary>
    public void Button(uint button, bool down)
    {
        XTestFakeButtonEvent(display, button, down ? 1 : 0, 0);
        XFlush(display);
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)]
    private static extern bool XTranslateCoordinates(IntPtr display, IntPtr src, IntPtr dest, int x, int y, out int destX, out int destY, out IntPtr child);
    [DllImport(Xtst)] private static extern int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
