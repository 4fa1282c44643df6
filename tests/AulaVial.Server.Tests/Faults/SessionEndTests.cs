/*
 * Signs a trainer in from two clients, changes the account through the server commands and checks
 * that both sessions are refused. SignedInTwiceAsync prepares the server, a course and the
 * sessions, CommandAsync runs a command against the same database, and AssertSignedOutAsync probes
 * a session. The sealed classes at the end run the scenarios on each store.
 */
using AulaVial.Server.Commands;
using AulaVial.Server.Protocol;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Faults;

/// <summary>A trainer's sessions end when their password is changed or the trainer is disabled, from the commands too.</summary>
public abstract class SessionEndTests(StoreKind kind)
{
    const string Ana = "ana", AnaPass = "ana-password-1", NewPass = "otra-clave-nueva";

    /// <summary>
    /// The caller owns the returned server and must dispose it, which both tests do with "await
    /// using var _ = s".
    /// </summary>
    async Task<(RunningServer, string Codigo, ProtocolClient[] Sessions)> SignedInTwiceAsync()
    {
        var s = await RunningServer.StartAsync(kind);
        await s.Server.Trainers.AddAsync(Ana, AnaPass);
        await s.Server.Trainers.AddAsync("luis", "luis-password-2");
        var codigo = (await s.Server.Courses.AddAsync(Ana, "2026-03-02", "Curso")).Codigo.ToString();
        var sessions = new[] { s.NewClient(), s.NewClient() };
        foreach (var c in sessions) (await c.LoginAsync(Ana, AnaPass)).AssertOk();
        return (s, codigo, sessions);
    }

    /// <summary>
    /// The command gets the data folder and database of the running server but no reference to the
    /// server itself, so its effect has to reach the sessions through what is stored. Returns the
    /// exit code, 0 on success.
    /// </summary>
    Task<int> CommandAsync(RunningServer s, params string[] args)
    {
        var env = new Dictionary<string, string?>
        {
            ["AULAVIAL_DATA_DIR"] = s.Database.DataDir, ["AULAVIAL_DATABASE"] = s.Database.Database, ["AULAVIAL_PASSWORD"] = NewPass,
        };
        return ServerCommands.RunAsync(args, new StringReader(""), TextWriter.Null, TextWriter.Null, k => env.GetValueOrDefault(k));
    }

    /// <summary>
    /// Asks for a course that belongs to the trainer, so a refusal comes from the missing session
    /// and not from the course.
    /// </summary>
    static async Task AssertSignedOutAsync(ProtocolClient client, string codigo) =>
        (await client.PostAsync("api/admin/toCourse/", codigo, ("codigo", codigo))).AssertRefused(Mensajes.SesionNoIniciada);

    [SkippableFact]
    public async Task Changing_the_password_ends_every_session_of_that_trainer()
    {
        var (s, codigo, sessions) = await SignedInTwiceAsync();
        await using var _ = s;
        using var luis = s.NewClient();
        (await luis.LoginAsync("luis", "luis-password-2")).AssertOk();

        Assert.Equal(0, await CommandAsync(s, "trainer", "passwd", Ana));

        // Both clients are checked before either logs in again, since a new login would give that
        // client a valid session.
        foreach (var c in sessions) await AssertSignedOutAsync(c, codigo);
        (await sessions[0].LoginAsync(Ana, NewPass)).AssertOk();
        (await sessions[0].PostAsync("api/admin/toCourse/", codigo, ("codigo", codigo))).AssertOk();
        // Another trainer's session is not touched.
        var luisCourse = (await s.Server.Courses.AddAsync("luis", "2026-03-02", "Otro")).Codigo.ToString();
        (await luis.PostAsync("api/admin/toCourse/", luisCourse, ("codigo", luisCourse))).AssertOk();
    }

    [SkippableFact]
    public async Task Disabling_a_trainer_ends_their_sessions_and_enabling_does_not_bring_them_back()
    {
        var (s, codigo, sessions) = await SignedInTwiceAsync();
        await using var _ = s;

        Assert.Equal(0, await CommandAsync(s, "trainer", "disable", Ana));
        // While the trainer is disabled, even the right password gets the same message as a wrong
        // one.
        foreach (var c in sessions) await AssertSignedOutAsync(c, codigo);
        (await sessions[0].LoginAsync(Ana, AnaPass)).AssertRefused(Mensajes.CredencialesIncorrectas);

        Assert.Equal(0, await CommandAsync(s, "trainer", "enable", Ana));
        // Enabling restores the login only: the old sessions stay ended, and the unchanged
        // password opens a new one.
        foreach (var c in sessions) await AssertSignedOutAsync(c, codigo);
        (await sessions[0].LoginAsync(Ana, AnaPass)).AssertOk();
    }
}

public sealed class SqliteSessionEndTests() : SessionEndTests(StoreKind.Sqlite);

public sealed class PostgresSessionEndTests() : SessionEndTests(StoreKind.Postgres);
