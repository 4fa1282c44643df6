using System.Net;
using System.Net.NetworkInformation;
using SysPing = System.Net.NetworkInformation.Ping;

namespace AulaVial.Engine;

/// <summary>Sends one echo request. Returns the reply time in milliseconds, or -1 for no reply.</summary>
public interface IPingTransport
{
    bool IsRealIo { get; }
    Task<int> SendAsync(string address, CancellationToken cancellationToken);
}

/// <summary>Resolves a host name to its addresses (as text, IPv4 first).</summary>
public interface INameResolver
{
    bool IsRealIo { get; }
    Task<string[]> ResolveAsync(string hostName, CancellationToken cancellationToken);
}

/// <summary>Echo requests through the operating system (ICMP; unprivileged fallback on Linux).</summary>
public sealed class SystemPingTransport : IPingTransport
{
    /// <summary>How long the system waits for a reply, milliseconds.</summary>
    public int TimeoutMs { get; init; } = 4000;

    public bool IsRealIo => true;

    public async Task<int> SendAsync(string address, CancellationToken cancellationToken)
    {
        if (!IPAddress.TryParse(address, out var ip)) return -1;
        try
        {
            using var ping = new SysPing();
            var reply = await ping.SendPingAsync(ip, TimeSpan.FromMilliseconds(TimeoutMs), null, null, cancellationToken)
                .ConfigureAwait(false);
            return reply.Status == IPStatus.Success ? (int)reply.RoundtripTime : -1;
        }
        catch (Exception e) when (e is PingException or InvalidOperationException or System.Net.Sockets.SocketException or PlatformNotSupportedException)
        {
            return -1;
        }
    }
}

/// <summary>Name lookup through the system resolver.</summary>
public sealed class SystemNameResolver : INameResolver
{
    public bool IsRealIo => true;

    public async Task<string[]> ResolveAsync(string hostName, CancellationToken cancellationToken)
    {
        var addresses = await Dns.GetHostAddressesAsync(hostName, cancellationToken).ConfigureAwait(false);
        return addresses
            .OrderBy(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 0 : 1)
            .Select(a => a.ToString())
            .ToArray();
    }
}
