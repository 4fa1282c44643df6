/*
 * Plays the brake test through the real scene and checks what each run leaves behind: lights,
 * record, points, update requests and the panel on show. Each test builds its own BrakeTestScene,
 * which by default detaches the score manager from OnBrake, so the test supplies the stops itself
 * by calling Stop with a score. Run then moves the manual clock on, which lets the pause after a
 * failure elapse. A positive score ends the run, a zero uses up one of three attempts, and a
 * negative one is not judged. Switches starts counting after the scene has loaded.
 */
using AulaVial.Engine;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Data;
using AulaVial.Screens;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Brake;

/// <summary>
/// The brake test's run flow on the manual clock: attempts, the continue pause, the record and the
/// single update each run leaves, the way through the seven runs, and resuming a test half played.
/// </summary>
public class BrakeTestFlowTests
{
    /// <summary>
    /// Mirrors the records the controller leaves: a positive score gets attempt 1 and 48 m of
    /// braking, a zero gets attempt 0 and -1 m. Played(2, 0) is therefore a run that was played and
    /// failed, not one still to do.
    /// </summary>
    private static DatosSimulador Played(int id, int score) =>
        new() { id = id, title = "Prueba " + id, score = score, attempt = score > 0 ? 1 : 0, brakeMeters = score > 0 ? 48 : -1, reactionMeters = 17, theoricalBrakeDistance = 60 };

    /// <summary>
    /// The introduction holds the test back: no attempt is prepared while it shows, and the click
    /// prepares exactly one, with all three lights still untaken.
    /// </summary>
    [Fact]
    public void TheSceneOpensOnTheFirstRunsIntroductionAndEmpezarStartsIt()
    {
        using var s = new BrakeTestScene();
        s.Run(0.5f);
        Assert.True(s.Shown(CarBrakeScenePanels.RoundInitPanel));
        Assert.Equal("Frenada a 80 km/h", s.TextOf(CarBrakeScenePanels.RoundTitleText));
        Assert.Equal("PRUEBA 1 DE 7", s.TextOf(CarBrakeScenePanels.RoundNumberText));
        Assert.Equal(0, s.Switches);

        s.T.Host.Input.Click(CarBrakeScenePanels.StartButton);
        s.Run(0.5f);
        Assert.False(s.Shown(CarBrakeScenePanels.RoundInitPanel));
        Assert.Equal(1, s.Switches);
        Assert.Equal("NotTaken,NotTaken,NotTaken", s.Lights);
        Assert.Equal(BrakeConditions.normalModeMessage, s.TextOf(CarBrakeSceneHud.ModeText));
    }

    [Fact]
    public void TheNextRunsIntroductionShowsBlankDisplaysNotTheLastRunsFigures()
    {
        using var s = new BrakeTestScene();
        s.Controller.StartRound();
        s.Run(2f);
        // Figures are put on the displays by hand so that there is something to blank when the
        // success at Stop(500) brings up the next introduction.
        s.Ui.UpdateVelocity(4);
        s.Ui.UpdateBrakeDistance("41");
        s.Stop(500);
        Assert.True(s.Shown(CarBrakeScenePanels.RoundInitPanel));
        // The car still rolls behind the introduction (its stops are scripted here): nothing of it reaches the displays.
        for (var i = 0; i < 4; i++)
        {
            // Four steps of 0.3 s cover 1.2 s behind the panel. Checking after each one catches a
            // display refresh that lets a figure through later on.
            s.Run(0.3f);
            Assert.Equal(("0", "---"), (s.TextOf(CarBrakeSceneHud.VelocityText), s.TextOf(CarBrakeSceneHud.BrakeDistanceText)));
        }
        s.T.Host.Input.Click(CarBrakeScenePanels.StartButton);
        // Displays blanked for good would pass the loop above, so the speed must also come back
        // once the run has started.
        s.Run(1.5f);
        Assert.NotEqual("0", s.TextOf(CarBrakeSceneHud.VelocityText));
    }

    [Fact]
    public void AFailThenASuccessRecordsAttemptTwoAndIntroducesTheNextRunAtOnce()
    {
        using var s = new BrakeTestScene();
        s.Controller.StartRound();
        s.Stop(0);
        Assert.Equal("Fail,NotTaken,NotTaken", s.Lights);
        // Pins the pause after a failure from both sides: at 3.9 s the second attempt is not
        // prepared yet, at 4.1 s it is. The 4.1 s waits in the other tests rest on the same
        // length.
        s.Run(3.9f);
        Assert.Equal(1, s.Switches);
        s.Run(0.2f);
        Assert.Equal(2, s.Switches);

        s.Stop(333);
        var record = s.Participante.datos.datosSimulador.Single();
        Assert.Same(s.Rounds.roundList[0].datosSimulador, record);
        Assert.Equal((1, 333, 2), (record.id, record.score, record.attempt));
        Assert.Equal(s.Rounds.roundList[1], s.Rounds.actualRound);
        // The clock has not moved since Stop, so the record, the next round and the introduction
        // must all be in place when that call returns.
        Assert.Equal(CarBrakeSceneUiController.ShowRoundInitPanelState, s.Ui.uiAnimator.CurrentStateName);
        Assert.Equal("Frenada a 120 km/h", s.TextOf(CarBrakeScenePanels.RoundTitleText));
        Assert.Equal((15000 + 333, (int)RoundStatus.DOING), (s.Participante.puntos, s.Participante.estadoRonda));
        // The update is counted after another 0.1 s, so the request need not go out within the
        // Stop call itself.
        s.Run(0.1f);
        Assert.Equal(1, s.Updates);
        // No pause, no further attempt: the run is over.
        s.Run(5f);
        Assert.Equal(2, s.Switches);
    }

    [Fact]
    public void ThreeFailuresRecordTheRunOnceAndTheThirdFailuresPauseNeverSwitchesTheCondition()
    {
        using var s = new BrakeTestScene();
        s.Controller.StartRound();
        s.Stop(0);
        s.Run(4.1f);
        s.Stop(0);
        s.Run(4.1f);
        // One switch comes from StartRound and one from the end of each of the two pauses.
        Assert.Equal(3, s.Switches);
        s.Stop(0);
        Assert.Equal("Fail,Fail,Fail", s.Lights);
        // Six seconds outlast the 4 s pause, so a further attempt prepared after the third failure
        // would show up as a fourth switch.
        s.Run(6f);

        Assert.Equal(3, s.Switches);
        var record = s.Participante.datos.datosSimulador.Single();
        // A run that failed three times is stored with attempt 0 and -1 m, not with attempt 3 and
        // a distance.
        Assert.Equal((0, 0, -1), (record.score, record.attempt, record.brakeMeters));
        Assert.Equal(1, s.Count("Se acaba la ronda y se guardan los stats."));
        Assert.Equal(1, s.Updates);
        Assert.Equal(1, s.Rounds.IndexOf(s.Rounds.actualRound));
    }

    [Fact]
    public void ASuccessAtTheThirdAttemptKeepsTheMeasuredMetresAndIsRecordedOnce()
    {
        using var s = new BrakeTestScene();
        s.Controller.StartRound();
        s.Stop(0);
        s.Run(4.1f);
        s.Stop(0);
        // About 4 s of this go to the pause. The rest lets the car pick up speed, because braking
        // from a standstill would leave no distance to measure.
        s.Run(6f);
        s.Controller.Brake();
        s.Run(1f);
        // Read before Stop, because the record made during that call has to hold this same figure.
        var metres = s.Player.GetTotalBrakeDistance();
        Assert.True(metres > 0);

        s.Stop(142);
        Assert.Equal("Fail,Fail,Success", s.Lights);
        var record = s.Participante.datos.datosSimulador.Single();
        Assert.Equal((142, 3, metres), (record.score, record.attempt, record.brakeMeters));
        Assert.Equal(1, s.Count("Se acaba la ronda y se guardan los stats."));
        s.Run(0.1f);
        Assert.Equal(1, s.Updates);
    }

    [Fact]
    public void ANegativeScoreIsLoggedAndJudgesNothing()
    {
        using var s = new BrakeTestScene();
        s.Controller.StartRound();
        s.Stop(-3);
        Assert.Contains("From CarBrakeScene.ObtainScore-> error puntuación: -3", s.T.Warnings);
        Assert.Equal("NotTaken,NotTaken,NotTaken", s.Lights);
        // Five seconds are longer than the pause after a failure, so the switch count staying at 1
        // shows that the negative score did not use up an attempt.
        s.Run(5f);
        Assert.Equal(1, s.Switches);
        Assert.Empty(s.Participante.datos.datosSimulador);
    }

    [Fact]
    public void SevenRunsEndOnTheStatisticsWithOneRowEachAndSevenUpdates()
    {
        using var s = new BrakeTestScene();
        for (var run = 0; run < 7; run++)
        {
            Assert.Equal(run, s.Rounds.IndexOf(s.Rounds.actualRound));
            s.Controller.StartRound();
            // Even indexes succeed at once with 100 + run, odd ones fail three times with a pause
            // between. Both endings therefore have to lead to the next run, and the scores come to
            // 100, 0, 102, 0, 104, 0, 106.
            s.Stop(run % 2 == 0 ? 100 + run : 0);
            if (run % 2 == 1)
            {
                s.Run(4.1f);
                s.Stop(0);
                s.Run(4.1f);
                s.Stop(0);
            }
            s.Run(0.1f);
        }
        s.Run(1f);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], s.Participante.datos.datosSimulador.Select(d => d.id));
        Assert.Equal([100, 0, 102, 0, 104, 0, 106], s.Participante.datos.datosSimulador.Select(d => d.score));
        Assert.Equal(7, s.Updates);
        Assert.True(s.Shown(StatsPanel.PanelName));
        Assert.Equal(7, s.T.Find<StatsManager>().Rows.Count);
        Assert.Equal("1.-Frenada a 80 km/h", s.T.Find<StatsManager>().Rows[0].txtTitle.Value);
        // Finishing the seventh run does not close the round: its state is still DOING while the
        // statistics show.
        Assert.Equal((int)RoundStatus.DOING, s.Participante.estadoRonda);

        s.T.Host.Input.Click(CarBrakeScenePanels.ContinueButton);
        s.T.Until(() => s.T.SceneName == GameScenes.CarCircuit, "the circuit", 3f);
    }

    [Fact]
    public void AResumedTestGoesOnWithTheFirstRunNotRecordedAndNeverRecordsOneTwice()
    {
        using var s = new BrakeTestScene(stored: [Played(1, 500), Played(2, 0), Played(3, 250)]);
        s.Run(0.5f);
        // Run 2 scored 0 but has a record, so it counts as played and the test goes on at index 3,
        // shown as run 4.
        Assert.Same(s.Rounds.roundList[3], s.Rounds.actualRound);
        Assert.Equal("PRUEBA 4 DE 7", s.TextOf(CarBrakeScenePanels.RoundNumberText));
        Assert.Equal("Carretera mojada", s.TextOf(CarBrakeScenePanels.RoundTitleText));
        // The runs already played show how they ended.
        Assert.Equal(["✔", "✘", "✔", "4", "5", "6", "7"], s.Ui.progressMarks.Select(m => m.GetComponentInChildren<Text>()!.Value));
        Assert.Equal(CarBrakeSceneUiController.MarkCurrent, s.Ui.progressMarks[3].Color);

        s.Controller.StartRound();
        Assert.Equal(BrakeConditions.wetRoadModeMessage, s.TextOf(CarBrakeSceneHud.ModeText));
        s.Stop(200);
        Assert.Equal([1, 2, 3, 4], s.Participante.datos.datosSimulador.Select(d => d.id));
        // The stored 500, 0 and 250 and the new 200 on top of 15000 give 15950, so each score is
        // counted once.
        Assert.Equal(15000 + 500 + 250 + 200, s.Participante.puntos);
        Assert.Equal("Carretera helada", s.TextOf(CarBrakeScenePanels.RoundTitleText));
    }

    [Fact]
    public void ATestResumedAfterAllSevenRunsShowsTheStatisticsAtOnceAndRecordsNothing()
    {
        var stored = Enumerable.Range(1, 7).Select(i => Played(i, i * 10)).ToArray();
        using var s = new BrakeTestScene(stored: stored);
        s.Run(0.5f);
        Assert.True(s.Shown(StatsPanel.PanelName));
        Assert.False(s.Shown(CarBrakeScenePanels.RoundInitPanel));
        Assert.Equal(7, s.T.Find<StatsManager>().Rows.Count);
        Assert.Equal(7, s.Participante.datos.datosSimulador.Count);
        // With nothing left to play, opening the scene must neither send an update nor prepare an
        // attempt.
        Assert.Equal(0, s.Updates);
        Assert.Equal(0, s.Switches);
    }

    [Fact]
    public void ARecordedRunPlayedAgainIsNotRecordedASecondTime()
    {
        using var s = new BrakeTestScene(codigo: CODIGO_CURSO_FAKE, stored: [Played(1, 500)]);
        // The demo course's buttons can replay anything; the stored record stays single.
        s.Rounds.SetActiveRound(0);
        // Picking the mode directly starts an attempt while run 1 is the active round, so the 300
        // belongs to a run already stored with 500. The older score stays and no update is sent.
        s.Controller.SelectNormalMode(80);
        s.Stop(300);
        Assert.Single(s.Participante.datos.datosSimulador);
        Assert.Equal(500, s.Participante.datos.datosSimulador[0].score);
        Assert.Equal(0, s.Updates);
        Assert.Contains("From CarBrakeSceneController.StartNextRound-> La prueba 1 ya estaba guardada.", s.T.Warnings);
    }

    [Fact]
    public void LeavingTheSceneLeavesNoHandlerOfItsControllerBehind()
    {
        using var s = new BrakeTestScene();
        // The old controller is kept so that both contexts can be searched for it: its own, which
        // it must have left, and the new scene's, which it must not have joined.
        var old = s.Controller;
        s.T.Host.Scenes.LoadSceneAsync(GameScenes.CarBrake);
        s.Run(0.5f);
        var fresh = s.T.Find<CarBrakeSceneController>();
        Assert.NotSame(old, fresh);
        Assert.DoesNotContain(old, old.Context.Subscribers());
        Assert.DoesNotContain(old, fresh.Context.Subscribers());
    }
}
