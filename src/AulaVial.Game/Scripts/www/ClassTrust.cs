using System.Security.Cryptography.X509Certificates;
using AulaVial.Engine;
using AulaVial.Protocol;

namespace AulaVial.Network;

/// <summary>What a device makes of the certificate a class server presents.</summary>
public enum TrustVerdict
{
    Accepted,
    /// <summary>Neither the announced fingerprint nor the one the trainee confirmed.</summary>
    Unknown,
    /// <summary>This device joined a server of that name before, and its key was another.</summary>
    Changed,
}

/// <summary>
/// Which class servers a device trusts. A server's certificate is its own, made on the trainer's
/// machine, so no authority vouches for it: the device takes the key whose fingerprint the server
/// announced (or that the trainee compared with the one the trainer reads out), and from then on
/// only that key for that server's name (trust on first use). A changed key is refused, never
/// taken silently: a look-alike announcing the same name cannot take the class over.
/// </summary>
public static class ClassTrust
{
    public const string ChangedMessage =
        "El certificado de «{0}» ha cambiado desde la última vez que te uniste. Puede no ser tu clase: no se envía nada. Avisa a tu formador.";

    public const string UnknownMessage = "El servidor «{0}» no presenta el certificado que anuncia: no se envía nada.";

    /// <param name="presented">The fingerprint of the key the server presented.</param>
    /// <param name="announced">The full fingerprint in the server's announcement, if it was found that way.</param>
    /// <param name="confirmed">The fingerprint the trainee confirmed, full or short, as typed or as shown.</param>
    /// <param name="remembered">The fingerprint this device kept for the server's name, if it joined it before.</param>
    public static TrustVerdict Decide(string presented, string? announced, string? confirmed, string? remembered)
    {
        if (remembered is not null)
        {
            return string.Equals(presented, remembered, StringComparison.OrdinalIgnoreCase) ? TrustVerdict.Accepted : TrustVerdict.Changed;
        }
        if (ClassFingerprint.IsFull(announced) && string.Equals(presented, announced, StringComparison.OrdinalIgnoreCase))
        {
            return TrustVerdict.Accepted;
        }
        return ClassFingerprint.IsFull(presented) && ClassFingerprint.Matches(presented, confirmed) ? TrustVerdict.Accepted : TrustVerdict.Unknown;
    }

    public static string Message(TrustVerdict verdict, string server) => verdict switch
    {
        TrustVerdict.Changed => string.Format(ChangedMessage, server),
        TrustVerdict.Unknown => string.Format(UnknownMessage, server),
        _ => "",
    };

    private const string KeyPrefix = "ClassFingerprint.";

    /// <summary>The fingerprint kept for a server's name, or null.</summary>
    public static string? Remembered(PreferenceStore store, string server) =>
        store.GetString(KeyPrefix + server, "") is { Length: > 0 } fp ? fp : null;

    /// <summary>Keeps the fingerprint of a server joined (the first time; a kept one never changes here).</summary>
    public static void Remember(PreferenceStore store, string server, string fingerprint)
    {
        if (Remembered(store, server) is null)
        {
            store.SetString(KeyPrefix + server, fingerprint.ToUpperInvariant());
            store.Save();
        }
    }
}

/// <summary>
/// The pin of one class server, for its transport's certificate check: which key is expected, and
/// what the last presented one was judged (read on the main thread after a request failed). It
/// only reads; a key is remembered once a request over it was answered.
/// </summary>
public sealed class ClassPin
{
    private readonly object gate = new();
    private TrustVerdict? lastVerdict;
    private string? lastPresented;

    public ClassPin(string server, string? announced, string? confirmed, string? remembered)
    {
        Server = server;
        Announced = announced;
        Confirmed = confirmed;
        RememberedFingerprint = remembered;
    }

    /// <summary>The server's name, the key its fingerprint is remembered under.</summary>
    public string Server { get; }
    public string? Announced { get; }
    public string? Confirmed { get; }
    public string? RememberedFingerprint { get; }

    /// <summary>The certificate check a pinned transport runs (any thread).</summary>
    public bool Accept(X509Certificate2 certificate)
    {
        var presented = ClassFingerprint.Of(certificate);
        var verdict = ClassTrust.Decide(presented, Announced, Confirmed, RememberedFingerprint);
        lock (gate)
        {
            lastVerdict = verdict;
            lastPresented = presented;
        }
        return verdict == TrustVerdict.Accepted;
    }

    /// <summary>How the last presented certificate was judged; null while none was.</summary>
    public TrustVerdict? LastVerdict { get { lock (gate) return lastVerdict; } }

    /// <summary>The fingerprint of the last presented key.</summary>
    public string? LastPresented { get { lock (gate) return lastPresented; } }

    /// <summary>The refusal to show when the last certificate was not taken, else null.</summary>
    public string? Refusal => LastVerdict is { } v && v != TrustVerdict.Accepted ? ClassTrust.Message(v, Server) : null;

    /// <summary>An HTTPS transport that talks only to the pinned key.</summary>
    public HttpClientTransport Transport(System.Net.CookieContainer? cookies = null) => new(cookies, Accept);
}
