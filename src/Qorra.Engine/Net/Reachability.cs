using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Qorra.Engine;

/// <summary>
/// Whether the network is usable. With a probe host configured, that host must answer a DNS lookup and a TCP
/// connect within <see cref="ProbeTimeout"/>; without one, an operational non-loopback network interface is
/// enough. Results are cached for <see cref="MinInterval"/> and at most one probe runs at a time, so reading
/// <see cref="IsReachable"/> every frame costs nothing and never floods the host.
/// </summary>
public static class Reachability
{
    private static readonly object Gate = new();
    private static string? probeHost;
    private static int probePort = 443;
    private static bool lastResult;
    private static long lastProbeTicks = long.MinValue; // Stopwatch ticks of the last finished probe
    private static Task<bool>? running;
    private static int generation;

    public static TimeSpan ProbeTimeout { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>How long a result stays fresh.</summary>
    public static TimeSpan MinInterval { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The configured probe host, or null when only the network interfaces are checked.</summary>
    public static string? ProbeHost
    {
        get { lock (Gate) return probeHost; }
    }

    public static int ProbePort
    {
        get { lock (Gate) return probePort; }
    }

    /// <summary>How many probes have run (tests check the caching with it).</summary>
    public static int ProbeCount { get; private set; }

    /// <summary>Sets the probe target (null host: interface check only) and forgets the cached result.</summary>
    public static void Configure(string? host, int port = 443)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(port, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);
        lock (Gate)
        {
            probeHost = string.IsNullOrWhiteSpace(host) ? null : host.Trim();
            probePort = port;
            lastResult = false;
            lastProbeTicks = long.MinValue;
            running = null;
            generation++;
        }
    }

    /// <summary>
    /// The last known answer (false until a probe has said otherwise, except that the cheap interface check
    /// answers at once when no probe host is set). Starts a background probe when the answer is stale.
    /// </summary>
    public static bool IsReachable
    {
        get
        {
            lock (Gate)
            {
                if (probeHost == null && lastProbeTicks == long.MinValue)
                {
                    lastResult = InterfacesUp();
                    lastProbeTicks = Stopwatch.GetTimestamp();
                    ProbeCount++;
                    return lastResult;
                }
                if (IsStale()) StartProbe();
                return lastResult;
            }
        }
    }

    /// <summary>The answer, probing first when the cached one is stale (joins a probe already running).</summary>
    public static Task<bool> CheckAsync()
    {
        lock (Gate)
        {
            if (!IsStale()) return Task.FromResult(lastResult);
            return StartProbe();
        }
    }

    private static bool IsStale() =>
        lastProbeTicks == long.MinValue || Stopwatch.GetElapsedTime(lastProbeTicks) >= MinInterval;

    private static Task<bool> StartProbe()
    {
        if (running != null) return running;
        string? host = probeHost;
        int port = probePort;
        var timeout = ProbeTimeout;
        int gen = generation;
        ProbeCount++;
        var task = Task.Run(async () =>
        {
            bool ok = host == null ? InterfacesUp() : await ProbeAsync(host, port, timeout).ConfigureAwait(false);
            lock (Gate)
            {
                if (gen == generation)
                {
                    lastResult = ok;
                    lastProbeTicks = Stopwatch.GetTimestamp();
                    running = null;
                }
            }
            return ok;
        });
        running = task;
        return task;
    }

    private static async Task<bool> ProbeAsync(string host, int port, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            IPAddress[] addresses = IPAddress.TryParse(host, out var literal)
                ? [literal]
                : await Dns.GetHostAddressesAsync(host, cts.Token).ConfigureAwait(false);
            foreach (var address in addresses)
            {
                using var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    await socket.ConnectAsync(address, port, cts.Token).ConfigureAwait(false);
                    return true;
                }
                catch (SocketException) { /* try the next address */ }
            }
            return false;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ArgumentException)
        {
            return false;
        }
    }

    private static bool InterfacesUp()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return false;
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up &&
                n.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel));
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
