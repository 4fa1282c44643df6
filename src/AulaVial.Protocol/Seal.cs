using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace AulaVial.Protocol;

/// <summary>
/// The seal every request carries in its URL: SHA-1 over the UTF-8 text param + "_" + n + "_" + secret,
/// written as 40 lowercase hex digits. It proves the sender knows the shared secret. The URL ends in
/// the suffix param/n/seal, the param as one percent-encoded path segment.
/// </summary>
public static class Seal
{
    /// <summary>Smallest number a client draws.</summary>
    public const int MinNumber = 10000;

    /// <summary>Largest number a client draws (it draws below <see cref="NumberBound"/>).</summary>
    public const int MaxNumber = 99998;

    /// <summary>Exclusive upper bound of the draw: 99999 itself is never drawn.</summary>
    public const int NumberBound = MaxNumber + 1;

    public const int NumberDigits = 5;

    public const int Length = 40;

    /// <summary>Length of a generated secret, and of the secret the game ships with.</summary>
    public const int SecretLength = 23;

    public static string Create(string param, int n, string secret)
    {
        var digest = SHA1.HashData(Encoding.UTF8.GetBytes(param + "_" + n.ToString(CultureInfo.InvariantCulture) + "_" + secret));
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>The URL tail after the action path: the param's segment, the number and the seal over the param text.</summary>
    public static string Suffix(string param, int n, string secret) =>
        PathSegment.Encode(param) + "/" + n.ToString(CultureInfo.InvariantCulture) + "/" + Create(param, n, secret);

    /// <summary>Checks a seal in constant time; false for any number outside the drawn range.</summary>
    public static bool Verify(string param, int n, string seal, string secret)
    {
        if (n is < MinNumber or > MaxNumber || seal.Length != Length) return false;
        var expected = Encoding.ASCII.GetBytes(Create(param, n, secret));
        var given = Encoding.UTF8.GetBytes(seal);
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }

    /// <summary>Reads the number segment: exactly five ASCII digits.</summary>
    public static bool TryParseNumber(string text, out int n)
    {
        n = 0;
        if (text.Length != NumberDigits) return false;
        foreach (var ch in text)
        {
            if (!char.IsAsciiDigit(ch)) return false;
            n = n * 10 + (ch - '0');
        }
        return true;
    }
}
