using System.Net;
using System.Text;

namespace Qorra.Engine;

/// <summary>
/// An HTTP GET that completes on the main thread. The body is capped (<see cref="DefaultMaxBytes"/> unless
/// given): a larger body fails with the error "body too large". <see cref="Error"/> is null on success
/// (status 2xx); a non-2xx status keeps the body and reports "HTTP &lt;code&gt; &lt;reason&gt;".
/// </summary>
public sealed class WebRequest : AsyncOperation
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const string BodyTooLarge = "body too large";

    /// <summary>Timeout for requests that do not give one.</summary>
    public static TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(10);

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(10),
        AutomaticDecompression = DecompressionMethods.All,
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each request has its own deadline
        DefaultRequestHeaders = { { "User-Agent", "Fizzmarlow/1.0" } },
    };

    private readonly CancellationTokenSource cancel = new();
    private string? text;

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
        var token = linked.Token;
        int status = 0;
        byte[]? body = null;
        string? error = null;
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength is long declared && declared > cap)
            {
                error = BodyTooLarge;
            }
            else
            {
                await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                body = await ReadCappedAsync(stream, cap, token).ConfigureAwait(false);
                if (body == null) error = BodyTooLarge;
                else if (!response.IsSuccessStatusCode)
                    error = $"HTTP {status} {response.ReasonPhrase}".TrimEnd();
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            error = "aborted";
        }
        catch (OperationCanceledException)
        {
            error = $"timed out after {timeout.TotalSeconds:0.###} s";
        }
        catch (HttpRequestException e)
        {
            error = e.Message;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            error = e.Message;
        }
        MainThread.Post(() => Finish(body, status, error));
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
