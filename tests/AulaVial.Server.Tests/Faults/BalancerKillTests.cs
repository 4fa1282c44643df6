/*
 * Kills real server processes under load and checks what clients and the database saw. The test
 * fills a PostgreSQL database, starts the script with two servers and the balancer, creates the
 * players through the balancer, and lets ProgressLoad send updates in the background while it
 * kills. The load is stopped before its counters are judged, then the stored points are read back,
 * the script's restart lines are counted, and the script itself is stopped. The order of kills
 * matters, because one server must be serving at every moment.
 */
using AulaVial.Server.Admin;
using AulaVial.Server.Storage;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Faults;

/// <summary>
/// Two servers behind HAProxy (tools/two-servers.sh) under a constant rate of progress updates: a
/// server killed with SIGKILL, killed again while it is starting, then the other one. Clients see no
/// failure at all, nothing acknowledged is lost, and each server comes back by itself.
/// </summary>
public sealed class BalancerKillTests
{
    const string Secret = "s3cr3t-shared-23-chars!";
    const int Players = 20;
    const double UpdatesPerSecond = 200;
    /// <summary>
    /// The longest wait for any single step of a restart, not for the whole test.
    /// </summary>
    static readonly TimeSpan Back = TimeSpan.FromSeconds(20);

    [SkippableFact]
    public async Task A_killed_server_behind_the_balancer_costs_clients_nothing_and_comes_back()
    {
        TwoServers.SkipUnlessAvailable();
        await using var db = await TestDatabase.CreateAsync(StoreKind.Postgres);
        int codigo;
        // The course is made directly in the database and this store is closed before the servers
        // start.
        await using (var store = await GameStores.OpenAsync(db.Database))
        {
            await new TrainerAdmin(store).AddAsync("ana", "ana-password-1");
            codigo = (await new CourseAdmin(store).AddAsync("ana", "2026-03-02", "Curso")).Codigo;
        }

        // Declared after the database, so it is disposed first and no server outlives its
        // database.
        using var servers = await TwoServers.StartAsync(db.Database, Secret);
        using var client = new ProtocolClient(servers.BaseUrl, Secret);
        var ids = new List<int>();
        for (var i = 0; i < Players; i++)
        {
            var created = await client.PostAsync(Routes.Create, codigo.ToString(), ("codigo", codigo.ToString()), ("apodo", "J" + i),
                ("avatar", "a"), ("datos", "{}"));
            created.AssertOk();
            ids.Add(created.Data.GetProperty("participante").GetProperty("id").GetInt32());
        }

        var load = new ProgressLoad(codigo, ids);
        using var stop = new CancellationTokenSource();
        var running = load.RunAsync(client, UpdatesPerSecond, stop.Token);
        var killed = new List<int>();
        try
        {
            await Task.Delay(1000);
            killed.Add(KillNow(servers, "server1"));

            // Killed again while it is starting: not serving yet, still the other server carries the class.
            await TwoServers.WaitUntilAsync(() => Task.FromResult(servers.Pid("server1") is { } p && !killed.Contains(p)), Back, "server1 started again");
            var restarting = KillNow(servers, "server1");
            killed.Add(restarting);
            await TwoServers.WaitUntilAsync(() => TwoServers.ServesAsync(servers.ServerPorts[0]), Back, "server1 serving again");
            // The balancer's health check takes server1 back (two checks) before the other one dies.
            await Task.Delay(2500);

            // Only safe for clients now that the balancer uses server1 again. Without the pause
            // above, both servers could be out of rotation and updates would fail.
            killed.Add(KillNow(servers, "server2"));
            await TwoServers.WaitUntilAsync(() => TwoServers.ServesAsync(servers.ServerPorts[1]), Back, "server2 serving again");
            await Task.Delay(1000);
        }
        finally
        {
            // Runs on failure too, so the background load has ended before the client and the
            // servers are disposed.
            stop.Cancel();
            await running;
        }

        Assert.True(load.Unexpected.Count == 0 && load.TransportFailures == 0 && load.Unavailable == 0,
            $"clients saw {load.TransportFailures} transport failures, {load.Unavailable} unavailable answers and {load.Unexpected.Count} others: "
            + string.Join(" | ", load.Unexpected.Take(5)) + "\n" + servers.Output);
        // Guards against passing with hardly any traffic: 1000 updates are five seconds at the
        // full rate.
        Assert.True(load.Acknowledged > 1000, $"only {load.Acknowledged} updates acknowledged");
        // Reads the points through the balancer, as a game would, rather than from the database.
        await load.AssertNothingAcknowledgedLostAsync(async id =>
        {
            var answer = await client.PostAsync(Routes.GetUser, id.ToString(), ("id", id.ToString()));
            answer.AssertOk();
            return answer.Data.GetProperty("participante").GetProperty("puntos").GetInt32();
        });

        Assert.True(servers.ScriptRunning, "two-servers.sh ended after a server died:\n" + servers.Output);
        var restarts = servers.Restarts();
        Assert.Equal(2, restarts.Count(l => l.Contains("server1 ended")));
        Assert.Equal(1, restarts.Count(l => l.Contains("server2 ended")));
        Assert.Contains(restarts, l => l.Contains("server1 ended") && l.EndsWith("again in 2 s"));   // the back-off grew

        // The pids are collected while everything runs, which also proves all three are up; after
        // the stop they show whether a child process was left behind.
        var running3 = new[] { "server1", "server2", "haproxy" }.Select(n => servers.Pid(n) ?? throw new InvalidOperationException(n + " is down")).ToArray();
        Assert.True(servers.Stop(TimeSpan.FromSeconds(20)), "two-servers.sh did not stop on SIGTERM");
        Assert.All(running3, pid => Assert.False(TwoServers.IsAlive(pid), $"process {pid} outlived the script"));

        FaultFigures.Add("servers killed behind the balancer", killed.Count);
        FaultFigures.Add("updates acknowledged through the balancer across kills", load.Acknowledged);
    }

    /// <summary>
    /// Returns the killed pid so the caller can tell the next process from this one. It throws if
    /// the server is not running, so a kill is never counted without a victim.
    /// </summary>
    static int KillNow(TwoServers servers, string name)
    {
        var pid = servers.Pid(name) ?? throw new InvalidOperationException(name + " is not running");
        TwoServers.Kill(pid);
        return pid;
    }
}
