using System.Runtime.InteropServices;

namespace EndToEnd.Tests;

/// <summary>
/// Asks an X window to close the way a window manager's close button does (a WM_DELETE_WINDOW message), so
/// the program sees an ordinary close request rather than a destroyed window or a killed connection.
/// </summary>
public static class X11Window
{
    private const int ClientMessage = 33;

    public static void RequestClose(string displayName, long window)
    {
        var display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"Cannot open X display {displayName}");
        try
        {
            var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
            // XClientMessageEvent on LP64: every field sits in its own 8-byte slot; XEvent is 24 longs.
            var ev = new long[24];
            ev[0] = ClientMessage;
            ev[2] = 1;                    // send_event
            ev[3] = display.ToInt64();
            ev[4] = window;
            ev[5] = protocols.ToInt64();  // message_type
            ev[6] = 32;                   // format
            ev[7] = delete.ToInt64();     // data.l[0]
            ev[8] = 0;                    // data.l[1] = CurrentTime
            if (XSendEvent(display, (IntPtr)window, false, IntPtr.Zero, ev) == 0)
                throw new InvalidOperationException("XSendEvent refused the close request");
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Gives the keyboard focus to the window, or takes it from every window (0), as a window manager would.</summary>
    public static void SetFocus(string displayName, long window)
    {
        var display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"Cannot open X display {displayName}");
        try
        {
            const int revertToNone = 0;
            XSetInputFocus(display, (IntPtr)window, revertToNone, IntPtr.Zero);
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern int XSetInputFocus(IntPtr display, IntPtr window, int revertTo, IntPtr time);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, IntPtr mask, long[] ev);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);
}
