namespace AulaVial.Engine;

/// <summary>
/// A scripted transport for tests. Every request waits until the test answers it (in any
/// order, at any manual-clock time); the host sees the answer at the start of the next frame.
/// Set <see cref="AutoRespond"/> to answer requests as they arrive.
/// </summary>
public sealed class FakeHttpTransport : IHttpTransport
{
    private readonly List<FakeHttpExchange> _all = new();

    public bool IsRealIo => false;

    /// <summary>When set, called for each new request; a non-null answer is delivered at once.</summary>
    public Func<HttpRequest, HttpResponse?>? AutoRespond { get; set; }

    /// <summary>Every request received, oldest first.</summary>
    public IReadOnlyList<FakeHttpExchange> Requests
    {
        get
        {
            lock (_all) return _all.ToArray();
        }
    }

    /// <summary>Requests not answered yet, oldest first.</summary>
    public IReadOnlyList<FakeHttpExchange> Pending
    {
        get
        {
            lock (_all) return _all.Where(e => !e.IsAnswered).ToArray();
        }
    }

    /// <summary>The oldest unanswered request; throws when there is none.</summary>
    public FakeHttpExchange Next =>
        Pending.FirstOrDefault() ?? throw new InvalidOperationException("No HTTP request is waiting for an answer.");

    public Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancellationToken)
    {
        var exchange = new FakeHttpExchange(request);
        lock (_all) _all.Add(exchange);
        cancellationToken.Register(() => exchange.Abort());
        var auto = AutoRespond?.Invoke(request);
        if (auto is { IsUtf8: true }) exchange.Reply(auto);
        else if (auto != null) exchange.Reply(auto.StatusCode, auto.Body, auto.ReasonPhrase);
        return exchange.Task;
    }
}

/// <summary>One request received by a <see cref="FakeHttpTransport"/> and its pending answer.</summary>
public sealed class FakeHttpExchange
{
    private readonly TaskCompletionSource<HttpResponse> _tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal FakeHttpExchange(HttpRequest request) => Request = request;

    public HttpRequest Request { get; }

    public bool IsAnswered => _tcs.Task.IsCompleted;

    internal Task<HttpResponse> Task => _tcs.Task;

    /// <summary>Answers with a status and a body; the reason phrase defaults to the standard one.</summary>
    public void Reply(int status, string body = "", string? reason = null)
    {
        if (!_tcs.TrySetResult(new HttpResponse(status, body, string.IsNullOrEmpty(reason) ? ReasonPhrase(status) : reason)))
            throw new InvalidOperationException($"Request {Request.Url} was already answered.");
    }

    /// <summary>Answers with a body of UTF-8 bytes, as the real transport gives a long answer.</summary>
    public void Reply(int status, byte[] utf8, string? reason = null) =>
        Reply(new HttpResponse(status, utf8, utf8.Length, string.IsNullOrEmpty(reason) ? ReasonPhrase(status) : reason));

    /// <summary>Answers with a response as it stands.</summary>
    public void Reply(HttpResponse response)
    {
        if (!_tcs.TrySetResult(response))
            throw new InvalidOperationException($"Request {Request.Url} was already answered.");
    }

    /// <summary>Fails the request as the network would (default: the connection was refused).</summary>
    public void Fail(HttpResult kind = HttpResult.ConnectionError, string message = "Cannot connect to destination host")
    {
        if (!_tcs.TrySetException(new HttpTransportException(kind, message)))
            throw new InvalidOperationException($"Request {Request.Url} was already answered.");
    }

    internal void Abort() => _tcs.TrySetCanceled();

    public static string ReasonPhrase(int status) => status switch
    {
        200 => "OK",
        201 => "Created",
        204 => "No Content",
        301 => "Moved Permanently",
        302 => "Found",
        400 => "Bad Request",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "Not Found",
        405 => "Method Not Allowed",
        409 => "Conflict",
        429 => "Too Many Requests",
        500 => "Internal Server Error",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        _ => "",
    };
}
