/*
 * Runs the automation server inside the test process and talks to it over loopback TCP, one line
 * per request and one per reply. The test thread stands in for the game's main thread: it calls
 * MainThread.Bind first and must keep calling RunPending while it waits, since requests are
 * handled there. Replies are therefore read asynchronously or on another thread, while Ask and
 * Exchange pump the posted work under a time limit. A plain blocking read on the test thread would
 * wait for an answer that it was itself holding up.
 */
using System.Net;
using System.Net.Sockets;
using Qorra.Engine;
using Qorra.Engine.Desktop;

namespace EndToEnd.Tests.Host;

[Collection(InProcessCollection.Name)]
public sealed class AutomationServerTests
{
    [Fact]
    public void Requests_run_on_the_main_thread_and_may_reply_in_a_later_frame()
    {
        MainThread.Bind();
        // Port 0 lets the system pick a free port, and clients read the chosen one from
        // server.Port.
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
            var answer = reader.ReadLineAsync();
            // The test thread plays the main thread: it runs posted work once per "frame".
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (!answer.IsCompleted && sw.Elapsed < TimeSpan.FromSeconds(20))
            {
                MainThread.RunPending();
                // Runs after the posted work, so a handler called in this pass has already stored
                // its reply.
                eachFrame?.Invoke();
                // Paces the loop at about 5 ms a pass and returns sooner when the answer arrives.
                answer.Wait(5);
            }
            Assert.True(answer.IsCompleted, $"no answer to {line} within {sw.Elapsed}");
            return answer.Result!;
        }

        // No handler is registered for ping here; the server answers it by itself.
        Assert.Equal("ok pong", Ask("ping"));
        Assert.Equal("ok hello world", Ask("echo hello world"));
        Assert.True(mainThread == handledOn, $"handled on thread {handledOn}, the main thread is {mainThread}");
        Assert.StartsWith("error unknown command", Ask("launch-missiles now"));
        // The handler keeps the reply and answers three frames later; the answer then travels back by itself.
        int frames = 0;
        Assert.Equal("ok done", Ask("later", () =>
        {
            // Passes before the handler has run are not counted. After that frames goes 1, 2, 3,
            // the reply is sent on the third, and the guard keeps later passes from replying
            // again.
            if (pendingReply == null || frames >= 3) return;
            if (++frames == 3) pendingReply("ok done");
        }));
        Assert.Equal(3, frames);
    }

    /// <summary>Sends raw bytes (optionally ending its side of the stream) and reads the reply line, or null when the server closed first.</summary>
    private static string? Exchange(Socket socket, byte[] bytes, bool endAfter = false)
    {
        socket.Send(bytes);
        // Closes the sending half only, so the server sees the end of the input while its reply
        // can still be received.
        if (endAfter) socket.Shutdown(SocketShutdown.Send);
        var reply = new List<byte>();
        // Reading a byte at a time stops exactly at the line feed and takes nothing of what may
        // follow it.
        var one = new byte[1];
        while (true)
        {
            var read = Task.Run(() => socket.Receive(one));
            // The test thread plays the main thread while it waits.
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (!read.IsCompleted && sw.Elapsed < TimeSpan.FromSeconds(10))
            {
                MainThread.RunPending();
                Thread.Sleep(2);
            }
            Assert.True(read.IsCompleted, "no answer and no close within 10 s");
            // A receive of 0 bytes means the server closed. Text that came without a line feed is
            // still returned, and null is kept for no bytes at all.
            if (read.Result == 0) return reply.Count > 0 ? System.Text.Encoding.UTF8.GetString(reply.ToArray()) : null;
            if (one[0] == '\n') return System.Text.Encoding.UTF8.GetString(reply.ToArray());
            reply.Add(one[0]);
        }
    }

    private static Socket Connect(AutomationServer server)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Connect(IPAddress.Loopback, server.Port);
        return socket;
    }

    /// <summary>
    /// The over-long line has neither a line feed nor an end of stream, so the server has to answer
    /// on length alone. The UTF-8 case expects both the mark and the carriage return to be ignored.
    /// </summary>
    public static TheoryData<string, byte[], bool, string> HostileBytes => new()
    {
        // name, bytes, end the stream after them, the reply starts with
        { "a UTF-16 byte order mark", [0xFF, 0xFE, (byte)'p', 0, (byte)'i', 0, (byte)'\n'], false, "error unknown command" },
        { "a UTF-16 mark and no line feed", [0xFF, 0xFE, 0x00, 0x01], true, "error unknown command" },
        { "bytes that are not UTF-8", [0xC3, 0x28, 0xA0, 0xFF, (byte)'\n'], false, "error unknown command" },
        { "a UTF-8 mark before a command", [0xEF, 0xBB, 0xBF, .. "ping\r\n"u8], false, "ok pong" },
        { "a NUL byte", [0x00, (byte)'\n'], false, "error unknown command" },
        { "a line past the limit", [.. Enumerable.Repeat((byte)'x', AutomationServer.MaxLineLength + 10)], false, AutomationServer.LineTooLong },
    };

    [Theory]
    [MemberData(nameof(HostileBytes))]
    public void Any_byte_sequence_is_answered(string name, byte[] bytes, bool endAfter, string reply)
    {
        MainThread.Bind();
        using var server = new AutomationServer(0);
        server.Start();
        using var socket = Connect(server);
        var answer = Exchange(socket, bytes, endAfter);
        Assert.True(answer != null, name + ": closed without an answer");
        Assert.StartsWith(reply, answer);
    }

    [Fact]
    public void Connections_are_capped_and_a_freed_place_is_served_again()
    {
        MainThread.Bind();
        using var server = new AutomationServer(0);
        server.Start();
        var open = new List<Socket>();
        try
        {
            // The ping proves that each connection is being served, and so holds a place, before
            // the next one is opened.
            for (int i = 0; i < AutomationServer.MaxConnections; i++)
            {
                open.Add(Connect(server));
                Assert.Equal("ok pong", Exchange(open[^1], "ping\n"u8.ToArray()));
            }
            using (var extra = Connect(server))
                Assert.Equal(AutomationServer.TooManyConnections, Exchange(extra, "ping\n"u8.ToArray()));

            open[0].Dispose();
            // Taken off the list so that the finally block is left with the sockets still open.
            open.RemoveAt(0);
            // The server sees the close on its own time; a new connection is served once it has.
            var sw = System.Diagnostics.Stopwatch.StartNew();
            string? again;
            do
            {
                // Disposed at the end of each pass, so a refused attempt does not itself keep a
                // place taken while the loop tries again.
                using var next = Connect(server);
                again = Exchange(next, "ping\n"u8.ToArray());
            }
            while (again != "ok pong" && sw.Elapsed < TimeSpan.FromSeconds(10));
            Assert.Equal("ok pong", again);
        }
        finally
        {
            foreach (var s in open) s.Dispose();
        }
    }
}
