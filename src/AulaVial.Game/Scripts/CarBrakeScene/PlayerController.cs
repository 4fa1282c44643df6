using AulaVial.Engine;
using AulaVial.Data;

namespace AulaVial.Car.Brake;

/// <summary>
/// The brake-test car wrapper: sets the car up for a driving condition (spawn point, drive and
/// handbrake torques, headlights, top speed) and respawns it there.
/// </summary>
public class PlayerController : ZeltaCar
{
    public Light[] lightArrray = [];
    public Transform? closeSpawner;
    public Transform? mediumSpawner;
    public Transform? farSpawner;

    // The car settings per condition, as the condition rows give them.
    public readonly Dictionary<string, float> normalModeVaules_80 = Settings(BrakeConditions.For(Mode.NORMAL));
    public readonly Dictionary<string, float> drunkModeVaules = Settings(BrakeConditions.For(Mode.DRUNK));
    public readonly Dictionary<string, float> wetModeVaules = Settings(BrakeConditions.For(Mode.WET_ROAD));
    public readonly Dictionary<string, float> iceModeVaules = Settings(BrakeConditions.For(Mode.ICE_ROAD));
    public readonly Dictionary<string, float> fogModeVaules = Settings(BrakeConditions.For(Mode.FOG));
    public readonly Dictionary<string, float> nightModeVaules = Settings(BrakeConditions.For(Mode.NIGHT));

    public const string WheelTorqueKey = "wheelTorque";
    public const string BrakeTorqueKey = "brakeTorque";

    public PlayerController(CarSceneContext context) : base(context)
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

    public void SwitchMode(Mode modeSelected, int maxSpeed) => SwitchMode(BrakeConditions.For(modeSelected), maxSpeed);

    /// <summary>
    /// Sets the car up for <paramref name="condition"/> at the speed setting <paramref name="maxSpeed"/>
    /// and respawns it at <paramref name="spawn"/> (the condition's own spawn point when not given).
    /// </summary>
    public void SwitchMode(BrakeCondition condition, int maxSpeed, SpawnPoint? spawn = null)
    {
        SetFrontLights(false);
        if (SpawnerFor(spawn ?? condition.Spawn, maxSpeed) is { } spawner)
        {
            StartRespawn(spawner);
        }
        carController?.SetFullTorque(condition.WheelTorque);
        carController?.SetMaxHandbrakeTorque(condition.BrakeTorque);
        if (condition.Headlights != HeadlightLook.Off)
        {
            SetFrontLights(true);
        }
        carController?.SetyMaxSpeed(maxSpeed);
        Context.Drive.isBraking = false;
        Context.Drive.accelerating = true;
    }

    public void SetFrontLights(bool state)
    {
        foreach (var light in lightArrray)
        {
            light.Enabled = state;
        }
    }

    /// <summary>Where a condition starts the car at a speed setting.</summary>
    public Transform? SpawnerFor(Mode modeSelected, int maxSpeed) => SpawnerFor(BrakeConditions.For(modeSelected).Spawn, maxSpeed);

    public Transform? SpawnerFor(SpawnPoint spawn, int maxSpeed) => spawn switch
    {
        SpawnPoint.Close => closeSpawner,
        SpawnPoint.Medium => mediumSpawner,
        SpawnPoint.Far => farSpawner,
        _ => SelectSpawner(maxSpeed),
    };

    /// <summary>
    /// Faster runs start at a different point; the limits belong to the upper band, so 99 gives
    /// close, 100 and 139 medium, and 140 far.
    /// </summary>
    public Transform? SelectSpawner(int maxSpeed) => maxSpeed switch
    {
        < 100 => closeSpawner,
        < 140 => mediumSpawner,
        _ => farSpawner,
    };

    private static Dictionary<string, float> Settings(BrakeCondition condition) =>
        new() { [WheelTorqueKey] = condition.WheelTorque, [BrakeTorqueKey] = condition.BrakeTorque };
}
