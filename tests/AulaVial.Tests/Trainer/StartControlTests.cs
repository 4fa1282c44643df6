/*
 * Checks that a start press blocks the control while its requests are running and that a refusal
 * gives it back. The theory plays the server by hand, replying to each pending request in turn, so
 * it can count exactly how many requests a press causes. The last test gets the same refusal from
 * the running server.
 */
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.Screens;
using AulaVial.Trainer;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Trainer;

/// <summary>The start control takes one press per request chain and is usable again once a refusal or a failure is shown.</summary>
public sealed class StartControlTests : IAsyncLifetime
{
    private TrainerClass world = null!;

    public async Task InitializeAsync() => world = await TrainerClass.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    /// <summary>
    /// At rondaMax 2 the console asks for the GPS state before showing a tutorial, so the caller
    /// must have that query answered here or the wait would not end. The reply of 0 brings up the
    /// GPS tutorial.
    /// </summary>
    private static void OpenTutorial(GameTestHost t, AdminMainUiController ui, bool answerItsGpsQuery = false)
    {
        t.Find<AdminMainSceneController>().ShowRoundTutorial();
        if (answerItsGpsQuery)
        {
            t.Host.Tick();
            t.Http.Next.Reply(200, "{\"status\":true,\"data\":{\"curso\":{\"gpsactivo\":0}}}");
        }
        t.Until(() => ui.tutorial.ActiveInHierarchy && !t.Find<Animator>().IsPlaying(3), "the tutorial");
    }

    // (course round, GPS on, the answers in turn, what the panel says)
    public static TheoryData<int, string[], string> Refusals => new()
    {
        { -1, ["{\"status\":true,\"data\":{\"filas\":0}}"], AdminMainSceneController.MsgUpdateError },
        { -1, ["{\"status\":false,\"message\":\"Tu sesión ha caducado.\"}"], "Tu sesión ha caducado." },
        { 2, ["{\"status\":false}"], AdminMainSceneController.MsgQueryError },
        { 2, ["{\"status\":true,\"data\":{\"curso\":{\"gpsactivo\":0}}}", "{\"status\":false}"], AdminMainSceneController.MsgQueryError },
        { 2, ["{\"status\":true,\"data\":{\"curso\":{\"gpsactivo\":1}}}", "{\"status\":true,\"data\":{\"filas\":0}}"], AdminMainSceneController.MsgUpdateError },
    };

    /// <summary>
    /// The answers follow the request chain. At rondaMax 2 a press first asks for the GPS state: 0
    /// leads on to switching it on, 1 to the round update. A false status without a message shows
    /// MsgQueryError, and zero rows show MsgUpdateError.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void AfterARefusalTheStartControlIsUsableAgain(int rondaMax, string[] answers, string message)
    {
        using var t = new GameTestHost(firstScene: null);
        GameDataProfesor.GetInstance().Curso = new CourseItem { codigo = 12345678, rondaMax = rondaMax };
        t.Host.LoadFirstScene(GameScenes.AdminMain);
        t.Host.Tick();
        t.Http.Next.Reply(200, "{\"status\":true,\"data\":{\"participantes\":[{\"id\":1,\"apodo\":\"Ana\"}]}}");
        var ui = t.Find<AdminMainUiController>();
        OpenTutorial(t, ui, answerItsGpsQuery: rondaMax == 2);
        // Counted after the tutorial's own requests, so the later differences cover only what the
        // presses send.
        var before = t.Http.Requests.Count;
        t.Host.Input.Click(AdminMainScene.StartRoundButton);
        t.Host.Tick();
        Assert.False(ui.btnNextRound.Interactable);
        foreach (var answer in answers)
        {
            t.Http.Next.Reply(200, answer);
            // The ticks let the console handle the answer and issue its follow-up, which must be
            // pending before the next Reply.
            t.Host.Tick();
            t.Host.Tick();
        }

        t.Until(() => t.ErrorSays(message), "the refusal is shown");
        Assert.True(ui.btnNextRound.Interactable);
        // With two answers the chain must have sent exactly two requests. The second press then
        // adds one, giving three, because its first request is left unanswered.
        Assert.Equal(answers.Length, t.Http.Requests.Count - before);
        t.CloseError();
        t.Host.Input.Click(AdminMainScene.StartRoundButton);
        t.Host.Tick();
        Assert.Equal(answers.Length + 1, t.Http.Requests.Count - before);
    }

    [Fact]
    public void AnUpdateTheServerRefusesGivesTheStartControlBack()
    {
        using var t = world.Host();
        world.SignInTo(t, world.Evening);
        var ui = t.Find<AdminMainUiController>();
        // Another console opened the first round meanwhile: this one asks for round 0 again.
        Assert.Equal(1, TrainerClass.Call<RowsAnswer>(t, (c, cb) => c.prepareNextRound(world.Evening, 0, cb)).data.filas);

        OpenTutorial(t, ui);
        t.Host.Input.Click(AdminMainScene.StartRoundButton);
        t.Until(() => t.ErrorSays(AdminMainSceneController.MsgUpdateError), "the refusal is shown");
        Assert.True(ui.btnNextRound.Interactable);
        t.CloseError();
        t.Host.Input.Click(AdminMainScene.StartRoundButton);
        // The first refusal logged this line once, so a count of 2 proves that the second press
        // got its own answer.
        t.Until(() => t.Count("RespuestaHttpNextRound :: True") == 2, "the second press is sent");
    }
}
