using System.Runtime.InteropServices;

namespace Qorra.Engine.Desktop;

/// <summary>
/// Ends a wait for window events early. A resting loop blocks in raylib's event wait, which only an X event
/// ends; this sends our own window an empty client message, on a connection and a thread of its own, when a
/// deadline passes or <see cref="WakeNow"/> is called (posted work from any thread). The message means
/// nothing to the window: it only makes the wait return.
/// </summary>
internal sealed unsafe class X11Waker : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33, XEventSize = 24 * 8;

    private readonly IntPtr display;
    private readonly nuint window;
    private readonly nuint atom;
    private readonly Thread thread;
    private readonly object gate = new();
    private long deadlineTicks = long.MaxValue;
    private bool armed, wakeRequested, disposed;

    private X11Waker(IntPtr display, nuint window, nuint atom)
    {
        this.display = display;
        this.window = window;
        this.atom = atom;
        thread = new Thread(Run) { IsBackground = true, Name = "window waker" };
        thread.Start();
    }

    /// <summary>
    /// A waker for this process's window, or null where there is no X display to send through. raylib hands out
    /// its window object rather than the X window, so the window is found by the process id the window layer
    /// puts on it (_NET_WM_PID), on the root or one or two levels down (under a window manager's frame).
    /// </summary>
    public static X11Waker? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            var pidAtom = XInternAtom(d, "_NET_WM_PID", 1);
            nuint window = pidAtom == 0 ? 0 : FindWindow(d, XDefaultRootWindow(d), pidAtom, (uint)Environment.ProcessId, 3);
            if (window == 0)
            {
                XCloseDisplay(d);
                Log.Info("[DesktopHost] The window was not found on the X display: a still window polls instead of resting");
                return null;
            }
            return new X11Waker(d, window, XInternAtom(d, "QORRA_WAKE", 0));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"[DesktopHost] A still window is woken by its timer only: {e.Message}");
            return null;
        }
    }

    /// <summary>From now until <see cref="Disarm"/>, a wake-up at the deadline or at <see cref="WakeNow"/>.</summary>
    public void Arm(TimeSpan after)
    {
        lock (gate)
        {
            armed = true;
            wakeRequested = false;
            deadlineTicks = Environment.TickCount64 + Math.Max(0, (long)Math.Ceiling(after.TotalMilliseconds));
            Monitor.Pulse(gate);
        }
    }

    public void Disarm()
    {
        lock (gate)
        {
            armed = false;
            wakeRequested = false;
            deadlineTicks = long.MaxValue;
        }
    }

    /// <summary>Any thread: ends the current wait, if one is armed.</summary>
    public void WakeNow()
    {
        lock (gate)
        {
            if (!armed) return;
            wakeRequested = true;
            Monitor.Pulse(gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            lock (gate)
            {
                while (!disposed && !(armed && (wakeRequested || Environment.TickCount64 >= deadlineTicks)))
                {
                    long wait = armed ? deadlineTicks - Environment.TickCount64 : Timeout.Infinite;
                    Monitor.Wait(gate, armed ? (int)Math.Clamp(wait, 0, int.MaxValue) : Timeout.Infinite);
                }
                if (disposed) return;
                // One message per wait.
                armed = false;
                wakeRequested = false;
            }
            Send();
        }
    }

    private static nuint FindWindow(IntPtr d, nuint parent, nuint pidAtom, uint pid, int depth)
    {
        if (XQueryTree(d, parent, out _, out _, out var children, out uint count) == 0 || children == null) return 0;
        try
        {
            for (uint i = 0; i < count; i++)
                if (PidOf(d, children[i], pidAtom) == pid) return children[i];
            if (depth > 1)
                for (uint i = 0; i < count; i++)
                {
                    var found = FindWindow(d, children[i], pidAtom, pid, depth - 1);
                    if (found != 0) return found;
                }
            return 0;
        }
        finally { XFree(children); }
    }

    private static long PidOf(IntPtr d, nuint window, nuint pidAtom)
    {
        const nuint XaCardinal = 6;
        if (XGetWindowProperty(d, window, pidAtom, 0, 1, 0, XaCardinal, out _, out int format, out nuint items, out _, out var data) != 0
            || data == null) return -1;
        try { return format == 32 && items == 1 ? (long)(uint)*(nuint*)data : -1; }
        finally { XFree(data); }
    }

    private void Send()
    {
        byte* ev = stackalloc byte[XEventSize];
        new Span<byte>(ev, XEventSize).Clear();
        *(int*)ev = ClientMessage;
        *(nuint*)(ev + 32) = window;   // xclient.window
        *(nuint*)(ev + 40) = atom;     // xclient.message_type
        *(int*)(ev + 48) = 32;         // xclient.format
        XSendEvent(display, window, 0, 0, ev);
        XFlush(display);
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            Monitor.Pulse(gate);
        }
        thread.Join(1000);
        XCloseDisplay(display);
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(X11)] private static extern int XSendEvent(IntPtr display, nuint window, int propagate, nint eventMask, void* ev);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFree(void* data);
    [DllImport(X11)]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
}
