/*
 * Covers a lost server in two ways. The first test uses a running server and stops it once the
 * code bar is up, so the request meets a server that has gone. The second needs no server: its
 * host keeps requests pending until the test fails or answers them, which lets it choose the order
 * in which overlapping saves end.
 */
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.PlayerHub;
using AulaVial.Screens;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Controls;

/// <summary>With the server gone every screen says so, instead of waiting for an answer that never comes.</summary>
public sealed class NoServerTests : IAsyncLifetime
{
    private PlayerTestServer server = null!;

    public async Task InitializeAsync() => server = await PlayerTestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Blocks until the stop has finished, so the next click cannot still reach the server.
    /// Task.Run starts the stop on a pool thread, so its continuations do not need the thread that
    /// is blocked here.
    /// </summary>
    private void StopServer() => Task.Run(server.Server.StopAsync).GetAwaiter().GetResult();

    [Fact]
    public void EnterOnTheCodeBarWithTheServerStoppedSaysThereIsNoServerAndTriesAgain()
    {
        using var t = server.Device();
        t.Host.Tick();
        t.Until(() => t.Shown(PlayerLogInScene.LoginBar) && !t.Find<Animator>().IsPlaying(), "the code bar appears");
        StopServer();
        t.Host.Input.Type(PlayerLogInScene.CodeField, server.Code);
        t.Host.Tick();
        t.Host.Input.Click(PlayerLogInScene.CodeButton);

        t.Until(() => t.ErrorSays(RequestFailure.NoServerMessage), "the failure is shown");
        t.CloseError();
        t.Until(() => t.Shown(PlayerLogInScene.LoginBar) && !t.Find<Animator>().IsPlaying(), "the code bar is back");
        // The code is not typed again, so this press relies on the field having kept it. The first
        // message was closed above, so the one awaited next belongs to this try.
        t.Host.Input.Click(PlayerLogInScene.CodeButton);
        t.Until(() => t.ErrorSays(RequestFailure.NoServerMessage), "the second try is answered too");
    }

    [Fact]
    public void ThePlayerSeesWhileSavesFailAndTheMarkGoesWithTheNextGoodSave()
    {
        using var t = new GameTestHost(firstScene: null);
        // The hub takes its player from this shared instance, so it is filled before the scene
        // loads; no sign-in is run.
        GameDataParticipante.getInstance().Participante = Participante.init(new Participante { id = 7, codigo = 12345678, apodo = "Ana", ronda = -1, puntos = 15000 });
        t.Host.LoadFirstScene(GameScenes.PlayerMain);
        t.Host.Tick();
        var hub = t.Find<PlayerMainSceneController>();
        var mark = t.Object(PlayerMainScene.SaveOfflineMark);

        hub.updateUser();
        t.Http.Next.Fail();
        t.Host.Tick();
        Assert.True(mark.ActiveInHierarchy);
        Assert.Equal(PlayerMainUiController.MsgSaveOffline, mark.GetComponentInChildren<Text>()!.Value);

        // Two saves overlap: the first answers late, after the second has failed; the newer word stands.
        hub.updateUser();
        hub.updateUser();
        // Both are taken before either ends, while index 0 is still the save sent first. The save
        // failed earlier is no longer pending.
        var (older, newer) = (t.Http.Pending[0], t.Http.Pending[1]);
        newer.Fail();
        t.Host.Tick();
        older.Reply(200, "{\"status\":true}");
        t.Host.Tick();
        // If the last reply to arrive decided, the older save's success would have hidden the mark
        // here.
        Assert.True(mark.ActiveInHierarchy);

        hub.updateUser();
        t.Http.Next.Reply(200, "{\"status\":true}");
        t.Host.Tick();
        Assert.False(mark.ActiveInHierarchy);

        // A save that never answers counts as failed after the time-out.
        hub.updateUser();
        t.Host.RunFor(MyHttpServices.TIMEOUT + 0.1f);
        // The good save above had hidden the mark, so only this time-out can have shown it again.
        Assert.True(mark.ActiveInHierarchy);
    }
}
