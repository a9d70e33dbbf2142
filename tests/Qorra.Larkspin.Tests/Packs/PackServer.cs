/*
 * Runs a small HTTP site over loopback whose answers the tests script path by path. A test stores
 * routes with Put, hands the address from Url to the code under test and afterwards reads Requests
 * or Count. LoopbackHttp calls Answer for a request; Answer records it, looks up the route and
 * either plays a special mode or goes on to the entity tag and range steps. Routes and requests
 * are concurrent collections because tests use them while answers run.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Qorra.Larkspin.Tests;

/// <summary>
/// A static pack site on 127.0.0.1: files by path, each with a strong entity tag (a 304 for a matching
/// If-None-Match) and byte ranges ("bytes=N-", a 206). A path may instead hang, send only its first bytes
/// and close, declare a huge length, dribble slowly or redirect. Requests are recorded with their headers.
/// </summary>
internal sealed class PackServer : IDisposable
{
    public enum Mode { Normal, Hang, Torn, Huge, Slow, Redirect }

    public sealed record Route(byte[] Body, Mode Mode = Mode.Normal, int TornAfter = 0, string? Location = null);

    private readonly ConcurrentDictionary<string, Route> routes = new(StringComparer.Ordinal);
    private readonly LoopbackHttp http;

    public PackServer() => http = new LoopbackHttp(Answer);

    public ConcurrentQueue<(string Path, IReadOnlyDictionary<string, string> Headers)> Requests { get; } = new();

    public string Url(string path) => http.Url(path);

    public void Put(string path, Route route) => routes[path] = route;

    public void Put(string path, byte[] body) => routes[path] = new Route(body);

    public int Count(string path) => Requests.Count(r => r.Path == path);

    /// <summary>
    /// The first 16 hex digits (8 bytes) of the body's SHA-256, quoted as HTTP requires. Equal
    /// bytes give equal tags, so putting a changed body under the same path changes its tag.
    /// </summary>
    public static string ETagOf(byte[] body) => "\"" + Convert.ToHexStringLower(SHA256.HashData(body))[..16] + "\"";

    private async Task Answer(string path, IReadOnlyDictionary<string, string> headers, NetworkStream stream, CancellationToken cancel)
    {
        // Recorded before the lookup, so Count includes requests that end in a 404.
        Requests.Enqueue((path, headers));
        if (!routes.TryGetValue(path, out var route))
        {
            await LoopbackHttp.Respond(stream, "404 Not Found", [], cancel);
            return;
        }
        var body = route.Body;
        string etag = ETagOf(body);
        // These three modes return before the entity tag and range steps. Torn and Slow pass
        // through and differ only in how the body is sent.
        switch (route.Mode)
        {
            case Mode.Hang:
                await Task.Delay(Timeout.Infinite, cancel);
                return;
            case Mode.Redirect:
                await Write(stream, $"HTTP/1.1 302 Found\r\nLocation: {route.Location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", cancel);
                return;
            case Mode.Huge:
                // Says 100 MB and starts sending them.
                await Write(stream, "HTTP/1.1 200 OK\r\nContent-Length: 104857600\r\nConnection: close\r\n\r\n", cancel);
                var zeros = new byte[64 * 1024];
                // 1600 blocks of 65,536 bytes make exactly the declared 104,857,600.
                for (int i = 0; i < 1600; i++) await stream.WriteAsync(zeros, cancel);
                return;
        }
        if (headers.TryGetValue("if-none-match", out var match) && match == etag)
        {
            await Write(stream, $"HTTP/1.1 304 Not Modified\r\nETag: {etag}\r\nConnection: close\r\n\r\n", cancel);
            return;
        }
        long from = 0;
        if (headers.TryGetValue("range", out var range) && range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-'))
            from = long.Parse(range[6..^1], System.Globalization.CultureInfo.InvariantCulture);
        // "bytes=100-" skips 100 bytes. An offset past the end is capped to an empty part instead
        // of throwing, and "bytes=0-" is answered as a plain 200.
        var part = body.AsMemory((int)Math.Min(from, body.Length));
        string head = from > 0
            ? $"HTTP/1.1 206 Partial Content\r\nContent-Range: bytes {from}-{body.Length - 1}/{body.Length}\r\n"
            : "HTTP/1.1 200 OK\r\n";
        await Write(stream, head + $"ETag: {etag}\r\nAccept-Ranges: bytes\r\nContent-Length: {part.Length}\r\nConnection: close\r\n\r\n", cancel);
        if (route.Mode == Mode.Torn)
        {
            // Content-Length already promised the whole part, so the client sees the body end
            // early. A TornAfter of 0 sends headers only.
            await stream.WriteAsync(part[..Math.Min(route.TornAfter, part.Length)], cancel);
            return;
        }
        if (route.Mode == Mode.Slow)
        {
            // 256 bytes every 200 ms: a 1,024-byte body takes four writes and about 0.8 s.
            for (int i = 0; i < part.Length; i += 256)
            {
                await stream.WriteAsync(part.Slice(i, Math.Min(256, part.Length - i)), cancel);
                await Task.Delay(200, cancel);
            }
            return;
        }
        await stream.WriteAsync(part, cancel);
    }

    private static Task Write(NetworkStream stream, string text, CancellationToken cancel) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes(text), cancel).AsTask();

    public void Dispose() => http.Dispose();
}
