namespace AulaVial.Engine;

/// <summary>
/// One HTTP request in flight. Yield it from a sequence to wait for it. Its state changes only
/// on the main thread, when the host polls at the start of a frame. No time-out of its own:
/// a request the network never answers stays in progress.
/// </summary>
public sealed class HttpOperation : PolledOperation
{
    private Task<HttpResponse>? _task;

    internal HttpOperation(HttpRequest request) => Request = request;

    public HttpRequest Request { get; }

    public string Url => Request.Url;

    public HttpResult Result { get; private set; } = HttpResult.InProgress;

    /// <summary>HTTP status code of the answer; 0 when none arrived.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Description of a failure ("HTTP/1.1 404 Not Found" for error statuses); null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The answer's body ("" when none); an answer that came as bytes is made into text when first asked for.</summary>
    public string Text => Response?.Body ?? "";

    /// <summary>The answer as the transport gave it; null when none arrived.</summary>
    public HttpResponse? Response { get; private set; }

    internal void Start(IHttpTransport transport)
    {
        IsRealIo = transport.IsRealIo;
        try
        {
            _task = transport.SendAsync(Request, Cancel.Token);
        }
        catch (Exception e)
        {
            _task = Task.FromException<HttpResponse>(e);
        }
        Work = _task;
    }

    internal override void CompleteFromWork()
    {
        var t = _task!;
        if (t.IsCanceled)
        {
            Fail(HttpResult.ConnectionError, "Request aborted");
        }
        else if (t.IsFaulted)
        {
            var e = t.Exception!.InnerException ?? t.Exception;
            switch (e)
            {
                case HttpTransportException hte:
                    Fail(hte.Kind, hte.Message);
                    break;
                case HttpRequestException hre:
                    Fail(HttpResult.ConnectionError, hre.InnerException != null ? $"{hre.Message} ({hre.InnerException.Message})" : hre.Message);
                    break;
                case OperationCanceledException:
                    Fail(HttpResult.ConnectionError, "Request aborted");
                    break;
                default:
                    Fail(HttpResult.DataProcessingError, e.Message);
                    break;
            }
        }
        else
        {
            var r = t.Result;
            ResponseCode = r.StatusCode;
            Response = r;
            if (r.StatusCode >= 400)
            {
                Result = HttpResult.ProtocolError;
                Error = $"HTTP/{r.HttpVersion} {r.StatusCode} {r.ReasonPhrase}".TrimEnd();
            }
            else Result = HttpResult.Success;
        }
        IsDone = true;
    }

    private void Fail(HttpResult kind, string message)
    {
        Result = kind == HttpResult.InProgress || kind == HttpResult.Success ? HttpResult.ConnectionError : kind;
        Error = message;
    }

    public override string ToString() => $"{Request.Method} {Url} -> {Result}";
}
