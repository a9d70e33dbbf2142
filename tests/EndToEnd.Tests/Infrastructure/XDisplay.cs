using System.Diagnostics;
using System.Runtime.InteropServices;

namespace EndToEnd.Tests;

/// <summary>
/// The X display of this process, for the tests that open a window in-process (they run alone, after the
/// parallel ones): the caller's DISPLAY when there is one, else a private Xvfb started once for the run.
/// The game-process tests take a display of their own from <see cref="DisplayPool"/> instead.
/// </summary>
public static class XDisplay
{
    private static readonly object Gate = new();
    private static string? display;

    public static string Name
    {
        get
        {
            lock (Gate)
            {
                display ??= Resolve();
                return display;
            }
        }
    }

    private static string Resolve()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return existing;
        var name = XServer.Start();
        // raylib in this process reads the native environment, which .NET's own setter does not touch.
        Environment.SetEnvironmentVariable("DISPLAY", name);
        _ = setenv("DISPLAY", name, 1);
        return name;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);
}

/// <summary>
/// A few private Xvfb servers, each started the first time it is needed and reused until the run ends. A test
/// holds one for its game processes and its X input, so tests running at once never share a pointer, a keyboard
/// focus or a screen.
/// </summary>
public static class DisplayPool
{
    /// <summary>Displays, and so game-process tests at once (the test assembly runs no more in parallel).</summary>
    public const int Size = 3;

    private static readonly object Gate = new();
    private static readonly List<string> started = [];
    private static readonly Stack<string> free = new();
    private static readonly AsyncLocal<Lease?> current = new();

    /// <summary>
    /// The display the running test holds (every game it has running shares it), or a free one from the pool.
    /// Each join is released by disposing it; the display goes back when the last one is.
    /// </summary>
    public static Lease Join()
    {
        if (current.Value is { } held && held.TryAddUser()) return held;
        var lease = new Lease(Take());
        current.Value = lease;
        return lease;
    }

    private static string Take()
    {
        var sw = Stopwatch.StartNew();
        lock (Gate)
        {
            while (true)
            {
                if (free.Count > 0) return free.Pop();
                if (started.Count < Size)
                {
                    var name = XServer.Start();
                    started.Add(name);
                    return name;
                }
                // Only a test that holds its display longer than a whole run would keep us waiting this long.
                var left = TimeSpan.FromMinutes(10) - sw.Elapsed;
                if (left <= TimeSpan.Zero || !Monitor.Wait(Gate, left))
                    throw new TimeoutException($"no free X display in the pool of {Size}");
            }
        }
    }

    private static void Give(string name)
    {
        lock (Gate)
        {
            free.Push(name);
            Monitor.Pulse(Gate);
        }
    }

    public sealed class Lease : IDisposable
    {
        private int users = 1;

        internal Lease(string name) => Name = name;

        public string Name { get; }

        internal bool TryAddUser()
        {
            lock (this)
            {
                if (users == 0) return false;
                users++;
                return true;
            }
        }

        public void Dispose()
        {
            lock (this)
            {
                if (users == 0) return;
                if (--users > 0) return;
            }
            Give(Name);
        }
    }
}

/// <summary>Starts private Xvfb servers and stops them, SIGTERM first, when the test process exits.</summary>
internal static class XServer
{
    private static readonly List<Process> servers = [];

    static XServer() => AppDomain.CurrentDomain.ProcessExit += (_, _) => StopAll();

    public static string Start()
    {
        var xvfb = Tools.Find("Xvfb")
                   ?? throw new InvalidOperationException(
                       "No Xvfb: install the xvfb package (./test.sh does this when run as root)");
        // Xvfb picks a free display itself and writes its number to standard output once it accepts clients.
        var psi = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || line.Result is not { } number
            || !int.TryParse(number.Trim(), System.Globalization.CultureInfo.InvariantCulture, out int n))
        {
            Stop(p);
            throw new InvalidOperationException("Xvfb did not report a display");
        }
        lock (servers) servers.Add(p);
        return $":{n}";
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static void StopAll()
    {
        lock (servers)
        {
            foreach (var p in servers) Stop(p);
            servers.Clear();
        }
    }

    /// <summary>SIGTERM first, so the server removes its lock file and socket; SIGKILL only if it lingers.</summary>
    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                _ = kill(p.Id, 15);
                if (!p.WaitForExit(3000)) p.Kill();
            }
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }
}
