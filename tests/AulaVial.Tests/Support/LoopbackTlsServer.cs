/*
 * Serves HTTPS on a loopback port chosen by the system, so tests can exercise a client's
 * certificate checks and inspect what it sent. The constructor starts listening and launches
 * AcceptAsync, which hands each connection to its own ServeAsync task. That task completes the TLS
 * handshake, then reads requests and answers them until the client closes. Connections run in
 * parallel and share the request counter and the queue of targets, which are therefore updated
 * with thread-safe operations. DisposeAsync cancels the shared token, which ends the accept loop
 * and pending reads.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace AulaVial.Tests;

/// <summary>
/// An HTTPS server on loopback with a certificate made here, answering every request with one
/// fixed body. It counts the requests that reached it, so a test can tell that a refused
/// handshake let nothing through.
/// </summary>
internal sealed class LoopbackTlsServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run side by side; Port reads
    /// the real one after Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task accepting;
    private int requests;

    public LoopbackTlsServer(X509Certificate2 certificate, string body = "{\"status\":true}", Func<string, string?>? answer = null)
    {
        Certificate = certificate;
        Body = body;
        Answer = answer;
        listener.Start();
        // Started last, so that the first connection already finds the certificate, body and
        // answer function set.
        accepting = Task.Run(AcceptAsync);
    }

    public X509Certificate2 Certificate { get; }
    public string Body { get; set; }

    /// <summary>The body for a request's target (path and query), when it has one of its own; else <see cref="Body"/>.</summary>
    public Func<string, string?>? Answer { get; set; }

    private readonly System.Collections.Concurrent.ConcurrentQueue<string> targets = new();

    /// <summary>Each request's target and form body, in arrival order.</summary>
    public IReadOnlyList<string> Targets => targets.ToArray();
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public string BaseUrl => $"https://127.0.0.1:{Port}/admin/";
    /// <summary>
    /// Counts request heads received after a completed handshake, so a client that refuses the
    /// certificate leaves it at 0. It rises before the body is read, so it can briefly be ahead of
    /// Targets.
    /// </summary>
    public int Requests => Volatile.Read(ref requests);

    /// <summary>A self-signed ECDSA P-256 certificate for localhost and 127.0.0.1, as a class server makes its own.</summary>
    public static X509Certificate2 MakeCertificate(string name = "aula")
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=" + name, key, HashAlgorithmName.SHA256);
        var san = new SubjectAlternativeNameBuilder();
        san.AddDnsName("localhost");
        // BaseUrl uses the address and not a name, so a client's host check needs this entry.
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        // This identifier is the standard extended key usage for TLS server authentication.
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        // Valid from five minutes ago, so a small clock difference does not make it not yet valid.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(30));
        // Exporting and loading again gives a certificate with its own private key, independent of
        // the two objects disposed on return.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a slow or idle connection does not keep others from being accepted.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        try
        {
            await using var tls = new SslStream(client.GetStream());
            await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = Certificate }, stop.Token);
            // The connection is kept open for further requests; it ends when the client closes it
            // or the server stops.
            while (true)
            {
                var head = await ReadHeadAsync(tls);
                if (head is null) return;
                Interlocked.Increment(ref requests);
                // A request without Content-Length yields 0, so its body is read as empty.
                var length = head.Split("\r\n").Select(l => l.Split(':', 2)).Where(p => p.Length == 2 && p[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                    .Select(p => int.Parse(p[1].Trim())).FirstOrDefault();
                var buffer = new byte[length];
                await tls.ReadExactlyAsync(buffer, stop.Token);
                // The second word of the request line: "GET /admin/x HTTP/1.1" gives "/admin/x".
                var target = head.Split(' ', 3)[1];
                targets.Enqueue(target + " " + Encoding.UTF8.GetString(buffer));
                // Evaluated for each request, so a test can change Body or Answer between two
                // requests on the same connection.
                var body = Encoding.UTF8.GetBytes(Answer?.Invoke(target) ?? Body);
                // The length is taken from the encoded bytes, because accented letters take more
                // than one byte in UTF-8.
                var answer = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {body.Length}\r\n\r\n");
                await tls.WriteAsync(answer, stop.Token);
                await tls.WriteAsync(body, stop.Token);
                await tls.FlushAsync(stop.Token);
            }
        }
        catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    /// <summary>
    /// Returns the request line and headers including the closing blank line, or null when the
    /// client closes first. It reads one byte at a time so that nothing of the body is consumed
    /// before ServeAsync reads it by length.
    /// </summary>
    private async Task<string?> ReadHeadAsync(Stream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (true)
        {
            if (await stream.ReadAsync(one, stop.Token) == 0) return null;
            bytes.Add(one[0]);
            var n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n')
            {
                return Encoding.ASCII.GetString(bytes.ToArray());
            }
        }
    }

    /// <summary>
    /// The accept loop is awaited before the token source is disposed, since it still uses the
    /// token. Connections are not awaited: one that touches the token afterwards gets an
    /// ObjectDisposedException, which ServeAsync catches.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Stop();
        try { await accepting; } catch (Exception) { }
        stop.Dispose();
    }
}
