/*
 * Checks that the pin's decision really governs the TLS handshake. Each connection test starts a
 * loopback server with a fresh certificate, connects with or without a ClassPin, and then looks at
 * both ends: the verdict kept by the pin and the number of requests the server received. That
 * count is the proof that a refused connection carried no data. The last test reads the source
 * tree instead, looking for certificate checks that let everything through.
 */
using AulaVial.Engine;
using AulaVial.Protocol;
using AulaVial.Core;
using AulaVial.Network;

namespace AulaVial.Tests.Room;

/// <summary>The pinned transport against a real HTTPS server on loopback with a certificate made here.</summary>
public class PinnedTransportTests
{
    /// <summary>
    /// Carries a form field, so a request that slipped through would have handed over the code.
    /// </summary>
    private static HttpRequest Post(string url) => new("POST", url, [new("codigo", "12345678")]);

    [Fact]
    public async Task The_announced_key_is_talked_to()
    {
        using var cert = LoopbackTlsServer.MakeCertificate();
        await using var server = new LoopbackTlsServer(cert);
        // After the name, the arguments are the announced, confirmed and remembered fingerprints;
        // here only the first is known.
        var pin = new ClassPin("Clase de Lucía", ClassFingerprint.Of(cert), null, null);
        using var transport = pin.Transport();

        var answer = await transport.SendAsync(Post(server.BaseUrl + "api/room/secret/"), CancellationToken.None);

        Assert.Equal(200, answer.StatusCode);
        Assert.Equal("{\"status\":true}", answer.Body);
        Assert.Equal(TrustVerdict.Accepted, pin.LastVerdict);
        Assert.Null(pin.Refusal);
    }

    /// <summary>
    /// The flag tells whether the refusal must speak of a change, which fits a remembered key but
    /// not a mere mismatch with the announcement.
    /// </summary>
    public static TheoryData<string, TrustVerdict, bool> Refused => new()
    {
        // who is expected (announced / remembered), what the server presents: another key
        { "announced", TrustVerdict.Unknown, false },
        { "remembered", TrustVerdict.Changed, true },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Another_key_is_refused_before_anything_is_sent(string expectedAs, TrustVerdict verdict, bool changedMessage)
    {
        using var cert = LoopbackTlsServer.MakeCertificate();
        using var other = LoopbackTlsServer.MakeCertificate();
        await using var server = new LoopbackTlsServer(other);
        var expected = ClassFingerprint.Of(cert);
        // In the remembered case the announcement matches what the server presents, as a
        // look-alike's would. Only the remembered key disagrees, so the refusal can come from
        // nowhere else.
        var pin = expectedAs == "announced"
            ? new ClassPin("Clase de Lucía", expected, null, null)
            : new ClassPin("Clase de Lucía", ClassFingerprint.Of(other), null, expected);
        using var transport = pin.Transport();

        await Assert.ThrowsAnyAsync<HttpRequestException>(() => transport.SendAsync(Post(server.BaseUrl + "api/room/secret/"), CancellationToken.None));

        // The handshake fails before the HTTP request is written, so the server counts none.
        Assert.Equal(0, server.Requests);
        Assert.Equal(verdict, pin.LastVerdict);
        // The refused key is kept in the pin, so a caller can still show or compare it.
        Assert.Equal(ClassFingerprint.Of(other), pin.LastPresented);
        Assert.Equal(changedMessage, pin.Refusal!.Contains("ha cambiado", StringComparison.Ordinal));
        Assert.Contains("Clase de Lucía", pin.Refusal);
    }

    /// <summary>
    /// The counterpart of the first test: the same kind of certificate fails without a pin, so its
    /// acceptance there is due to the pin and not to the machine's trust store.
    /// </summary>
    [Fact]
    public async Task Without_a_pin_the_systems_validation_holds_and_refuses_a_self_made_certificate()
    {
        using var cert = LoopbackTlsServer.MakeCertificate();
        await using var server = new LoopbackTlsServer(cert);
        using var transport = new HttpClientTransport();

        await Assert.ThrowsAnyAsync<HttpRequestException>(() => transport.SendAsync(Post(server.BaseUrl), CancellationToken.None));
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public async Task The_fingerprint_to_compare_is_read_without_sending_anything()
    {
        using var cert = LoopbackTlsServer.MakeCertificate();
        await using var server = new LoopbackTlsServer(cert);

        // The certificate arrives during the handshake, so the fingerprint can be read and the
        // connection dropped before any request.
        var presented = await ClassAsker.PresentedFingerprintAsync(server.BaseUrl, CancellationToken.None);

        Assert.Equal(ClassFingerprint.Of(cert), presented);
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public void No_certificate_check_in_the_code_accepts_everything()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder to the one holding the solution file. Run outside
        // the source tree, it ends at null and the assertion below fails instead of passing over
        // nothing.
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "AulaVial.slnx")))
        {
            root = root.Parent;
        }
        Assert.NotNull(root);
        // Only src is searched, so the forbidden name written in this test does not count; obj is
        // left out because it holds build output.
        var offenders = Directory.EnumerateFiles(Path.Combine(root!.FullName, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Where(f =>
            {
                var text = File.ReadAllText(f);
                // Finds the ready-made handler by name, and callbacks assigned a lambda that is
                // just true, such as (a, b, c, d) => true. A callback that computes its result
                // does not match.
                return text.Contains("DangerousAcceptAnyServerCertificateValidator", StringComparison.Ordinal)
                    || System.Text.RegularExpressions.Regex.IsMatch(text, @"(CertificateValidationCallback|CertificateCustomValidationCallback)\s*=\s*\([^)]*\)\s*=>\s*true\b");
            })
            .ToList();
        Assert.Empty(offenders);
    }
}
