using System.Net;

namespace AulaVial.Engine;

/// <summary>
/// The real transport: one HttpClient over one handler per host, with the host's own cookie
/// container (a signed-in trainer's session is an HttpOnly cookie the client keeps and sends).
/// No client time-out: requests wait as long as the network does.
/// </summary>
public sealed class HttpClientTransport : IHttpTransport, IDisposable
{
    private readonly HttpClient _client;

    public HttpClientTransport(CookieContainer? cookies = null)
    {
        Cookies = cookies ?? new CookieContainer();
        var handler = new SocketsHttpHandler
        {
            CookieContainer = Cookies,
            UseCookies = true,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public CookieContainer Cookies { get; }

    public bool IsRealIo => true;

    public async Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancellationToken)
    {
        using var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Url);
        if (request.Form != null) message.Content = new FormUrlEncodedContent(request.Form);
        using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancellationToken)
            .ConfigureAwait(false);
        string body;
        try
        {
            body = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            throw new HttpTransportException(HttpResult.DataProcessingError, e.Message, e);
        }
        return new HttpResponse((int)response.StatusCode, body, response.ReasonPhrase ?? "",
            $"{response.Version.Major}.{response.Version.Minor}");
    }

    public void Dispose() => _client.Dispose();
}
