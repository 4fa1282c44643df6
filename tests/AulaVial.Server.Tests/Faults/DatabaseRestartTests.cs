using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Faults;

/// <summary>Restarting the database cuts every other test's connections, so this runs alone, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DatabaseRestartCollection
{
    public const string Name = "Database restarts";
}

/// <summary>
/// PostgreSQL restarted under a constant rate of updates: while it is down the answers are the
/// envelope the game shows, never an HTTP error; afterwards the server recovers on its own, and
/// every acknowledged update is stored.
/// </summary>
[Collection(DatabaseRestartCollection.Name)]
public sealed class DatabaseRestartTests
{
    [SkippableFact]
    public async Task Updates_while_the_database_restarts_are_refused_with_the_envelope_and_none_acknowledged_is_lost()
    {
        var cluster = PostgresCluster.Find();
        await using var s = await RunningServer.StartAsync(StoreKind.Postgres);
        await s.Server.Trainers.AddAsync("ana", "ana-password-1");
        var codigo = (await s.Server.Courses.AddAsync("ana", "2026-03-02", "Curso")).Codigo;
        var ids = new List<int>();
        using var client = s.NewClient();
        for (var i = 0; i < 20; i++)
        {
            var created = await client.PostAsync(Routes.Create, codigo.ToString(), ("codigo", codigo.ToString()), ("apodo", "J" + i), ("avatar", "a"), ("datos", "{}"));
            ids.Add(created.Data.GetProperty("participante").GetProperty("id").GetInt32());
        }
        var load = new ProgressLoad(codigo, ids);
        using var stop = new CancellationTokenSource();

        var running = load.RunAsync(client, perSecond: 100, stop.Token);
        await Task.Delay(500);
        await Task.Run(() => PostgresCluster.Restart(cluster));
        var refusedDuringRestart = load.Unavailable;
        await Task.Delay(1500);
        var acknowledgedBeforeEnd = load.Acknowledged;
        await Task.Delay(500);
        stop.Cancel();
        await running;

        Assert.Empty(load.Unexpected);
        Assert.Equal(0, load.TransportFailures);
        Assert.True(refusedDuringRestart > 0, "no request met the restart");
        Assert.True(load.Acknowledged > acknowledgedBeforeEnd, "the server did not recover after the restart");
        await load.AssertNothingAcknowledgedLostAsync(async id => (await s.Server.Store.GetParticipantAsync(id))!.Puntos);
        FaultFigures.Add("database restarts survived", 1);
        FaultFigures.Add("updates acknowledged around a database restart and found", load.Acknowledged);
        FaultFigures.Add("updates refused with the envelope during a database restart", load.Unavailable);
    }
}
