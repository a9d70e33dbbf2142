using System.Net;
using System.Net.Http.Headers;

namespace Qorra.Engine;

/// <summary>
/// A GET of a file that may be large, bounded like <see cref="WebRequest"/> (one deadline for the whole
/// answer, a cap on its size, redirects followed by hand to http and https only) and completing once on the
/// main thread. Into memory with an entity tag (<c>If-None-Match</c>: a 304 is <see cref="NotModified"/>),
/// or into a file that it resumes with <c>Range</c> from the bytes already there; a server that ignores the
/// range starts the file afresh. What a cut-off transfer leaves in the file is kept for the next try.
/// </summary>
public sealed class WebDownload : AsyncOperation
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(10),
        // Off: a compressed answer would break byte ranges and sizes.
        AutomaticDecompression = DecompressionMethods.None,
        AllowAutoRedirect = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        DefaultRequestHeaders = { { "User-Agent", AppIdentity.Name + "/1.0" } },
    };

    private readonly CancellationTokenSource cancel = new();
    private int finished;
    private long received;
    private long total = -1;

    private WebDownload(string url) => Url = url;

    public string Url { get; }

    /// <summary>The body of a download into memory; null for a file, on failure or when not modified.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>The answer's entity tag, if it had one.</summary>
    public string? ETag { get; private set; }

    /// <summary>The server said the entity tag given still holds (304).</summary>
    public bool NotModified { get; private set; }

    public int StatusCode { get; private set; }

    /// <summary>Null on success (and on 304); otherwise what went wrong.</summary>
    public string? Error { get; private set; }

    public bool IsSuccess => IsDone && Error == null;

    /// <summary>Bytes in hand so far, those of an earlier try included (any thread).</summary>
    public long BytesReceived => Interlocked.Read(ref received);

    /// <summary>The whole size when the server told it, else −1 (any thread).</summary>
    public long TotalBytes => Interlocked.Read(ref total);

    /// <summary>Fetches into memory, at most <paramref name="maxBytes"/>, sending <paramref name="etag"/> as If-None-Match.</summary>
    public static WebDownload ToMemory(string url, long maxBytes, TimeSpan timeout, string? etag = null) =>
        Start(url, null, maxBytes, timeout, etag);

    /// <summary>Fetches into <paramref name="path"/>, resuming from what it holds; the whole file at most <paramref name="maxBytes"/>.</summary>
    public static WebDownload ToFile(string url, string path, long maxBytes, TimeSpan timeout) =>
        Start(url, path, maxBytes, timeout, null);

    private static WebDownload Start(string url, string? path, long maxBytes, TimeSpan timeout, string? etag)
    {
        var download = new WebDownload(url ?? "");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            MainThread.Post(() => download.Finish($"unsupported URL: {url}"));
            return download;
        }
        _ = Task.Run(() => download.RunAsync(uri, path, Math.Max(0, maxBytes), timeout, etag));
        return download;
    }

    public void Abort()
    {
        try { cancel.Cancel(); } catch (ObjectDisposedException) { }
    }

    private async Task RunAsync(Uri uri, string? path, long cap, TimeSpan timeout, string? etag)
    {
        using var deadline = new CancellationTokenSource(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token, cancel.Token);
        string? error;
        var work = FetchAsync(uri, path, cap, etag, linked.Token);
        try
        {
            error = await work.WaitAsync(timeout + TimeSpan.FromSeconds(1)).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            error = "aborted";
        }
        catch (Exception e) when (e is OperationCanceledException or TimeoutException)
        {
            error = $"timed out after {timeout.TotalSeconds:0.###} s";
        }
        catch (HttpRequestException e)
        {
            error = e.Message;
        }
        catch (Exception e)
        {
            error = $"{e.GetType().Name}: {e.Message}";
        }
        if (!work.IsCompleted) _ = work.ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
        MainThread.Post(() => Finish(error));
    }

    private async Task<string?> FetchAsync(Uri uri, string? path, long cap, string? etag, CancellationToken token)
    {
        long have = path != null && File.Exists(path) ? new FileInfo(path).Length : 0;
        if (have > cap)
        {
            File.Delete(path!);
            have = 0;
        }
        for (int hop = 0; ; hop++)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            if (etag != null && EntityTagHeaderValue.TryParse(etag, out var tag)) message.Headers.IfNoneMatch.Add(tag);
            if (have > 0) message.Headers.Range = new RangeHeaderValue(have, null);
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            StatusCode = status;
            if (status is >= 300 and < 400 and not 304 && response.Headers.Location is { } location)
            {
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                    return $"redirected to an address that is not http or https: {next.Scheme}:";
                if (hop >= WebRequest.MaxRedirects) return $"more than {WebRequest.MaxRedirects} redirects";
                uri = next;
                continue;
            }
            ETag = response.Headers.ETag?.ToString();
            if (status == 304)
            {
                NotModified = true;
                return null;
            }
            // The range asked for is past the end: what is in hand is wrong, start again next time.
            if (status == 416 && path != null)
            {
                File.Delete(path);
                return "HTTP 416 range not satisfiable";
            }
            if (!response.IsSuccessStatusCode) return $"HTTP {status} {response.ReasonPhrase}".TrimEnd();
            bool resumed = status == 206 && have > 0 && response.Content.Headers.ContentRange?.From == have;
            if (status == 206 && !resumed) return "a range that was not asked for";
            long start = resumed ? have : 0;
            long? length = response.Content.Headers.ContentLength;
            if (length is long declared)
            {
                Interlocked.Exchange(ref total, start + declared);
                if (start + declared > cap) return WebRequest.BodyTooLarge;
            }
            Interlocked.Exchange(ref received, start);
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            if (path == null)
            {
                using var memory = new MemoryStream();
                if (!await CopyCappedAsync(body, memory, 0, cap, token).ConfigureAwait(false)) return WebRequest.BodyTooLarge;
                Bytes = memory.ToArray();
                return null;
            }
            await using var file = new FileStream(path, resumed ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.None);
            bool fits = await CopyCappedAsync(body, file, start, cap, token).ConfigureAwait(false);
            await file.FlushAsync(token).ConfigureAwait(false);
            if (!fits)
            {
                file.Close();
                File.Delete(path);
                return WebRequest.BodyTooLarge;
            }
            if (length is long expected && file.Length != start + expected) return "the answer was cut short";
            return null;
        }
    }

    private async Task<bool> CopyCappedAsync(Stream from, Stream to, long start, long cap, CancellationToken token)
    {
        var chunk = new byte[64 * 1024];
        long count = start;
        while (true)
        {
            int n = await from.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return true;
            if (count + n > cap) return false;
            await to.WriteAsync(chunk.AsMemory(0, n), token).ConfigureAwait(false);
            count += n;
            Interlocked.Exchange(ref received, count);
        }
    }

    private void Finish(string? error)
    {
        if (Interlocked.Exchange(ref finished, 1) != 0) return;
        Error = error;
        if (error != null && error != "aborted") Log.Warning($"[WebDownload] Get {Url}: {error}");
        cancel.Dispose();
        Complete();
    }
}
