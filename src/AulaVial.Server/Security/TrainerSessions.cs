using System.Security.Cryptography;
using System.Text;
using AulaVial.Server.Storage;
using Microsoft.AspNetCore.Http;

namespace AulaVial.Server.Security;

/// <summary>
/// Trainer sessions: a random token in an HttpOnly, SameSite=Strict cookie (Secure over HTTPS). The
/// database keeps only the token's SHA-256, so a copy of the database opens no session, and every
/// server process sharing that database accepts the session.
/// </summary>
public sealed class TrainerSessions(IGameStore store, TimeProvider clock)
{
    public const string CookieName = "AulaVialSesion";
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(12);

    public async Task StartAsync(HttpContext http, string usuario, CancellationToken ct)
    {
        var now = clock.GetUtcNow();
        await store.DeleteExpiredSessionsAsync(now.ToUnixTimeSeconds(), ct);
        var token = Base64UrlToken(RandomNumberGenerator.GetBytes(32));
        await store.AddSessionAsync(HashToken(token), usuario, (now + Lifetime).ToUnixTimeSeconds(), ct);
        http.Response.Cookies.Append(CookieName, token, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = http.Request.IsHttps,
            Path = "/admin/",
            MaxAge = Lifetime,
        });
    }

    /// <returns>The trainer whose live session the request carries, else null.</returns>
    public async Task<string?> FindAsync(HttpContext http, CancellationToken ct)
    {
        if (!http.Request.Cookies.TryGetValue(CookieName, out var token) || string.IsNullOrEmpty(token) || token.Length > 128)
            return null;
        return await store.FindSessionAsync(HashToken(token), clock.GetUtcNow().ToUnixTimeSeconds(), ct);
    }

    internal static string HashToken(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    static string Base64UrlToken(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
