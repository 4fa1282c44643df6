/*
 * Sets up the circuit scene for the tests in this namespace and moves its time by hand in steps of
 * a fiftieth of a second. The constructor prepares the backend answers and the participant before
 * loading the scene, then looks up the components the tests use. A test calls Start to leave the
 * introduction, then Run, RunUntil or Drive to let time pass. The participant is held in a
 * singleton, so the stage must be disposed to clear it for the next test.
 */
using AulaVial.Engine;
using AulaVial.Car.Brake;
using AulaVial.Circuit;
using AulaVial.Data;
using AulaVial.Screens;
using AulaVial.Screens.Circuit;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Circuit;

/// <summary>
/// The real circuit scene on the manual clock, with a signed-in participant who has recorded the
/// seven brake runs, and a fake backend that says yes to everything (updates are counted).
/// </summary>
internal sealed class CircuitStage : IDisposable
{
    public const float Dt = 1f / 50f;

    public CircuitStage(int brakeRuns = BrakeRuns.Count, bool signedIn = true, QualityLevel? quality = null)
    {
        T = new GameTestHost(firstScene: null, quality: quality);
        // Answers the switch query with an active circuit and other requests with a plain success,
        // so Start is not held up by a closed switch.
        T.Http.AutoRespond = request => new HttpResponse(200, request.Url.Contains("isGPSActivate", StringComparison.Ordinal)
            ? """{"status":true,"data":{"curso":{"gpsactivo":1}}}"""
            : """{"status":true,"data":{"filas":1}}""");
        if (signedIn)
        {
            Jugador = Participante.init(new Participante { id = 12, codigo = 1234, apodo = "Ana", ronda = 2, estadoRonda = 2, puntos = 15000 });
            // Taking fewer runs than there are leaves a participant who has not finished the brake
            // test.
            foreach (var run in BrakeRuns.Create().Take(brakeRuns))
            {
                run.datosSimulador.score = 100;
                run.datosSimulador.attempt = 1;
                run.datosSimulador.brakeMeters = 50;
                Jugador.AddSimulatorRound(run.datosSimulador);
            }
            GameDataParticipante.getInstance().Participante = Jugador;
        }
        T.Host.LoadFirstScene(GameScenes.CarCircuit);
        // One tick lets the scene come up before its components are looked up; Clock does not
        // count it.
        T.Host.Tick(Dt);
        Controller = T.Find<CarCircuitSceneController>();
        // Inactive objects are included, so the lookup does not depend on what the introduction
        // has switched off.
        Auto = T.Scene.FindObjectOfType<CarAutoController>(includeInactive: true)!;
        Ui = T.Find<CarCircuitUiController>();
        Gps = T.Scene.FindObjectOfType<GpsController>(includeInactive: true)!;
    }

    public GameTestHost T { get; }
    public Participante? Jugador { get; }
    public CarCircuitSceneController Controller { get; }
    public CarAutoController Auto { get; }
    public CarCircuitUiController Ui { get; }
    public GpsController Gps { get; }
    public float Clock { get; private set; }

    public int Updates => T.Http.Requests.Count(r => r.Request.Url.Contains("api/user/update/", StringComparison.Ordinal));

    /// <summary>
    /// Matches the full text of a log entry, not a part of it.
    /// </summary>
    public int Count(string line) => T.Host.Log.Entries.Count(e => e.Text == line);

    /// <summary>The trainee presses EMPEZAR and the backend says the circuit is on.</summary>
    public void Start()
    {
        T.Host.Input.Click(CarCircuitHud.StartButton);
        Run(0.5f);
    }

    public void Run(float seconds)
    {
        // Time passes in whole ticks, rounded up: 0.03 s takes two ticks of 0.02 s.
        for (var s = 0f; s < seconds; s += Dt)
        {
            T.Host.Tick(Dt);
            Clock += Dt;
        }
    }

    /// <summary>
    /// The condition is checked before each tick and once more after the last, so one that already
    /// holds costs no time. Returns false on timeout and leaves the verdict to the caller.
    /// </summary>
    public bool RunUntil(Func<bool> done, float seconds = 60f)
    {
        for (var s = 0f; s < seconds; s += Dt)
        {
            if (done())
            {
                return true;
            }
            T.Host.Tick(Dt);
            Clock += Dt;
        }
        return done();
    }

    /// <summary>Drives on, answering each junction as <paramref name="choose"/> says (null: no tap), until <paramref name="done"/>.</summary>
    public void Drive(Func<TurnZone, TurnZone.Direction?> choose, Func<bool> done, float seconds = 80f)
    {
        // Remembers the last junction asked about, so it is answered once although the choice
        // stays open for many ticks. The same zone is put to choose again only after a different
        // one, or in a new Drive call.
        TurnZone? asked = null;
        Assert.True(RunUntil(() =>
        {
            if (Auto.canChooseDirection && Auto.actualTurnZone is { } zone && zone != asked)
            {
                asked = zone;
                if (choose(zone) is { } d)
                {
                    T.Host.Input.Click(d == TurnZone.Direction.Left ? CarCircuitHud.LeftButton : CarCircuitHud.RightButton);
                }
            }
            return done();
        }, seconds), "the drive did not get there; log: " + string.Join(" | ", T.Host.Log.Entries.TakeLast(8).Select(e => e.Text)));
    }

    /// <summary>
    /// Gives the zone's own turn direction, so it means the correct answer at the junction, which
    /// may be left.
    /// </summary>
    public static TurnZone.Direction? Right(TurnZone zone) => zone.turnDirection;

    public void Dispose()
    {
        GameDataParticipante.getInstance().Participante = null;
        T.Dispose();
    }
}
