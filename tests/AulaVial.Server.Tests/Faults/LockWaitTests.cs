/*
 * Plays one scenario against PostgreSQL for a write (update) and for a read (getUser). The player
 * is created while the table is free; then a second connection locks the table inside a
 * transaction and holds it while one request is sent. The rollback has to come before the last
 * request, which repeats the first and shows that being cut off left nothing stuck.
 */
using System.Diagnostics;
using AulaVial.Server.Protocol;
using AulaVial.Server.Tests.Support;
using Npgsql;

namespace AulaVial.Server.Tests.Faults;

/// <summary>
/// A statement stuck behind a lock another session holds is cut by the server's statement limit and
/// answered as busy, long before the game gives up on the answer (10 s); once the lock is gone the
/// same request passes.
/// </summary>
public sealed class LockWaitTests
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(1), GameGivesUp = TimeSpan.FromSeconds(10);

    [SkippableTheory]
    [InlineData("update")]
    [InlineData("getUser")]
    public async Task A_request_behind_a_locked_table_is_answered_busy_within_the_limit(string action)
    {
        await using var s = await RunningServer.StartAsync(StoreKind.Postgres, o => o.DbStatementTimeout = Limit);
        await s.Server.Trainers.AddAsync("ana", "ana-password-1");
        var codigo = (await s.Server.Courses.AddAsync("ana", "hoy", "Curso")).Codigo.ToString();
        using var client = s.NewClient();
        var created = await client.PostAsync(Routes.Create, codigo, ("codigo", codigo), ("apodo", "Lola"), ("avatar", "a"), ("datos", "{}"));
        created.AssertOk();
        var id = created.Data.GetProperty("participante").GetProperty("id").GetInt32().ToString();
        Task<Answer> Send() => action == "update"
            ? client.PostAsync(Routes.Update, id, ("id", id), ("codigo", codigo), ("ronda", "0"), ("estadoRonda", "1"), ("puntos", "15000"), ("datos", "{}"))
            : client.PostAsync(Routes.GetUser, id, ("id", id));

        await using (var holder = new NpgsqlConnection(s.Database.Database))
        {
            await holder.OpenAsync();
            await using var tx = await holder.BeginTransactionAsync();
            // ACCESS EXCLUSIVE conflicts with every other PostgreSQL lock mode, even the one a
            // plain SELECT takes, so getUser waits here just as update does. The lock lasts until
            // its transaction ends, which is why tx stays open across the request.
            await using (var lockCmd = new NpgsqlCommand("LOCK TABLE participants IN ACCESS EXCLUSIVE MODE", holder, tx))
                await lockCmd.ExecuteNonQueryAsync();

            var clock = Stopwatch.StartNew();
            // WaitAsync throws a TimeoutException at 10 s, so a server that never answers fails
            // the test instead of hanging it.
            var busy = await Send().WaitAsync(GameGivesUp);
            clock.Stop();
            Assert.Equal((200, false, ErrorCodes.Unavailable, Mensajes.ServidorOcupado),
                (busy.HttpStatus, busy.Status, busy.Root.GetProperty("error").GetString(), busy.Message));
            Assert.Equal("1", client.LastResponse!.Headers.RetryAfter?.ToString());
            // The 1 s limit plus 4 s of slack for the rest of the request: under 5 s, half of what
            // the game waits.
            Assert.True(clock.Elapsed < Limit + TimeSpan.FromSeconds(4), $"answered after {clock.Elapsed}");
            await tx.RollbackAsync();
        }

        (await Send()).AssertOk();
        FaultFigures.Add("requests answered busy behind a locked table", 1);
    }
}
