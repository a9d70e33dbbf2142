using System.Diagnostics;
using System.Runtime.InteropServices;

namespace EndToEnd.Tests;

/// <summary>
/// The X display the tests draw on: the caller's DISPLAY when there is one, else a private Xvfb started once
/// for the test run and stopped when the process exits.
/// </summary>
public static class XDisplay
{
    private static readonly object Gate = new();
    private static string? display;
    private static Process? server;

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

        var xvfb = Tools.Find("Xvfb")
                   ?? throw new InvalidOperationException(
                       "No DISPLAY and no Xvfb: install the xvfb package (./test.sh does this when run as root)");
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
            StopServer(p);
            throw new InvalidOperationException("Xvfb did not report a display");
        }
        server = p;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        var name = $":{n}";
        // raylib in this process reads the native environment, which .NET's own setter does not touch;
        // children we launch inherit both.
        Environment.SetEnvironmentVariable("DISPLAY", name);
        _ = setenv("DISPLAY", name, 1);
        return name;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static void Stop()
    {
        lock (Gate)
        {
            if (server != null) StopServer(server);
            server = null;
        }
    }

    /// <summary>SIGTERM first, so the server removes its lock file and socket; SIGKILL only if it lingers.</summary>
    private static void StopServer(Process p)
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
