/*
 * Tests Reachability against real loopback ports, one listening and one closed. Its settings are
 * static, so Dispose puts them back after each test and no probe host leaks into the next.
 */
using System.Net;
using System.Net.Sockets;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class ReachabilityTests : IDisposable
{
    public void Dispose()
    {
        Reachability.Configure(null);
        Reachability.MinInterval = TimeSpan.FromSeconds(30);
    }

    [Fact]
    public async Task A_listening_probe_host_is_reachable_and_results_are_cached()
    {
        // Port 0 lets the system pick a free port. Nothing accepts here, because the system itself
        // completes connections into the listener's backlog.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            int port = ((IPEndPoint)listener.LocalEndpoint).Port;
            // Five minutes outlasts the test, so no second probe falls due and ProbeCount must
            // stay put.
            Reachability.MinInterval = TimeSpan.FromMinutes(5);
            Reachability.Configure("127.0.0.1", port);
            Assert.False(Reachability.IsReachable); // nothing known yet; a probe starts in the background
            int probes = Reachability.ProbeCount;

            Assert.True(await Reachability.CheckAsync()); // joins the running probe
            for (int i = 0; i < 100; i++) Assert.True(Reachability.IsReachable);
            Assert.True(await Reachability.CheckAsync());
            Assert.Equal(probes, Reachability.ProbeCount);
        }
        finally
        {
            listener.Stop();
        }
    }

    [Fact]
    public async Task A_closed_port_is_not_reachable()
    {
        // Binding and then stopping yields a port that was free a moment ago, so nothing should be
        // listening on it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        Reachability.Configure("127.0.0.1", port);
        Assert.False(await Reachability.CheckAsync());
        Assert.False(Reachability.IsReachable);
    }
}
