/*
 * Tests trainer logins against a clock that the test moves by hand, so waits and expiry are
 * checked at their exact edges without sleeping. StartAsync supplies a running server with two
 * trainers, and AssertWaits recognises an answer that asks the client to wait. Failures are
 * counted both per user and per client address, so the waits expected here often follow from two
 * counters at once. The remaining tests look into the store to see how sessions and passwords are
 * kept. Two sealed classes choose SQLite or PostgreSQL.
 */
using AulaVial.Server.Protocol;
using AulaVial.Server.Security;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Endpoints;

/// <summary>Login limits, session lifetime and password storage; each test has a server and a clock of its own.</summary>
public abstract class TrainerSecurityTests(StoreKind kind)
{
    const string Ana = "ana", AnaPass = "ana-password-1", Luis = "luis", LuisPass = "luis-password-2";

    /// <summary>
    /// The caller owns the returned server and disposes it with await using.
    /// </summary>
    async Task<RunningServer> StartAsync()
    {
        var running = await RunningServer.StartAsync(kind);
        await running.Server.Trainers.AddAsync(Ana, AnaPass);
        await running.Server.Trainers.AddAsync(Luis, LuisPass);
        return running;
    }

    /// <summary>
    /// The number of seconds is part of the message, so comparing the text checks the length of the
    /// wait as well.
    /// </summary>
    static void AssertWaits(Answer answer, int seconds)
    {
        answer.AssertRefused(Mensajes.EsperaParaReintentar(TimeSpan.FromSeconds(seconds)));
        Assert.Equal(AulaVial.Protocol.ErrorCodes.TooManyAttempts, answer.Root.GetProperty("error").GetString());
    }

    [SkippableFact]
    public async Task Failures_slow_the_user_down_gradually_and_the_right_password_works_once_the_wait_is_over()
    {
        await using var s = await StartAsync();
        using var client = s.NewClient();
        // These failures are free: each is answered at once as wrong credentials, and the first
        // wait applies only after the last of them.
        for (var i = 0; i < LoginThrottle.FreeFailuresPerUser; i++)
            (await client.LoginAsync(Ana, "guess-" + i)).AssertRefused(Mensajes.CredencialesIncorrectas);

        // Each further failure doubles the wait: 1, 2, 4, 8, 16 s. Until it is over even the right
        // password is refused unchecked.
        for (var k = 0; k < 5; k++)
        {
            var wait = 1 << k;
            AssertWaits(await client.LoginAsync(Ana, AnaPass), wait);
            s.Clock.Advance(TimeSpan.FromSeconds(wait) - TimeSpan.FromMilliseconds(1));
            // With one millisecond left the wait still holds and is shown rounded up to a full
            // second. Attempts refused during a wait are not counted as failures: for k = 2 the
            // wait is 4 s, and after one checked wrong guess the next is 8 s, however often the
            // client asked meanwhile.
            AssertWaits(await client.LoginAsync(Ana, AnaPass), 1);
            s.Clock.Advance(TimeSpan.FromMilliseconds(1));
            (await client.LoginAsync(Ana, "guess-again-" + k)).AssertRefused(Mensajes.CredencialesIncorrectas);
        }

        // Ten mistakes cost half a minute, not a quarter of an hour.
        Assert.Equal(10, LoginThrottle.FreeFailuresPerUser + 5);
        // Five free failures and five more make the next wait 1 << 5, or 32 s.
        AssertWaits(await client.LoginAsync(Ana, AnaPass), 32);
        s.Clock.Advance(TimeSpan.FromSeconds(32));
        (await client.LoginAsync(Ana, AnaPass)).AssertOk();

        // The success cleared the user's failures (the address, with ten, still spaces its logins by a second).
        s.Clock.Advance(TimeSpan.FromSeconds(1));
        (await client.LoginAsync(Ana, "guess-after")).AssertRefused(Mensajes.CredencialesIncorrectas);
        // The wrong guess above is the eleventh failure of the address, so its wait doubles from 1
        // s to 2 s. For the user it is the first since the success and costs nothing.
        s.Clock.Advance(TimeSpan.FromSeconds(2));
        (await client.LoginAsync(Ana, AnaPass)).AssertOk();
    }

    [SkippableFact]
    public async Task Failures_spread_over_many_users_slow_the_client_address()
    {
        await using var s = await StartAsync();
        using var client = s.NewClient();
        // A different user each time keeps every user's own count at one, so only the address can
        // reach its limit.
        for (var i = 0; i < LoginThrottle.FreeFailuresPerAddress; i++)
            (await client.LoginAsync("nadie" + i, "guess")).AssertRefused(Mensajes.CredencialesIncorrectas);

        AssertWaits(await client.LoginAsync(Ana, AnaPass), 1);
        s.Clock.Advance(TimeSpan.FromSeconds(1));
        (await client.LoginAsync(Ana, AnaPass)).AssertOk();
        // The address keeps its failures after a success: the next wrong one doubles its wait.
        s.Clock.Advance(TimeSpan.FromSeconds(1));
        (await client.LoginAsync("nadie", "guess")).AssertRefused(Mensajes.CredencialesIncorrectas);
        // Luis has no failures of his own, so this wait belongs to the address.
        AssertWaits(await client.LoginAsync(Luis, LuisPass), 2);
        s.Clock.Advance(LoginThrottle.Forget);
        (await client.LoginAsync(Luis, LuisPass)).AssertOk();
    }

    [SkippableFact]
    public async Task A_session_ends_after_its_lifetime()
    {
        await using var s = await StartAsync();
        var codigo = (await s.Server.Courses.AddAsync(Ana, "2026-03-02", "Curso")).Codigo.ToString();
        using var client = s.NewClient();
        (await client.LoginAsync(Ana, AnaPass)).AssertOk();

        s.Clock.Advance(TrainerSessions.Lifetime - TimeSpan.FromSeconds(1));
        (await client.PostAsync("api/admin/toCourse/", codigo, ("codigo", codigo))).AssertOk();
        // The session is already over when its age equals the lifetime, not just after it. The
        // request a second earlier did not extend it.
        s.Clock.Advance(TimeSpan.FromSeconds(1));
        (await client.PostAsync("api/admin/toCourse/", codigo, ("codigo", codigo))).AssertRefused(Mensajes.SesionNoIniciada);
    }

    [SkippableFact]
    public async Task A_session_is_kept_only_as_a_hash_and_is_honoured_by_every_server_on_the_database()
    {
        await using var s = await StartAsync();
        var codigo = (await s.Server.Courses.AddAsync(Ana, "2026-03-02", "Curso")).Codigo.ToString();
        using var client = s.NewClient();
        (await client.LoginAsync(Ana, AnaPass)).AssertOk();
        var token = client.Cookie(TrainerSessions.CookieName)!;

        // The store finds a session by the hash of the token only; the cookie value itself matches
        // nothing.
        Assert.Null(await s.Server.Store.FindSessionAsync(token, 0));
        Assert.Equal(Ana, await s.Server.Store.FindSessionAsync(TrainerSessions.HashToken(token), 0));

        // Declared after s and therefore disposed first, while the first server is still there.
        await using var second = await s.StartAnotherAsync();
        using var other = new ProtocolClient(second.BaseUrl, second.SealSecret);
        // Cookies belong to the host, not the port: the same session goes to the other server.
        (await client.PostToAsync(other.Url("api/admin/toCourse/", codigo), ("codigo", codigo))).AssertOk();
    }

    [SkippableFact]
    public async Task Passwords_are_stored_as_salted_pbkdf2_hashes_with_a_high_iteration_count()
    {
        await using var s = await StartAsync();
        // A second trainer with the same password: equal hashes would mean that no salt of its own
        // was used for each.
        await s.Server.Trainers.AddAsync("gemela", AnaPass);

        var a = (await s.Server.Store.GetTrainerAsync(Ana))!.PasswordHash;
        var b = (await s.Server.Store.GetTrainerAsync("gemela"))!.PasswordHash;

        Assert.NotEqual(a, b);
        Assert.DoesNotContain(AnaPass, a);
        var bytes = Convert.FromBase64String(a);
        Assert.Equal(0x01, bytes[0]); // self-describing PBKDF2 format
        // The count is stored in bytes 5 to 8, highest byte first: 200000 would be 00 03 0D 40.
        var iterations = (bytes[5] << 24) | (bytes[6] << 16) | (bytes[7] << 8) | bytes[8];
        Assert.True(iterations >= 200_000, $"only {iterations} iterations");
    }
}

public sealed class SqliteTrainerSecurityTests() : TrainerSecurityTests(StoreKind.Sqlite);

public sealed class PostgresTrainerSecurityTests() : TrainerSecurityTests(StoreKind.Postgres);
