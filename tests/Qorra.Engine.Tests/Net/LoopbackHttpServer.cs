/*
 * Plays the remote side for web request tests, with scripted good, oversized, endless and
 * malformed replies. LoopbackHttp supplies the port and the URLs and calls Answer with the
 * requested path, the connection's stream and a cancellation token. Answer picks the reply by path
 * and either uses LoopbackHttp.Respond or writes the raw response itself, which is how it can
 * break the protocol on purpose. Routes that wait forever end only through the token.
 */
using System.Net.Sockets;
using System.Text;
using Qorra.TestSupport;

namespace Qorra.Engine.Tests;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with a free port. Routes: /ok (200 "hello 🎃"), /missing (404),
/// /slow (never answers), /big (2 MiB chunked, no length), /big-declared (Content-Length 2 MiB); hostile ones:
/// redirects to file:, ftp: and round in a loop, one relative hop to /ok, a body torn off mid-way, a body that
/// stalls after its first bytes, and an answer that is not HTTP at all.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly LoopbackHttp http;

    public LoopbackHttpServer() => http = new LoopbackHttp(Answer);

    public int Port => http.Port;

    public string Url(string path) => http.Url(path);

    private static async Task Answer(string path, NetworkStream stream, CancellationToken cancel)
    {
        switch (path)
        {
            case "/ok":
                await LoopbackHttp.Respond(stream, "200 OK", Encoding.UTF8.GetBytes("hello 🎃"), cancel);
                break;
            case "/missing":
                await LoopbackHttp.Respond(stream, "404 Not Found", Encoding.UTF8.GetBytes("no such thing"), cancel);
                break;
            case "/slow":
                // Only cancellation ends this delay, and it does so by throwing, so the break is
                // not reached.
                await Task.Delay(Timeout.Infinite, cancel);
                break;
            case "/big-declared":
                // 2097152 is 2 * 1024 * 1024, the size of the array written next; change both
                // together. A client can refuse this body from the header alone.
                await stream.WriteAsync(Encoding.ASCII.GetBytes(
                    "HTTP/1.1 200 OK\r\nContent-Length: 2097152\r\nConnection: close\r\n\r\n"), cancel);
                await stream.WriteAsync(new byte[2 * 1024 * 1024], cancel);
                break;
            case "/big":
                await stream.WriteAsync(Encoding.ASCII.GetBytes(
                    "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"), cancel);
                // 32 chunks of 64 KiB make 2 MiB. With no length announced, a client has to count
                // while reading to notice that the body is too large.
                var chunk = new byte[64 * 1024];
                for (int i = 0; i < 32; i++)
                {
                    // Chunk sizes are written in hexadecimal: 65536 becomes 10000.
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"{chunk.Length:X}\r\n"), cancel);
                    await stream.WriteAsync(chunk, cancel);
                    await stream.WriteAsync("\r\n"u8.ToArray(), cancel);
                }
                // A chunk of size zero marks the end of a chunked body.
                await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), cancel);
                break;
            case "/to-file":
                await Redirect(stream, "file:///etc/passwd", cancel);
                break;
            case "/to-ftp":
                await Redirect(stream, "ftp://127.0.0.1/x", cancel);
                break;
            case "/loop":
                // Points back at itself, so only the client's own redirect limit ends the chain.
                await Redirect(stream, "/loop", cancel);
                break;
            case "/hop":
                // Has no leading slash, so the client must resolve it against /hop, which gives
                // /ok.
                await Redirect(stream, "ok", cancel);
                break;
            case "/torn":
                // Promises 100 bytes, sends 10 and returns, whereas /stalled-body sends 5 and then
                // keeps waiting.
                await stream.WriteAsync(Encoding.ASCII.GetBytes(
                    "HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\nten bytes!"), cancel);
                break;
            case "/stalled-body":
                await stream.WriteAsync(Encoding.ASCII.GetBytes(
                    "HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\nfive!"), cancel);
                await Task.Delay(Timeout.Infinite, cancel);
                break;
            case "/not-http":
                await stream.WriteAsync(new byte[] { 0xFF, 0xFE, 0x00, 0x01, 0x0D, 0x0A, 0x0D, 0x0A }, cancel);
                break;
            default:
                await LoopbackHttp.Respond(stream, "400 Bad Request", [], cancel);
                break;
        }
    }

    /// <summary>
    /// Inserts the location unchanged, so relative and non-HTTP targets reach the client as
    /// written. The zero Content-Length completes the reply without a body.
    /// </summary>
    private static Task Redirect(NetworkStream stream, string location, CancellationToken cancel) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), cancel).AsTask();

    public void Dispose() => http.Dispose();
}
