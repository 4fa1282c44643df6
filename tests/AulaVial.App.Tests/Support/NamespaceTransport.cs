using System.Net;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using AulaVial.Engine;

namespace AulaVial.App.Tests.Support;

/// <summary>
/// An HTTPS transport for a headless host in the test process that sits, as far as the network
/// sees it, in a namespace of a <see cref="RoomNetwork"/>: its connections are made there, and a
/// server certificate is taken only when the pin accepts it, as a device's pinned transport does.
/// </summary>
public sealed class NamespaceTransport : IHttpTransport, IDisposable
{
    private readonly HttpClient client;

    public NamespaceTransport(NamespaceSockets sockets, Func<X509Certificate2, bool> accept)
    {
        var handler = new SocketsHttpHandler
        {
            CookieContainer = new CookieContainer(),
            UseCookies = true,
            ConnectCallback = sockets.ConnectAsync,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, certificate, _, _) =>
                    certificate is not null && accept(certificate as X509Certificate2 ?? new X509Certificate2(certificate)),
            },
        };
        client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public bool IsRealIo => true;

    public async Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancellationToken)
    {
        using var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Url);
        if (request.Form != null)
        {
            message.Content = new FormUrlEncodedContent(request.Form);
        }
        using var response = await client.SendAsync(message, cancellationToken).ConfigureAwait(false);
        var body = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
        return new HttpResponse((int)response.StatusCode, body, response.ReasonPhrase ?? "",
            $"{response.Version.Major}.{response.Version.Minor}");
    }

    public void Dispose() => client.Dispose();
}
