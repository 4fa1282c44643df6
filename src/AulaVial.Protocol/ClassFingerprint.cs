using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace AulaVial.Protocol;

/// <summary>
/// A class server's fingerprint: SHA-256 of its certificate's public key (SubjectPublicKeyInfo), 64
/// uppercase hex. Of the key rather than the whole certificate, so a renewal that keeps the key keeps
/// the fingerprint devices pinned. The short form (first 16 digits in groups of four) is what a
/// trainer reads out to the room.
/// </summary>
public static class ClassFingerprint
{
    public const int Length = 64;
    public const int ShortDigits = 16;

    public static string Of(X509Certificate2 certificate) =>
        Convert.ToHexString(SHA256.HashData(certificate.PublicKey.ExportSubjectPublicKeyInfo()));

    /// <summary>The first 16 hex digits in four groups of four: "3F2A-91C0-77D4-0B1E".</summary>
    public static string Short(string fingerprint)
    {
        var digits = Digits(fingerprint);
        if (digits.Length < ShortDigits) throw new ArgumentException("A fingerprint has at least 16 hex digits.", nameof(fingerprint));
        return string.Join('-', Enumerable.Range(0, 4).Select(i => digits.Substring(i * 4, 4)));
    }

    /// <summary>Whether a text is a full fingerprint: 64 hex digits.</summary>
    public static bool IsFull(string? text) => text is not null && text.Length == Length && text.All(Uri.IsHexDigit);

    /// <summary>
    /// Whether <paramref name="typed"/> names <paramref name="fingerprint"/>: the full form, or the short
    /// one as a person types it (any case, with or without dashes or spaces).
    /// </summary>
    public static bool Matches(string fingerprint, string? typed)
    {
        if (typed is null) return false;
        var full = Digits(fingerprint);
        var given = Digits(typed);
        if (full.Length != Length || !given.All(Uri.IsHexDigit)) return false;
        return given.Length switch
        {
            Length => string.Equals(full, given, StringComparison.Ordinal),
            ShortDigits => full.StartsWith(given, StringComparison.Ordinal),
            _ => false,
        };
    }

    /// <summary>Whether the certificate's key has that fingerprint (full or short form).</summary>
    public static bool Matches(X509Certificate2 certificate, string? typed) => Matches(Of(certificate), typed);

    static string Digits(string text) =>
        new string(text.Where(c => c != '-' && c != ' ' && c != ':' && !char.IsWhiteSpace(c)).ToArray()).ToUpperInvariant();
}
