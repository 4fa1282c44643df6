using System.Net;
using System.Text.Json;
using AulaVial.Protocol;

namespace AulaVial.Network;

/// <summary>
/// Where the backend is and how to seal requests to it: a settings file in the app's data folder,
/// overridden by environment variables. With no base URL the game hosts its own server on loopback.
/// </summary>
public sealed class ClientSettings
{
    public const string FileName = "settings.json";
    public const string BaseUrlVariable = "AULAVIAL_BASE_URL";
    public const string SecretVariable = "AULAVIAL_SEAL_SECRET";
    public const string ProbeTargetVariable = "AULAVIAL_PROBE_TARGET";
    public const string DataDirVariable = "AULAVIAL_DATA_DIR";

    /// <summary>The backend base URL, ending in "admin/"; null means "host one in-process".</summary>
    public string? BaseUrl { get; private set; }

    public string? SealSecret { get; private set; }

    /// <summary>
    /// What the connectivity probe pings first: an IPv4 address when set, else the backend's own host
    /// (a school network often blocks echo requests to public addresses while the backend is reachable).
    /// </summary>
    public string ProbeTarget { get; private set; } = "127.0.0.1";

    public static string DefaultDataDir() =>
        Environment.GetEnvironmentVariable(DataDirVariable) is { Length: > 0 } dir
            ? dir
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "AulaVial");

    /// <summary>Reads the settings file of <paramref name="dataDir"/> (if any), then the environment.</summary>
    /// <exception cref="InvalidOperationException">The settings name an unusable backend URL or target.</exception>
    public static ClientSettings Load(string dataDir, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? baseUrl = null, secret = null, probe = null;
        var file = Path.Combine(dataDir, FileName);
        if (File.Exists(file))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file));
                baseUrl = StringMember(doc.RootElement, "baseUrl");
                secret = StringMember(doc.RootElement, "sealSecret");
                probe = StringMember(doc.RootElement, "probeTarget");
            }
            catch (JsonException e)
            {
                throw new InvalidOperationException($"El fichero de ajustes {file} no es JSON válido: {e.Message}", e);
            }
        }
        baseUrl = NonEmpty(environment(BaseUrlVariable)) ?? baseUrl;
        secret = NonEmpty(environment(SecretVariable)) ?? secret;
        probe = NonEmpty(environment(ProbeTargetVariable)) ?? probe;
        return Create(baseUrl, secret, probe);
    }

    public static ClientSettings Create(string? baseUrl, string? secret, string? probeTarget = null)
    {
        var settings = new ClientSettings { SealSecret = secret };
        if (baseUrl is not null)
        {
            settings.BaseUrl = CheckBaseUrl(baseUrl);
            if (settings.SealSecret is null)
            {
                throw new InvalidOperationException("Falta el secreto de sellado (" + SecretVariable + ") para el servidor " + baseUrl + ".");
            }
        }
        if (probeTarget is not null)
        {
            // Four dotted numbers only: the parser would also take shorthand such as "1.2.3".
            if (probeTarget.Split('.').Length != 4 || !IPAddress.TryParse(probeTarget, out var ip)
                || ip.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
            {
                throw new InvalidOperationException("El objetivo de la comprobación de red debe ser una dirección IPv4: " + probeTarget);
            }
            settings.ProbeTarget = probeTarget;
        }
        else if (settings.BaseUrl is not null && new Uri(settings.BaseUrl) is var backend && !IsLoopback(backend))
        {
            // Reaching the backend is what matters; no public address is ever the default.
            settings.ProbeTarget = backend.DnsSafeHost;
        }
        return settings;
    }

    /// <summary>A copy pointing at a server the game started itself.</summary>
    public ClientSettings WithServer(string baseUrl, string secret) => Create(baseUrl, secret, ProbeTarget);

    /// <summary>Only HTTPS leaves the machine: the seal and the trainer's password travel in the request.</summary>
    public static string CheckBaseUrl(string baseUrl)
    {
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            throw new InvalidOperationException("La dirección del servidor no es válida: " + baseUrl);
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
        {
            throw new InvalidOperationException("El servidor " + baseUrl + " usa HTTP sin cifrar fuera de este equipo; use HTTPS.");
        }
        if (!uri.AbsolutePath.EndsWith(Routes.BasePath, StringComparison.Ordinal))
        {
            throw new InvalidOperationException("La dirección del servidor debe terminar en \"" + Routes.BasePath + "\": " + baseUrl);
        }
        return baseUrl;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    private static string? StringMember(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? NonEmpty(v.GetString())
            : null;

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
