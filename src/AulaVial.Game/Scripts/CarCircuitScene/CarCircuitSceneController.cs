/*
 * Runs one visit to the circuit, from the introduction to the recorded result. Start makes the
 * circuit's entry the active round and parks the car; StartNewGame asks the server for permission,
 * and an open circuit leads through RespuestaIsGPSActivate to CountinueGame, which sets up an
 * attempt. ObtainScore judges a stop: zero schedules another attempt, a positive score goes to
 * Finish, and OnLastAttemptFinished reaches Finish through GameLost. The finished flag closes both
 * routes once a result is in.
 */
using System.Collections;
using System.Globalization;
using AulaVial.Engine;
using AulaVial.Protocol;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.PlayerHub;
using static AulaVial.PlayerHub.Attempts;
using static AulaVial.Data.Serialized;
using static AulaVial.Circuit.TurnZone;

namespace AulaVial.Circuit;

/// <summary>
/// The GPS circuit, the end of the simulator round: once the trainer has switched it on, the
/// car drives itself through the town, the player picks each turn and finally stops in the zone.
/// The first success or the third failure records the circuit, closes the round and shows the
/// statistics; the player then goes back to the hub.
/// </summary>
public class CarCircuitSceneController : CarSceneController
{
    public const float ContinueDelay = 4f;

    public required GameObject? roadObstacle;
    public required CarCircuitUiController? uiController;
    public required StatsManager? statsManager;
    public required RoundManager? roundManager;
    public required ScoreManager? scoreManager;
    public required AutomaticCarController? carController;
    public required AttemptsManager? attemptsManager;
    public WaitForSeconds delayTime = new(0.2f);
    public bool continueRound = true;

    /// <summary>Times the trainee's brake against the obstacle (shown, not stored).</summary>
    public required ReactionTimer? reactionTimer;

    private readonly WaitForSeconds continueDelay = new(ContinueDelay);
    private bool finished;
    private bool asking;
    private Coroutine? speedDisplay;
    private Coroutine? distanceDisplay;

    private static Participante? Jugador => GameDataParticipante.getInstance().Participante;

    /// <summary>The circuit's own record (the active entry of the round list).</summary>
    public DatosSimulador? Record => roundManager?.actualRound?.datosSimulador;

    public CarCircuitSceneController(CarSceneContext context) : base(context)
    {
    }

    protected override void Awake()
    {
        base.Awake();
        if (attemptsManager is not null)
        {
            attemptsManager.OnLastAttemptFinished += GameLost;
        }
        roadObstacle?.SetActive(false);
    }

    protected override void Start()
    {
        if (roundManager is not null)
        {
            // Needed before a result arrives: UpdateActualRoundData and Record both work on the
            // active round, and that must be the circuit's entry, not a brake run.
            CircuitRecord.Activate(roundManager);
        }
        uiController?.SetDirectionButtonsActive(false);
        carController?.Park();
        if (CircuitRecord.IsRecorded(Jugador))
        {
            ShowRecordedResult();
            return;
        }
        uiController?.ShowInitMessage();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space))
        {
            Brake();
        }
        DemoCourseShortcut();
    }

    protected override void OnDestroy()
    {
        StopAllCoroutines();
        if (attemptsManager is not null)
        {
            attemptsManager.OnLastAttemptFinished -= GameLost;
        }
    }

    // ---- bound to the screen and to scene events ----

    public void StartNewGame()
    {
        if (Jugador is not { } p)
        {
            Log.Warning("From CarCircuitSceneController.StartNewGame-> No hay participante.");
            return;
        }
        // One question at a time: a second tap while it is asked would start the circuit twice.
        if (asking)
        {
            return;
        }
        // Both the reply and the failure handler clear this, so the player can press again after
        // either.
        asking = true;
        myHttpServices.Send(new IsGpsActivateRequest(p.codigo), response =>
        {
            asking = false;
            RespuestaIsGPSActivate(response);
        }, failure =>
        {
            asking = false;
            uiController?.ShowNotice(failure.Message + " Pulsa EMPEZAR otra vez.");
        });
    }

    public void SelectLeftDirection() => Select(Direction.Left);

    public void SelectRightDirection() => Select(Direction.Right);

    /// <summary>
    /// The Space key and the touch area both come through here, so the reaction is timed for
    /// either. The autopilot's own delayed brake after a wrong turn sets its flag directly and is
    /// not timed.
    /// </summary>
    public void Brake()
    {
        if (carController?.autoCarController is not { } auto)
        {
            return;
        }
        reactionTimer?.Braked();
        auto.Brake();
    }

    public void AppearObstacle(bool state)
    {
        roadObstacle?.SetActive(state);
        if (state)
        {
            reactionTimer?.ObstacleAppeared();
        }
    }

    public void SetupMaxSpeed() => carController?.SetMaxSpeed();

    public void LoadMainScene() => sceneLoader.LoadPlayerMainScene();

    // ---- the flow ----

    public void RespuestaIsGPSActivate(ResponseModel<CourseAnswer> response)
    {
        Log.Info("RespuestaisGPSActivate :: " + (response.status ? "True" : "False"));
        if (!response.status)
        {
            return;
        }
        if (response.data.curso.gpsactivo == 1)
        {
            // Done here and not in CountinueGame, which also runs between attempts: clearing the
            // count there would keep the third failure from being reached.
            attemptsManager?.ResetAttempts();
            uiController?.HideInitMessage();
            CountinueGame();
            return;
        }
        Log.Info("No está activada la ronda");
        Log.Info(response.data.curso.gpsactivo.ToString(CultureInfo.InvariantCulture));
        uiController?.ShowNotOpenNotice();
    }

    /// <summary>
    /// Sets up an attempt, the first as well as a retry after a failure, so it undoes what the
    /// previous one left: arrows, turn buttons, car position, obstacle and reaction times.
    /// </summary>
    public void CountinueGame()
    {
        uiController?.SetDirectionButtonsActive(false);
        uiController?.SetDirectionLayout();
        uiController?.ShowDirection(Direction.None);
        // Both displays loop without end; starting new ones over the old would add another pair
        // with each attempt.
        StopCoroutine(speedDisplay);
        StopCoroutine(distanceDisplay);
        speedDisplay = StartCoroutine(SpeedDisplay());
        distanceDisplay = StartCoroutine(DistanceDisplay());
        carController?.RespawnPlayer();
        roadObstacle?.SetActive(false);
        // The timer ignores an obstacle while an earlier one still counts as shown, so without
        // this a retry would keep the previous attempt's measurement.
        reactionTimer?.Restart();
        Context.InvokeOnModeSwitchedCallback();
    }

    public override void ObtainScore(int score)
    {
        // Once the circuit is recorded a later stop (a car nudged on the statistics) judges nothing.
        if (finished)
        {
            return;
        }
        if (score == 0)
        {
            attemptsManager?.SetNextAttempt(AttemptResult.Fail);
            // If SetNextAttempt raises OnLastAttemptFinished, GameLost has stopped the coroutines
            // before this one starts, so only the continueRound check in ContinueLater keeps the
            // car from being sent out again.
            StartCoroutine(ContinueLater());
            return;
        }
        if (score < 0)
        {
            Log.Warning("From CarBrakeScene.ObtainScore-> error puntuación: " + score.ToString(CultureInfo.InvariantCulture));
            return;
        }
        SaveStats(score);
        attemptsManager?.SetNextAttempt(AttemptResult.Success);
        var text = carController?.GetCurrentBrakeDistance() ?? "---";
        // Text without a number becomes 0: "---" gives 0, "12" gives 12. GameLost passes -1
        // instead, so a lost circuit stays distinct from a stop of 0 metres.
        var brakeMeters = text == "---" ? 0 : int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var m) ? m : 0;
        // Copied before Finish adds the circuit to the participant, so the table holds it once:
        // seven stored runs plus the circuit make eight entries.
        var stats = RecordedRuns();
        roundManager?.UpdateActualRoundData(scoreManager?.score ?? score, attemptsManager?.successNumber ?? 0, brakeMeters);
        Finish(stats, "ObtainScore");
    }

    /// <summary>
    /// Subscribed to OnLastAttemptFinished in Awake. Stops the pending restart and the displays,
    /// then saves whatever score the manager holds, or 0 without a manager.
    /// </summary>
    public void GameLost()
    {
        if (finished)
        {
            return;
        }
        Log.Info("GameLost");
        StopAllCoroutines();
        continueRound = false;
        SaveStats(scoreManager?.score ?? 0);
        if (attemptsManager is { successNumber: 3 })
        {
            return;
        }
        var stats = RecordedRuns();
        roundManager?.UpdateActualRoundData(scoreManager?.score ?? 0, attemptsManager?.successNumber ?? 0, -1);
        Finish(stats, "GameLost");
    }

    public void UpdateUser()
    {
        if (Jugador is not { } p)
        {
            return;
        }
        Log.Info("updateUser");
        // The request takes the participant's values as they are now, so terminarRonda has to come
        // before this call.
        myHttpServices.Send(new UpdateRequest(p.id, p.codigo, p.ronda, p.estadoRonda, p.puntos, p.getJsonDatos()), RespuestaUpdateUser);
    }

    public void RespuestaUpdateUser(ResponseModel<EmptyAnswer> response) =>
        Log.Info("RespuestaUpdateUser-> " + (response.status ? "True" : "False"));

    // ---- helpers ----

    private void Select(Direction direction)
    {
        uiController?.SelectDirection(direction);
        if (carController?.autoCarController is { } auto)
        {
            auto.canChooseDirection = false;
            // The autopilot acts on this only when the car leaves the turn zone, so steering and
            // the right-or-wrong check wait until then.
            auto.selectedDirection = direction;
        }
    }

    /// <summary>
    /// A new list, so that Finish can add to it without touching the participant's own; empty when
    /// there is no participant or no records.
    /// </summary>
    private List<DatosSimulador> RecordedRuns() => [.. Jugador?.datos?.datosSimulador ?? []];

    /// <summary>Records the circuit once, closes the round, shows the statistics and sends the progress.</summary>
    private void Finish(List<DatosSimulador> stats, string from)
    {
        // Set before anything else, so that a stop or GameLost arriving during the steps below
        // cannot record a second result.
        finished = true;
        var record = Record;
        if (record is not null)
        {
            stats.Add(record);
        }
        // A failure to store is logged and the flow goes on, so the round still closes and the
        // player still sees the statistics.
        try
        {
            if (Jugador is { } p && record is not null)
            {
                if (CircuitRecord.IsRecorded(p))
                {
                    Log.Warning("From CarCircuitSceneController." + from + "-> El circuito ya estaba registrado; no se añade otra vez.");
                }
                else
                {
                    p.AddSimulatorRound(record);
                }
            }
        }
        catch (Exception e)
        {
            Log.Info("From CarCircuitSceneController." + from + "-> No se pudo actualizar los datos del singleton.\n" + e.Message);
        }
        Jugador?.terminarRonda();
        // Shown first: the table's manager wakes with its panel and clears it.
        uiController?.ShowStats();
        statsManager?.InstantiateStatsItem(stats);
        uiController?.ShowReactionLine(reactionTimer?.Line() ?? "");
        try
        {
            UpdateUser();
        }
        catch (Exception e)
        {
            Log.Info("From CarCircuitSceneController." + from + "-> No se pudo actualizar los datos en el backend.\n" + e.Message);
        }
    }

    /// <summary>Entered again after the circuit was recorded: its statistics, and nothing recorded.</summary>
    private void ShowRecordedResult()
    {
        Log.Info("From CarCircuitSceneController.Start-> El circuito ya está registrado: se muestran los resultados.");
        finished = true;
        // Not null here: Start calls this only after IsRecorded found the circuit in this
        // participant's records.
        var p = Jugador!;
        uiController?.ShowStats();
        statsManager?.InstantiateStatsItem(RecordedRuns());
        uiController?.ShowReactionLine("");
        // A round left open would send the hub straight back here; closing it again changes no record.
        if (p.ronda == 2 && (p.estadoRonda != (int)RoundStatus.FINISHED || !(p.datos.rondas.ElementAtOrDefault(2)?.isFinished ?? true)))
        {
            // Reached in ronda 2 when either mark is open: the status is not FINISHED, or the
            // third rondas entry is unfinished. A missing entry counts as finished and does not
            // lead here by itself.
            p.terminarRonda();
            UpdateUser();
        }
    }

    private IEnumerator ContinueLater()
    {
        yield return continueDelay;
        if (continueRound)
        {
            CountinueGame();
        }
    }

    private IEnumerator SpeedDisplay()
    {
        while (true)
        {
            yield return delayTime;
            uiController?.UpdateVelocity(carController?.GetCurrentVelocity() ?? 0);
        }
    }

    private IEnumerator DistanceDisplay()
    {
        while (true)
        {
            yield return delayTime;
            uiController?.UpdateBrakeDistance(carController?.GetCurrentBrakeDistance() ?? "---");
        }
    }
}
