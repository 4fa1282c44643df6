using AulaVial.Engine;

namespace AulaVial.Network;

/// <summary>
/// What the sign-in screen uses to look for the class on the room's network: set by the program for
/// a real window that may search (no backend set, no local server), or by a demo with made-up
/// servers; null everywhere else.
/// </summary>
public sealed class ClassNetwork
{
    public required Func<IClassBrowser> Browser { get; init; }
    public Func<IClassAsker> Asker { get; init; } = () => ClassAsker.OfPreferences(PreferenceStore.Current);
    public Func<string, Task<string?>> PresentedFingerprint { get; init; } = url => ClassAsker.PresentedFingerprintAsync(url, CancellationToken.None);

    /// <summary>The transport the game talks to a joined server with: pinned to the key joined.</summary>
    public Func<ClassAnnouncement, string, IHttpTransport> Transport { get; init; } =
        (server, fingerprint) => new ClassPin(server.Name, fingerprint, null, fingerprint).Transport();

    /// <summary>The real one: multicast DNS on the machine's own interfaces.</summary>
    public static ClassNetwork Mdns() => new() { Browser = () => new MdnsClassBrowser() };
}
