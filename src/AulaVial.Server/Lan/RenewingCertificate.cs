using System.Security.Cryptography.X509Certificates;

namespace AulaVial.Server.Lan;

/// <summary>
/// The class certificate a running listener shows, renewed over the same key when it comes near its
/// end: a server left open for months (a service) never starts showing an expired certificate.
/// Checked at each TLS handshake against the clock, which costs a comparison until renewal is due.
/// </summary>
public sealed class RenewingCertificate(string dataDir, TimeProvider clock, X509Certificate2 first) : IDisposable
{
    readonly Lock _lock = new();
    readonly List<X509Certificate2> _shown = [first];
    X509Certificate2 _current = first;

    public X509Certificate2 Current
    {
        get
        {
            var current = Volatile.Read(ref _current);
            if (clock.GetUtcNow() < current.NotAfter.ToUniversalTime() - ClassCertificate.RenewBefore) return current;
            lock (_lock)
            {
                if (clock.GetUtcNow() < _current.NotAfter.ToUniversalTime() - ClassCertificate.RenewBefore) return _current;
                var renewed = ClassCertificate.LoadOrCreate(dataDir, clock);
                // Connections may still hold the old one: kept until the listener ends.
                _shown.Add(renewed);
                Volatile.Write(ref _current, renewed);
                return renewed;
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            foreach (var c in _shown) c.Dispose();
            _shown.Clear();
        }
    }
}
