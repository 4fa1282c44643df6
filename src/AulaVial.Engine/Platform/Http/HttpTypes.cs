namespace AulaVial.Engine;

/// <summary>Outcome of an <see cref="HttpOperation"/>.</summary>
public enum HttpResult
{
    InProgress,
    /// <summary>An answer with a status below 400 arrived.</summary>
    Success,
    /// <summary>No answer: host unreachable, refused, reset, timed out by the system.</summary>
    ConnectionError,
    /// <summary>An answer with status 400 or above.</summary>
    ProtocolError,
    /// <summary>The answer could not be received or decoded completely.</summary>
    DataProcessingError,
}

/// <summary>A request as handed to a transport. <see cref="Form"/> is null for GET.</summary>
public sealed record HttpRequest(string Method, string Url, IReadOnlyList<KeyValuePair<string, string>>? Form)
{
    /// <summary>The body as sent: application/x-www-form-urlencoded, UTF-8, fields in order.</summary>
    public string? FormBody => Form == null ? null : FormEncoding.Encode(Form);

    /// <summary>The value of the first form field with that name, or null.</summary>
    public string? Field(string name)
    {
        if (Form == null) return null;
        foreach (var kv in Form)
            if (kv.Key == name) return kv.Value;
        return null;
    }
}

/// <summary>An answer as returned by a transport.</summary>
public sealed record HttpResponse(int StatusCode, string Body, string ReasonPhrase = "", string HttpVersion = "1.1");

/// <summary>Thrown by transports to report a failure of a given kind with its description.</summary>
public sealed class HttpTransportException : Exception
{
    public HttpTransportException(HttpResult kind, string message, Exception? inner = null) : base(message, inner) => Kind = kind;
    public HttpResult Kind { get; }
}

/// <summary>
/// Sends requests. Implementations run on any thread and must honour the cancellation token.
/// Failures: throw <see cref="HttpTransportException"/> (or <see cref="HttpRequestException"/>
/// for connection failures).
/// </summary>
public interface IHttpTransport
{
    /// <summary>True when requests go to a real network (the headless host may then block waiting for them).</summary>
    bool IsRealIo { get; }

    Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancellationToken);
}

/// <summary>The standard URL form encoding: UTF-8, percent escapes, space as '+', fields joined by '&amp;'.</summary>
public static class FormEncoding
{
    public static string Encode(IReadOnlyList<KeyValuePair<string, string>> form)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var kv in form)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(Escape(kv.Key)).Append('=').Append(Escape(kv.Value));
        }
        return sb.ToString();
    }

    private static string Escape(string? s) => string.IsNullOrEmpty(s) ? "" : Uri.EscapeDataString(s).Replace("%20", "+");
}
