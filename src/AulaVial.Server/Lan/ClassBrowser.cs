using System.Collections.Concurrent;
using System.Net;
using AulaVial.Protocol;
using Makaretu.Dns;

namespace AulaVial.Server.Lan;

/// <summary>One class server seen on the network: its instance name, where it answers and its TXT record.</summary>
public sealed record FoundClass(string Instance, IReadOnlyList<IPAddress> Addresses, int Port, IReadOnlyDictionary<string, string> Txt)
{
    public string? Fingerprint => Txt.GetValueOrDefault(ClassService.FingerprintKey);
    public string? Name => Txt.GetValueOrDefault(ClassService.NameKey);
    public string Path => Txt.GetValueOrDefault(ClassService.PathKey) ?? ClassService.BasePath;
}

/// <summary>
/// Asks the room's network which class servers are announced (the operator's "find" command: is my
/// class seen, is another one on this network?). Sends only on the interfaces that are up and not
/// loopback, only while it runs.
/// </summary>
public static class ClassBrowser
{
    public static async Task<IReadOnlyList<FoundClass>> FindAsync(TimeSpan listen, CancellationToken ct = default)
    {
        var service = new DomainName(ClassService.ServiceType + "." + ClassService.Domain);
        var instances = new ConcurrentDictionary<DomainName, byte>();
        var srv = new ConcurrentDictionary<DomainName, SRVRecord>();
        var txt = new ConcurrentDictionary<DomainName, TXTRecord>();
        var hosts = new ConcurrentDictionary<DomainName, ConcurrentDictionary<IPAddress, byte>>();

        using var mdns = new MulticastService(nics => LanAddresses.RoomInterfaces(nics).ToList());
        using var discovery = new ServiceDiscovery(mdns);
        mdns.AnswerReceived += (_, e) =>
        {
            foreach (var record in e.Message.Answers.Concat(e.Message.AdditionalRecords))
            {
                switch (record)
                {
                    case PTRRecord ptr when ptr.Name == service: instances[ptr.DomainName] = 0; break;
                    case SRVRecord s: srv[s.Name] = s; break;
                    case TXTRecord t: txt[t.Name] = t; break;
                    case AddressRecord a: hosts.GetOrAdd(a.Name, _ => new())[a.Address] = 0; break;
                }
            }
        };
        mdns.NetworkInterfaceDiscovered += (_, _) => discovery.QueryServiceInstances(ClassService.ServiceType);
        mdns.Start();
        // Asked again once: the first question may go out before every interface has joined the group.
        await Task.Delay(listen / 3, ct);
        discovery.QueryServiceInstances(ClassService.ServiceType);
        await Task.Delay(listen - listen / 3, ct);
        mdns.Stop();

        var found = new List<FoundClass>();
        foreach (var instance in instances.Keys)
        {
            if (!srv.TryGetValue(instance, out var s)) continue;
            var addresses = hosts.TryGetValue(s.Target, out var a) ? a.Keys.OrderBy(x => x.AddressFamily).ToList() : [];
            var properties = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            if (txt.TryGetValue(instance, out var t))
            {
                foreach (var text in t.Strings)
                {
                    var eq = text.IndexOf('=');
                    if (eq > 0) properties[text[..eq]] = ClassService.DecodeTxtValue(text[(eq + 1)..]);
                }
            }
            found.Add(new FoundClass(instance.Labels[0], addresses, s.Port, properties));
        }
        return found.OrderBy(f => f.Instance, StringComparer.Ordinal).ToList();
    }
}
