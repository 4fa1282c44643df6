using System.Collections;
using System.Globalization;
using AulaVial.Engine;
using AulaVial.Protocol;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.PlayerHub;
using Random = AulaVial.Engine.Random;
using static AulaVial.PlayerHub.Attempts;

namespace AulaVial.Car.Brake;

/// <summary>
/// The brake test: the runs of the round list one after another, each with its introduction and
/// up to three attempts under its driving condition. Every run leaves one record in the
/// participant's progress and one update to the backend; after the last run the statistics show,
/// and from there the player goes on to the GPS circuit.
/// </summary>
public class CarBrakeSceneController : CarSceneController
{
    public const float DrunkSpeedFactor = 1.5f;
    /// <summary>
    /// With the speed factor, a run set to 80 hands the car 120, and at 120 the display reads 120 *
    /// 0.7 = 84, so the driver believes the speed is close to the 80 announced.
    /// </summary>
    public const float DrunkDisplayFactor = 0.7f;
    public const float DrunkDelayMin = 0.5f;
    public const float DrunkDelayMax = 2.0f;
    public const float SkidMinSpeed = 10f;

    public required GameObject? frozenRoad;
    public required Collider? roadMaterial;
    public required PhysicMaterial? dryRoadMaterial;
    public required PhysicMaterial? wetRoadMaterial;
    public required PhysicMaterial? iceRoadMaterial;
    public required GameObject? rainObject;
    /// <summary>The limit sign after the start; it shows the run's speed (the drunk run's too, as its speedometer does).</summary>
    public required SpeedLimitSign? speedSign;
    public required CarBrakeSceneUiController? uiController;
    public required PlayerController? player;
    public required AttemptsManager? attemptsManager;
    public required ScoreManager? scoreManager;
    public WaitForSeconds delayTime = new(0.2f);
    public WaitForSeconds delayTimeFourSeconds = new(4f);
    public Mode actualMode = Mode.NORMAL;
    public int actualMaxSpeed = 80;
    public int actualDrunkLevel;
    /// <summary>Where the run being played starts the car; its condition's rule when not set.</summary>
    public SpawnPoint? actualSpawn;
    public WaitForSeconds? drunkDelay;
    public RotateCar? carRotation;
    public required RoundManager? roundManager;
    public required StatsManager? statsManager;

    /// <summary>The scene's look, whose fog the conditions switch; the active one when not set.</summary>
    public required RenderSettings? renderSettings;

    /// <summary>The conditions a mode is looked up in: the game's table unless a scene gives its own.</summary>
    public IReadOnlyList<BrakeCondition> conditions = BrakeConditions.All;

    /// <summary>The banner that tells the player how the last stop went (optional).</summary>
    public required Text? txtResult;

    /// <summary>Runs whose record has gone into the participant's progress: none is recorded twice.</summary>
    private readonly HashSet<Serialized.DatosSimulador> recorded = new(ReferenceEqualityComparer.Instance);

    // What the condition being played does to the brake and the speedometer.
    private bool skids;
    private float display = 1f;

    private Coroutine? velocityDisplay;
    private Coroutine? distanceDisplay;

    public CarBrakeSceneController(CarSceneContext context) : base(context)
    {
    }

    protected override void Awake()
    {
        base.Awake();
        Context.OnBrake += StopRotation;
        if (attemptsManager is not null)
        {
            attemptsManager.OnLastAttemptFinished += GameLost;
        }
        carRotation = Scene.FindObjectOfType<RotateCar>(includeInactive: true);
    }

    protected override void Start()
    {
        if (roundManager is null || roundManager.roundList.Count == 0)
        {
            Log.Warning("From CarBrakeSceneController.Start-> No hay rondas que jugar.");
            return;
        }
        // Records taken over from the participant were sent before: they stay as they are.
        var stored = GameDataParticipante.getInstance().Participante?.datos?.datosSimulador;
        foreach (var round in roundManager.roundList.Take(roundManager.RecordedRounds))
        {
            if (stored is not null && stored.Contains(round.datosSimulador))
            {
                recorded.Add(round.datosSimulador);
            }
        }
        // Compares counts: with seven runs in the list and seven recorded there is nothing left to
        // play. With three recorded, the zero-based index 3 below activates the fourth run.
        if (roundManager.RecordedRounds >= roundManager.roundList.Count)
        {
            ShowStats();
            return;
        }
        if (roundManager.RecordedRounds > 0)
        {
            // A resumed test goes on with the first run not yet recorded.
            roundManager.SetActiveRound(roundManager.RecordedRounds);
        }
        ShowActualRoundInitPanel();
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
        if (attemptsManager is not null)
        {
            attemptsManager.OnLastAttemptFinished -= GameLost;
        }
        Context.OnBrake -= StopRotation;
    }

    /// <summary>How many runs have their record stored (taken over on a resume, or played here).</summary>
    public int RecordedCount => recorded.Count;

    // ---- bound to the screen's controls ----

    public void StartRound()
    {
        if (roundManager?.actualRound is not { } round)
        {
            return;
        }
        uiController?.HideRoundInitPanel();
        StartNewMode(round.mode, round.maxSpeed, round.drunkLevel, round.spawn);
    }

    /// <summary>Starts the run at <paramref name="index"/> of the round list at once, without its introduction.</summary>
    public void StartRoundAt(int index)
    {
        if (roundManager is null || index < 0 || index >= roundManager.roundList.Count)
        {
            Log.Warning("From CarBrakeSceneController.StartRoundAt-> No existe la prueba " + index.ToString(CultureInfo.InvariantCulture) + ".");
            return;
        }
        // StartRound reads the active run from roundManager, so it has to be set first.
        roundManager.SetActiveRound(index);
        StartRound();
    }

    /// <summary>
    /// Pressing again in the same attempt starts another sequence, but the distance is still
    /// measured from the first command, because the marker stays where it was dropped.
    /// </summary>
    public void Brake() => StartCoroutine(BrakeSequence());

    public void LoadGpsScene() => sceneLoader.LoadPlayerGpsScene();

    /// <summary>
    /// This and the other Select methods start a condition directly and leave roundManager's active
    /// run alone, so a scored stop still goes into that run's record.
    /// </summary>
    public void SelectNormalMode(int maxSpeed) => StartNewMode(Mode.NORMAL, maxSpeed, 0);

    /// <summary>
    /// The level of the three drunk modes only reaches the screen layout; the speed factor and the
    /// range of the brake delay are the same for 1, 2 and 3.
    /// </summary>
    public void SelectDrunkMode1(int maxSpeed) => StartNewMode(Mode.DRUNK, maxSpeed, 1);

    public void SelectDrunkMode2(int maxSpeed) => StartNewMode(Mode.DRUNK, maxSpeed, 2);

    public void SelectDrunkMode3(int maxSpeed) => StartNewMode(Mode.DRUNK, maxSpeed, 3);

    public void SelectWetMode(int maxSpeed) => StartNewMode(Mode.WET_ROAD, maxSpeed, 0);

    public void SelectIceMode(int maxSpeed) => StartNewMode(Mode.ICE_ROAD, maxSpeed, 0);

    public void SelectFogMode(int maxSpeed) => StartNewMode(Mode.FOG, maxSpeed, 0);

    public void SelectNightMode(int maxSpeed) => StartNewMode(Mode.NIGHT, maxSpeed, 0);

    // ---- the run ----

    public override void ObtainScore(int score)
    {
        Log.Info("ObtainScore-> " + Dec(score));
        if (score < 0)
        {
            Log.Warning("From CarBrakeScene.ObtainScore-> error puntuación: " + Dec(score));
            return;
        }
        var braked = RecordStop(score);
        ShowResult(score, braked);
        if (score == 0)
        {
            // Started first: on the third failure GameLost stops it again before it switches anything.
            StartCoroutine(ContinueLater());
            SetFailAttempt();
            return;
        }
        attemptsManager?.SetNextAttempt(AttemptResult.Success);
        SaveStats(score);
        StartNextRound();
    }

    public void StartNextRound()
    {
        if (roundManager?.actualRound is not { } round)
        {
            return;
        }
        if (recorded.Contains(round.datosSimulador))
        {
            Log.Warning("From CarBrakeSceneController.StartNextRound-> La prueba " + Dec(round.datosSimulador.id) + " ya estaba guardada.");
        }
        else
        {
            // Fills the record before it is stored and sent. Without the matching component the
            // score and successes go in as 0 and the distance as -1.
            roundManager.UpdateActualRoundData(scoreManager?.score ?? 0, attemptsManager?.successNumber ?? 0, player?.GetTotalBrakeDistance() ?? -1);
            // Marked before storing and sending, so a failure in either is logged but the run is
            // not recorded again, and the test goes on.
            recorded.Add(round.datosSimulador);
            try
            {
                // Must come before UpdateUser, which sends the participant's data as they stand at
                // that moment. With no participant this throws and is caught below.
                GameDataParticipante.getInstance().Participante!.AddSimulatorRound(round.datosSimulador);
            }
            catch (Exception e)
            {
                Log.Info("From CarBrakeSceneController.StartNextRound-> No se pudo actualizar los datos del singleton.\n" + e.Message);
            }
            try
            {
                UpdateUser();
            }
            catch (Exception e)
            {
                Log.Info("From CarBrakeSceneController.StartNextRound-> No se pudo actualizar los datos en el backend.\n" + e.Message);
            }
        }
        if (roundManager.CheckIfLastRound())
        {
            ShowStats();
            return;
        }
        roundManager.SetNextRoundActive();
        ShowActualRoundInitPanel();
    }

    public void UpdateUser()
    {
        Log.Info("updateUser");
        var p = GameDataParticipante.getInstance().Participante ?? throw new InvalidOperationException("No hay participante.");
        myHttpServices.Send(new UpdateRequest(p.id, p.codigo, p.ronda, p.estadoRonda, p.puntos, p.getJsonDatos()), RespuestaUpdateUser);
    }

    public void RespuestaUpdateUser(ResponseModel<EmptyAnswer> response) =>
        Log.Info("FRom CarBrakeSceneController.RespuestaUpdateUser->  respuesta: " + (response.status ? "True" : "False"));

    public void StartNewMode(Mode selectedMode, int maxSpeed, int drunkLevel) => StartNewMode(selectedMode, maxSpeed, drunkLevel, null);

    public void StartNewMode(Mode selectedMode, int maxSpeed, int drunkLevel, SpawnPoint? spawn)
    {
        actualMode = selectedMode;
        actualMaxSpeed = maxSpeed;
        actualDrunkLevel = drunkLevel;
        actualSpawn = spawn;
        StopAllCoroutines();
        velocityDisplay = StartCoroutine(VelocityDisplay());
        distanceDisplay = StartCoroutine(DistanceDisplay());
        attemptsManager?.ResetAttempts();
        SwitchMode(selectedMode, maxSpeed, drunkLevel);
    }

    public void SwitchMode(Mode selectedMode, int maxSpeed, int drunkLevel)
    {
        Context.InvokeOnModeSwitchedCallback();
        SetFog(false);
        rainObject?.SetActive(false);
        frozenRoad?.SetActive(false);
        carRotation?.StopRotation();
        drunkDelay = null;
        txtResult?.GameObject.SetActive(false);

        if (BrakeConditions.Find(selectedMode, conditions) is not { } condition)
        {
            Log.Warning("From MainSceneController.SwitchMode-> Modo " + ((int)selectedMode).ToString(CultureInfo.InvariantCulture)
                + " no reconocido. Cambiamos a " + nameof(Mode.NORMAL) + " por defecto.");
            condition = BrakeConditions.For(Mode.NORMAL, conditions);
        }
        uiController?.ChangeLayout(condition, drunkLevel);
        var speed = condition.SpeedFactor == 1f ? maxSpeed : (int)Math.Round(maxSpeed * condition.SpeedFactor, MidpointRounding.ToEven);
        var spawn = actualSpawn ?? condition.Spawn;
        player?.SwitchMode(condition, speed, spawn);
        speedSign?.Show(player?.SpawnerFor(spawn, speed), maxSpeed);
        SetRoad(condition.Road switch
        {
            RoadSurface.Wet => wetRoadMaterial,
            RoadSurface.Ice => iceRoadMaterial,
            _ => dryRoadMaterial,
        });
        if (condition.ReactionDelay is { } delay)
        {
            drunkDelay = new WaitForSeconds(Random.Range(delay.Min, delay.Max));
        }
        if (condition.Rain)
        {
            rainObject?.SetActive(true);
        }
        if (condition.Frost)
        {
            frozenRoad?.SetActive(true);
        }
        if (condition.Fog != FogLook.None)
        {
            SetFog(true);
        }
        skids = condition.Skids;
        display = condition.DisplayFactor;
    }

    public void ContinueMode() => SwitchMode(actualMode, actualMaxSpeed, actualDrunkLevel);

    public void SetFailAttempt() => attemptsManager?.SetNextAttempt(AttemptResult.Fail);

    public void GameLost()
    {
        // Cancels the retry that ObtainScore has just scheduled, which would restart the finished
        // run, along with the display loops; StartNewMode starts those again.
        StopAllCoroutines();
        if (attemptsManager is null || attemptsManager.GetLastAttemptResult() != AttemptResult.Fail)
        {
            return;
        }
        SaveStats(0);
        StartNextRound();
    }

    public void StopRotation()
    {
        if (skids)
        {
            carRotation?.StopRotation();
        }
    }

    // ---- sequences ----

    private IEnumerator BrakeSequence()
    {
        if (drunkDelay is { } delay)
        {
            yield return delay;
        }
        else
        {
            yield return null;
        }
        ApplyBrake(player, carRotation, skids);
    }

    /// <summary>
    /// What a brake command does once its wait is over: the meter starts, throttle off and
    /// handbrake on, and on a wet or icy road above 10 km/h the skid. The stopping table brakes
    /// its car through here too, so its figures are the scene's.
    /// </summary>
    public static void ApplyBrake(PlayerController? player, RotateCar? carRotation, Mode mode) =>
        ApplyBrake(player, carRotation, BrakeConditions.For(mode).Skids);

    public static void ApplyBrake(PlayerController? player, RotateCar? carRotation, bool skids)
    {
        player?.brakeDistance?.StartCountingBrakeDistance();
        if (player is not null)
        {
            player.Context.Drive.isBraking = true;
        }
        if (skids && carRotation is { canRotate: false } rotation
            && player is not null && player.GetCurrentVelocity() > SkidMinSpeed)
        {
            rotation.StartRotation();
        }
    }

    private IEnumerator ContinueLater()
    {
        // The pause keeps the result banner readable, since SwitchMode hides it.
        yield return delayTimeFourSeconds;
        SwitchMode(actualMode, actualMaxSpeed, actualDrunkLevel);
    }

    private IEnumerator VelocityDisplay()
    {
        while (true)
        {
            yield return delayTime;
            if (player is not null)
            {
                var speed = player.GetCurrentVelocity();
                uiController?.UpdateVelocity(display == 1f ? speed : speed * display);
            }
        }
    }

    private IEnumerator DistanceDisplay()
    {
        while (true)
        {
            yield return delayTime;
            if (player is not null)
            {
                uiController?.UpdateBrakeDistance(player.GetCurrentBrakeDistance());
            }
        }
    }

    // ---- helpers ----

    private void ShowActualRoundInitPanel()
    {
        // The next run's introduction shows nothing of the last run's speed or braking distance.
        StopCoroutine(velocityDisplay);
        StopCoroutine(distanceDisplay);
        velocityDisplay = distanceDisplay = null;
        uiController?.ResetDisplays();
        var round = roundManager!.actualRound;
        uiController?.ShowProgress(roundManager.IndexOf(round), roundManager.GetDataList(), recorded);
        uiController?.ShowRoundInitPanel(round.datosSimulador.title ?? "", round.roundDescription);
    }

    private void ShowStats()
    {
        statsManager?.InstantiateStatsItem(roundManager!.GetDataList());
        uiController?.ShowStatsPanel();
    }

    /// <summary>
    /// What the statistics tell of a braked attempt, won or lost: its braking distance and where
    /// the car stopped, kept on the run's record (shown only; the stored record keeps its rule).
    /// </summary>
    private Serialized.DatosSimulador? RecordStop(int score)
    {
        if (roundManager?.actualRound?.datosSimulador is not { } datos || player?.brakeDistance is not { } meter
            || meter.brakeStartMarker is null || meter.brakeStartMarker.GameObject.Parent is not null
            || scoreManager is not { playerFrontPosition: { } front, coneZone: { } cones })
        {
            return null;
        }
        // The meter reads "---" once the car has run into the end of the track: braked, but no distance to show.
        datos.lastBrakeMeters = Math.Max(0, player.GetTotalBrakeDistance());
        var verdict = score > 0 ? ZeltaCar.PlayerStatus.InScoreZone : player.playerStatus;
        var end = cones.WorldPosition.Z;
        datos.stopMeters = StopPlace.Offset(front.WorldPosition.Z, end - StopPlace.ZoneLength, end, BrakeDistance.scaleNormalizedConstant, verdict);
        return datos;
    }

    /// <summary>The verdict, with what the meter read: the next run's introduction blanks the meter at once.</summary>
    private void ShowResult(int score, Serialized.DatosSimulador? braked)
    {
        if (txtResult is null)
        {
            return;
        }
        var verdict = score > 0 ? "¡Dentro de la zona! " + Dec(score) + " puntos" : "Fuera de la zona: 0 puntos";
        if (braked is { lastBrakeMeters: > 0 } b)
        {
            verdict += "\nFrenada: " + Dec(b.lastBrakeMeters) + " m" + (score > 0 ? "" : ", " + StopPlace.Words(b.stopMeters));
        }
        txtResult.Value = verdict;
        txtResult.GameObject.SetActive(true);
    }

    private void SetRoad(PhysicMaterial? surface)
    {
        // A missing material leaves the road with the surface it had.
        if (roadMaterial is not null && surface is not null)
        {
            roadMaterial.Material = surface;
        }
    }

    private void SetFog(bool on)
    {
        if ((renderSettings ?? RenderSettings.Active) is { } settings)
        {
            settings.Fog = on;
        }
    }

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
