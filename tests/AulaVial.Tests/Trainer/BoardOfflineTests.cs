using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.Screens;
using AulaVial.Trainer;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Trainer;

/// <summary>While the board's reloads fail it says how old its data is, and the next good reload clears that.</summary>
public sealed class BoardOfflineTests : IAsyncLifetime
{
    private const string Board = "{\"status\":true,\"data\":{\"participantes\":[{\"id\":1,\"apodo\":\"Ana\"}]}}";
    private TrainerClass world = null!;

    public async Task InitializeAsync() => world = await TrainerClass.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    /// <summary>
    /// Task.Run starts the stop on a pool thread, so blocking here cannot deadlock with a
    /// continuation that waits for the test's own synchronization context.
    /// </summary>
    private void StopServer() => Task.Run(world.Server.StopAsync).GetAwaiter().GetResult();

    private static GameObject Mark(GameTestHost t) => t.Object(AdminMainScene.BoardOfflineName);

    private static string MarkText(GameTestHost t) => Mark(t).GetComponentInChildren<Text>()!.Value;

    [Fact]
    public void WithTheServerStoppedTheBoardSaysSinceWhenItHasNoData()
    {
        using var t = world.Host();
        world.SignInTo(t, world.Morning);
        TrainerClass.Join(t, world.Morning, "Ana");
        var ui = t.Find<AdminMainUiController>();
        t.Until(() => ui.rankingList.BoardRows.Count() == 1, "the board shows Ana", 6f);
        // Read before the server stops, with no frame run in between, so the age below counts from
        // the last answer the board received.
        var lastData = t.Find<AdminMainSceneController>().LastBoardTime;
        Assert.False(Mark(t).ActiveSelf);

        StopServer();
        t.Until(() => Mark(t).ActiveInHierarchy, "the board says it is offline", 6f);
        t.Host.RunFor(4f);
        // The cast drops the fraction: 9.7 s without data must read "9 s".
        var age = (int)(Time.UnscaledTime - lastData);
        Assert.Equal(AdminMainUiController.MsgBoardOffline + age + " s", MarkText(t));
        Assert.StartsWith("Sin conexión con el servidor · último dato hace ", MarkText(t));
        Assert.Equal(["Ana"], ui.rankingList.BoardRows.Select(r => r.nameText.Value));
    }

    [Fact]
    public void TheNextGoodReloadClearsTheMarkAndAnOldFailureDoesNotBringItBack()
    {
        using var t = new GameTestHost(firstScene: null);
        GameDataProfesor.GetInstance().Curso = new CourseItem { codigo = 12345678, rondaMax = -1 };
        t.Host.LoadFirstScene(GameScenes.AdminMain);
        t.Host.Tick();
        t.Http.Next.Fail();
        t.Host.Tick();
        Assert.True(Mark(t).ActiveInHierarchy);
        Assert.Equal(AdminMainUiController.MsgBoardOffline + "0 s", MarkText(t));

        // The reload control: one reload at a time from it; its answer clears the mark.
        var controller = t.Find<AdminMainSceneController>();
        controller.ReloadBoard();
        controller.ReloadBoard();
        Assert.Single(t.Http.Pending);
        var slow = t.Http.Next;
        // The timer sends its own reload within these 5 s although slow is still unanswered, so
        // two requests are now pending and can be answered out of order.
        t.Host.RunFor(5f);
        var quick = t.Http.Pending.Single(e => e != slow);
        quick.Reply(200, Board);
        t.Host.Tick();
        Assert.False(Mark(t).ActiveInHierarchy);

        // The reload sent before that good answer fails late: old news, the board stays live.
        slow.Fail();
        t.Host.Tick();
        Assert.False(Mark(t).ActiveInHierarchy);
        Assert.Equal(["Ana"], t.Find<AdminMainUiController>().rankingList.BoardRows.Select(r => r.nameText.Value));
    }
}
