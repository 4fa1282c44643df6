using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Makaretu.Dns;
using AulaVial.Protocol;

namespace AulaVial.Network;

/// <summary>
/// Browses the room's network for class servers with DNS-SD over multicast DNS: a PTR query for
/// the class service, then the SRV, TXT and address records of each instance (from the same answer
/// when the server sends them along, else asked for). Only interfaces that are up and not loopback
/// take part. Made only where discovery may run: never by tests, screenshots or simulated players
/// outside a network namespace of their own.
/// </summary>
public sealed class MdnsClassBrowser : IClassBrowser
{
    private readonly object gate = new();
    // What each responder said, apart: two servers announcing one name (a look-alike, or two
    // namespaces sharing a host name) must never mix their records.
    private readonly Dictionary<IPAddress, Responder> responders = new();
    private MulticastService? mdns;
    private Action<ClassAnnouncement> found = _ => { };

    private static readonly DomainName Service = new(ClassService.FullServiceName);

    public void Start(Action<ClassAnnouncement> found)
    {
        this.found = found;
        mdns = new MulticastService(nics => nics.Where(n => n.OperationalStatus == OperationalStatus.Up
            && n.NetworkInterfaceType != NetworkInterfaceType.Loopback && n.SupportsMulticast))
        {
            UseIpv6 = false,
        };
        mdns.AnswerReceived += (_, e) => Take(e.Message, e.RemoteEndPoint.Address);
        // Each interface that comes up is asked too (the first query may go out before any is known).
        mdns.NetworkInterfaceDiscovered += (_, _) => Query();
        mdns.Start();
        Query();
    }

    public void Query()
    {
        try
        {
            mdns?.SendQuery(Service, DnsClass.IN, DnsType.PTR);
        }
        catch (Exception e) when (e is SocketException or InvalidOperationException or ObjectDisposedException)
        {
            // No interface to send on yet: the next interface found asks again.
        }
    }

    private sealed class Responder
    {
        public readonly Dictionary<string, (string Target, int Port)> Services = new(StringComparer.OrdinalIgnoreCase);
        public readonly Dictionary<string, IReadOnlyList<string>> Texts = new(StringComparer.OrdinalIgnoreCase);
        public readonly Dictionary<string, List<IPAddress>> Hosts = new(StringComparer.OrdinalIgnoreCase);
        public readonly HashSet<string> Instances = new(StringComparer.OrdinalIgnoreCase);
        public readonly Dictionary<string, ClassAnnouncement> Handed = new(StringComparer.OrdinalIgnoreCase);
    }

    private void Take(Message message, IPAddress from)
    {
        var asks = new List<(DomainName, DnsType)>();
        var ready = new List<ClassAnnouncement>();
        lock (gate)
        {
            if (!responders.TryGetValue(from, out var r))
            {
                responders[from] = r = new Responder();
            }
            foreach (var record in message.Answers.Concat(message.AdditionalRecords))
            {
                switch (record)
                {
                    case PTRRecord ptr when ptr.Name == Service:
                        r.Instances.Add(ptr.DomainName.ToString());
                        break;
                    case SRVRecord srv:
                        r.Services[srv.Name.ToString()] = (srv.Target.ToString(), srv.Port);
                        break;
                    case TXTRecord txt:
                        r.Texts[txt.Name.ToString()] = txt.Strings.ToList();
                        break;
                    case ARecord a:
                        AddAddress(r, a.Name.ToString(), a.Address);
                        break;
                    case AAAARecord aaaa:
                        AddAddress(r, aaaa.Name.ToString(), aaaa.Address);
                        break;
                }
            }
            foreach (var instance in r.Instances)
            {
                if (!r.Services.TryGetValue(instance, out var srv))
                {
                    asks.Add((new DomainName(instance), DnsType.SRV));
                    continue;
                }
                if (!r.Texts.TryGetValue(instance, out var txt))
                {
                    asks.Add((new DomainName(instance), DnsType.TXT));
                    continue;
                }
                if (Announcement(r, from, instance, srv, txt) is { } announcement
                    && (!r.Handed.TryGetValue(instance, out var before) || !Same(before, announcement)))
                {
                    r.Handed[instance] = announcement;
                    ready.Add(announcement);
                }
            }
        }
        foreach (var (name, type) in asks)
        {
            try { mdns?.SendQuery(name, DnsClass.IN, type); }
            catch (Exception e) when (e is SocketException or InvalidOperationException or ObjectDisposedException) { }
        }
        ready.ForEach(found);
    }

    private static void AddAddress(Responder r, string host, IPAddress address)
    {
        if (!r.Hosts.TryGetValue(host, out var list))
        {
            r.Hosts[host] = list = [];
        }
        if (!list.Contains(address))
        {
            list.Add(address);
        }
    }

    private static ClassAnnouncement? Announcement(Responder r, IPAddress from, string instance, (string Target, int Port) srv, IReadOnlyList<string> txt)
    {
        var values = Txt(txt);
        if (!values.TryGetValue(ClassService.FingerprintKey, out var fp))
        {
            return null;
        }
        // The address the answer came from first (it reached us), then the host's other ones.
        var addresses = (r.Hosts.TryGetValue(srv.Target, out var known) ? known : [])
            .Where(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a))
            .Select(a => a.ToString())
            .ToList();
        if (from.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(from))
        {
            addresses.Remove(from.ToString());
            addresses.Insert(0, from.ToString());
        }
        if (addresses.Count == 0)
        {
            return null;
        }
        var name = values.TryGetValue(ClassService.NameKey, out var n) && n.Length > 0 ? ClassService.DecodeTxtValue(n) : FirstLabel(instance);
        return new ClassAnnouncement(name, addresses, srv.Port,
            values.TryGetValue(ClassService.PathKey, out var path) && path.Length > 0 ? path : ClassService.BasePath,
            fp.ToUpperInvariant(),
            values.TryGetValue(ClassService.VersionKey, out var v) ? v : "");
    }

    /// <summary>The TXT strings as keys and values ("key=value"; the first of a repeated key counts).</summary>
    public static Dictionary<string, string> Txt(IEnumerable<string> strings)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var s in strings)
        {
            var eq = s.IndexOf('=');
            var key = eq < 0 ? s : s[..eq];
            if (key.Length > 0 && !values.ContainsKey(key))
            {
                values[key] = eq < 0 ? "" : s[(eq + 1)..];
            }
        }
        return values;
    }

    private static string FirstLabel(string instance) => instance.Split('.')[0];

    private static bool Same(ClassAnnouncement a, ClassAnnouncement b) =>
        a.Name == b.Name && a.Port == b.Port && a.Path == b.Path && a.Fingerprint == b.Fingerprint && a.Version == b.Version
        && a.Addresses.SequenceEqual(b.Addresses);

    public void Dispose()
    {
        var m = mdns;
        mdns = null;
        if (m is not null)
        {
            m.Stop();
            m.Dispose();
        }
    }
}
