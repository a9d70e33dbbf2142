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
        for (int n = 97; n < 160; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" })
                psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
                Thread.Sleep(20);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (!p.HasExited) p.Kill();
                p.Dispose();
                continue;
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
        throw new InvalidOperationException("Could not start Xvfb on any display :97 .. :159");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    private static void Stop()
    {
        lock (Gate)
        {
            if (server is { HasExited: false }) { try { server.Kill(); server.WaitForExit(2000); } catch { } }
            server?.Dispose();
            server = null;
        }
    }
}
