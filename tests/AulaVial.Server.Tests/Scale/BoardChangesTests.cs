/*
 * Runs the trainer's list reload against a live server and follows the mark from answer to answer:
 * a reload sends "desde", and the answer brings the changed rows, the full order and the next
 * mark. The abstract class holds the cases and two sealed classes run them on SQLite and
 * PostgreSQL. Writes go mostly straight to the store, so a test controls exactly what changed
 * between two marks. QuietMarkAsync must come before a test that counts changed rows, because rows
 * from the setup could otherwise be sent again. The two-server test borrows the same helpers.
 */
using System.Diagnostics;
using System.Text.Json;
using AulaVial.Protocol;
using AulaVial.Server.Storage;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Scale;

/// <summary>
/// The board's reload by change mark: the console sends the mark of its last answer and gets only the
/// players changed since (short form) beside every player's id in order; a request without the mark
/// gets the whole list with game data, as every device of the first protocol does.
/// </summary>
public abstract class BoardChangesTests(ServerFixture fixture) : ServerTests(fixture)
{
    /// <summary>
    /// One finished round, so players stored with it level on rounds and rank by points alone.
    /// </summary>
    const string Datos = "{\"rondas\":[{\"id\":0,\"isFinished\":true}]}";

    /// <summary>
    /// Points fall by one per player (20000, 19999, ...), so the returned ids are already in
    /// ranking order and the tests can use them as the expected order.
    /// </summary>
    async Task<(int Codigo, int[] Ids)> ClassAsync(int n)
    {
        var codigo = await F.NewCourseAsync();
        var ids = new int[n];
        for (var i = 0; i < n; i++)
            ids[i] = (await F.Store.AddParticipantAsync(new NewParticipant(codigo, "Jugador " + i, "avatar_01", 0, 2, 20000 - i, Datos, "2026-03-02 09:00:00")))!.Id;
        return (codigo, ids);
    }

    [SkippableFact]
    public async Task A_reload_since_a_mark_carries_only_the_changed_rows_and_the_order_without_the_removed()
    {
        var (codigo, ids) = await ClassAsync(6);
        // Taken after the setup has settled, so the six inserts cannot show up among the changes
        // counted below.
        var first = await QuietMarkAsync(F.AnaClient, codigo);

        // Two players score (one overtakes everyone), one leaves, one joins.
        Assert.True(await F.Store.UpdateProgressAsync(ids[4], codigo, new ProgressUpdate(1, 2, 30000, Datos)));
        // Same points as before (20000 - 1), so neither score nor rank among the old players
        // changes through this write; the row must be sent all the same, because it was written.
        Assert.True(await F.Store.UpdateProgressAsync(ids[1], codigo, new ProgressUpdate(1, 1, 19999, Datos)));
        Assert.True(await F.Store.RemoveParticipantAsync(ids[2], codigo));
        var newcomer = await F.NewPlayerAsync(codigo, "Nueva");

        var answer = await ReloadAsync(F.AnaClient, codigo, first.Mark);

        answer.AssertOk();
        var rows = Rows(answer);
        // Sorted on both sides: which rows come is checked here, not their sequence.
        Assert.Equal(new[] { ids[4], ids[1], newcomer }.Order(), rows.Select(r => r.Id).Order());
        // ids[0] drops from first to second without being written, so only this list tells the
        // console about it; it has no row. The newcomer has no finished round and goes last, and
        // ids[2] is gone.
        Assert.Equal([ids[4], ids[0], ids[1], ids[3], ids[5], newcomer], Order(answer));
        // Each row says its place in the order and its finished rounds; no game data travels.
        Assert.All(rows, r => Assert.Equal(Order(answer).IndexOf(r.Id) + 1, r.Position));
        // The counts come in a list of their own, matched to the rows by index.
        Assert.Equal(rows.Select(r => r.Id == newcomer ? 0 : 1), Finished(answer));
        Assert.All(answer.Data.GetProperty("participantes").EnumerateArray(), p => Assert.False(p.TryGetProperty("datosStringJson", out _)));
        Assert.Equal((30000, 1, 2), rows.Where(r => r.Id == ids[4]).Select(r => (r.Puntos, r.Ronda, r.EstadoRonda)).Single());

        // Nothing since: the order alone. Only rows already sent, as they were, may come again, and
        // only while a transaction open elsewhere in the shared cluster holds the mark back.
        var quiet = await ReloadAsync(F.AnaClient, codigo, Mark(answer));
        // Bounds the wait, so a server that resends rows forever fails the test instead of hanging
        // it.
        var clock = Stopwatch.StartNew();
        while (Rows(quiet).Count > 0)
        {
            // Row is a record, so Contains compares all its values: a row sent again with another
            // position or score fails.
            Assert.All(Rows(quiet), r => Assert.Contains(r, rows));
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "reloads kept sending unchanged rows: " + quiet.Text);
            await Task.Delay(100);
            quiet = await ReloadAsync(F.AnaClient, codigo, Mark(quiet));
        }
        Assert.Equal(Order(answer), Order(quiet));
    }

    [SkippableFact]
    public async Task Reloads_chained_by_their_marks_while_players_write_miss_no_write()
    {
        var (codigo, ids) = await ClassAsync(40);
        // Plays the console's copy of the scores: it is built only from reloads, so a write that a
        // mark skips leaves an old score here.
        var board = new Dictionary<int, int>();
        // Zero asks for everyone, which fills the board on the first reload.
        var mark = 0L;
        async Task ReloadIntoBoardAsync()
        {
            var answer = await ReloadAsync(F.AnaClient, codigo, mark);
            answer.AssertOk();
            foreach (var row in Rows(answer)) board[row.Id] = row.Puntos;
            // Moves on only after the rows are merged. Reloads are awaited one at a time and the
            // writers touch neither board nor mark, so no lock is needed.
            mark = Mark(answer);
        }
        await ReloadIntoBoardAsync();

        // Writers on several connections at once, each write a new score, while the console reloads.
        var writes = Task.WhenAll(Enumerable.Range(0, 4).Select(w => Task.Run(async () =>
        {
            // 7 and 40 share no factor, so each writer reaches all 40 players. Scores never
            // repeat: writer 2 at k = 10 gives player 32 (72 % 40) the score 2011, and writer 3
            // starts at 3001.
            for (var k = 0; k < 150; k++)
                Assert.True(await F.Store.UpdateProgressAsync(ids[(k * 7 + w) % ids.Length], codigo, new ProgressUpdate(0, 2, 1 + w * 1000 + k, Datos)));
        })));
        while (!writes.IsCompleted) await ReloadIntoBoardAsync();
        // Brings out a failed assertion from a writer task, which the loop above would not notice.
        await writes;
        // Fetches what was written after the loop's last reload had read its rows.
        await ReloadIntoBoardAsync();

        var stored = await F.Store.ListParticipantsAsync(codigo, withDatos: false);
        Assert.Equal(stored.ToDictionary(p => p.Id, p => p.Puntos), board);
    }

    [SkippableFact]
    public async Task A_request_without_the_mark_still_gets_the_whole_list_with_game_data()
    {
        var (codigo, ids) = await ClassAsync(3);
        // The course has already been reloaded by mark through this client; the next request must
        // still get the first protocol's answer, since it sends no "desde".
        await QuietMarkAsync(F.AnaClient, codigo);
        Assert.True(await F.Store.UpdateProgressAsync(ids[1], codigo, new ProgressUpdate(1, 2, 25000, Datos)));

        var answer = await F.AnaClient.PostAsync(Routes.LoadGamers, codigo.ToString(), ("codigo", codigo.ToString()));

        answer.AssertOk();
        // The old answer has this one member: an added order, mark or round count would break the
        // first protocol's shape.
        Assert.Equal(["participantes"], Answer.Members(answer.Data));
        var players = answer.Data.GetProperty("participantes").EnumerateArray().ToList();
        Assert.Equal([ids[1], ids[0], ids[2]], players.Select(p => p.GetProperty("id").GetInt32()));
        Assert.All(players, p => Assert.Equal(Datos, p.GetProperty("datosStringJson").GetString()));
    }

    /// <summary>
    /// long.MaxValue stands above the marks this database has given. Read literally it would mean
    /// that nothing is newer and the board would stay empty, so the server has to send the whole
    /// class instead.
    /// </summary>
    [SkippableFact]
    public async Task Mark_zero_or_one_from_another_database_gives_everyone()
    {
        var (codigo, ids) = await ClassAsync(4);

        foreach (var since in new[] { 0L, long.MaxValue })
        {
            var answer = await ReloadAsync(F.AnaClient, codigo, since);
            Assert.Equal(ids, Rows(answer).Select(r => r.Id));
            Assert.Equal(ids, Order(answer));
        }
    }

    [SkippableFact]
    public async Task Another_trainers_course_is_refused_with_or_without_the_mark()
    {
        // The course belongs to another trainer than the one AnaClient is signed in as, so the
        // ownership check must answer before any row is sent.
        var codigo = await F.NewCourseAsync(ServerFixture.Luis);
        (await ReloadAsync(F.AnaClient, codigo, 0)).AssertRefused(Server.Protocol.Mensajes.CursoAjeno);
    }

    /// <summary>
    /// The "desde" field is what selects the short form; the request is otherwise the one an old
    /// device sends.
    /// </summary>
    internal static Task<Answer> ReloadAsync(ProtocolClient client, int codigo, long since) =>
        client.PostAsync(Routes.LoadGamers, codigo.ToString(), ("codigo", codigo.ToString()), ("desde", since.ToString()));

    /// <summary>
    /// A mark after which nothing of this course is sent again. On PostgreSQL a mark stays below a
    /// transaction still open anywhere in the shared cluster, so the rows written while one was open come
    /// again until it ends: reloads go on until one carries nothing.
    /// </summary>
    internal static async Task<(long Mark, Answer Answer)> QuietMarkAsync(ProtocolClient client, int codigo)
    {
        // Starts from everyone, so with players in the course the first answer is never the quiet
        // one; at least one more reload has to prove the mark.
        var answer = await ReloadAsync(client, codigo, 0);
        answer.AssertOk();
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var again = await ReloadAsync(client, codigo, Mark(answer));
            again.AssertOk();
            // Returns the mark of the empty answer itself, the newest one known to have nothing
            // behind it.
            if (Rows(again).Count == 0) return (Mark(again), again);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "reloads kept sending unchanged rows: " + again.Text);
            answer = again;
            await Task.Delay(100);
        }
    }

    /// <summary>
    /// Compared by value in the tests. Position counts from 1.
    /// </summary>
    internal sealed record Row(int Id, int Position, int Puntos, int Ronda, int EstadoRonda);

    /// <summary>
    /// GetProperty throws when a member is missing, so reading the rows also checks that the short
    /// form is complete.
    /// </summary>
    internal static List<Row> Rows(Answer a) => a.Data.GetProperty("participantes").EnumerateArray()
        .Select(p => new Row(p.GetProperty("id").GetInt32(), p.GetProperty("position").GetInt32(), p.GetProperty("puntos").GetInt32(),
            p.GetProperty("ronda").GetInt32(), p.GetProperty("estadoRonda").GetInt32())).ToList();

    internal static List<int> Order(Answer a) => a.Data.GetProperty("orden").EnumerateArray().Select(e => e.GetInt32()).ToList();

    static List<int> Finished(Answer a) => a.Data.GetProperty("rondasTerminadas").EnumerateArray().Select(e => e.GetInt32()).ToList();

    internal static long Mark(Answer a) => a.Data.GetProperty("desde").GetInt64();
}

/// <summary>
/// The fixture gives the class one server for all its tests, which is why each test makes its own
/// course.
/// </summary>
public sealed class SqliteBoardChangesTests(SqliteServer f) : BoardChangesTests(f), IClassFixture<SqliteServer>;

public sealed class PostgresBoardChangesTests(PostgresServer f) : BoardChangesTests(f), IClassFixture<PostgresServer>;

/// <summary>Two servers on one PostgreSQL database: a mark one server gave is good on the other, whichever wrote.</summary>
public sealed class TwoServerBoardChangesTests
{
    [SkippableFact]
    public async Task A_mark_from_one_server_reloads_on_the_other_with_what_either_changed()
    {
        // Comes first, so that without PostgreSQL the test is skipped before anything is created.
        TestDatabase.SkipUnlessAvailable(StoreKind.Postgres);
        await using var db = await TestDatabase.CreateAsync(StoreKind.Postgres);
        await using var a = await AulaVialServer.StartAsync(new ServerOptions { DataDir = db.DataDir, Database = db.Database, SealSecret = ServerFixture.Secret });
        var otherDir = Directory.CreateTempSubdirectory("aulavial-test-").FullName;
        // Disposal runs in reverse order of declaration: declared before b, this deletes the
        // directory only after b has stopped. In the same way the database outlives both servers.
        using var removeOtherDir = new Cleanup(() => Directory.Delete(otherDir, recursive: true));
        await using var b = await AulaVialServer.StartAsync(new ServerOptions { DataDir = otherDir, Database = db.Database, SealSecret = ServerFixture.Secret });
        await a.Trainers.AddAsync("ana", "ana-password-1");
        var codigo = (await a.Courses.AddAsync("ana", "2026-03-02", "Curso")).Codigo;
        using var consoleA = new ProtocolClient(a.BaseUrl, ServerFixture.Secret);
        using var consoleB = new ProtocolClient(b.BaseUrl, ServerFixture.Secret);
        using var playerA = new ProtocolClient(a.BaseUrl, ServerFixture.Secret);
        using var playerB = new ProtocolClient(b.BaseUrl, ServerFixture.Secret);
        (await consoleA.LoginAsync("ana", "ana-password-1")).AssertOk();
        (await consoleB.LoginAsync("ana", "ana-password-1")).AssertOk();
        var ids = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            // Even players join through A and odd ones through B, so the starting rows already
            // come from both servers.
            var created = await (i % 2 == 0 ? playerA : playerB).PostAsync(Routes.Create, codigo.ToString(),
                ("codigo", codigo.ToString()), ("apodo", "J" + i), ("avatar", "avatar_01"), ("datos", "{}"));
            created.AssertOk();
            ids.Add(created.Data.GetProperty("participante").GetProperty("id").GetInt32());
        }
        var mark = (await BoardChangesTests.QuietMarkAsync(consoleA, codigo)).Mark;

        // One player's progress through each server; the trainer removes another through B.
        (await playerB.PostAsync(Routes.Update, ids[3].ToString(), ("id", ids[3].ToString()), ("codigo", codigo.ToString()),
            ("ronda", "0"), ("estadoRonda", "2"), ("puntos", "16000"), ("datos", "{}"))).AssertOk();
        (await playerA.PostAsync(Routes.Update, ids[1].ToString(), ("id", ids[1].ToString()), ("codigo", codigo.ToString()),
            ("ronda", "0"), ("estadoRonda", "1"), ("puntos", "14000"), ("datos", "{}"))).AssertOk();
        (await consoleB.PostAsync(Routes.RemoveUser, codigo.ToString(), ("codigo", codigo.ToString()), ("id", ids[0].ToString()))).AssertOk();

        // Both servers get the mark that A gave, so B has to honour a mark it never handed out.
        var onB = await BoardChangesTests.ReloadAsync(consoleB, codigo, mark);
        var onA = await BoardChangesTests.ReloadAsync(consoleA, codigo, mark);

        foreach (var answer in new[] { onB, onA })
        {
            answer.AssertOk();
            Assert.Equal(new[] { ids[1], ids[3] }.Order(), BoardChangesTests.Rows(answer).Select(r => r.Id).Order());
            // No one has finished a round, so points decide: 16000, then the untouched ids[2] with
            // its starting 15000, then 14000. The removed ids[0] is missing from the order, which
            // is how a console learns of it.
            Assert.Equal([ids[3], ids[2], ids[1]], BoardChangesTests.Order(answer));
        }
        // The next mark from B is good on A: nothing more to send.
        Assert.Empty(BoardChangesTests.Rows(await BoardChangesTests.ReloadAsync(consoleA, codigo, (await BoardChangesTests.QuietMarkAsync(consoleB, codigo)).Mark)));
    }

    sealed class Cleanup(Action action) : IDisposable
    {
        public void Dispose()
        {
            // A file still held open must not turn a passed test into a failure or hide the real
            // one; other exceptions still surface.
            try { action(); } catch (IOException) { }
        }
    }
}
