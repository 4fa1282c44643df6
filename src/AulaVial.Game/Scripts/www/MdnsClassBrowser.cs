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
    private readonly Dictionary<string, (string Target, int Port, IPAddress From)> services = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, IReadOnlyList<string>> texts = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, List<IPAddress>> hosts = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> instances = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> handed = new(StringComparer.Ordinal);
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

    private void Take(Message message, IPAddress from)
    {
        var asks = new List<(DomainName, DnsType)>();
        var ready = new List<ClassAnnouncement>();
        // Two servers can answer under one instance name (a look-alike, or two rooms named alike):
        // the SRV and TXT one answer carries belong together, and each pair is handed on, so the
        // device judges every key announced under the name rather than whichever answered last.
        var ownServices = new Dictionary<string, (string Target, int Port, IPAddress From)>(StringComparer.OrdinalIgnoreCase);
        var ownTexts = new Dictionary<string, IReadOnlyList<string>>(StringComparer.OrdinalIgnoreCase);
        var ownHosts = new Dictionary<string, List<IPAddress>>(StringComparer.OrdinalIgnoreCase);
        lock (gate)
        {
            foreach (var record in message.Answers.Concat(message.AdditionalRecords))
            {
                switch (record)
                {
                    case PTRRecord ptr when ptr.Name == Service:
                        instances.Add(ptr.DomainName.ToString());
                        break;
                    case SRVRecord srv:
                        services[srv.Name.ToString()] = ownServices[srv.Name.ToString()] = (srv.Target.ToString(), srv.Port, from);
                        break;
                    case TXTRecord txt:
                        texts[txt.Name.ToString()] = ownTexts[txt.Name.ToString()] = txt.Strings.ToList();
                        break;
                    case ARecord a:
                        AddAddress(hosts, a.Name.ToString(), a.Address);
                        AddAddress(ownHosts, a.Name.ToString(), a.Address);
                        break;
                    case AAAARecord aaaa:
                        AddAddress(hosts, aaaa.Name.ToString(), aaaa.Address);
                        AddAddress(ownHosts, aaaa.Name.ToString(), aaaa.Address);
                        break;
                }
            }
            foreach (var instance in instances)
            {
                if (!services.TryGetValue(instance, out var srv))
                {
                    asks.Add((new DomainName(instance), DnsType.SRV));
                    continue;
                }
                if (!texts.TryGetValue(instance, out var txt))
                {
                    asks.Add((new DomainName(instance), DnsType.TXT));
                    continue;
                }
                var addressesOf = hosts;
                if (ownServices.TryGetValue(instance, out var own) && ownTexts.TryGetValue(instance, out var ownText))
                {
                    (srv, txt) = (own, ownText);
                    // Its host's addresses from the same answer too: look-alikes may share a host name.
                    if (ownHosts.ContainsKey(own.Target)) addressesOf = ownHosts;
                }
                if (Announcement(instance, srv, txt, addressesOf) is { } announcement && handed.Add(Identity(announcement)))
                {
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

    private static void AddAddress(Dictionary<string, List<IPAddress>> hosts, string host, IPAddress address)
    {
        if (!hosts.TryGetValue(host, out var list))
        {
            hosts[host] = list = [];
        }
        if (!list.Contains(address))
        {
            list.Add(address);
        }
    }

    private static ClassAnnouncement? Announcement(string instance, (string Target, int Port, IPAddress From) srv, IReadOnlyList<string> txt,
        Dictionary<string, List<IPAddress>> hosts)
    {
        var values = Txt(txt);
        if (!values.TryGetValue(ClassService.FingerprintKey, out var fp))
        {
            return null;
        }
        // The host's own records first; the address the answer came from when it sent none.
        var addresses = (hosts.TryGetValue(srv.Target, out var known) ? known : [])
            .Where(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a))
            .Select(a => a.ToString())
            .ToList();
        if (addresses.Count == 0 && srv.From.AddressFamily == AddressFamily.InterNetwork)
        {
            addresses.Add(srv.From.ToString());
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

    private static string Identity(ClassAnnouncement a) =>
        string.Join('\n', a.Name, a.Port, a.Path, a.Fingerprint, a.Version, string.Join(' ', a.Addresses));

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
