/*
 * Covers how a circuit ends, by success, by three failures or by coming back to one already
 * recorded, and what is then stored, sent and shown. Some tests hand scores straight to the scene
 * controller, which skips the driving; others drive and brake with the space key to reach the same
 * end. The participant outlives a scene load, so the tests that load the scene again look up the
 * new controller and go on with the same records. The circuit's own record is the one with id -1,
 * added after the brake runs.
 */
using AulaVial.Engine;
using AulaVial.Car.Brake;
using AulaVial.Circuit;
using AulaVial.Data;
using AulaVial.PlayerHub;
using AulaVial.Screens;
using AulaVial.Screens.Circuit;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Circuit;

/// <summary>How the circuit ends: its own record after the brake runs, the round closed, one update.</summary>
public class CircuitResultTests
{
    /// <summary>
    /// The attempt is the one that scored, so [0, 0, 250] records 250 at attempt 3. With no score,
    /// attempt is 0 and the metres are -1, which keeps a lost circuit apart from a success whose
    /// meter never counted (0 metres).
    /// </summary>
    public static TheoryData<int[], int, int, int> Endings => new()
    {
        // scores of the attempts as judged, then the record's score, attempt and braking metres
        { [0, 500], 500, 2, 0 },
        { [0, 0, 250], 250, 3, 0 },
        { [0, 0, 0], 0, 0, -1 },
        { [1000], 1000, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void TheCircuitIsRecordedOnceAfterTheBrakeRunsAndTheRoundIsClosed(int[] scores, int score, int attempt, int brakeMeters)
    {
        using var s = new CircuitStage();
        s.Start();
        foreach (var judged in scores)
        {
            // As the score manager hands it on when the car stops (the meter never counted: "---").
            s.Controller.scoreManager!.score = judged;
            s.Controller.ObtainScore(judged);
            // The controller needs its delay to move on from one attempt to the next; the extra
            // half second leaves room for that before the next score is handed over.
            s.Run(CarCircuitSceneController.ContinueDelay + 0.5f);
        }
        s.Run(0.5f);

        var records = s.Jugador!.datos.datosSimulador;
        Assert.Equal(BrakeRuns.Count + 1, records.Count);
        var circuit = records[^1];
        Assert.Equal((-1, "Distracciones al volante", 17, 60), (circuit.id, circuit.title, circuit.reactionMeters, circuit.theoricalBrakeDistance));
        Assert.Equal((score, attempt, brakeMeters), (circuit.score, circuit.attempt, circuit.brakeMeters));
        // These are the values the stage seeded, so the circuit must have left the brake records
        // untouched.
        Assert.All(records.Take(BrakeRuns.Count), r => Assert.Equal((100, 1, 50), (r.score, r.attempt, r.brakeMeters)));
        Assert.Equal((int)RoundStatus.FINISHED, s.Jugador.estadoRonda);
        Assert.True(s.Jugador.datos.rondas[2].isFinished);
        // The round's score is the brake runs at 100 each plus the circuit: with seven runs and a
        // circuit of 500, 1200.
        Assert.Equal(BrakeRuns.Count * 100 + score, s.Jugador.datos.rondas[2].score);
        Assert.Equal(Participante.INIT_POINTS + BrakeRuns.Count * 100 + score, s.Jugador.puntos);
        // One update for the whole circuit, however many attempts it took.
        Assert.Equal(1, s.Updates);
        // Depends on how many attempts were used, not on the score: [0, 0, 250] expects the line
        // as well.
        Assert.Equal(scores.Length == 3 ? 1 : 0, s.Count("GameLost"));
        Assert.True(s.T.Shown(CarCircuitHud.StatsLayout));
        var rows = s.Controller.statsManager!.Rows;
        Assert.Equal(BrakeRuns.Count + 1, rows.Count);
        Assert.Equal("8.-Distracciones al volante", rows[^1].txtTitle.Value);
        // The eight rows are drawn at the panel's own scale (a squeezed table drew its letters apart), inside the table.
        var panelTitle = s.T.Scene.Get("StatsTitle").RectTransform!;
        var table = s.Controller.statsManager.spawnPoint.RectTransform!.WorldRect;
        Assert.All(rows, r => Assert.Equal(panelTitle.WorldScale, r.txtTitle.RectTransform.WorldScale));
        // Checking the last row is enough to show that the list does not run out of the bottom of
        // the table; half a unit is allowed for rounding.
        Assert.InRange(rows[^1].GameObject.RectTransform!.WorldRect.Bottom, table.Y, table.Bottom + 0.5f);
    }

    [Fact]
    public void ThreeStopsBeforeTheZoneLoseTheCircuitOnceAndShowTheReactionLine()
    {
        using var s = new CircuitStage();
        s.Start();
        for (var attempt = 0; attempt < 3; attempt++)
        {
            // Braking is possible well before the obstacle appears, so pressing space soon after
            // this stops the car short of the zone.
            Assert.True(s.RunUntil(() => s.Controller.Context.Autopilot.canBrake, 8));
            s.Run(0.5f);
            s.T.Host.Input.PressKey(Key.Space);
            Assert.True(s.RunUntil(() => Lights(s) == attempt + 1, 12), "the stop before the zone fails attempt " + (attempt + 1));
            // Only the first two failures are followed by another attempt; after the third the
            // scene goes on to its end.
            if (attempt < 2)
            {
                s.Run(CarCircuitSceneController.ContinueDelay + 0.2f);
            }
        }
        // Runs past the delay, so that a second loss, a second update or a car put back at the
        // start would show up below.
        s.Run(CarCircuitSceneController.ContinueDelay + 1f);

        Assert.Equal(1, s.Count("GameLost"));
        Assert.Equal((0, 0, -1), (s.Jugador!.datos.datosSimulador[^1].score, s.Jugador.datos.datosSimulador[^1].attempt, s.Jugador.datos.datosSimulador[^1].brakeMeters));
        Assert.Equal(1, s.Updates);
        Assert.Equal(3, Lights(s));
        Assert.Equal("No has llegado hasta el coche averiado: el intento terminó antes.", s.Ui.txtReaction!.Value);
        // The car was not put back after the third failure.
        Assert.Equal(0, s.Controller.carController!.GetCurrentVelocity(), 1);
    }

    /// <summary>
    /// Counts failed attempts only; a success or an attempt not yet taken adds nothing.
    /// </summary>
    private static int Lights(CircuitStage s)
    {
        var m = s.Controller.attemptsManager!;
        return new[] { m.attempt1, m.attempt2, m.attempt3 }.Count(a => a.result == Attempts.AttemptResult.Fail);
    }

    [Fact]
    public void EnteredAgainAfterTheCircuitWasRecordedItShowsTheStatisticsAndRecordsNothing()
    {
        using var first = new CircuitStage();
        var jugador = first.Jugador!;
        first.Start();
        first.Controller.scoreManager!.score = 400;
        first.Controller.ObtainScore(400);
        // Taken once the circuit is recorded; comparing the whole JSON later catches a change in
        // any stored field, not just an added record.
        var json = jugador.getJsonDatos();
        var points = jugador.puntos;

        // The same participant comes back to the scene (a new scene on the same host).
        first.T.Host.Scenes.LoadSceneAsync(GameScenes.CarCircuit);
        first.Run(0.3f);
        // Looked up after the load, because first.Controller still refers to the controller of the
        // earlier scene.
        var again = first.T.Find<CarCircuitSceneController>();

        Assert.Equal(json, jugador.getJsonDatos());
        Assert.Equal(points, jugador.puntos);
        Assert.Equal(1, first.Updates);
        Assert.True(first.T.Shown(CarCircuitHud.StatsLayout));
        Assert.False(first.T.Shown(CarCircuitHud.IntroLayout));
        Assert.Equal(BrakeRuns.Count + 1, again.statsManager!.Rows.Count);
    }

    [Fact]
    public void AParticipantWithMoreRecordsThanRunsNeverHasABrakeRecordWrittenOver()
    {
        using var s = new CircuitStage(brakeRuns: BrakeRuns.Count);
        // With this extra record the list is as long as after a finished circuit, so its length
        // alone cannot tell whether the circuit was played.
        var extra = new DatosSimulador { id = 7, title = "Repetida", score = 55, attempt = 2, brakeMeters = 40 };
        s.Jugador!.AddSimulatorRound(extra);
        // The stage has already loaded the scene once, so it is loaded again to start with the
        // extra record in place.
        s.T.Host.Scenes.LoadSceneAsync(GameScenes.CarCircuit);
        s.Run(0.3f);
        var controller = s.T.Find<CarCircuitSceneController>();
        s.T.Host.Input.Click(CarCircuitHud.StartButton);
        s.Run(0.5f);

        controller.scoreManager!.score = 300;
        controller.ObtainScore(300);

        // A circuit stored by position would have overwritten this last record; instead a new one
        // follows it, making two more than the brake runs.
        Assert.Equal((55, 2, 40), (extra.score, extra.attempt, extra.brakeMeters));
        Assert.Equal((-1, 300), (s.Jugador.datos.datosSimulador[^1].id, s.Jugador.datos.datosSimulador[^1].score));
        Assert.Equal(BrakeRuns.Count + 2, s.Jugador.datos.datosSimulador.Count);
    }

    [Theory]
    [InlineData(0.7f, true)]
    [InlineData(1.4f, true)]
    [InlineData(2.0f, false)]
    public void ABrakeSoonAfterTheObstacleAppearsStopsInsideTheZoneALateOneDoesNot(float reaction, bool inside)
    {
        using var s = new CircuitStage();
        s.Start();
        // The turns are answered correctly up to the moment the obstacle appears, so the reaction
        // time starts from there.
        s.Drive(CircuitStage.Right, () => s.Controller.roadObstacle!.ActiveSelf);
        s.Run(reaction);
        s.T.Host.Input.PressKey(Key.Space);
        Assert.True(s.RunUntil(() => s.Controller.attemptsManager!.attempt1.result != Attempts.AttemptResult.NotTaken, 20));

        Assert.Equal(inside ? Attempts.AttemptResult.Success : Attempts.AttemptResult.Fail, s.Controller.attemptsManager!.attempt1.result);
        Assert.StartsWith("Has tardado " + reaction.ToString("0.0", System.Globalization.CultureInfo.GetCultureInfo("es-ES")) + " s en frenar: ",
            s.Controller.reactionTimer!.Line());
        // A success on the first attempt ends the circuit and writes its record; a failure leaves
        // two attempts, so there is no record to read yet.
        if (inside)
        {
            var record = s.Jugador!.datos.datosSimulador[^1];
            Assert.Equal((-1, 1), (record.id, record.attempt));
            Assert.InRange(record.brakeMeters, 20, 60);
            Assert.InRange(record.score, 10, 1000);
            s.Run(0.5f);
            Assert.Equal(s.Controller.reactionTimer.Line(), s.Ui.txtReaction!.Value);
        }
    }
}
