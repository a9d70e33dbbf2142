using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Qorra.Engine.Tests;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with a free port. Routes: /ok (200 "hello 🎃"), /missing (404),
/// /slow (never answers), /big (2 MiB chunked, no length), /big-declared (Content-Length 2 MiB).
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public LoopbackHttpServer()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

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
                switch (path)
                {
                    case "/ok":
                        await Respond(stream, "200 OK", Encoding.UTF8.GetBytes("hello 🎃"));
                        break;
                    case "/missing":
                        await Respond(stream, "404 Not Found", Encoding.UTF8.GetBytes("no such thing"));
                        break;
                    case "/slow":
                        await Task.Delay(Timeout.Infinite, stop.Token);
                        break;
                    case "/big-declared":
                        await stream.WriteAsync(Encoding.ASCII.GetBytes(
                            "HTTP/1.1 200 OK\r\nContent-Length: 2097152\r\nConnection: close\r\n\r\n"), stop.Token);
                        await stream.WriteAsync(new byte[2 * 1024 * 1024], stop.Token);
                        break;
                    case "/big":
                        await stream.WriteAsync(Encoding.ASCII.GetBytes(
                            "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"), stop.Token);
                        var chunk = new byte[64 * 1024];
                        for (int i = 0; i < 32; i++)
                        {
                            await stream.WriteAsync(Encoding.ASCII.GetBytes($"{chunk.Length:X}\r\n"), stop.Token);
                            await stream.WriteAsync(chunk, stop.Token);
                            await stream.WriteAsync("\r\n"u8.ToArray(), stop.Token);
                        }
                        await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), stop.Token);
                        break;
                    default:
                        await Respond(stream, "400 Bad Request", []);
                        break;
                }
            }
            catch (Exception) { /* the client went away */ }
        }
    }

    private async Task Respond(NetworkStream stream, string status, byte[] body)
    {
        var head = Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(head, stop.Token);
        await stream.WriteAsync(body, stop.Token);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
