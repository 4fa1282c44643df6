/*
 * Checks how ClassCertificate.LoadOrCreate makes, keeps and replaces the certificate and key
 * stored in a folder. Load calls it on one temporary folder with a manual clock, so a second call
 * in a test plays a later start of the server and finds the files of the first. The thumbprint
 * tells whether the certificate changed and ClassFingerprint.Of whether the key did; the tests
 * compare them after time passes, the addresses or host change, or a file is damaged. The last
 * test does the same with RenewingCertificate, which renews while it is in use.
 */
using System.Net;
using System.Security.Cryptography.X509Certificates;
using AulaVial.Server.Hosting;
using AulaVial.Server.Lan;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Lan;

/// <summary>The class certificate: what it names, where it is kept, and that renewals keep the key devices pinned.</summary>
public sealed class ClassCertificateTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("aulavial-cert-").FullName;
    readonly ManualClock _clock = new();
    /// <summary>
    /// An IPv4 address, an IPv6 one and loopback. It is static because the Renewals table, static
    /// itself, builds its rows from it.
    /// </summary>
    static readonly IPAddress[] Room = [IPAddress.Parse("10.213.77.1"), IPAddress.Parse("fe80::1"), IPAddress.Loopback];

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The defaults stand for an unchanged machine; passing another host or address list plays a
    /// start after the name or network changed.
    /// </summary>
    X509Certificate2 Load(IEnumerable<IPAddress>? addresses = null, string host = "aula-pc") =>
        ClassCertificate.LoadOrCreate(_dir, _clock, host, addresses ?? Room);

    string CertFile => Path.Combine(_dir, ClassCertificate.FolderName, ClassCertificate.CertificateFileName);
    string KeyFile => Path.Combine(_dir, ClassCertificate.FolderName, ClassCertificate.KeyFileName);

    [Fact]
    public void ItIsAP256ServerCertificateNamingTheMachineAndItsAddresses()
    {
        using var cert = Load();

        Assert.True(cert.HasPrivateKey);
        using var key = cert.GetECDsaPublicKey()!;
        Assert.Equal(256, key.KeySize);
        Assert.Equal("1.2.840.10045.3.1.7", key.ExportParameters(false).Curve.Oid.Value); // P-256
        var san = cert.Extensions.OfType<X509SubjectAlternativeNameExtension>().Single();
        // One host name yields three DNS names: itself, itself with .local, and localhost. Sorting
        // keeps the check independent of their order in the certificate.
        Assert.Equal(["aula-pc", "aula-pc.local", "localhost"], san.EnumerateDnsNames().Order(StringComparer.Ordinal));
        Assert.Equal(["10.213.77.1", "127.0.0.1", "fe80::1"], san.EnumerateIPAddresses().Select(a => a.ToString()).Order(StringComparer.Ordinal));
        var eku = cert.Extensions.OfType<X509EnhancedKeyUsageExtension>().Single();
        // This OID is TLS server authentication; a client that checks the extended key usage
        // refuses an HTTPS certificate without it.
        Assert.Contains(eku.EnhancedKeyUsages.Cast<System.Security.Cryptography.Oid>(), o => o.Value == "1.3.6.1.5.5.7.3.1");
        // NotAfter is given in local time, so it is turned into UTC before the subtraction;
        // otherwise the result would shift with the machine's time zone.
        Assert.True(cert.NotAfter.ToUniversalTime() - _clock.GetUtcNow().UtcDateTime > TimeSpan.FromDays(300));
    }

    [SkippableFact]
    public void TheKeyAndCertificateAreReadableByTheOwnerOnly()
    {
        // SkippableFact reports this exception as a skipped test. GetUnixFileMode is not supported
        // on Windows, so the check has to come first.
        if (OperatingSystem.IsWindows()) throw new SkipException("Unix permissions");
        using var _ = Load();

        Assert.Equal(OwnerOnly.Folder, File.GetUnixFileMode(Path.Combine(_dir, ClassCertificate.FolderName)));
        Assert.Equal(OwnerOnly.File, File.GetUnixFileMode(KeyFile));
        Assert.Equal(OwnerOnly.File, File.GetUnixFileMode(CertFile));
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, ClassCertificate.FolderName), "*.tmp"));
    }

    [Fact]
    public void ALaterStartKeepsTheSameCertificate()
    {
        using var first = Load();
        // Well inside the life of the certificate, and host and addresses are unchanged, so no
        // ground for a renewal exists.
        _clock.Advance(TimeSpan.FromDays(100));
        using var again = Load();

        Assert.Equal(first.Thumbprint, again.Thumbprint);
    }

    /// <summary>
    /// Each row changes one thing and leaves the rest as in the first load, so each ground must be
    /// enough by itself. In the first row the clock moves by Lifetime - RenewBefore + 1 day, which
    /// leaves about RenewBefore - 1 day: just inside the renewal window. Losing an address counts
    /// as much as gaining one.
    /// </summary>
    public static TheoryData<string, Action<ManualClock>, IPAddress[], string> Renewals => new()
    {
        { "near expiry", c => c.Advance(ClassCertificate.Lifetime - ClassCertificate.RenewBefore + TimeSpan.FromDays(1)), Room, "aula-pc" },
        { "past expiry", c => c.Advance(ClassCertificate.Lifetime + TimeSpan.FromDays(10)), Room, "aula-pc" },
        { "a new address", _ => { }, [.. Room, IPAddress.Parse("192.168.50.20")], "aula-pc" },
        { "an address gone", _ => { }, Room[..1], "aula-pc" },
        { "another host name", _ => { }, Room, "aula-pc-2" },
    };

    [Theory]
    [MemberData(nameof(Renewals))]
    public void ARenewalSignsANewCertificateOverTheSameKey(string why, Action<ManualClock> change, IPAddress[] addresses, string host)
    {
        using var first = Load();
        change(_clock);
        using var renewed = Load(addresses, host);

        Assert.True(first.Thumbprint != renewed.Thumbprint, why);
        // The thumbprint covers the whole certificate but the fingerprint only its public key, so
        // a device that pinned the key accepts the renewed certificate.
        Assert.Equal(ClassFingerprint.Of(first), ClassFingerprint.Of(renewed));
        // The new certificate must itself lie outside the renewal window, or the next start would
        // renew again.
        Assert.True(renewed.NotAfter.ToUniversalTime() > _clock.GetUtcNow().UtcDateTime + ClassCertificate.RenewBefore, why);
        var ips = renewed.Extensions.OfType<X509SubjectAlternativeNameExtension>().Single().EnumerateIPAddresses();
        Assert.Equal(addresses.Select(a => a.ToString()).Order(StringComparer.Ordinal), ips.Select(a => a.ToString()).Order(StringComparer.Ordinal));
        // What was written is what the next start reads.
        using var next = Load(addresses, host);
        Assert.Equal(renewed.Thumbprint, next.Thumbprint);
    }

    public static TheoryData<string, string> Broken => new()
    {
        { "empty", "" },
        { "cut short", "-----BEGIN CERTIFICATE-----\nMIIB" },
        { "not PEM", "\u0000\u0001 garbage" },
    };

    /// <summary>
    /// A damaged certificate costs the devices nothing, since a new one can be signed with the key
    /// that is still on disk.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenCertificateFileIsReplacedAndTheKeyKept(string why, string text)
    {
        using var first = Load();
        File.WriteAllText(CertFile, text);

        using var replaced = Load();

        Assert.True(replaced.HasPrivateKey, why);
        Assert.Equal(ClassFingerprint.Of(first), ClassFingerprint.Of(replaced));
        Assert.NotEqual(text, File.ReadAllText(CertFile));
    }

    /// <summary>
    /// Without a readable key the old fingerprint cannot be kept, so devices that pinned it no
    /// longer match. The third load shows that the new key was stored and is not made afresh at
    /// each start.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenKeyFileIsReplacedByANewKeyAndCertificate(string why, string text)
    {
        using var first = Load();
        File.WriteAllText(KeyFile, text);

        using var replaced = Load();

        Assert.True(replaced.HasPrivateKey, why);
        Assert.NotEqual(ClassFingerprint.Of(first), ClassFingerprint.Of(replaced));
        using var again = Load();
        Assert.Equal(ClassFingerprint.Of(replaced), ClassFingerprint.Of(again));
    }

    [Fact]
    public void ACertificateOfAnotherKeyIsReplaced()
    {
        using var first = Load();
        var other = Directory.CreateTempSubdirectory("aulavial-cert-other-").FullName;
        try
        {
            // Made for the same host and addresses at the same time, so its key is the one thing
            // wrong with it. Once copied over ours it disagrees with the key file, and the key
            // file must win.
            using var stranger = ClassCertificate.LoadOrCreate(other, _clock, "aula-pc", Room);
            File.Copy(Path.Combine(other, ClassCertificate.FolderName, ClassCertificate.CertificateFileName), CertFile, overwrite: true);

            using var again = Load();

            Assert.Equal(ClassFingerprint.Of(first), ClassFingerprint.Of(again));
        }
        finally
        {
            Directory.Delete(other, recursive: true);
        }
    }

    [Fact]
    public void ARunningListenerShowsARenewedCertificateOverTheSameKeyBeforeItsEnd()
    {
        using var holder = new RenewingCertificate(_dir, _clock, Load());
        var first = holder.Current;

        _clock.Advance(TimeSpan.FromDays(300));
        Assert.Same(first, holder.Current);

        // The 300 days already passed are subtracted, so the total is Lifetime - RenewBefore + 1
        // day, one day into the renewal window.
        _clock.Advance(ClassCertificate.Lifetime - ClassCertificate.RenewBefore - TimeSpan.FromDays(300) + TimeSpan.FromDays(1));
        var renewed = holder.Current;

        // The old certificate is read again here, after the swap, so the holder must not dispose
        // it on renewing.
        Assert.NotEqual(first.Thumbprint, renewed.Thumbprint);
        Assert.True(renewed.HasPrivateKey);
        Assert.Equal(ClassFingerprint.Of(first), ClassFingerprint.Of(renewed));
        Assert.True(renewed.NotAfter.ToUniversalTime() > _clock.GetUtcNow().UtcDateTime + ClassCertificate.RenewBefore);
        // The same instance again: a renewal happens once, not at each read of Current.
        Assert.Same(renewed, holder.Current);
    }
}
