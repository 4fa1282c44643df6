using System.Net;
using System.Text;
using AulaVial.Protocol;
using Makaretu.Dns;

namespace AulaVial.Server.Lan;

/// <summary>
/// Announces a class server with DNS-SD over multicast DNS: instance "name" of "_aulavial._tcp.local"
/// with the HTTPS port in its SRV record and the protocol version, base path, fingerprint and display
/// name in its TXT record. It sends and answers only on the interfaces that are up and are not
/// loopback; nothing is sent before <see cref="Start"/> or after <see cref="Dispose"/>.
/// </summary>
public sealed class ClassAnnouncement : IDisposable
{
    /// <summary>The longest DNS label, in UTF-8 bytes: the instance name is cut to fit.</summary>
    public const int MaxInstanceBytes = 63;

    readonly MulticastService _mdns;
    readonly ServiceDiscovery _discovery;
    readonly ServiceProfile _profile;
    bool _disposed;

    ClassAnnouncement(MulticastService mdns, ServiceDiscovery discovery, ServiceProfile profile)
    {
        _mdns = mdns;
        _discovery = discovery;
        _profile = profile;
    }

    /// <summary>The instance name as announced (the display name, cut to one DNS label; its dots stay in the label).</summary>
    public string InstanceName => _profile.InstanceName.Labels[0];

    public static ClassAnnouncement Start(string displayName, int port, string fingerprint, IEnumerable<IPAddress> addresses,
        string path = ClassService.BasePath)
    {
        var mdns = new MulticastService(nics => LanAddresses.RoomInterfaces(nics).ToList());
        var discovery = new ServiceDiscovery(mdns);
        try
        {
            displayName = InstanceLabel(displayName);
            var profile = new ServiceProfile(new DomainName(new[] { displayName }), new DomainName(ClassService.ServiceType),
                checked((ushort)port), addresses.ToList());
            profile.AddProperty(ClassService.VersionKey, ClassService.Version);
            profile.AddProperty(ClassService.PathKey, path);
            profile.AddProperty(ClassService.FingerprintKey, fingerprint);
            profile.AddProperty(ClassService.NameKey, ClassService.EncodeTxtValue(displayName));
            discovery.Advertise(profile);
            mdns.Start();
            discovery.Announce(profile);
            return new ClassAnnouncement(mdns, discovery, profile);
        }
        catch
        {
            discovery.Dispose();
            mdns.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The display name as one DNS label: control characters dropped, at most 63 UTF-8 bytes, never
    /// cut inside a character. The TXT record carries the same name, so both say the same.
    /// </summary>
    public static string InstanceLabel(string displayName)
    {
        var name = displayName.Trim();
        var text = new StringBuilder();
        var bytes = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            var size = rune.Utf8SequenceLength;
            if (bytes + size > MaxInstanceBytes) break;
            bytes += size;
            text.Append(rune.ToString());
        }
        var label = text.ToString().Trim();
        return label.Length == 0 ? "AulaVial" : label;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            // Goodbye packets, so devices browsing now drop the class at once.
            _discovery.Unadvertise(_profile);
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or InvalidOperationException or ObjectDisposedException)
        {
            // No interface left to say goodbye on.
        }
        _mdns.Stop();
        _discovery.Dispose();
        _mdns.Dispose();
    }
}
