using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using AulaVial.Server.Hosting;

namespace AulaVial.Server.Lan;

/// <summary>
/// The certificate a class server shows on the room's network: self-signed, ECDSA P-256, naming the
/// machine's host name, its ".local" name, localhost and every address of its interfaces that are up.
/// Devices pin its key (see <see cref="AulaVial.Protocol.ClassFingerprint"/>), so the key is made once
/// and kept: a renewal (near expiry, or when the machine's names or addresses changed) signs a new
/// certificate over the same key and the fingerprint the room knows stays the same. Both files live
/// in "tls/" of the data folder, readable by the owner only, written whole and renamed into place.
/// A file that cannot be read as what it should be is replaced.
/// </summary>
public static class ClassCertificate
{
    public const string FolderName = "tls";
    public const string KeyFileName = "class-key.pem";
    public const string CertificateFileName = "class-cert.pem";

    /// <summary>How long a certificate made now is valid.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromDays(365);

    /// <summary>A certificate with less left than this is renewed at the next start.</summary>
    public static readonly TimeSpan RenewBefore = TimeSpan.FromDays(30);

    /// <summary>
    /// The certificate with its private key, made or renewed as needed. The names and addresses default
    /// to this machine's; tests pass their own.
    /// </summary>
    public static X509Certificate2 LoadOrCreate(string dataDir, TimeProvider? clock = null,
        string? hostName = null, IEnumerable<IPAddress>? addresses = null)
    {
        var now = (clock ?? TimeProvider.System).GetUtcNow();
        hostName ??= Dns.GetHostName();
        var wanted = Names.Of(hostName, addresses ?? LanAddresses.All(includeLoopback: true));

        var folder = Path.Combine(dataDir, FolderName);
        OwnerOnly.CreateFolder(dataDir);
        OwnerOnly.CreateFolder(folder);
        var keyPath = Path.Combine(folder, KeyFileName);
        var certPath = Path.Combine(folder, CertificateFileName);

        using var key = ReadKey(keyPath) ?? NewKey(keyPath);
        var current = ReadCertificate(certPath);
        if (current is null || !StillGood(current, key, wanted, now))
        {
            current?.Dispose();
            current = Make(key, hostName, wanted, now);
            WriteWhole(certPath, current.ExportCertificatePem());
        }
        using (current)
        using (var withKey = current.HasPrivateKey ? X509CertificateLoader.LoadCertificate(current.RawData).CopyWithPrivateKey(key) : current.CopyWithPrivateKey(key))
        {
            // Through PKCS#12 so the key is one the platform's TLS can use (an ephemeral key is not, on Windows).
            return X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pkcs12), null);
        }
    }

    static bool StillGood(X509Certificate2 cert, ECDsa key, Names wanted, DateTimeOffset now)
    {
        using var publicKey = cert.GetECDsaPublicKey();
        if (publicKey is null || !publicKey.ExportSubjectPublicKeyInfo().AsSpan().SequenceEqual(key.ExportSubjectPublicKeyInfo()))
            return false;
        if (now < cert.NotBefore.ToUniversalTime() || cert.NotAfter.ToUniversalTime() - now < RenewBefore) return false;
        return Names.Of(cert).Equals(wanted);
    }

    static X509Certificate2 Make(ECDsa key, string hostName, Names names, DateTimeOffset now)
    {
        var subject = new X500DistinguishedNameBuilder();
        subject.AddCommonName(hostName);
        subject.AddOrganizationName("AulaVial");
        var request = new CertificateRequest(subject.Build(), key, HashAlgorithmName.SHA256);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var san = new SubjectAlternativeNameBuilder();
        foreach (var dns in names.Dns) san.AddDnsName(dns);
        foreach (var ip in names.Addresses) san.AddIpAddress(IPAddress.Parse(ip));
        request.CertificateExtensions.Add(san.Build());
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        // Back-dated a little so a device whose clock is slightly behind still accepts it.
        return request.CreateSelfSigned(now.AddDays(-1), now + Lifetime);
    }

    static ECDsa? ReadKey(string path)
    {
        string pem;
        try { pem = File.ReadAllText(path); }
        catch (FileNotFoundException) { return null; }
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            if (key.KeySize == 256 && key.ExportParameters(false).Curve.Oid.Value == ECCurve.NamedCurves.nistP256.Oid.Value)
                return key;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            // Broken: made anew below.
        }
        key.Dispose();
        return null;
    }

    static ECDsa NewKey(string path)
    {
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        WriteWhole(path, key.ExportPkcs8PrivateKeyPem());
        return key;
    }

    static X509Certificate2? ReadCertificate(string path)
    {
        try { return X509Certificate2.CreateFromPem(File.ReadAllText(path)); }
        catch (FileNotFoundException) { return null; }
        catch (Exception e) when (e is ArgumentException or CryptographicException) { return null; }
    }

    static void WriteWhole(string path, string text)
    {
        var temp = path + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6)) + ".tmp";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly.File;
            using (var file = new FileStream(temp, options))
            {
                file.Write(Encoding.ASCII.GetBytes(text));
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            try { File.Delete(temp); } catch (IOException) { }
        }
    }

    /// <summary>The names a certificate carries, in a form two sets compare by.</summary>
    sealed record Names(SortedSet<string> Dns, SortedSet<string> Addresses)
    {
        public static Names Of(string hostName, IEnumerable<IPAddress> addresses)
        {
            var dns = new SortedSet<string>(StringComparer.OrdinalIgnoreCase) { "localhost" };
            var host = hostName.Trim().TrimEnd('.');
            if (host.Length > 0 && Uri.CheckHostName(host) == UriHostNameType.Dns)
            {
                dns.Add(host);
                // A host name that is already a ".local" name (or fully qualified) still gets its first label's.
                var first = host.Split('.')[0];
                dns.Add(first + ".local");
            }
            var ips = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var a in addresses) ips.Add(Plain(a).ToString());
            return new Names(dns, ips);
        }

        public static Names Of(X509Certificate2 cert)
        {
            var dns = new SortedSet<string>(StringComparer.OrdinalIgnoreCase);
            var ips = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var ext in cert.Extensions.OfType<X509SubjectAlternativeNameExtension>())
            {
                foreach (var d in ext.EnumerateDnsNames()) dns.Add(d);
                foreach (var ip in ext.EnumerateIPAddresses()) ips.Add(Plain(ip).ToString());
            }
            return new Names(dns, ips);
        }

        /// <summary>An address without its zone: a certificate names addresses, not links.</summary>
        static IPAddress Plain(IPAddress a) => a.IsIPv4MappedToIPv6 ? a.MapToIPv4() : new IPAddress(a.GetAddressBytes());

        public bool Equals(Names? other) => other is not null && Dns.SetEquals(other.Dns) && Addresses.SetEquals(other.Addresses);

        public override int GetHashCode() => Dns.Count ^ Addresses.Count;
    }
}
