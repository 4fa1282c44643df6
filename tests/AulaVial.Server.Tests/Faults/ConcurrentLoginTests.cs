/*
 * Sends bursts of simultaneous logins to a running server and checks that attempts still waiting
 * for their password check already count against the user's limit. The abstract class holds the
 * scenarios and takes the store kind, and the two sealed classes run them on SQLite and on
 * PostgreSQL. Two scenarios log in through a protocol client, while the last one drives a
 * LoginThrottle of its own on the test server's clock.
 */
using AulaVial.Server.Protocol;
using AulaVial.Server.Security;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Faults;

/// <summary>A burst of simultaneous logins must not get past the free failures while the checks wait their turn.</summary>
public abstract class ConcurrentLoginTests(StoreKind kind)
{
    const string Ana = "ana", AnaPass = "ana-password-1";
    const int Burst = 300;

    [SkippableFact]
    public async Task A_burst_of_wrong_passwords_has_no_more_checked_than_the_limit_and_then_locks_the_user()
    {
        await using var s = await RunningServer.StartAsync(kind);
        await s.Server.Trainers.AddAsync(Ana, AnaPass);
        using var client = s.NewClient();

        var answers = await Task.WhenAll(Enumerable.Range(0, Burst).Select(i => client.LoginAsync(Ana, "guess-" + i)));

        var checkedCount = answers.Count(a => a.Message == Mensajes.CredencialesIncorrectas);
        var told = string.Join("; ", answers.GroupBy(a => a.Message).Select(g => g.Count() + " × " + g.Key));
        Assert.All(answers, a => Assert.False(a.Status));
        // At least one guess must have been checked, or the refusals would say nothing about the
        // limit.
        Assert.InRange(checkedCount, 1, LoginThrottle.FreeFailuresPerUser);
        // The two messages must add up to the whole burst: with 5 guesses checked, the other 295
        // must be told to wait. Any third kind of answer breaks the sum, and the text then lists
        // how many came of each.
        Assert.True(Burst - checkedCount == answers.Count(a => a.Message.StartsWith(Mensajes.DemasiadosIntentos, StringComparison.Ordinal)), told);
        (await client.LoginAsync(Ana, AnaPass)).AssertRefused(Mensajes.EsperaParaReintentar(LoginThrottle.FirstDelay));
        FaultFigures.Add("concurrent wrong logins sent", Burst);
    }

    [SkippableFact]
    public async Task A_right_password_sent_after_a_burst_of_wrong_ones_is_refused()
    {
        await using var s = await RunningServer.StartAsync(kind);
        await s.Server.Trainers.AddAsync(Ana, AnaPass);
        using var client = s.NewClient();

        var wrong = Enumerable.Range(0, Burst).Select(i => client.LoginAsync(Ana, "guess-" + i)).ToList();
        // Sent once the first check is done, while most of the wrong ones still wait for theirs.
        await Task.WhenAny(wrong);
        var right = client.LoginAsync(Ana, AnaPass);
        await Task.WhenAll(wrong);

        (await right).AssertRefused(Mensajes.EsperaParaReintentar(LoginThrottle.FirstDelay));
    }

    [SkippableFact]
    public async Task An_attempt_that_fails_for_another_reason_gives_its_slot_back()
    {
        await using var s = await RunningServer.StartAsync(kind);
        await s.Server.Trainers.AddAsync(Ana, AnaPass);
        var throttle = new LoginThrottle(s.Clock);

        // Twice the free failures: if a disposed attempt kept its slot, TryBegin would return null
        // partway through the loop.
        for (var i = 0; i < LoginThrottle.FreeFailuresPerUser * 2; i++)
        {
            using var attempt = throttle.TryBegin(Ana, "10.0.0.1");
            Assert.NotNull(attempt);
            // Disposed without an outcome, as when the store fails mid-check.
        }
        using (var last = throttle.TryBegin(Ana, "10.0.0.1")) last!.Failed();
        Assert.NotNull(throttle.TryBegin(Ana, "10.0.0.1"));
    }
}

public sealed class SqliteConcurrentLoginTests() : ConcurrentLoginTests(StoreKind.Sqlite);

public sealed class PostgresConcurrentLoginTests() : ConcurrentLoginTests(StoreKind.Postgres);
