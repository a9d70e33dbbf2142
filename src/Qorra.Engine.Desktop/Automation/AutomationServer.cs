using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Qorra.Engine.Desktop;

/// <summary>
/// A test channel on 127.0.0.1: one request per line ("command argument"), one reply line per request,
/// "ok ..." or "error ...". Connections are served on background threads; every request is handed to the
/// main thread through <see cref="MainThread.Post"/>, and the handler replies when it is ready (a screenshot
/// replies after the frame has been drawn). Only loopback is ever bound, and only when the host asks for it.
/// </summary>
public sealed class AutomationServer : IDisposable
{
    /// <summary>A request handler, run on the main thread; call reply exactly once, now or in a later frame.</summary>
    public delegate void Handler(string argument, Action<string> reply);

    private const int MaxLineLength = 4096;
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
            lock (clients) clients.Add(client);
            var thread = new Thread(() => Serve(client)) { IsBackground = true, Name = "automation client" };
            thread.Start();
        }
    }

    private void Serve(TcpClient client)
    {
        try
        {
            using var stream = client.GetStream();
            using var reader = new StreamReader(stream, new UTF8Encoding(false));
            using var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
            while (!stop.IsCancellationRequested)
            {
                var line = ReadLine(reader);
                if (line == null) return;
                writer.WriteLine(Dispatch(line));
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or OperationCanceledException) { }
        finally
        {
            lock (clients) clients.Remove(client);
            client.Dispose();
        }
    }

    private static string? ReadLine(StreamReader reader)
    {
        var sb = new StringBuilder();
        while (true)
        {
            int c = reader.Read();
            if (c < 0) return sb.Length > 0 ? sb.ToString() : null;
            if (c == '\n') return sb.ToString().TrimEnd('\r');
            if (sb.Length >= MaxLineLength) throw new IOException("Request line too long");
            sb.Append((char)c);
        }
    }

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
