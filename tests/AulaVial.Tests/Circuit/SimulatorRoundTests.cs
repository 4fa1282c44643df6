/*
 * Plays the simulator round for one player against a real server and compares the screens with the
 * stored record. The console opens the rounds, the player signs in, seven brake runs are written
 * into the player's progress and saved, and then the circuit is refused, switched on and driven
 * once. Console and player run in separate hosts, and the one about to be used has to be current.
 * Each stage needs the one before: the expected points build on the saved brake runs, and the
 * second visit to the circuit is compared with what the first one stored.
 */
using AulaVial.Engine;
using AulaVial.Car.Brake;
using AulaVial.Circuit;
using AulaVial.Data;
using AulaVial.Questions;
using AulaVial.Screens;
using AulaVial.Screens.Circuit;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Circuit;

/// <summary>
/// The simulator round to its end against the real server: the hub enters round 3, the brake
/// test's seven runs are recorded (seeded here: the brake test's own controller comes later), the
/// circuit waits for the trainer's switch, is played and closes the round.
/// </summary>
public sealed class SimulatorRoundTests : IAsyncLifetime
{
    private TrainerClass world = null!;

    public async Task InitializeAsync() => world = await TrainerClass.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    /// <summary>
    /// Runs the read on the thread pool and blocks for it, so its continuations never need the
    /// waiting test thread.
    /// </summary>
    private AulaVial.Server.Storage.ParticipantRecord Stored(int id) =>
        Task.Run(() => world.Server.Store.GetParticipantAsync(id)).GetAwaiter().GetResult()!;

    [Fact]
    public void TheCircuitWaitsForTheTrainersSwitchThenClosesTheRoundWithItsOwnRecordAfterTheBrakeRuns()
    {
        using var room = new TestClassroom(world, players: 1);
        room.SignInTrainer();
        room.OpenRoundsThroughTheSimulator();
        room.SignIn(0, "Ana", avatarId: 4);
        var t = room.Players[0];
        t.Enter(2);
        t.Until(() => t.SceneName == GameScenes.CarBrake, "the hub loads the brake test", 15f);

        // The seven brake runs as the brake test records them, then on to the circuit.
        var jugador = GameDataParticipante.getInstance().Participante!;
        // One score per run, in the order of BrakeRuns, because Zip would silently drop what has
        // no partner. They add up to 1000, so a circuit score of 300 makes a round of 1300.
        var brakeScores = new[] { 100, 0, 250, 90, 40, 500, 20 };
        foreach (var (run, score) in BrakeRuns.Create().Zip(brakeScores))
        {
            run.datosSimulador.score = score;
            // A score of 0 is recorded as a run without braking: the second run gets attempt 0 and
            // -1 metres.
            run.datosSimulador.attempt = score > 0 ? 1 : 0;
            run.datosSimulador.brakeMeters = score > 0 ? 55 : -1;
            jugador.AddSimulatorRound(run.datosSimulador);
        }
        var saved = TrainerClass.Call<EmptyAnswer>(t, (c, cb) => c.prepareUpdate(jugador.id, jugador.codigo, jugador.ronda, jugador.estadoRonda, jugador.puntos, jugador.getJsonDatos(), cb));
        Assert.True(saved.status);
        t.Find<CarBrakeSceneController>().SceneLoader.LoadPlayerGpsScene();
        t.Until(() => t.SceneName == GameScenes.CarCircuit && t.Shown(CarCircuitHud.StartButton), "the circuit's introduction", 10f);

        // Not switched on yet: told so, and the introduction stays.
        t.Host.Input.Click(CarCircuitHud.StartButton);
        t.Until(() => t.Lines().Contains("No está activada la ronda"), "the refusal");
        // Takes the single line logged right after the refusal, which must be the switch's value,
        // 0.
        Assert.Contains("0", t.Lines().SkipWhile(l => l != "No está activada la ronda").Skip(1).Take(1));
        Assert.True(t.Shown(CarCircuitHud.NoticeText) && t.Shown(CarCircuitHud.IntroLayout));
        Assert.Equal(CarCircuitUiController.NotOpenMessage, t.Object(CarCircuitHud.NoticeText).GetComponent<Text>()!.Value);

        room.SwitchGpsOn();
        // SwitchGpsOn leaves the console's host current, so the player's is made current again
        // before its button is clicked.
        t.Host.MakeCurrent();
        t.Host.Input.Click(CarCircuitHud.StartButton);
        t.Until(() => !t.Shown(CarCircuitHud.IntroLayout), "the first attempt starts");

        t.DriveAndBrake(reaction: 0.7f);
        // The statistics alone do not show that the server has answered; without the log line, the
        // read below could still find the old record.
        t.Until(() => t.Shown(CarCircuitHud.StatsLayout) && t.Lines().Contains("RespuestaUpdateUser-> True"), "the statistics and the saved round", 30f);

        var stored = Stored(jugador.id);
        var datos = GameJson.Read<DatosPartida>(stored.Datos)!;
        Assert.Equal(BrakeRuns.Count + 1, datos.datosSimulador.Count);
        var circuit = datos.datosSimulador[^1];
        Assert.Equal((-1, "Distracciones al volante", 1), (circuit.id, circuit.title, circuit.attempt));
        Assert.InRange(circuit.score, 10, 1000);
        Assert.Equal(brakeScores, datos.datosSimulador.Take(BrakeRuns.Count).Select(d => d.score));
        var total = brakeScores.Sum() + circuit.score;
        // Rounds count from 0, so 2 is the third round.
        Assert.Equal((2, (int)RoundStatus.FINISHED), (stored.Ronda, stored.EstadoRonda));
        Assert.True(datos.rondas[2].isFinished);
        Assert.Equal(total, datos.rondas[2].score);
        // The player went straight into round 2, so no earlier round adds points.
        Assert.Equal(Participante.INIT_POINTS + total, stored.Puntos);
        Assert.StartsWith("Has tardado 0,7 s en frenar: ", t.Object(CarCircuitHud.ReactionText).GetComponent<Text>()!.Value);

        // Back in the hub the round is done.
        t.Host.Input.Click(CarCircuitHud.BackButton);
        t.Until(() => t.SceneName == GameScenes.PlayerMain && t.Scene.FindObjectsOfType<RoundItem>().Any(r => r.round.id == 2), "the hub's round list", 15f);
        // Single would throw on a list not filled yet, which is why the wait above also looks for
        // the row.
        var row = t.Scene.FindObjectsOfType<RoundItem>().Single(r => r.round.id == 2);
        Assert.True(row.round.isFinished && row.tglFinished.IsOn && !row.btnAccess.Interactable);
        Assert.Equal(("HECHA", total.ToString(System.Globalization.CultureInfo.InvariantCulture)), (row.btnAccess.Label!.Value, row.txtScore.Value));

        // Entering the circuit again shows the statistics and records nothing.
        var updates = t.Lines().Count(l => l == "updateUser");
        t.Hub().SceneLoader.LoadPlayerGpsScene();
        t.Until(() => t.SceneName == GameScenes.CarCircuit && t.Shown(CarCircuitHud.StatsLayout), "the circuit's statistics again", 10f);
        t.Settle();
        Assert.Equal(updates, t.Lines().Count(l => l == "updateUser"));
        // Compares the stored text whole, so a save that changed any field would show even if the
        // scores stayed the same.
        Assert.Equal(stored.Datos, Stored(jugador.id).Datos);
        Assert.Equal(BrakeRuns.Count + 1, jugador.datos.datosSimulador.Count);
    }
}
