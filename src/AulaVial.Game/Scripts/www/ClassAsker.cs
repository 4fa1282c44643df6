using System.Globalization;
using System.Text.Json;
using AulaVial.Engine;
using AulaVial.Protocol;

namespace AulaVial.Network;

/// <summary>
/// Asks a class server over its pinned HTTPS for the room secret with the typed code, then checks
/// the code with the usual sealed course request. Nothing goes over a connection whose certificate
/// the pin refused: the refusal ends the handshake before a byte of the request is sent.
/// </summary>
public sealed class ClassAsker : IClassAsker
{
    private readonly Func<string, string?> remembered;

    /// <param name="remembered">The fingerprint this device kept for a server name (read on the calling thread).</param>
    public ClassAsker(Func<string, string?> remembered) => this.remembered = remembered;

    /// <summary>Reads what the running host's preference store keeps.</summary>
    public static ClassAsker OfPreferences(PreferenceStore store) => new(name => ClassTrust.Remembered(store, name));

    public Task<ClassAnswer> AskAsync(ClassAnnouncement server, int codigo, CancellationToken cancellationToken)
    {
        // The store is read here, on the caller's thread; the rest runs on the pool.
        var pin = new ClassPin(server.Name, server.Fingerprint, server.Confirmed, remembered(server.Name));
        return Task.Run(() => AskAsync(server, pin, codigo, cancellationToken), cancellationToken);
    }

    private static async Task<ClassAnswer> AskAsync(ClassAnnouncement server, ClassPin pin, int codigo, CancellationToken cancellationToken)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(TimeSpan.FromSeconds(MyHttpServices.TIMEOUT));
        using var transport = pin.Transport();
        try
        {
            var secretAnswer = await PostAsync(transport, server.BaseUrl + RoomSecretRequest.Action, new RoomSecretRequest(codigo).Form(), timeout.Token);
            if (!secretAnswer.Status || secretAnswer.Secret is not { Length: > 0 } secret)
            {
                return ClassAnswer.NoCode(secretAnswer.Message);
            }
            var check = new CodeExistsAndPlayableRequest(IntegerRule.Format(codigo));
            var sealedUrl = server.BaseUrl + check.Shape.Action + Seal.Suffix(check.SealParam, System.Random.Shared.Next(Seal.MinNumber, Seal.NumberBound), secret);
            var course = await PostAsync(transport, sealedUrl, check.Form(), timeout.Token);
            return course.Status ? ClassAnswer.Joinable(secret) : ClassAnswer.NoCode(course.Message);
        }
        catch (Exception e) when (e is HttpRequestException or HttpTransportException or OperationCanceledException or IOException or JsonException)
        {
            if (pin.Refusal is { } refusal)
            {
                return ClassAnswer.Refused(refusal, pin.LastPresented);
            }
            return ClassAnswer.Unreachable(e is OperationCanceledException ? MyHttpServices.TimeoutDescription : e.Message);
        }
    }

    private readonly record struct Envelope(bool Status, string? Message, string? Secret);

    private static async Task<Envelope> PostAsync(HttpClientTransport transport, string url, IReadOnlyList<KeyValuePair<string, string>> form, CancellationToken token)
    {
        var response = await transport.SendAsync(new HttpRequest("POST", url, form), token).ConfigureAwait(false);
        using var doc = JsonDocument.Parse(response.Body);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("respuesta sin sobre");
        }
        var status = root.TryGetProperty("status", out var s) && s.ValueKind == JsonValueKind.True;
        var message = root.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString() : null;
        string? secret = null;
        if (root.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object
            && data.TryGetProperty("secreto", out var sec) && sec.ValueKind == JsonValueKind.String)
        {
            secret = sec.GetString();
        }
        if (response.StatusCode >= 400 && message is null)
        {
            message = "HTTP " + response.StatusCode.ToString(CultureInfo.InvariantCulture);
        }
        return new Envelope(status, message, secret);
    }

    /// <summary>
    /// The fingerprint of the key a server at that base URL presents, for the trainee to compare with
    /// the one the trainer reads out; null when nothing answers. The connection is refused at the
    /// handshake, so nothing is sent to a server not yet confirmed.
    /// </summary>
    public static async Task<string?> PresentedFingerprintAsync(string baseUrl, CancellationToken cancellationToken)
    {
        var look = new ClassPin(baseUrl, null, null, null);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(TimeSpan.FromSeconds(MyHttpServices.TIMEOUT));
        using var transport = look.Transport();
        try
        {
            await transport.SendAsync(new HttpRequest("GET", baseUrl, null), timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or HttpTransportException or OperationCanceledException or IOException)
        {
        }
        return look.LastPresented;
    }

    /// <summary>
    /// The server at what a trainee typed: an address, an address and port, or a whole https URL
    /// (named by its address and port, as no announcement names it); null when it is none of those.
    /// </summary>
    public static ClassAnnouncement? Typed(string typed)
    {
        typed = typed.Trim();
        if (typed.Length == 0 || typed.Any(char.IsWhiteSpace))
        {
            return null;
        }
        var withScheme = typed.Contains("://", StringComparison.Ordinal) ? typed : "https://" + typed;
        if (!Uri.TryCreate(withScheme, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || uri.Host.Length == 0)
        {
            return null;
        }
        // "https://host" means the class port, not 443: nobody reads out a port they did not see.
        var authority = withScheme[(withScheme.IndexOf("://", StringComparison.Ordinal) + 3)..].Split('/')[0];
        var port = System.Text.RegularExpressions.Regex.IsMatch(authority, @":\d+$") ? uri.Port : ClassService.DefaultLanPort;
        var path = uri.AbsolutePath.EndsWith(ClassService.BasePath, StringComparison.Ordinal) ? uri.AbsolutePath : ClassService.BasePath;
        var host = uri.Host.Trim('[', ']');
        var name = (host.Contains(':') ? "[" + host + "]" : host) + ":" + port.ToString(CultureInfo.InvariantCulture);
        return new ClassAnnouncement(name, [host], port, path, "", ClassService.Version);
    }
}
