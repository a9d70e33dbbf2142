using System.Net;
using System.Text;

namespace Qorra.Engine;

/// <summary>
/// An HTTP GET that completes on the main thread, exactly once and within its timeout, whatever the server
/// or the client does (a torn body, a hang, a malformed answer, an exception of any kind). The body is capped
/// (<see cref="DefaultMaxBytes"/> unless given): a larger body fails with the error "body too large".
/// Redirects are followed here, at most <see cref="MaxRedirects"/>, and only to http and https addresses.
/// <see cref="Error"/> is null on success (status 2xx); a non-2xx status keeps the body and reports
/// "HTTP &lt;code&gt; &lt;reason&gt;".
/// </summary>
public sealed class WebRequest : AsyncOperation
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const string BodyTooLarge = "body too large";
    public const int MaxRedirects = 5;

    /// <summary>Timeout for requests that do not give one.</summary>
    public static TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(10);

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(10),
        AutomaticDecompression = DecompressionMethods.All,
        // Followed by hand: the handler's own redirects would take a Location of any scheme (file:, ftp:) to the client.
        AllowAutoRedirect = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each request has its own deadline
        DefaultRequestHeaders = { { "User-Agent", AppIdentity.Name + "/1.0" } },
    };

    private readonly CancellationTokenSource cancel = new();
    private string? text;
    private int finished;

    private WebRequest(string url) => Url = url;

    public string Url { get; }

    /// <summary>The body (up to the cap); null until done or when nothing was received.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>The body as UTF-8 text; null when there is none.</summary>
    public string? Text => Bytes == null ? null : text ??= DecodeText(Bytes);

    /// <summary>The HTTP status, 0 when no response arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Null on success; otherwise what went wrong.</summary>
    public string? Error { get; private set; }

    public bool IsSuccess => IsDone && Error == null;

    /// <summary>Starts a GET. Only http and https URLs are fetched; anything else fails at once (still completing on the main thread).</summary>
    public static WebRequest Get(string url, TimeSpan? timeout = null, long maxBytes = DefaultMaxBytes)
    {
        var request = new WebRequest(url ?? "");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            MainThread.Post(() => request.Finish(null, 0, $"unsupported URL: {url}"));
            return request;
        }
        var limit = timeout ?? DefaultTimeout;
        long cap = Math.Max(0, maxBytes);
        _ = Task.Run(() => request.RunAsync(uri, limit, cap));
        return request;
    }

    /// <summary>Cancels the request; it completes with the error "aborted".</summary>
    public void Abort()
    {
        try { cancel.Cancel(); } catch (ObjectDisposedException) { }
    }

    private async Task RunAsync(Uri uri, TimeSpan timeout, long cap)
    {
        using var deadline = new CancellationTokenSource(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token, cancel.Token);
        var outcome = (Body: (byte[]?)null, Status: 0, Error: (string?)null);
        var work = FetchAsync(uri, cap, linked.Token);
        try
        {
            // The bound holds even for a client call that does not heed its token.
            outcome = await work.WaitAsync(timeout + TimeSpan.FromSeconds(1)).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            outcome.Error = "aborted";
        }
        catch (Exception e) when (e is OperationCanceledException or TimeoutException)
        {
            outcome.Error = $"timed out after {timeout.TotalSeconds:0.###} s";
        }
        catch (HttpRequestException e)
        {
            outcome.Error = e.Message;
        }
        catch (Exception e)
        {
            // Whatever else the client throws is still this request's one outcome, never an exception lost on a pool thread.
            outcome.Error = $"{e.GetType().Name}: {e.Message}";
        }
        // A fetch left behind by the bound is still observed, so its fault is not raised later as unobserved.
        if (!work.IsCompleted) _ = work.ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
        var (body, status, error) = outcome;
        MainThread.Post(() => Finish(body, status, error));
    }

    private static async Task<(byte[]? Body, int Status, string? Error)> FetchAsync(Uri uri, long cap, CancellationToken token)
    {
        for (int hop = 0; ; hop++)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is >= 300 and < 400 && response.Headers.Location is { } location)
            {
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                    return (null, status, $"redirected to an address that is not http or https: {next.Scheme}:");
                if (hop >= MaxRedirects) return (null, status, $"more than {MaxRedirects} redirects");
                uri = next;
                continue;
            }
            if (response.Content.Headers.ContentLength is long declared && declared > cap) return (null, status, BodyTooLarge);
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var body = await ReadCappedAsync(stream, cap, token).ConfigureAwait(false);
            if (body == null) return (null, status, BodyTooLarge);
            return (body, status, response.IsSuccessStatusCode ? null : $"HTTP {status} {response.ReasonPhrase}".TrimEnd());
        }
    }

    /// <summary>Reads at most <paramref name="cap"/> bytes; null when the stream holds more.</summary>
    private static async Task<byte[]?> ReadCappedAsync(Stream stream, long cap, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > cap) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    private void Finish(byte[]? body, int status, string? error)
    {
        if (Interlocked.Exchange(ref finished, 1) != 0) return;
        Bytes = body;
        StatusCode = status;
        Error = error;
        if (error != null && error != "aborted") Log.Warning($"[WebRequest] Get {Url}: {error}");
        cancel.Dispose();
        Complete();
    }

    private static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
