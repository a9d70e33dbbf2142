using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Qorra.Engine.Desktop;

/// <summary>
/// A test channel on 127.0.0.1: one request per line ("command argument"), one reply line per request,
/// "ok ..." or "error ...". At most <see cref="MaxConnections"/> connections are served at a time, each on its
/// own background thread; one more is told so and closed. Lines are read as bytes up to a line feed and decoded
/// as UTF-8 (bad bytes become U+FFFD), so any byte sequence gets an answer: a line over
/// <see cref="MaxLineLength"/> bytes is answered with an error and the connection closed, and a connection
/// silent for <see cref="IdleTimeout"/> is closed. Every request is handed to the main thread through
/// <see cref="MainThread.Post"/>, and the handler replies when it is ready (a screenshot replies after the frame
/// has been drawn). Only loopback is ever bound, and only when the host asks for it.
/// </summary>
public sealed class AutomationServer : IDisposable
{
    /// <summary>A request handler, run on the main thread; call reply exactly once, now or in a later frame.</summary>
    public delegate void Handler(string argument, Action<string> reply);

    public const int MaxLineLength = 4096;
    public const int MaxConnections = 8;
    public const string TooManyConnections = "error too many connections";
    public const string LineTooLong = "error request line too long";

    /// <summary>How long a connection may stay silent before it is closed.</summary>
    public static TimeSpan IdleTimeout { get; set; } = TimeSpan.FromMinutes(5);

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);
    private readonly Dictionary<string, Handler> handlers = new(StringComparer.Ordinal);
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> clients = [];

    public AutomationServer(int port)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        Register("ping", (_, reply) => reply("ok pong"));
    }

    /// <summary>The bound address and port (port 0 asks the system for a free one).</summary>
    public IPEndPoint LocalEndpoint => (IPEndPoint)listener.LocalEndpoint;

    public int Port => LocalEndpoint.Port;

    public void Register(string command, Handler handler) => handlers[command] = handler;

    public void Start()
    {
        listener.Start();
        Log.Info($"[Automation] Listening on 127.0.0.1:{Port}");
        var thread = new Thread(AcceptLoop) { IsBackground = true, Name = "automation" };
        thread.Start();
    }

    private void AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = listener.AcceptTcpClient(); }
            catch (Exception) when (stop.IsCancellationRequested) { return; }
            catch (SocketException) { continue; }
            lock (clients)
            {
                if (clients.Count >= MaxConnections)
                {
                    Refuse(client);
                    continue;
                }
                clients.Add(client);
            }
            var thread = new Thread(() => Serve(client)) { IsBackground = true, Name = "automation client" };
            thread.Start();
        }
    }

    // Said without waiting on the client: a peer that never reads cannot hold the accept loop.
    private static void Refuse(TcpClient client)
    {
        try
        {
            client.Client.Blocking = false;
            client.Client.Send(Encoding.ASCII.GetBytes(TooManyConnections + "\n"), SocketFlags.None, out _);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        finally { client.Dispose(); }
    }

    private void Serve(TcpClient client)
    {
        try
        {
            client.ReceiveTimeout = (int)Math.Min(int.MaxValue, IdleTimeout.TotalMilliseconds);
            client.SendTimeout = 30_000;
            using var stream = client.GetStream();
            using var input = new BufferedStream(stream, 4096);
            while (!stop.IsCancellationRequested)
            {
                var line = ReadLine(input, out bool tooLong);
                if (tooLong)
                {
                    Write(stream, LineTooLong);
                    return;
                }
                if (line == null) return;
                Write(stream, Dispatch(line));
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or OperationCanceledException) { }
        finally
        {
            lock (clients) clients.Remove(client);
            client.Dispose();
        }
    }

    private static void Write(Stream stream, string reply)
    {
        var bytes = Utf8.GetBytes(reply + "\n");
        stream.Write(bytes);
        stream.Flush();
    }

    /// <summary>The bytes up to a line feed, as UTF-8 without a trailing CR; null at the end of the stream.</summary>
    private static string? ReadLine(Stream input, out bool tooLong)
    {
        tooLong = false;
        var bytes = new List<byte>(64);
        while (true)
        {
            int b = input.ReadByte();
            if (b < 0) return bytes.Count > 0 ? Decode(bytes) : null;
            if (b == '\n') return Decode(bytes);
            if (bytes.Count >= MaxLineLength)
            {
                tooLong = true;
                return null;
            }
            bytes.Add((byte)b);
        }
    }

    private static string Decode(List<byte> bytes) => Utf8.GetString(bytes.ToArray()).TrimStart('\uFEFF').TrimEnd('\r');

    /// <summary>Runs one request on the main thread and waits for its reply.</summary>
    private string Dispatch(string line)
    {
        int space = line.IndexOf(' ');
        string command = space < 0 ? line.Trim() : line[..space];
        string argument = space < 0 ? "" : line[(space + 1)..].Trim();
        if (!handlers.TryGetValue(command, out var handler)) return $"error unknown command {Sanitize(command)}";

        var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        MainThread.Post(() =>
        {
            try { handler(argument, r => done.TrySetResult(r)); }
            catch (Exception e) { done.TrySetResult($"error {Sanitize(e.Message)}"); }
        });
        if (!done.Task.Wait(TimeSpan.FromSeconds(30), stop.Token)) return "error timed out";
        return Sanitize(done.Task.Result);
    }

    private static string Sanitize(string text) => text.Replace('\n', ' ').Replace('\r', ' ');

    public void Dispose()
    {
        if (stop.IsCancellationRequested) return;
        stop.Cancel();
        listener.Stop();
        lock (clients)
            foreach (var c in clients) c.Dispose();
    }
}
