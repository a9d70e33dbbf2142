/*
 * Runs WebRequest.Get against the loopback server and checks body, status, error text and logged
 * warnings. A request completes with a later frame rather than inside Get, so tests call
 * Pump.Until before they read the outcome. Each test instance has its own server, disposed when
 * the test ends.
 */
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class WebRequestTests : IDisposable
{
    private readonly LoopbackHttpServer server = new();

    public void Dispose() => server.Dispose();

    [Fact]
    public void A_successful_get_completes_on_the_main_thread_with_body_and_status()
    {
        // Makes the thread running this test count as the main thread before the request starts,
        // since the handler below compares against it.
        MainThread.Bind();
        // Stays null if the handler never runs, and Assert.True fails on null as well as on false.
        bool? completedOnMain = null;
        var request = WebRequest.Get(server.Url("/ok"));
        request.Completed += _ => completedOnMain = MainThread.IsMainThread;
        Pump.Until(request);

        Assert.True(completedOnMain);
        Assert.True(request.IsSuccess);
        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("hello 🎃", request.Text);
    }

    [Theory]
    [InlineData("/missing", 404, "HTTP 404 Not Found", "no such thing")]
    [InlineData("/big", 200, WebRequest.BodyTooLarge, null)]
    [InlineData("/big-declared", 200, WebRequest.BodyTooLarge, null)]
    public void Failures_report_status_and_error(string path, int status, string error, string? body)
    {
        using var cap = Log.Capture();
        // The limit is 1 MiB and both big routes send 2 MiB, so they fail although their status is
        // 200. The 404 fails by its status, yet its short body stays readable in Text.
        var request = WebRequest.Get(server.Url(path), maxBytes: 1024 * 1024);
        Pump.Until(request);

        Assert.False(request.IsSuccess);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(error, request.Error);
        Assert.Equal(body, request.Text);
        Assert.Contains(cap.Warnings, w => w.StartsWith("[WebRequest] Get", StringComparison.Ordinal) && w.Contains(error));
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        var request = WebRequest.Get(server.Url("/slow"), TimeSpan.FromMilliseconds(300));
        Pump.Until(request);
        Assert.False(request.IsSuccess);
        // No response arrived before the 300 ms ran out, so there is no status to report and the
        // value is 0.
        Assert.Equal(0, request.StatusCode);
        Assert.StartsWith("timed out", request.Error);
    }

    [Theory]
    [InlineData("/to-file", "redirected to an address that is not http or https: file:")]
    [InlineData("/to-ftp", "redirected to an address that is not http or https: ftp:")]
    [InlineData("/loop", "more than 5 redirects")]
    [InlineData("/torn", "")]
    [InlineData("/stalled-body", "timed out after 0.5 s")]
    [InlineData("/not-http", "")]
    public void A_hostile_server_ends_the_request_once_within_its_bound_with_a_logged_error(string path, string error)
    {
        using var cap = Log.Capture();
        var started = DateTime.UtcNow;
        var request = WebRequest.Get(server.Url(path), TimeSpan.FromMilliseconds(500));
        // Counted rather than flagged, so that a second completion, such as a timeout following an
        // error, would show as 2.
        int completions = 0;
        request.Completed += _ => completions++;
        Pump.Until(request, seconds: 5);
        // Later frames bring no second outcome.
        Thread.Sleep(100);
        MainThread.RunPending();

        Assert.Equal(1, completions);
        // The slowest case takes about 0.5 s for the timeout plus the 0.1 s sleep, which leaves
        // ample slack on a busy machine.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(2), "the request outlived its bound");
        Assert.False(request.IsSuccess);
        Assert.NotNull(request.Error);
        Assert.StartsWith(error, request.Error);
        Assert.Null(request.Bytes);
        Assert.Contains(cap.Warnings, w => w.StartsWith($"[WebRequest] Get {server.Url(path)}: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_relative_redirect_to_http_is_followed()
    {
        var request = WebRequest.Get(server.Url("/hop"));
        Pump.Until(request);
        Assert.True(request.IsSuccess, request.Error);
        // This is the body of /ok, which proves that the redirect was followed to its target.
        Assert.Equal("hello 🎃", request.Text);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not a url")]
    public void Only_http_urls_are_fetched(string url)
    {
        // Even a refused address yields a request that is still pending, so a caller has time to
        // subscribe to Completed. Text that is no URL at all gets the same error prefix as a wrong
        // scheme.
        var request = WebRequest.Get(url);
        Assert.False(request.IsDone); // completes with the next frame, like any request
        Pump.Until(request);
        Assert.StartsWith("unsupported URL", request.Error);
        Assert.Null(request.Bytes);
    }
}
