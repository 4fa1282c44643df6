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

    /// <summary>
    /// TXT key: the server's display name, its UTF-8 written with <see cref="EncodeTxtValue"/>: DNS
    /// libraries read TXT strings as ASCII only (and may drop a whole answer holding other bytes),
    /// so every byte outside printable ASCII, and '%', travels as %XX. The instance name (a DNS label,
    /// which carries UTF-8 as it is) is the same name, cut to 63 bytes.
    /// </summary>
    public const string NameKey = "name";

    /// <summary>The protocol version this build speaks.</summary>
    public const string Version = "1";

    /// <summary>The base path a class server serves the requests under.</summary>
    public const string BasePath = "/" + Routes.BasePath;

    /// <summary>The HTTPS port a class server listens on unless told another.</summary>
    public const int DefaultLanPort = 5443;

    /// <summary>A TXT value as announced: printable ASCII as it is, every other UTF-8 byte and '%' as %XX.</summary>
    public static string EncodeTxtValue(string value)
    {
        var text = new System.Text.StringBuilder(value.Length);
        foreach (var b in System.Text.Encoding.UTF8.GetBytes(value))
        {
            if (b is >= 0x20 and < 0x7F && b != (byte)'%') text.Append((char)b);
            else text.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>The text of an announced TXT value (a '%' not followed by two hex digits stays as it is).</summary>
    public static string DecodeTxtValue(string value)
    {
        var bytes = new List<byte>(value.Length);
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] == '%' && i + 2 < value.Length
                && Uri.IsHexDigit(value[i + 1]) && Uri.IsHexDigit(value[i + 2]))
            {
                bytes.Add(Convert.ToByte(value.Substring(i + 1, 2), 16));
                i += 2;
            }
            else
            {
                bytes.AddRange(System.Text.Encoding.UTF8.GetBytes(value[i].ToString()));
            }
        }
        return System.Text.Encoding.UTF8.GetString(bytes.ToArray());
    }

    /// <summary>The base URL of a server announced at that address, port and path.</summary>
    public static string BaseUrl(string host, int port, string path)
    {
        if (host.Contains(':') && !host.StartsWith('[')) host = "[" + host + "]";
        if (!path.StartsWith('/')) path = "/" + path;
        if (!path.EndsWith('/')) path += "/";
        return $"https://{host}:{port}{path}";
    }
}
