using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using Qorra.TestSupport;

namespace Dunmoor.Tests;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 standing in for the IP echo and the geolocation service. Each route is
/// a path prefix with a canned answer; "hang" answers never come, "huge" is several megabytes, a location makes
/// it a redirect, "torn" sends half its body and closes. It records the paths asked for.
/// </summary>
public sealed class LookupServer : IDisposable
{
    public sealed record Answer(int Status, string Body, bool Hang = false, int HugeBytes = 0, string? Location = null, bool Torn = false);

    private readonly Dictionary<string, Answer> routes = new(StringComparer.Ordinal);
    private readonly LoopbackHttp http;

    public LookupServer() => http = new LoopbackHttp(Reply);

    public int Port => http.Port;

    public ConcurrentQueue<string> Requests { get; } = new();

    public string Url(string path) => http.Url(path);

    public LookupServer Route(string prefix, Answer answer)
    {
        lock (routes) routes[prefix] = answer;
        return this;
    }

    /// <summary>Ads settings that send the lookup here: the echo at /ip, the geolocation under /geo/.</summary>
    public string Settings(float timeoutSeconds = 2) =>
        $"{{\"ipEchoUrl\": \"{Url("/ip")}\", \"geolocationUrl\": \"{Url("/geo/")}\", \"lookupTimeoutSeconds\": {timeoutSeconds}, \"latencySeconds\": 0.5}}";

    private async Task Reply(string path, NetworkStream stream, CancellationToken cancel)
    {
        Requests.Enqueue(path);
        Answer? answer;
        lock (routes) answer = routes.Where(r => path.StartsWith(r.Key, StringComparison.Ordinal)).Select(r => r.Value).FirstOrDefault();
        answer ??= new Answer(404, "not here");
        if (answer.Hang)
        {
            await Task.Delay(Timeout.Infinite, cancel);
            return;
        }
        if (answer.Location != null || answer.Torn)
        {
            var head = answer.Location != null
                ? $"HTTP/1.1 {answer.Status} X\r\nLocation: {answer.Location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"
                : $"HTTP/1.1 {answer.Status} X\r\nContent-Length: {answer.Body.Length * 2}\r\nConnection: close\r\n\r\n{answer.Body}";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), cancel);
            return;
        }
        var body = answer.HugeBytes > 0 ? Encoding.ASCII.GetBytes(new string(' ', answer.HugeBytes) + "{}") : Encoding.UTF8.GetBytes(answer.Body);
        await LoopbackHttp.Respond(stream, $"{answer.Status} X", body, cancel);
    }

    public void Dispose() => http.Dispose();
}
