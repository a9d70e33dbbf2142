using System.Runtime.InteropServices;

namespace Qorra.Engine.Desktop;

/// <summary>
/// Counts left-button presses and wheel notches as X reports them, on a connection of its own. raylib reads the
/// button once per frame, so a press and release that arrive together (a touchpad's tap-to-click sends both when
/// the finger lifts) leave no trace there, and it keeps only the last wheel event of a frame, so a quick spin
/// loses notches; the raw events of the X input extension still show each one. Raw events are not tied to a
/// window: the caller checks that the pointer is over ours.
/// </summary>
internal sealed unsafe class X11ButtonWatch : IDisposable
{
    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    private const int GenericEvent = 35, XIAllMasterDevices = 1, XIRawButtonPress = 15;
    private const int XEventSize = 24 * 8;

    private IntPtr display;
    private readonly int opcode;

    private X11ButtonWatch(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A watch on the X display of this session, or null where there is none (the game works without).</summary>
    public static X11ButtonWatch? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr d = IntPtr.Zero;
        try
        {
            d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0) return Fail(d, "no X input extension");
            // 2.1 and later deliver raw events during the implicit grab of a press, so releases arrive too.
            int major = 2, minor = 2;
            if (XIQueryVersion(d, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
                return Fail(d, $"X input {major}.{minor} is too old");
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            if (XISelectEvents(d, XDefaultRootWindow(d), &mask, 1) != 0) return Fail(d, "raw button events refused");
            XFlush(d);
            return new X11ButtonWatch(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Fail(d, e.Message);
        }
    }

    private static X11ButtonWatch? Fail(IntPtr d, string why)
    {
        Log.Info($"[Input] Quick clicks are read from raylib only: {why}");
        if (d != IntPtr.Zero) XCloseDisplay(d);
        return null;
    }

    /// <summary>
    /// Left-button presses and wheel notches (away from the user positive) since the last call; reads every
    /// waiting event without blocking.
    /// </summary>
    public (int LeftPresses, int WheelNotches) Take()
    {
        if (display == IntPtr.Zero) return (0, 0);
        int presses = 0, notches = 0;
        byte* ev = stackalloc byte[XEventSize];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode) continue;
            if (XGetEventData(display, cookie) == 0) continue;
            if (cookie->EvType == XIRawButtonPress)
            {
                // X buttons 4 and 5 are the wheel's notches, away from the user and towards.
                switch (((XIRawEvent*)cookie->Data)->Detail)
                {
                    case 1: presses++; break;
                    case 4: notches++; break;
                    case 5: notches--; break;
                }
            }
            XFreeEventData(display, cookie);
        }
        return (presses, notches);
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, void* ev);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, void* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, void* cookie);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)]
    private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
