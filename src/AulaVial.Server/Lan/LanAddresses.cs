using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace AulaVial.Server.Lan;

/// <summary>The machine's network interfaces as a class server sees them.</summary>
public static class LanAddresses
{
    /// <summary>Interfaces that are up and reach other machines: not loopback, not down.</summary>
    public static IEnumerable<NetworkInterface> RoomInterfaces(IEnumerable<NetworkInterface> all) =>
        all.Where(n => n.OperationalStatus == OperationalStatus.Up
                       && n.NetworkInterfaceType != NetworkInterfaceType.Loopback
                       && n.SupportsMulticast);

    public static IEnumerable<NetworkInterface> RoomInterfaces() => RoomInterfaces(SafeInterfaces());

    /// <summary>The addresses of the room's interfaces (IPv4 first), the ones a device can be sent to.</summary>
    public static IReadOnlyList<IPAddress> Room() => AddressesOf(RoomInterfaces());

    /// <summary>Every address of every interface that is up, loopback too when asked.</summary>
    public static IReadOnlyList<IPAddress> All(bool includeLoopback)
    {
        var up = SafeInterfaces().Where(n => n.OperationalStatus == OperationalStatus.Up || n.NetworkInterfaceType == NetworkInterfaceType.Loopback);
        var list = AddressesOf(includeLoopback ? up : up.Where(n => n.NetworkInterfaceType != NetworkInterfaceType.Loopback)).ToList();
        if (includeLoopback)
        {
            if (!list.Contains(IPAddress.Loopback)) list.Add(IPAddress.Loopback);
            if (Socket.OSSupportsIPv6 && !list.Contains(IPAddress.IPv6Loopback)) list.Add(IPAddress.IPv6Loopback);
        }
        return list;
    }

    static IReadOnlyList<IPAddress> AddressesOf(IEnumerable<NetworkInterface> interfaces) => interfaces
        .SelectMany(n =>
        {
            try { return n.GetIPProperties().UnicastAddresses.Select(u => u.Address); }
            catch (NetworkInformationException) { return []; }
        })
        .Where(a => a.AddressFamily is AddressFamily.InterNetwork or AddressFamily.InterNetworkV6)
        .Distinct()
        .OrderBy(a => a.AddressFamily == AddressFamily.InterNetwork ? 0 : a.IsIPv6LinkLocal ? 2 : 1)
        .ToList();

    static NetworkInterface[] SafeInterfaces()
    {
        try { return NetworkInterface.GetAllNetworkInterfaces(); }
        catch (NetworkInformationException) { return []; }
    }
}
