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

/// <summary>
/// An answer as returned by a transport: its body as text, or, for a long one, as the UTF-8 bytes it
/// came in (<see cref="Utf8"/>), made into text only if somebody asks for <see cref="Body"/>. A reader
/// of JSON reads the bytes as they are: a class's board is megabytes, and its text would be twice that.
/// </summary>
public sealed class HttpResponse
{
    private string? _body;
    private readonly byte[]? _utf8;
    private readonly int _length;

    public HttpResponse(int statusCode, string body, string reasonPhrase = "", string httpVersion = "1.1")
    {
        StatusCode = statusCode;
        _body = body ?? "";
        ReasonPhrase = reasonPhrase;
        HttpVersion = httpVersion;
    }

    /// <summary>A body of <paramref name="length"/> UTF-8 bytes at the start of <paramref name="utf8"/> (kept, not copied).</summary>
    public HttpResponse(int statusCode, byte[] utf8, int length, string reasonPhrase = "", string httpVersion = "1.1")
    {
        ArgumentNullException.ThrowIfNull(utf8);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, utf8.Length);
        StatusCode = statusCode;
        // A byte order mark is not part of the text, as a text reader of the answer would drop it.
        int start = utf8.AsSpan(0, length).StartsWith(Bom) ? Bom.Length : 0;
        _utf8 = utf8;
        _start = start;
        _length = length - start;
        ReasonPhrase = reasonPhrase;
        HttpVersion = httpVersion;
    }

    private readonly int _start;

    public int StatusCode { get; }
    public string ReasonPhrase { get; }
    public string HttpVersion { get; }

    /// <summary>The body as text (bytes that are not UTF-8 read as U+FFFD); made once, when first asked for.</summary>
    public string Body => _body ??= System.Text.Encoding.UTF8.GetString(_utf8!, _start, _length);

    /// <summary>UTF-8 bytes as text, as <see cref="Body"/> makes it (a leading byte order mark dropped).</summary>
    public static string TextOf(ReadOnlySpan<byte> utf8) =>
        System.Text.Encoding.UTF8.GetString(utf8.StartsWith(Bom) ? utf8[Bom.Length..] : utf8);

    private static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>The body's UTF-8 bytes when it came as bytes; empty when it came as text.</summary>
    public ReadOnlyMemory<byte> Utf8 => _utf8 is null ? ReadOnlyMemory<byte>.Empty : _utf8.AsMemory(_start, _length);

    /// <summary>Whether the body came as bytes (<see cref="Utf8"/>).</summary>
    public bool IsUtf8 => _utf8 is not null;
}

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
