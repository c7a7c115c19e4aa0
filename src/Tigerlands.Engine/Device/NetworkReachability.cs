using System.Net.NetworkInformation;
using System.Net.Sockets;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Device;

/// <summary>
/// Whether the network can be reached: a real check (a TCP connection to a probe address with a short
/// timeout) whose result is kept for a few seconds and refreshed in the background. Tests set
/// <see cref="Override"/> instead.
/// </summary>
public sealed class NetworkReachability
{
    volatile int state;          // 0 unknown, 1 reachable, 2 not reachable
    long checkedAtTicks;
    int refreshing;

    public static NetworkReachability Of(GameHost host) => host.TryGet<NetworkReachability>() ?? host.AddService(new NetworkReachability());

    /// <summary>Host name or address the check connects to.</summary>
    public string ProbeHost { get; set; } = "example.org";

    public int ProbePort { get; set; } = 443;

    /// <summary>How long a check may take before the network counts as unreachable.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(1.5);

    /// <summary>How long a result is trusted before it is checked again.</summary>
    public TimeSpan RefreshInterval { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>When set, <see cref="IsReachable"/> returns it and no check runs.</summary>
    public bool? Override { get; set; }

    /// <summary>
    /// The latest known answer. The first call checks at once (waiting at most <see cref="Timeout"/>);
    /// later calls return the kept answer and refresh it in the background when it is old.
    /// </summary>
    public bool IsReachable
    {
        get
        {
            if (Override is { } forced) return forced;
            if (state == 0) return Check();
            var age = TimeSpan.FromTicks(Environment.TickCount64 * TimeSpan.TicksPerMillisecond - Interlocked.Read(ref checkedAtTicks));
            if (age > RefreshInterval && Interlocked.Exchange(ref refreshing, 1) == 0)
                _ = Task.Run(() =>
                {
                    try { Check(); }
                    finally { Volatile.Write(ref refreshing, 0); }
                });
            return state == 1;
        }
    }

    /// <summary>Checks now; blocks for at most <see cref="Timeout"/>.</summary>
    public bool Check()
    {
        bool ok = Probe();
        state = ok ? 1 : 2;
        Interlocked.Exchange(ref checkedAtTicks, Environment.TickCount64 * TimeSpan.TicksPerMillisecond);
        return ok;
    }

    bool Probe()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable() && ProbeHost is not ("127.0.0.1" or "localhost" or "::1")) return false;
            using var cts = new CancellationTokenSource(Timeout);
            using var client = new TcpClient();
            client.ConnectAsync(ProbeHost, ProbePort, cts.Token).AsTask().GetAwaiter().GetResult();
            return client.Connected;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or IOException or ArgumentException)
        {
            return false;
        }
    }
}
