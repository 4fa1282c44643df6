using System.Globalization;

namespace AulaVial.Network;

/// <summary>Where a class open to the room's network is, as the console shows it to read out.</summary>
/// <param name="BaseUrls">The base URL at each address on the room's network.</param>
/// <param name="ShortFingerprint">The certificate's short fingerprint ("3F2A-91C0-77D4-0B1E").</param>
public sealed record OpenClass(IReadOnlyList<string> BaseUrls, string ShortFingerprint, string Name)
{
    /// <summary>The addresses as a trainee types them: host and port ("192.168.1.10:5443").</summary>
    public IReadOnlyList<string> Addresses => BaseUrls.Select(ReadOut).Distinct().ToList();

    /// <summary>A base URL as it is read out: its host and port.</summary>
    public static string ReadOut(string baseUrl) =>
        Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri) ? (uri.HostNameType == UriHostNameType.IPv6 ? "[" + uri.Host.Trim('[', ']') + "]" : uri.Host) + ":" + uri.Port.ToString(CultureInfo.InvariantCulture) : baseUrl;
}

/// <summary>
/// Opens the server the game hosts in its own process to the room's network and closes it again;
/// the program provides it when it hosts that server (with an external backend there is none).
/// </summary>
public interface IClassOpening
{
    /// <summary>What is open now, or null.</summary>
    OpenClass? Open { get; }

    Task<OpenClass> OpenAsync();

    Task CloseAsync();
}
