using System.Collections;
using System.Globalization;
using AulaVial.Engine;
using static AulaVial.Attempts;

namespace AulaVial;

/// <summary>
/// The brake scene's controller while the series of brake-test runs is still to come: it plays
/// one normal run at 80 km/h over and over (three attempt lights, the score of each stop, the
/// cones put back), and <see cref="BackToHub"/> closes the simulator round on the way out.
/// The fields the scene fills are those the full brake test uses.
/// </summary>
public class CarBrakeSceneController : CarSceneController
{
    public const int StandInSpeed = 80;

    public GameObject? frozenRoad;
    public Collider? roadMaterial;
    public PhysicMaterial? dryRoadMaterial;
    public PhysicMaterial? wetRoadMaterial;
    public PhysicMaterial? iceRoadMaterial;
    public GameObject? rainObject;
    public PlayerController? player;
    public AttemptsManager? attemptsManager;
    public ScoreManager? scoreManager;
    public WaitForSeconds delayTime = new(0.2f);
    public WaitForSeconds delayTimeFourSeconds = new(4f);
    public RotateCar? carRotation;

    public Text? txtVelocity;
    public Text? txtBrakeDistance;
    public Text? txtResult;

    protected override void Awake()
    {
        base.Awake();
        player = GetComponent<PlayerController>();
        attemptsManager = GetComponent<AttemptsManager>();
        scoreManager = GetComponent<ScoreManager>();
        carRotation = Scene.FindObjectOfType<RotateCar>(includeInactive: true);
    }

    protected override void Start()
    {
        attemptsManager?.ResetAttempts();
        StartCoroutine(Displays());
        StartAttempt();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space))
        {
            Brake();
        }
        DemoCourseShortcut();
    }

    /// <summary>A brake command: the meter starts and the handbrake goes on from the next frame.</summary>
    public void Brake() => StartCoroutine(BrakeSequence());

    public override void ObtainScore(int score)
    {
        Log.Info("ObtainScore-> " + score.ToString(CultureInfo.InvariantCulture));
        if (txtResult is { } result)
        {
            result.Value = score > 0
                ? "¡Dentro de la zona! " + score.ToString(CultureInfo.InvariantCulture) + " puntos"
                : "Fuera de la zona: 0 puntos";
            result.GameObject.SetActive(true);
        }
        attemptsManager?.SetNextAttempt(score > 0 ? AttemptResult.Success : AttemptResult.Fail);
        StartCoroutine(NextAttemptLater(score > 0));
    }

    /// <summary>Closes the simulator round, saves it, and goes back to the hub.</summary>
    public void BackToHub()
    {
        if (GameDataParticipante.getInstance().Participante is { } p)
        {
            p.terminarRonda();
            myHttpServices.prepareUpdate(p.id, p.codigo, p.ronda, p.estadoRonda, p.puntos, p.getJsonDatos(),
                r => Log.Info("RespuestaUpdateUser :: " + (r.status ? "True" : "False")));
            myHttpServices.post();
        }
        sceneLoader.LoadPlayerMainScene();
    }

    private void StartAttempt()
    {
        InvokeOnModeSwitchedCallback();
        carRotation?.StopRotation();
        txtResult?.GameObject.SetActive(false);
        if (roadMaterial is not null && dryRoadMaterial is not null)
        {
            roadMaterial.Material = dryRoadMaterial;
        }
        player?.SwitchMode(Mode.NORMAL, StandInSpeed);
    }

    private IEnumerator BrakeSequence()
    {
        yield return null;
        player?.StartBraking();
        CarUserControl.isBraking = true;
    }

    private IEnumerator NextAttemptLater(bool success)
    {
        yield return delayTimeFourSeconds;
        if (attemptsManager is { } attempts && (success || attempts.attempt3.result != AttemptResult.NotTaken))
        {
            attempts.ResetAttempts();
        }
        StartAttempt();
    }

    private IEnumerator Displays()
    {
        while (true)
        {
            yield return delayTime;
            if (player is null)
            {
                continue;
            }
            if (txtVelocity is { } v)
            {
                var kmh = Math.Clamp((int)Math.Round(player.GetCurrentVelocity(), MidpointRounding.ToEven), 0, 500);
                v.Value = kmh.ToString(CultureInfo.InvariantCulture);
            }
            if (txtBrakeDistance is { } d)
            {
                d.Value = player.GetCurrentBrakeDistance();
            }
        }
    }
}
