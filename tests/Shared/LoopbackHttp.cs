using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Qorra.TestSupport;

/// <summary>
/// The part every loopback HTTP stand-in shares: a listener on 127.0.0.1 with a free port, one task per
/// connection, the request line and headers read, and the path handed to the server's own answer. Linked
/// into each test project that needs a web server.
/// </summary>
internal sealed class LoopbackHttp : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<string, IReadOnlyDictionary<string, string>, NetworkStream, CancellationToken, Task> answer;
    private readonly Task loop;

    /// <param name="answer">Writes the whole response for a path; a connection closes once it returns.</param>
    public LoopbackHttp(Func<string, NetworkStream, CancellationToken, Task> answer)
        : this((path, _, stream, cancel) => answer(path, stream, cancel))
    {
    }

    /// <param name="answer">As above, also told the request's headers (names in lower case).</param>
    public LoopbackHttp(Func<string, IReadOnlyDictionary<string, string>, NetworkStream, CancellationToken, Task> answer)
    {
        this.answer = answer;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>A plain response with a length, closing the connection after it.</summary>
    public static async Task Respond(NetworkStream stream, string status, byte[] body, CancellationToken cancel)
    {
        var head = Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(head, cancel);
        await stream.WriteAsync(body, cancel);
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII, false, 1024, leaveOpen: true);
                string? requestLine = await reader.ReadLineAsync(stop.Token);
                var headers = new Dictionary<string, string>(StringComparer.Ordinal);
                string? line;
                while (!string.IsNullOrEmpty(line = await reader.ReadLineAsync(stop.Token)))
                {
                    int colon = line.IndexOf(':');
                    if (colon > 0) headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
                }
                string path = requestLine?.Split(' ').ElementAtOrDefault(1) ?? "/";
                await answer(path, headers, stream, stop.Token);
            }
            catch (Exception) { /* the client went away, or the server stopped */ }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
