/*
 * Runs the server as a child process, kills it repeatedly under load and compares the stored
 * points with the updates it acknowledged. The trainer and course go straight into the store
 * before the first start, and the players are then created through the protocol. One ProgressLoad
 * serves all rounds, and its totals are asserted and recorded at the end.
 */
using AulaVial.Server.Admin;
using AulaVial.Server.Storage;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Faults;

/// <summary>
/// The server as its own process, killed with SIGKILL under a constant rate of progress updates,
/// several times: after each restart every update it answered with status true is still there.
/// </summary>
public abstract class CrashTests(StoreKind kind)
{
    const string Secret = "s3cr3t-shared-23-chars!";
    const int Crashes = 5, Players = 20;
    const double UpdatesPerSecond = 200;

    [SkippableFact]
    public async Task Every_acknowledged_update_survives_a_kill_under_load()
    {
        TestDatabase.SkipUnlessAvailable(kind);
        await using var db = await TestDatabase.CreateAsync(kind);
        int codigo;
        // The store is closed again before the child process opens the same database.
        await using (var store = await GameStores.OpenAsync(db.Database))
        {
            await new TrainerAdmin(store).AddAsync("ana", "ana-password-1");
            codigo = (await new CourseAdmin(store).AddAsync("ana", "2026-03-02", "Curso")).Codigo;
        }

        var server = await ServerProcess.StartAsync(db.DataDir, db.Database, Secret);
        var ids = new List<int>();
        using (var signIn = new ProtocolClient(server.BaseUrl, Secret))
        {
            for (var i = 0; i < Players; i++)
            {
                var created = await signIn.PostAsync(Routes.Create, codigo.ToString(), ("codigo", codigo.ToString()), ("apodo", "J" + i),
                    ("avatar", "a"), ("datos", "{}"));
                created.AssertOk();
                ids.Add(created.Data.GetProperty("participante").GetProperty("id").GetInt32());
            }
        }
        var load = new ProgressLoad(codigo, ids);
        // A fixed seed for each store repeats the same series of delays in every run.
        var random = new Random(kind == StoreKind.Sqlite ? 1 : 2);

        for (var crash = 0; crash < Crashes; crash++)
        {
            using var client = new ProtocolClient(server.BaseUrl, Secret);
            using var stop = new CancellationTokenSource();
            var running = load.RunAsync(client, UpdatesPerSecond, stop.Token);
            // Next(600) gives 0 to 599, so the kill comes 700 to 1299 ms into the load, at a
            // different point each round.
            await Task.Delay(TimeSpan.FromMilliseconds(700 + random.Next(600)));
            server.Kill();
            // The load runs on briefly against the dead process, then is stopped and awaited, so
            // no update is still in flight when the stored points are read.
            await Task.Delay(100);
            stop.Cancel();
            await running;
            server.Dispose();

            server = await ServerProcess.StartAsync(db.DataDir, db.Database, Secret);
            // A new client is needed because the address belongs to the process just started.
            using var check = new ProtocolClient(server.BaseUrl, Secret);
            await load.AssertNothingAcknowledgedLostAsync(async id =>
            {
                var answer = await check.PostAsync(Routes.GetUser, id.ToString(), ("id", id.ToString()));
                answer.AssertOk();
                return answer.Data.GetProperty("participante").GetProperty("puntos").GetInt32();
            });
        }
        server.Dispose();

        Assert.Empty(load.Unexpected);
        // Guards against a run that proves little: 200 updates a second for at least 0.7 s is
        // about 140 a round, against the 50 a round asked for here.
        Assert.True(load.Acknowledged > Crashes * 50, $"only {load.Acknowledged} updates acknowledged");
        FaultFigures.Add($"crashes survived ({kind})", Crashes);
        FaultFigures.Add($"updates acknowledged before crashes and found after ({kind})", load.Acknowledged);
        FaultFigures.Add($"updates cut by a crash ({kind})", load.TransportFailures);
    }
}

public sealed class SqliteCrashTests() : CrashTests(StoreKind.Sqlite);

public sealed class PostgresCrashTests() : CrashTests(StoreKind.Postgres);
