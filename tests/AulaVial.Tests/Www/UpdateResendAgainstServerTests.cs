/*
 * Runs the game's client over real sockets against an AulaVialServer, stops that server, lets
 * three progress updates fail and starts a second server in its place. The client's outbox must
 * then deliver the newest of them without any further call from the test. A temporary directory,
 * made before the test and deleted after it, carries the course and the player from the first
 * server to the second.
 */
using System.Net;
using System.Net.Sockets;
using AulaVial.Server;
using AulaVial.Network;
using AulaVial.Screens;

namespace AulaVial.Tests.Www;

/// <summary>The game's client against the real server, which goes away for a while and comes back on the same address.</summary>
public sealed class UpdateResendAgainstServerTests : IAsyncLifetime
{
    private string dataDir = null!;

    public Task InitializeAsync()
    {
        dataDir = Directory.CreateTempSubdirectory("aulavial-resend-").FullName;
        return Task.CompletedTask;
    }

    public Task DisposeAsync()
    {
        Directory.Delete(dataDir, recursive: true);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Both starts must use the same port and directory: the client keeps its first address, and
    /// the second server has to know the player already.
    /// </summary>
    private Task<AulaVialServer> StartAsync(int port) => AulaVialServer.StartAsync(new ServerOptions
    {
        DataDir = dataDir, Urls = "http://127.0.0.1:" + port, SealSecret = "secreto-de-pruebas-0001", Log = _ => { },
    });

    [Fact]
    public async Task ThePlayersNewestProgressIsStoredOnceTheServerIsBack()
    {
        var port = FreePort();
        var server = await StartAsync(port);
        await server.Trainers.AddAsync("marta", "contraseña-segura-1");
        var codigo = (await server.Courses.AddAsync("marta", "23/12/2026", "Grupo")).Codigo;
        using var t = new GameTestHost(settings: ClientSettings.Create(server.BaseUrl, server.SealSecret, "127.0.0.1"), realNetwork: true);
        var client = t.Find<TitleSceneController>().HttpServices;
        ResponseModel<ClassListAnswer>? created = null;
        client.prepareCreate(codigo.ToString(), "Vuelve", "avatar_01", "{}", r => created = r);
        client.post();
        Assert.True(t.Host.RunUntil(() => created is not null, 10f));
        var id = created!.data.participante!.id;

        await server.DisposeAsync();
        // The host belongs to the thread it runs on; an await may resume on another.
        t.Host.MakeCurrent();
        var failed = 0;
        foreach (var puntos in new[] { 14900, 14800, 14700 })
        {
            client.prepareUpdate(id, codigo, 0, 2, puntos, "{\"p\":" + puntos + "}", _ => { });
            client.post(_ => failed++);
            // The expected count follows from the points: (15000 - 14900) / 100 is 1, then 2 and
            // 3. Each failure is thus awaited before the next update is posted.
            Assert.True(t.Host.RunUntil(() => failed == (15000 - puntos) / 100, 10f));
        }

        await using var back = await StartAsync(port);
        t.Host.MakeCurrent();
        // The wait is long enough to include back-off, and the warnings become the failure text if
        // it runs out.
        Assert.True(t.Host.RunUntil(() => UpdateOutbox.Current.Unconfirmed == 0, 30f), string.Join(" | ", t.Warnings));

        var stored = await back.Store.GetParticipantAsync(id);
        Assert.Equal((14700, "{\"p\":14700}"), (stored!.Puntos, stored.Datos));
    }

    /// <summary>
    /// Port 0 lets the system choose. The number can be read only after Start, when the listener is
    /// bound.
    /// </summary>
    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
