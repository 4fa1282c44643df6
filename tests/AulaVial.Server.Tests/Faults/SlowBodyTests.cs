/*
 * Measures a server under 1500 unfinished uploads while one ordinary player keeps using it. The
 * server runs as a process of its own, so its resident memory can be read apart from the test's.
 * Three activities overlap for about eight seconds: a sampler records the peak memory, the sockets
 * trickle, and the player alternates updates and reads. They share the stop token, which ends the
 * sampler and the trickling before the figures are judged. A last large update then checks that
 * room for bodies has come back.
 */
using System.Net.Sockets;
using System.Text;
using AulaVial.Server.Admin;
using AulaVial.Server.Storage;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Faults;

/// <summary>
/// Many connections each send most of a large sealed update and then trickle the rest, never
/// finishing: the server's memory stays under its stated bound, other players' requests are answered
/// meanwhile, and the memory is given back once those connections are gone.
/// </summary>
public sealed class SlowBodyTests
{
    const string Secret = "s3cr3t-shared-23-chars!";
    /// <summary>
    /// 18,000 bytes are missing after the first burst, and at 300 a second they would take 60 s, so
    /// no body completes during the 8 s of play. Held whole, the bursts would come to 1500 ×
    /// 780,000 = 1.17 GB, well over the 400 MB bound. Changing one figure means checking both
    /// results again.
    /// </summary>
    const int Connections = 1500, Declared = 798_000, SentAtOnce = 780_000, TricklePerSecond = 300;
    const long MemoryBound = 400L << 20;   // docs/server.md states this figure

    [SkippableFact]
    public async Task Trickling_large_bodies_stay_under_the_memory_bound_and_ordinary_requests_pass()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "reads the server's memory from /proc");
        await using var db = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        int codigo;
        // The store is disposed at the end of this block, before the server process opens the same
        // database.
        await using (var store = await GameStores.OpenAsync(db.Database))
        {
            await new TrainerAdmin(store).AddAsync("ana", "ana-password-1");
            codigo = (await new CourseAdmin(store).AddAsync("ana", "2026-03-02", "Curso")).Codigo;
        }
        using var server = await ServerProcess.StartAsync(db.DataDir, db.Database, Secret);
        using var player = new ProtocolClient(server.BaseUrl, Secret);
        var created = await player.PostAsync(Routes.Create, codigo.ToString(), ("codigo", codigo.ToString()), ("apodo", "Lola"), ("avatar", "a"), ("datos", "{}"));
        created.AssertOk();
        var id = created.Data.GetProperty("participante").GetProperty("id").GetInt32().ToString();
        var before = server.ResidentBytes();

        var uri = new Uri(player.Url(Routes.Update, id));
        var head = Encoding.ASCII.GetBytes($"POST {uri.PathAndQuery} HTTP/1.1\r\nHost: {uri.Authority}\r\n" +
            $"Content-Type: application/x-www-form-urlencoded\r\nContent-Length: {Declared}\r\n\r\n");
        // "id=" and "&datos=" make 10 characters, so with the id and the filler the burst is
        // exactly SentAtOnce bytes.
        var bulk = Encoding.ASCII.GetBytes("id=" + id + "&datos=" + new string('x', SentAtOnce - 10 - id.Length));
        var trickle = Encoding.ASCII.GetBytes(new string('x', TricklePerSecond));

        long peak = 0;
        var ordinary = 0;
        var refusedOrdinary = new List<string>();
        using var stop = new CancellationTokenSource();
        var sockets = new List<Socket>();
        try
        {
            var sampling = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    peak = Math.Max(peak, server.ResidentBytes());
                    await Task.Delay(50);
                }
            });
            var attack = Enumerable.Range(0, Connections).Select(async _ =>
            {
                var s = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                // Runs before the first await, so once ToList returns every socket is in the list
                // and the finally block can close them all.
                lock (sockets) sockets.Add(s);
                await s.ConnectAsync(uri.Host, uri.Port);
                await s.SendAsync(head);
                await s.SendAsync(bulk);
                while (!stop.IsCancellationRequested)
                {
                    await Task.Delay(1000);
                    await s.SendAsync(trickle);
                }
            }).ToList();
            var attackRunning = Task.WhenAll(attack);

            // The attack's bodies are in (or refused); the trickle goes on while players play.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(8))
            {
                var answer = ordinary % 2 == 0
                    ? await player.PostAsync(Routes.Update, id, ("id", id), ("codigo", codigo.ToString()), ("ronda", "0"), ("estadoRonda", "2"),
                        ("puntos", (15000 - ordinary).ToString()), ("datos", "{\"relleno\":\"" + new string('y', 4000) + "\"}"))
                    : await player.PostAsync(Routes.GetUser, id, ("id", id));
                // Refusals are collected rather than asserted at once, so the run goes its full
                // length and the failure message can give the total with the first three answers.
                if (!(answer.HttpStatus == 200 && answer.Status)) refusedOrdinary.Add(answer.Text);
                ordinary++;
                await Task.Delay(100);
            }
            Assert.False(attackRunning.IsFaulted, attackRunning.Exception?.ToString());
            stop.Cancel();
            // The sampler loops until stop is cancelled, so the cancel must come first. Awaiting
            // it here means its last sample is in peak before peak is compared.
            await sampling;
        }
        finally
        {
            stop.Cancel();
            foreach (var s in sockets) s.Dispose();
        }

        Assert.True(peak < MemoryBound, $"the server grew from {before >> 20} MB to {peak >> 20} MB under {Connections} trickling bodies");
        Assert.True(refusedOrdinary.Count == 0, $"{refusedOrdinary.Count} of {ordinary} ordinary requests refused: {string.Join(" | ", refusedOrdinary.Take(3))}");

        // Once the connections are gone their room is free again: a player's large update (its game
        // data near the limit, sent as several bytes a character) passes, and the process shrinks back.
        var large = "{\"relleno\":\"" + new string('ñ', 60_000) + "\"}";
        // Each ñ is two bytes in UTF-8 and six characters once percent-encoded, so 60,000 of them
        // send about 360 KB. The update is retried for up to 15 s because the server may need a
        // moment to notice the closed sockets and release their bodies.
        await TwoServers.WaitUntilAsync(async () =>
        {
            var last = await player.PostAsync(Routes.Update, id, ("id", id), ("codigo", codigo.ToString()), ("ronda", "0"), ("estadoRonda", "2"),
                ("puntos", "14000"), ("datos", large));
            return last.HttpStatus == 200 && last.Status;
        }, TimeSpan.FromSeconds(15), "a large update accepted after the attack");
        // Compared with the bound and not with the figure taken before, since a process need not
        // return all its freed memory to the system.
        Assert.True(server.ResidentBytes() < MemoryBound, $"the server still holds {server.ResidentBytes() >> 20} MB after the attack");
        FaultFigures.Add("trickling large bodies held off", Connections);
        FaultFigures.Add("server memory at most under trickling bodies (MB)", peak >> 20);
    }
}
