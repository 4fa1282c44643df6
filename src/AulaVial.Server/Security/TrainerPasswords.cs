using System.Security.Cryptography;
using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Options;

namespace AulaVial.Server.Security;

/// <summary>
/// Salted password hashes through the framework's password hasher (PBKDF2 with HMAC-SHA512, a random
/// 128-bit salt per hash), at a raised iteration count. Hashes are self-describing, so a later raise of
/// the count rehashes a trainer's password at their next login.
/// </summary>
public sealed class TrainerPasswords
{
    /// <summary>PBKDF2-HMAC-SHA512 iterations; at or above the current OWASP figure for that hash.</summary>
    public const int IterationCount = 210_000;

    readonly PasswordHasher<string> _hasher = new(Options.Create(new PasswordHasherOptions
    {
        CompatibilityMode = PasswordHasherCompatibilityMode.IdentityV3,
        IterationCount = IterationCount,
    }));

    // Checked against when the user does not exist, so a wrong user name costs as long as a wrong password.
    readonly Lazy<string> _decoy;

    public TrainerPasswords()
    {
        _decoy = new Lazy<string>(() => Hash(Convert.ToBase64String(RandomNumberGenerator.GetBytes(18))));
    }

    // Each check costs tens of milliseconds of CPU; bounding how many run at once keeps a flood of
    // logins from starving the players' requests.
    readonly SemaphoreSlim _gate = new(Math.Max(1, Environment.ProcessorCount / 4));

    public async Task<PasswordCheck> VerifyAsync(string? storedHash, string password, CancellationToken ct)
    {
        await _gate.WaitAsync(ct);
        try { return Verify(storedHash, password); }
        finally { _gate.Release(); }
    }

    public string Hash(string password) => _hasher.HashPassword("", password);

    public PasswordCheck Verify(string? storedHash, string password)
    {
        var result = _hasher.VerifyHashedPassword("", storedHash ?? _decoy.Value, password);
        if (storedHash is null) return PasswordCheck.Wrong;
        return result switch
        {
            PasswordVerificationResult.Success => PasswordCheck.Right,
            PasswordVerificationResult.SuccessRehashNeeded => PasswordCheck.RightRehash,
            _ => PasswordCheck.Wrong,
        };
    }

    /// <summary>A random password for generated accounts: 18 letters and digits (about 107 bits).</summary>
    public static string Generate() =>
        RandomNumberGenerator.GetString("ABCDEFGHJKLMNPQRSTUVWXYZabcdefghijkmnopqrstuvwxyz23456789", 18);
}

public enum PasswordCheck { Wrong, Right, RightRehash }
