namespace AulaVial.Engine;

/// <summary>Starts the HTTP operations of one host (main thread); completions are polled per frame.</summary>
public sealed class HttpService
{
    private readonly IoPoller _poller;

    internal HttpService(IHttpTransport transport, IoPoller poller)
    {
        Transport = transport;
        _poller = poller;
    }

    public IHttpTransport Transport { get; set; }

    public HttpOperation Get(string url) => Start(new HttpRequest("GET", url, null));

    /// <summary>POSTs the form as application/x-www-form-urlencoded UTF-8, fields in the given order.</summary>
    public HttpOperation Post(string url, IReadOnlyList<KeyValuePair<string, string>> form) =>
        Start(new HttpRequest("POST", url, form.ToArray()));

    private HttpOperation Start(HttpRequest request)
    {
        var op = new HttpOperation(request);
        op.Start(Transport);
        _poller.Track(op);
        return op;
    }
}

/// <summary>Static access to the current host's <see cref="HttpService"/>.</summary>
public static class Http
{
    private static HttpService S => GameHost.RequireCurrent().Http;

    public static HttpOperation Get(string url) => S.Get(url);

    public static HttpOperation Post(string url, IReadOnlyList<KeyValuePair<string, string>> form) => S.Post(url, form);
}
