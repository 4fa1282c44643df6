using System.Collections;
using AulaVial.Engine;
using AulaVial.Car;
using static AulaVial.Circuit.TurnZone;

namespace AulaVial.Circuit;

/// <summary>
/// The circuit's car wrapper: puts the autopilot car back at the start with its cruising
/// settings for every attempt, and gives it its faster settings on the open stretch.
/// </summary>
public class AutomaticCarController : ZeltaCar
{
    public const string WheelTorqueKey = "wheelTorque";
    public const string BrakeTorqueKey = "brakeTorque";
    public const string MaxSpeedKey = "maxSpeed";

    public Transform? spawnZone;
    public CarAutoController? autoCarController;

    public readonly Dictionary<string, float> AutoModeData = new()
    {
        [WheelTorqueKey] = 950,
        [BrakeTorqueKey] = 600,
        [MaxSpeedKey] = 30,
    };

    public readonly Dictionary<string, float> normalModeVaules_100 = new()
    {
        [WheelTorqueKey] = 1200,
        [BrakeTorqueKey] = 950,
        [MaxSpeedKey] = 100,
    };

    private static readonly WaitForSeconds oneSecond = new(1f);
    private Coroutine? respawning;

    public AutomaticCarController(CarSceneContext context) : base(context)
    {
    }

    protected override void Awake()
    {
        base.Awake();
        Context.OnReachZone += SetOnScoreZone;
        Context.OnPassZone += SetOutsideScoreZone;
    }

    protected override void OnDestroy()
    {
        Context.OnReachZone -= SetOnScoreZone;
        Context.OnPassZone -= SetOutsideScoreZone;
    }

    /// <summary>Starts the circuit respawn at <see cref="spawnZone"/>; one still running is dropped.</summary>
    public void RespawnPlayer()
    {
        if (spawnZone is null)
        {
            Log.Warning("From AutomaticCarController.RespawnPlayer-> No hay punto de salida.");
            return;
        }
        StopCoroutine(respawning);
        respawning = StartCoroutine(CircuitRespawn(spawnZone));
    }

    /// <summary>
    /// Holds the car at the start with the autopilot off until a respawn releases it: the
    /// introduction and the recorded result are read over a car standing in town.
    /// </summary>
    public void Park()
    {
        if (spawnZone is null || respawning is not null)
        {
            return;
        }
        Context.Autopilot.canBrake = false;
        HoldAt(spawnZone);
        if (autoCarController is { } off)
        {
            off.Enabled = false;
        }
    }

    public void SetMaxSpeed() => Apply(normalModeVaules_100);

    public void SelectDirection(Direction selectedDirection)
    {
        if (autoCarController is { } auto)
        {
            auto.canChooseDirection = false;
            auto.selectedDirection = selectedDirection;
        }
    }

    public void Brake() => autoCarController?.Brake();

    private void Apply(Dictionary<string, float> settings)
    {
        carController?.SetFullTorque(settings[WheelTorqueKey]);
        carController?.SetMaxHandbrakeTorque(settings[BrakeTorqueKey]);
        carController?.SetyMaxSpeed(settings[MaxSpeedKey]);
    }

    /// <summary>
    /// Held still at the start, released 1 s later, driven on from 2 s and stop detection armed
    /// at 3 s, when the car is already moving.
    /// </summary>
    private IEnumerator CircuitRespawn(Transform spawnPoint)
    {
        // A standing car must not count as a stop when the autopilot wakes up again.
        Context.Autopilot.canBrake = false;
        Apply(AutoModeData);
        HoldAt(spawnPoint);
        if (autoCarController is { } off)
        {
            off.Enabled = false;
        }
        yield return respawnDelay;

        if (autoCarController is { } on)
        {
            on.Enabled = true;
        }
        if (playerRigidbody is { } released)
        {
            released.IsKinematic = false;
        }
        carController?.Reinitialise();
        yield return oneSecond;

        Context.Autopilot.accelerating = true;
        Context.Autopilot.isBraking = false;
        autoCarController?.ResetController();
        yield return oneSecond;

        Context.Autopilot.canBrake = true;
        respawning = null;
    }
}
