namespace AulaVial.Protocol;

/// <summary>
/// How a class server is announced on the room's network (DNS-SD over multicast DNS): the service
/// type, its domain and the keys of its TXT record. A device joins <c>https://&lt;address&gt;:&lt;port&gt;&lt;path&gt;</c>
/// and pins the certificate whose key has the announced fingerprint.
/// </summary>
public static class ClassService
{
    public const string ServiceType = "_aulavial._tcp";
    public const string Domain = "local";

    /// <summary>The full name a device browses for.</summary>
    public const string FullServiceName = ServiceType + "." + Domain;

    /// <summary>TXT key: the protocol version.</summary>
    public const string VersionKey = "v";

    /// <summary>TXT key: the base path the requests append to, e.g. "/admin/".</summary>
    public const string PathKey = "path";

    /// <summary>TXT key: the certificate's fingerprint, 64 uppercase hex (see <see cref="ClassFingerprint"/>).</summary>
    public const string FingerprintKey = "fp";

    /// <summary>TXT key: the server's display name, UTF-8.</summary>
    public const string NameKey = "name";

    /// <summary>The protocol version this build speaks.</summary>
    public const string Version = "1";

    /// <summary>The base path a class server serves the requests under.</summary>
    public const string BasePath = "/" + Routes.BasePath;

    /// <summary>The HTTPS port a class server listens on unless told another.</summary>
    public const int DefaultLanPort = 5443;

    /// <summary>The base URL of a server announced at that address, port and path.</summary>
    public static string BaseUrl(string host, int port, string path)
    {
        if (host.Contains(':') && !host.StartsWith('[')) host = "[" + host + "]";
        if (!path.StartsWith('/')) path = "/" + path;
        if (!path.EndsWith('/')) path += "/";
        return $"https://{host}:{port}{path}";
    }
}
