/*
 * Drives a course from before its first round to the end of class by pressing the trainer
 * console's controls, then compares what the console shows with what the server stored. The long
 * test repeats one cycle: open the tutorial from the menu, wait for it, start the round, watch its
 * message, then open and close the report. Each helper leaves the console in the state the next
 * one needs, so their order matters. rondaMax counts from zero and is -1 before the first round,
 * so titles show rondaMax + 1. A shorter test covers a start that changes no row.
 */
using AulaVial.Data;
using AulaVial.Screens;
using AulaVial.Trainer;

namespace AulaVial.Tests.Trainer;

/// <summary>A course driven through every round from the console, against the real server.</summary>
public sealed class RoundControlTests : IAsyncLifetime
{
    /// <summary>
    /// Null only until InitializeAsync has run. xUnit builds a new instance for each test, so
    /// rounds opened by one test are not carried over in this field to another.
    /// </summary>
    private TrainerClass world = null!;

    public async Task InitializeAsync() => world = await TrainerClass.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    /// <summary>
    /// An object that is not found counts as inactive, because null == true is false. Assert.False
    /// on this result therefore also passes when the name is missing from the scene.
    /// </summary>
    private static bool Active(GameTestHost t, string name) => t.Scene.Find(name)?.ActiveInHierarchy == true;

    /// <summary>
    /// Returns without waiting for a tutorial, because after the fourth round the same control ends
    /// the class instead. Callers that expect a tutorial follow this with WaitForTutorial.
    /// </summary>
    private static void OpenTutorialFromTheMenu(GameTestHost t)
    {
        t.Host.Input.Click(AdminMainScene.MenuButton);
        t.Host.RunFor(0.4f);
        t.Host.Input.Click(AdminMainScene.NextRoundButton);
        t.Host.RunFor(0.1f);
    }

    private static void WaitForTutorial(GameTestHost t, AdminMainUiController ui)
    {
        Assert.True(t.Host.RunUntil(() => Active(t, AdminMainScene.RoundPanelName) && ui.tutorial.ActiveInHierarchy, 10f), "tutorial not shown; log: " + string.Join(" | ", t.Host.Log.Entries.TakeLast(15).Select(e => e.Text)));
        t.Host.RunFor(0.5f);
    }

    /// <summary>
    /// Needs a tutorial on screen with its start control enabled. expectedRondaMax is the
    /// zero-based value after the start: 0 must show "Ronda 1", 3 must show "Ronda 4".
    /// </summary>
    private static void StartAndWatchTheRoundMessage(GameTestHost t, AdminMainUiController ui, int expectedRondaMax)
    {
        t.Host.Input.Click(AdminMainScene.StartRoundButton);
        // The object is fetched once and then polled, so the wait succeeds only if the server's
        // answer updates this same instance. Replacing Curso with a new object would time out
        // here.
        var curso = GameDataProfesor.GetInstance().Curso!;
        Assert.True(t.Host.RunUntil(() => curso.rondaMax == expectedRondaMax, 10f), "round did not advance");
        var shown = "Ronda " + (expectedRondaMax + 1);
        Assert.Equal(shown, ui.mainTitle.Value);
        // The main title must be right at once, while the round text is read 1.1 seconds later.
        // The panel must still be up after 5.6 seconds in all and gone after 6.6, closing without
        // a press.
        t.Host.RunFor(1.1f);
        Assert.Equal(shown, ui.roundText.Value);
        Assert.True(ui.roundMessage.ActiveInHierarchy);
        Assert.False(ui.tutorial.ActiveSelf);
        t.Host.RunFor(4.5f);
        Assert.True(Active(t, AdminMainScene.RoundPanelName));
        t.Host.RunFor(1f);
        Assert.False(Active(t, AdminMainScene.RoundPanelName));
    }

    /// <summary>
    /// Opens the report of the current round and closes it again, so the next step finds the menu
    /// free. Title and rows are compared only when brake is false; brake callers leave them out.
    /// </summary>
    private static void ExpectReport(GameTestHost t, AdminMainUiController ui, bool brake, string? title = null, int rows = 0)
    {
        t.Find<AdminMainSceneController>().ShowFedbackWindow();
        // The cast gives both branches a common base type, which var needs to infer one.
        var window = brake ? (FeedbackWindowBase)ui.feedbackWindowBrake : ui.feedbackWindow;
        var other = brake ? (FeedbackWindowBase)ui.feedbackWindow : ui.feedbackWindowBrake;
        Assert.True(t.Host.RunUntil(() => window.GameObject.ActiveInHierarchy, 10f), "report not opened");
        Assert.False(other.GameObject.ActiveSelf);
        if (!brake)
        {
            Assert.Equal(title, ui.feedbackWindow.titulo.Value);
            Assert.Equal(rows, ui.feedbackWindow.Rows.Count());
        }
        t.Host.RunFor(1.2f);
        // The value has to pass 1, not just reach it, so clamping the alpha at 1 would fail this
        // check.
        Assert.True(window.WindowAlpha > 1f);
        window.Hide();
        // No time is run after Hide, so the window has to go inactive within the call itself.
        Assert.False(window.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Waits for the panel, compares its text and closes it, so that later clicks are not made with
    /// the panel still open.
    /// </summary>
    private static void ExpectError(GameTestHost t, AdminMainUiController ui, string message)
    {
        Assert.True(t.Host.RunUntil(() => Active(t, ErrorPanel.PanelName), 10f), "no error panel");
        Assert.Equal(message, ui.errorMessageText.Value);
        t.Host.RunFor(0.4f);
        t.Host.Input.Click(ErrorPanel.CloseButton);
        t.Host.RunFor(0.4f);
        Assert.False(Active(t, ErrorPanel.PanelName));
    }

    /// <summary>
    /// The steps build on each other and cannot be reordered: rondaMax goes from -1 to 0, 1 and 2,
    /// stays at 2 while the GPS is switched on, and then reaches 3.
    /// </summary>
    [Fact]
    public async Task EveryRoundOpensInTurnWithTheGpsSwitchedOnBeforeTheLast()
    {
        using var t = world.Host();
        world.SignInTo(t, world.Morning);
        TrainerClass.Join(t, world.Morning, "Ana");
        var ui = t.Find<AdminMainUiController>();
        var controller = t.Find<AdminMainSceneController>();
        var curso = GameDataProfesor.GetInstance().Curso!;

        // Before the first round: "Arrancando...", the first tutorial, and no report yet.
        Assert.Equal("Arrancando...", ui.mainTitle.Value);
        controller.ShowFedbackWindow();
        ExpectError(t, ui, "No has iniciado el concurso...");
        OpenTutorialFromTheMenu(t);
        WaitForTutorial(t, ui);
        Assert.Equal("Ronda 1", ui.tutorialTitle.Value);
        // The content index is the round number minus one, so only element 0 is active for "Ronda
        // 1".
        Assert.Equal([true, false, false, false], ui.tutorialRoundContent.Select(c => c.ActiveSelf));
        Assert.False(ui.tutorialGPS.ActiveSelf);
        Assert.True(ui.btnNextRound.Interactable);
        StartAndWatchTheRoundMessage(t, ui, 0);
        ExpectReport(t, ui, brake: false, "Resultados - Ronda 1", 10);

        // The carousel: the start control waits for the explanation.
        OpenTutorialFromTheMenu(t);
        WaitForTutorial(t, ui);
        Assert.Equal("Ronda 2", ui.tutorialTitle.Value);
        Assert.True(ui.tutorialRoundContent[1].ActiveSelf);
        Assert.False(ui.btnNextRound.Interactable);
        Assert.True(ui.btnShowVideo.GameObject.ActiveSelf && ui.btnShowVideo.Interactable);
        Assert.False(t.Host.Input.TryClick(AdminMainScene.StartRoundButton));
        t.Host.Input.Click(AdminMainScene.VideoButton);
        t.Host.RunFor(1f);
        Assert.True(ui.videoExplanation!.IsPlaying);
        Assert.False(ui.btnNextRound.Interactable);
        // One second of the video has already run, so this takes the clock past its end, which is
        // when the start control must be enabled.
        t.Host.RunFor(CarouselExplanation.Length);
        Assert.True(ui.btnNextRound.Interactable);
        StartAndWatchTheRoundMessage(t, ui, 1);
        ExpectReport(t, ui, brake: false, "Resultados - Ronda 2", 8);

        OpenTutorialFromTheMenu(t);
        WaitForTutorial(t, ui);
        Assert.Equal("Ronda 3", ui.tutorialTitle.Value);
        Assert.True(ui.tutorialRoundContent[2].ActiveSelf);
        Assert.False(ui.btnShowVideo.GameObject.ActiveSelf);
        StartAndWatchTheRoundMessage(t, ui, 2);
        ExpectReport(t, ui, brake: true);

        // GPS off: the tutorial is the GPS switch's own, and its control only switches it on, then says so.
        OpenTutorialFromTheMenu(t);
        WaitForTutorial(t, ui);
        Assert.Equal(AdminMainUiController.TitleGps, ui.tutorialTitle.Value);
        Assert.Equal(AdminMainUiController.LabelActivateGps, ui.startRoundLabel!.Value);
        Assert.True(ui.tutorialGPS.ActiveSelf);
        Assert.All(ui.tutorialRoundContent, c => Assert.False(c.ActiveSelf));
        t.Host.Input.Click(AdminMainScene.StartRoundButton);
        // The same start control leads to a different request here: gpsactivo becomes 1 and no
        // round is opened.
        Assert.True(t.Host.RunUntil(() => curso.gpsactivo == 1, 10f));
        t.Host.RunFor(0.5f);
        Assert.False(Active(t, AdminMainScene.RoundPanelName));
        Assert.True(Active(t, AdminMainScene.ConfirmPanelName));
        Assert.Equal(AdminMainSceneController.MsgGpsOnTitle, ui.confirmTitle.Value);
        Assert.Equal(AdminMainSceneController.MsgGpsOn, ui.confirmText.Value);
        Assert.False(ui.confirmCancel.GameObject.ActiveSelf);
        t.Host.Input.Click(AdminMainScene.ConfirmOkButton);
        t.Host.RunFor(0.4f);
        Assert.False(Active(t, AdminMainScene.ConfirmPanelName));
        Assert.Equal(2, curso.rondaMax);
        Assert.Equal("Ronda 3", ui.mainTitle.Value);
        // Reading the store directly shows that the switch reached the server and was not just set
        // in the console's own copy. The report that follows is still the third round's.
        var stored = (await world.Server.Store.GetCourseAsync(world.Morning))!;
        Assert.Equal((2, 1), (stored.RondaMax, stored.GpsActivo));
        ExpectReport(t, ui, brake: true);

        // GPS on: the fourth round's tutorial, and the start opens it.
        OpenTutorialFromTheMenu(t);
        WaitForTutorial(t, ui);
        Assert.Equal("Ronda 4", ui.tutorialTitle.Value);
        Assert.Equal(AdminMainUiController.LabelStartRound, ui.startRoundLabel.Value);
        Assert.True(ui.tutorialRoundContent[3].ActiveSelf);
        Assert.False(ui.tutorialGPS.ActiveSelf);
        StartAndWatchTheRoundMessage(t, ui, 3);
        ExpectReport(t, ui, brake: false, "Resultados - Ronda 4", 10);
        Assert.Equal(3, (await world.Server.Store.GetCourseAsync(world.Morning))!.RondaMax);

        // After the fourth round the same control ends the class: no error, the final podium and the reports.
        Assert.Equal(AdminMainUiController.LabelClassEnd, ui.nextRoundMenuLabel!.Value);
        OpenTutorialFromTheMenu(t);
        // No WaitForTutorial here: the log entry records that the tutorial was declined, and the
        // podium is awaited in its place.
        Assert.Contains("ShowRoundTutorial ::: False", t.Host.Log.Entries.Select(e => e.Text));
        Assert.True(t.Host.RunUntil(() => ui.globalRanking.ActiveInHierarchy, 10f), "no end of class");
        Assert.False(Active(t, ErrorPanel.PanelName));
        Assert.False(Active(t, AdminMainScene.RoundPanelName));
        Assert.True(ui.ClassEndedShown);
        Assert.Equal(AdminMainUiController.TitleClassEnded, ui.topThreeTitle!.Value);
        Assert.Equal(AdminMainUiController.MainTitleClassEnded, ui.mainTitle.Value);
        t.Host.RunFor(0.6f);
        t.Host.Input.Click(AdminMainScene.TopThreeReportsButton);
        Assert.True(t.Host.RunUntil(() => ui.feedbackWindow.GameObject.ActiveInHierarchy, 10f), "no report from the end of class");
        Assert.Equal("Resultados - Ronda 4", ui.feedbackWindow.titulo.Value);
        t.Host.RunFor(0.5f);
        Assert.False(ui.globalRanking.ActiveSelf);
        // The board's reloads go on under the ended class, and the title keeps saying so.
        t.Host.RunFor(AdminMainSceneController.WAIT_TIME + 1f);
        Assert.Equal(AdminMainUiController.MainTitleClassEnded, ui.mainTitle.Value);
    }

    [Fact]
    public void AnUpdateThatChangesNoRowKeepsTheRoundAndSaysSo()
    {
        using var t = world.Host();
        world.SignInTo(t, world.Evening);
        var ui = t.Find<AdminMainUiController>();
        var controller = t.Find<AdminMainSceneController>();
        // Another console opened the first round meanwhile: this one asks for round 0 again.
        Assert.Equal(1, TrainerClass.Call<RowsAnswer>(t, (c, cb) => c.prepareNextRound(world.Evening, 0, cb)).data.filas);

        controller.StartRound();
        ExpectError(t, ui, "ERROR de actualización, inténtelo de nuevo...");
        Assert.Equal(-1, GameDataProfesor.GetInstance().Curso!.rondaMax);
        Assert.Equal("Arrancando...", ui.mainTitle.Value);
        // The answer itself counts as successful. The error comes from its row count of 0, not
        // from a failed request.
        Assert.Contains("RespuestaHttpNextRound :: True", t.Host.Log.Entries.Select(e => e.Text));
    }
}
