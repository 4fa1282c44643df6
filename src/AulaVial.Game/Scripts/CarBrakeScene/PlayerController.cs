using AulaVial.Engine;

namespace AulaVial;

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

    public readonly Dictionary<string, float> normalModeVaules_80 = Settings(2000, 650);
    public readonly Dictionary<string, float> drunkModeVaules = Settings(2500, 650);
    public readonly Dictionary<string, float> wetModeVaules = Settings(2200, 350);
    public readonly Dictionary<string, float> iceModeVaules = Settings(2250, 650);
    public readonly Dictionary<string, float> fogModeVaules = Settings(2000, 650);
    public readonly Dictionary<string, float> nightModeVaules = Settings(2000, 650);

    public const string WheelTorqueKey = "wheelTorque";
    public const string BrakeTorqueKey = "brakeTorque";

    protected override void Awake()
    {
        base.Awake();
        CarSceneController.OnReachZone += SetOnScoreZone;
        CarSceneController.OnPassZone += SetOutsideScoreZone;
    }

    protected override void OnDestroy()
    {
        CarSceneController.OnReachZone -= SetOnScoreZone;
        CarSceneController.OnPassZone -= SetOutsideScoreZone;
    }

    /// <summary>The car settings of a condition (the normal ones for anything else).</summary>
    public Dictionary<string, float> SettingsFor(Mode mode) => mode switch
    {
        Mode.DRUNK => drunkModeVaules,
        Mode.WET_ROAD => wetModeVaules,
        Mode.ICE_ROAD => iceModeVaules,
        Mode.FOG => fogModeVaules,
        Mode.NIGHT => nightModeVaules,
        _ => normalModeVaules_80,
    };

    public void SwitchMode(Mode modeSelected, int maxSpeed)
    {
        SetFrontLights(false);
        var spawner = SpawnerFor(modeSelected, maxSpeed);
        if (spawner is not null)
        {
            StartRespawn(spawner);
        }
        var settings = SettingsFor(modeSelected);
        carController?.SetFullTorque(settings[WheelTorqueKey]);
        carController?.SetMaxHandbrakeTorque(settings[BrakeTorqueKey]);
        if (modeSelected is Mode.WET_ROAD or Mode.FOG or Mode.NIGHT)
        {
            SetFrontLights(true);
        }
        carController?.SetyMaxSpeed(maxSpeed);
        CarUserControl.isBraking = false;
        CarUserControl.accelerating = true;
    }

    public void SetFrontLights(bool state)
    {
        foreach (var light in lightArrray)
        {
            light.Enabled = state;
        }
    }

    /// <summary>Where a condition starts the car: ice and fog always from the middle, the others by speed.</summary>
    public Transform? SpawnerFor(Mode modeSelected, int maxSpeed) =>
        modeSelected is Mode.ICE_ROAD or Mode.FOG ? mediumSpawner : SelectSpawner(maxSpeed);

    public Transform? SelectSpawner(int maxSpeed) => maxSpeed switch
    {
        < 100 => closeSpawner,
        < 140 => mediumSpawner,
        _ => farSpawner,
    };

    private static Dictionary<string, float> Settings(float wheelTorque, float brakeTorque) =>
        new() { [WheelTorqueKey] = wheelTorque, [BrakeTorqueKey] = brakeTorque };
}
