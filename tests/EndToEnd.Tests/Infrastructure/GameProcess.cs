using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Qorra.Engine;

namespace EndToEnd.Tests;

/// <summary>
/// The real game, started from its build output with a fresh data folder and the automation channel, on the
/// test's own display from the pool. Input goes through that X server (xdotool), exactly as a player's would.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private TcpClient? client;
    private StreamReader? reader;
    private StreamWriter? writer;
    private readonly bool ownsDataDir;
    private readonly DisplayPool.Lease lease;

    /// <summary>Ads settings whose lookup fails at once, so no back end starts and no ad shows.</summary>
    public const string NoAdsSettings = "{\"ipEchoUrl\": \"http://127.0.0.1:9/\", \"lookupTimeoutSeconds\": 2}";

    public string DataDir { get; }
    public long WindowId { get; private set; }

    /// <summary>The X display the game runs on; every input and window request of the test goes there.</summary>
    public string Display => lease.Name;

    private GameProcess(Process process, string dataDir, bool ownsDataDir, DisplayPool.Lease lease)
    {
        this.process = process;
        DataDir = dataDir;
        this.ownsDataDir = ownsDataDir;
        this.lease = lease;
    }

    /// <summary>Starts the game and waits until the automation channel answers and the window exists.</summary>
    /// <param name="guide">Whether the first picture opens with the first-run guide (off: tests play as returning players).</param>
    /// <param name="environment">Variables set for the game only (tests run at once, so never in this process).</param>
    public static GameProcess Start(string? dataDir = null, string window = "600x1000", bool guide = false,
        IReadOnlyDictionary<string, string>? environment = null, params string[] extra)
    {
        bool owns = dataDir == null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "fizz-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        // Runs serve no ads unless a test sets them up: the country lookup asks a closed loopback port.
        var adsSettings = Path.Combine(dataDir, "ads.json");
        if (!File.Exists(adsSettings)) File.WriteAllText(adsSettings, NoAdsSettings);

        var psi = GameBuild.StartInfo();
        foreach (var a in new[] { "--data-dir", dataDir, "--automation", "0", "--window", window }) psi.ArgumentList.Add(a);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        if (!guide) psi.ArgumentList.Add("--no-guide");
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;

        var lease = DisplayPool.Join();
        psi.Environment["DISPLAY"] = lease.Name;
        Process p;
        try { p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start"); }
        catch
        {
            lease.Dispose();
            throw;
        }
        var game = new GameProcess(p, dataDir, owns, lease);
        var port = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (game.output) game.output.AppendLine(e.Data);
            const string marker = "automation port ";
            if (e.Data.StartsWith(marker, StringComparison.Ordinal)
                && int.TryParse(e.Data.AsSpan(marker.Length), CultureInfo.InvariantCulture, out int n))
                port.TrySetResult(n);
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (game.output) game.output.AppendLine(e.Data); };
        p.Exited += (_, _) => port.TrySetException(new InvalidOperationException("the game exited early"));
        p.EnableRaisingEvents = true;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            if (!port.Task.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException("no automation port announced");
            game.Connect(port.Task.Result);
            game.WindowId = game.FindWindow(p.Id);
        }
        catch (Exception e)
        {
            var log = game.Output;
            game.Dispose();
            throw new InvalidOperationException($"The game did not come up: {e.Message}\n{log}", e);
        }
        return game;
    }

    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    public bool HasExited => process.HasExited;
    public int ExitCode => process.ExitCode;

    private void Connect(int port)
    {
        client = new TcpClient();
        client.Connect("127.0.0.1", port);
        var stream = client.GetStream();
        reader = new StreamReader(stream, new UTF8Encoding(false));
        writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
    }

    /// <summary>Sends one request; returns the payload of an "ok" reply, throws on "error".</summary>
    public string Ask(string request)
    {
        writer!.WriteLine(request);
        var line = reader!.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException($"no reply to {request}\n{Output}");
        var reply = line.Result ?? throw new IOException($"the game closed the channel during {request}\n{Output}");
        if (reply.StartsWith("ok", StringComparison.Ordinal)) return reply.Length > 3 ? reply[3..] : "";
        throw new InvalidOperationException($"{request}: {reply}");
    }

    /// <summary>Screen rectangle of the object at the path, in window pixels with the origin at the bottom left.</summary>
    public RectInt Rect(string objectPath)
    {
        var parts = Ask("rect " + objectPath).Split(' ');
        int P(int i) => (int)Math.Round(double.Parse(parts[i], CultureInfo.InvariantCulture));
        return new RectInt(P(0), P(1), P(2), P(3));
    }

    public (int Width, int Height) WindowSize()
    {
        var parts = Ask("size").Split(' ');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    public string State(string name) => Ask("state " + name);

    /// <summary>What the window shows now, as a texture (row 0 at the bottom).</summary>
    public Texture Screenshot()
    {
        var png = Convert.FromBase64String(Ask("screenshot"));
        return Texture.Decode(png, "screenshot") ?? throw new InvalidDataException("the screenshot is not a PNG");
    }

    /// <summary>The game's frame number: every frame reads the window's input once.</summary>
    public long Frame() => long.Parse(Ask("frame"), CultureInfo.InvariantCulture);

    /// <summary>
    /// Waits until the game has run this many more frames. Input sent before is seen by the second frame at
    /// the latest (the frame that answers may have read its input already), and whatever a frame starts has
    /// had that many frames to follow.
    /// </summary>
    public void WaitFrames(int frames)
    {
        long until = Frame() + frames;
        var sw = Stopwatch.StartNew();
        // Each request wakes a resting loop for one frame, so asking is what moves the count along.
        while (Frame() < until)
            if (sw.Elapsed > TimeSpan.FromSeconds(15)) throw new TimeoutException($"the game did not run {frames} frames");
    }

    /// <summary>
    /// Waits until the object's rect is the same in three frames in a row: its slide or zoom is over (an eased
    /// move changes it in every frame until it ends).
    /// </summary>
    public void WaitStill(string objectPath, TimeSpan? timeout = null)
    {
        string last = "";
        long lastFrame = -1;
        int same = 0;
        var sw = Stopwatch.StartNew();
        while (same < 3)
        {
            if (sw.Elapsed > (timeout ?? TimeSpan.FromSeconds(15))) throw new TimeoutException($"{objectPath} did not hold still (last at {last})");
            string now;
            try { now = Ask("rect " + objectPath); }
            catch (InvalidOperationException) { now = ""; }
            long frame = Frame();
            if (frame == lastFrame) continue;
            bool seen = now.Split(' ') is { Length: 4 } f && double.Parse(f[2], CultureInfo.InvariantCulture) > 0;
            same = seen && now == last ? same + 1 : 0;
            last = now;
            lastFrame = frame;
        }
    }

    /// <summary>Moves the real pointer to the middle of the object and clicks the left button, through X.</summary>
    public void Click(string objectPath)
    {
        MovePointerTo(objectPath);
        // Held for a few frames like a finger on a mouse; QuickClick sends the press and release together.
        Xdotool("mousedown", "1");
        WaitFrames(HoldFrames);
        Xdotool("mouseup", "1");
    }

    /// <summary>Frames a press is held (and a move rests before it): more than the two in which the game sees it.</summary>
    public const int HoldFrames = 3;

    /// <summary>
    /// Clicks with the press and release sent back to back, as a touchpad's tap-to-click does: both usually
    /// arrive between two frames.
    /// </summary>
    public void QuickClick(string objectPath)
    {
        MovePointerTo(objectPath);
        Xdotool("click", "1");
    }

    /// <summary>Turns the real mouse wheel over the object: positive notches away from the user (up), negative towards.</summary>
    public void Wheel(string objectPath, int notches)
    {
        MovePointerTo(objectPath);
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            Xdotool("click", notches > 0 ? "4" : "5");
            // One notch a frame: a frame may keep only the last wheel event it reads.
            WaitFrames(2);
        }
    }

    private void MovePointerTo(string objectPath)
    {
        var r = Rect(objectPath);
        var (_, height) = WindowSize();
        int x = r.X + r.Width / 2, y = height - (r.Y + r.Height / 2);
        Xdotool("mousemove", "--window", WindowId.ToString(CultureInfo.InvariantCulture),
            x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        WaitFrames(HoldFrames);
    }

    /// <summary>Presses and releases a key (an X keysym name such as "Escape") in the game's window.</summary>
    public void Key(string keysym)
    {
        Xdotool("mousemove", "--window", WindowId.ToString(CultureInfo.InvariantCulture), "5", "5");
        // Without a window manager the keyboard follows the pointer, so the key goes to the window under it.
        Xdotool("keydown", keysym);
        WaitFrames(HoldFrames);
        Xdotool("keyup", keysym);
    }

    /// <summary>A key held for only a few milliseconds: press and release in one xdotool run, as a quick finger does.</summary>
    public void QuickKey(string keysym, int holdMilliseconds)
    {
        Xdotool("mousemove", "--window", WindowId.ToString(CultureInfo.InvariantCulture), "5", "5");
        Xdotool("keydown", keysym, "sleep", (holdMilliseconds / 1000.0).ToString("0.000", CultureInfo.InvariantCulture), "keyup", keysym);
    }

    /// <summary>Waits until the named state has the value (the game reacts in its next frames).</summary>
    public void WaitForState(string name, string value, TimeSpan? timeout = null)
    {
        var sw = Stopwatch.StartNew();
        string last = "";
        while (sw.Elapsed < (timeout ?? TimeSpan.FromSeconds(15)))
        {
            last = State(name);
            if (last == value) return;
            Thread.Sleep(30);
        }
        throw new TimeoutException($"state {name} stayed \"{last}\", expected \"{value}\"");
    }

    /// <summary>Resizes the window through the X server, as dragging its corner would.</summary>
    public void Resize(int width, int height) => Xdotool("windowsize", WindowId.ToString(CultureInfo.InvariantCulture),
        width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));

    /// <summary>Focus to the game's window (true) or away from every window (false).</summary>
    public void Focus(bool focused) => X11Window.SetFocus(Display, focused ? WindowId : 0);

    /// <summary>The close button: an ordinary close request to the window.</summary>
    public void RequestClose() => X11Window.RequestClose(Display, WindowId);

    /// <summary>SIGTERM, as a session logout or `kill` sends it.</summary>
    public void Terminate()
    {
        if (kill(process.Id, 15) != 0) throw new InvalidOperationException("SIGTERM could not be sent");
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit(10_000);
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) return false;
        process.WaitForExit();
        return true;
    }

    /// <summary>Size of the X screen the game runs on.</summary>
    public (int Width, int Height) DisplaySize()
    {
        var parts = Xdotool(false, "getdisplaygeometry").Trim().Split(' ');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>The visible X window of the process (GLFW marks its windows with _NET_WM_PID).</summary>
    private long FindWindow(int pid)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(20))
        {
            var found = Xdotool(allowFailure: true, "search", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture));
            var first = found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (first != null && long.TryParse(first, CultureInfo.InvariantCulture, out long id)) return id;
            Thread.Sleep(50);
        }
        throw new TimeoutException($"no visible window of process {pid}");
    }

    /// <summary>Runs xdotool against the game's display.</summary>
    public void Xdotool(params string[] args) => Xdotool(false, args);

    private string Xdotool(bool allowFailure, params string[] args)
    {
        var tool = Tools.Find("xdotool") ?? throw new InvalidOperationException(
            "xdotool is not installed (./test.sh installs it when run as root)");
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0 && !allowFailure) throw new InvalidOperationException($"xdotool {string.Join(' ', args)}: {err}");
        return stdout.Result;
    }

    public void Dispose()
    {
        try { client?.Dispose(); } catch { }
        if (!process.HasExited) Kill();
        process.Dispose();
        lease.Dispose();
        if (ownsDataDir)
        {
            try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
