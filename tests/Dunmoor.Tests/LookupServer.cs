using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dunmoor.Tests;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 standing in for the IP echo and the geolocation service. Each route is
/// a path prefix with a canned answer; "hang" answers never come, "huge" is several megabytes. It records the
/// paths asked for.
/// </summary>
public sealed class LookupServer : IDisposable
{
    public sealed record Answer(int Status, string Body, bool Hang = false, int HugeBytes = 0);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Dictionary<string, Answer> routes = new(StringComparer.Ordinal);

    public LookupServer()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public ConcurrentQueue<string> Requests { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public LookupServer Route(string prefix, Answer answer)
    {
        lock (routes) routes[prefix] = answer;
        return this;
    }

    /// <summary>Ads settings that send the lookup here: the echo at /ip, the geolocation under /geo/.</summary>
    public string Settings(float timeoutSeconds = 2) =>
        $"{{\"ipEchoUrl\": \"{Url("/ip")}\", \"geolocationUrl\": \"{Url("/geo/")}\", \"lookupTimeoutSeconds\": {timeoutSeconds}, \"latencySeconds\": 0.5}}";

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
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync(stop.Token))) { }
                string path = requestLine?.Split(' ').ElementAtOrDefault(1) ?? "/";
                Requests.Enqueue(path);
                Answer? answer;
                lock (routes) answer = routes.Where(r => path.StartsWith(r.Key, StringComparison.Ordinal)).Select(r => r.Value).FirstOrDefault();
                answer ??= new Answer(404, "not here");
                if (answer.Hang)
                {
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }
                var body = answer.HugeBytes > 0 ? Encoding.ASCII.GetBytes(new string(' ', answer.HugeBytes) + "{}") : Encoding.UTF8.GetBytes(answer.Body);
                var head = $"HTTP/1.1 {answer.Status} X\r\nContent-Type: text/plain\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
                await stream.WriteAsync(body, stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }
}
