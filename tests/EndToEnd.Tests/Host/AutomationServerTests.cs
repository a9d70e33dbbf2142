/*
 * Talks to an AutomationServer over a real local socket to check that commands run on the main
 * thread and may be answered later. The test thread is bound as the main thread and does the work
 * of a frame loop inside Ask, which sends a line and runs posted work until an answer comes.
 * Handlers are registered before the server starts.
 */
using System.Net;
using System.Net.Sockets;
using Qorra.Engine;
using Qorra.Engine.Desktop;

namespace EndToEnd.Tests.Host;

[Collection(LogCollection.Name)]
public sealed class AutomationServerTests
{
    [Fact]
    public void Requests_run_on_the_main_thread_and_may_reply_in_a_later_frame()
    {
        MainThread.Bind();
        // Port 0 lets the system choose a free port, which the client then reads from the server.
        using var server = new AutomationServer(0);
        int mainThread = Environment.CurrentManagedThreadId;
        int handledOn = -1;
        Action<string>? pendingReply = null;
        server.Register("echo", (arg, reply) => { handledOn = Environment.CurrentManagedThreadId; reply("ok " + arg); });
        server.Register("later", (_, reply) => pendingReply = reply);
        server.Start();

        Assert.Equal(IPAddress.Loopback, server.LocalEndpoint.Address);
        using var client = new TcpClient();
        client.Connect(IPAddress.Loopback, server.Port);
        using var stream = client.GetStream();
        using var reader = new StreamReader(stream);
        using var writer = new StreamWriter(stream) { AutoFlush = true, NewLine = "\n" };

        string Ask(string line, Action? eachFrame = null)
        {
            writer.WriteLine(line);
            // The read must not block: the handler runs only when this same thread calls
            // RunPending, so a blocking read would wait for an answer that could never be
            // produced.
            var answer = reader.ReadLineAsync();
            // The test thread plays the main thread: it runs posted work once per "frame".
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (!answer.IsCompleted && sw.Elapsed < TimeSpan.FromSeconds(20))
            {
                MainThread.RunPending();
                eachFrame?.Invoke();
                answer.Wait(5);
            }
            Assert.True(answer.IsCompleted, $"no answer to {line} within {sw.Elapsed}");
            return answer.Result!;
        }

        // The test registers no ping handler; the server answers this one by itself.
        Assert.Equal("ok pong", Ask("ping"));
        Assert.Equal("ok hello world", Ask("echo hello world"));
        Assert.True(mainThread == handledOn, $"handled on thread {handledOn}, the main thread is {mainThread}");
        Assert.StartsWith("error unknown command", Ask("launch-missiles now"));
        // The handler keeps the reply and answers three frames later; the answer then travels back by itself.
        int frames = 0;
        Assert.Equal("ok done", Ask("later", () =>
        {
            // The callback may run before the request has arrived, so frames count only once the
            // reply is held. The upper limit keeps it from being sent twice.
            if (pendingReply == null || frames >= 3) return;
            if (++frames == 3) pendingReply("ok done");
        }));
        Assert.Equal(3, frames);
    }
}
