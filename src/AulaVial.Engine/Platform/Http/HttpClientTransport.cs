using System.Buffers;
using System.Net;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace AulaVial.Engine;

/// <summary>
/// The real transport: one HttpClient over one handler per host, with the host's own cookie
/// container (a signed-in trainer's session is an HttpOnly cookie the client keeps and sends).
/// No client time-out: requests wait as long as the network does. A transport made with a
/// certificate check trusts exactly the server certificates that check accepts (a class server's
/// self-made certificate is pinned by its key); without one the system's usual validation holds.
/// </summary>
public sealed class HttpClientTransport : IHttpTransport, IDisposable
{
    private readonly HttpClient _client;

    /// <param name="acceptCertificate">Decides alone whether an HTTPS server's certificate is the one
    /// expected; called on a worker thread for each new connection. Null keeps the system's validation.</param>
    public HttpClientTransport(CookieContainer? cookies = null, Func<X509Certificate2, bool>? acceptCertificate = null)
    {
        Cookies = cookies ?? new CookieContainer();
        var handler = new SocketsHttpHandler
        {
            CookieContainer = Cookies,
            UseCookies = true,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        if (acceptCertificate is not null)
        {
            handler.SslOptions = new SslClientAuthenticationOptions
            {
                // No certificate, no connection; a presented one stands or falls by the pin alone.
                RemoteCertificateValidationCallback = (_, certificate, _, _) =>
                    certificate is not null && acceptCertificate(certificate as X509Certificate2 ?? new X509Certificate2(certificate)),
            };
        }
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
        try
        {
            return await ReadAsync(response, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            throw new HttpTransportException(HttpResult.DataProcessingError, e.Message, e);
        }
    }

    /// <summary>Bodies longer than this (bytes) stay bytes (<see cref="HttpResponse.Utf8"/>); shorter ones are text.</summary>
    public const int TextUpTo = 64 * 1024;

    private static async Task<HttpResponse> ReadAsync(HttpResponseMessage response, CancellationToken cancellationToken)
    {
        var status = (int)response.StatusCode;
        var reason = response.ReasonPhrase ?? "";
        var version = $"{response.Version.Major}.{response.Version.Minor}";
        await using var stream = await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        // Read into pooled buffers, so a long answer allocates only its own exact bytes.
        var buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
        int length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    var larger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                int n = await stream.ReadAsync(buffer.AsMemory(length), cancellationToken).ConfigureAwait(false);
                if (n == 0) break;
                length += n;
            }
            if (length <= TextUpTo)
            {
                return new HttpResponse(status, HttpResponse.TextOf(buffer.AsSpan(0, length)), reason, version);
            }
            return new HttpResponse(status, buffer.AsSpan(0, length).ToArray(), length, reason, version);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public void Dispose() => _client.Dispose();
}
