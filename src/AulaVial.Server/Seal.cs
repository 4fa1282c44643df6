using System.Security.Cryptography;
using System.Text;

namespace AulaVial.Server;

/// <summary>
/// The seal every request carries in its URL: SHA-1 over the UTF-8 text param + "_" + n + "_" + secret,
/// written as 40 lowercase hex digits. It proves the sender knows the shared secret.
/// </summary>
public static class Seal
{
    /// <summary>Smallest number a client draws.</summary>
    public const int MinNumber = 10000;

    /// <summary>Largest number a client draws (it draws below 99999).</summary>
    public const int MaxNumber = 99998;

    public const int Length = 40;

    public static string Create(string param, int n, string secret)
    {
        var digest = SHA1.HashData(Encoding.UTF8.GetBytes(param + "_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + secret));
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>Checks a seal in constant time; false for any number outside the drawn range.</summary>
    public static bool Verify(string param, int n, string seal, string secret)
    {
        if (n is < MinNumber or > MaxNumber || seal.Length != Length) return false;
        var expected = Encoding.ASCII.GetBytes(Create(param, n, secret));
        var given = Encoding.UTF8.GetBytes(seal);
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }
}
