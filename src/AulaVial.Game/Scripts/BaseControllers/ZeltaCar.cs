using System.Collections;
using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Car;

/// <summary>
/// The wrapper around the driven car: its physics parts, its speed in km/h, its braking
/// distance, where it stands relative to the score zone, and the respawn sequence. Each scene
/// derives its own (the brake test's <c>PlayerController</c>, the circuit's autopilot wrapper).
/// </summary>
public class ZeltaCar : Component
{
    public const float mphToKmhConstant = 1.60934f;

    public enum PlayerStatus
    {
        BeforeScoreZone = 0,
        InScoreZone = 1,
        AfterScoreZone = 2,
    }

    public Transform? player;
    public BrakeDistance? brakeDistance;
    public CarController? carController;
    public CarUserControl? carUserController;
    public Rigidbody? playerRigidbody;
    public PlayerStatus playerStatus = PlayerStatus.BeforeScoreZone;
    public WaitForSeconds respawnDelay = new(1f);

    private static readonly WaitForSeconds oneSecond = new(1f);
    private Coroutine? respawning;

    public ZeltaCar(CarSceneContext context) => Context = context;

    /// <summary>What the car's scene shares: its events and the drive flags the respawn sets.</summary>
    public CarSceneContext Context { get; }

    protected override void Awake()
    {
        if (player is null)
        {
            Log.Warning("From ZeltaCar.Awake-> No se ha asignado el transform del player.");
            return;
        }
        carController = player.GameObject.GetComponent<CarController>();
        carUserController = player.GameObject.GetComponent<CarUserControl>();
        playerRigidbody = player.GameObject.GetComponent<Rigidbody>();
    }

    public float GetCurrentVelocity() => (carController?.CurrentSpeed ?? 0f) * mphToKmhConstant;

    public string GetCurrentBrakeDistance() => brakeDistance is null ? "---" : brakeDistance.GetBrakeDistance();

    public int GetTotalBrakeDistance()
    {
        var text = brakeDistance is null ? "---" : brakeDistance.GetBrakeDistance();
        if (text == "---")
        {
            return -1;
        }
        return int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var d) ? d : 0;
    }

    public void StartBraking() => brakeDistance?.StartCountingBrakeDistance();

    public void SetOnScoreZone() => playerStatus = PlayerStatus.InScoreZone;

    public void SetOutsideScoreZone() => playerStatus = PlayerStatus.AfterScoreZone;

    /// <summary>
    /// The first step of every respawn: the car stands still (kinematic) on the spawn point, level,
    /// with its meter restarted and the chase camera beside it, before the score zone.
    /// </summary>
    protected void HoldAt(Transform spawnPoint)
    {
        if (playerRigidbody is { } body)
        {
            // Spin is cleared too: a car that skidded would otherwise start turning.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = true;
        }
        if (player is { } car)
        {
            car.WorldPosition = spawnPoint.WorldPosition;
            brakeDistance?.RestartCounter();
            car.Rotation = Quaternion.Identity;
            // The chase camera jumps with the car instead of sweeping down the track.
            foreach (var follow in Scene.FindObjectsOfType<CameraFollow>())
            {
                if (follow.Target == car.GameObject)
                {
                    follow.Snap();
                }
            }
        }
        playerStatus = PlayerStatus.BeforeScoreZone;
    }

    /// <summary>
    /// Puts the car on <paramref name="spawnPoint"/> held still, releases it 1 s later (a newly
    /// set drive torque takes effect then) and arms stop detection 1 s after that, when the car
    /// is already moving.
    /// </summary>
    protected IEnumerator Respawn(Transform spawnPoint)
    {
        Context.Drive.canBrake = false;
        HoldAt(spawnPoint);
        if (carUserController is { } input)
        {
            input.Enabled = false;
        }
        yield return respawnDelay;

        if (playerRigidbody is { } released)
        {
            released.IsKinematic = false;
        }
        carController?.Reinitialise();
        if (carUserController is { } enabled)
        {
            enabled.Enabled = true;
        }
        yield return oneSecond;

        ArmStopDetection();
    }

    /// <summary>Starts the respawn sequence; one still running is dropped, so it cannot release the car early.</summary>
    protected Coroutine StartRespawn(Transform spawnPoint)
    {
        StopCoroutine(respawning);
        return respawning = StartCoroutine(Respawn(spawnPoint));
    }

    /// <summary>The last respawn step; the circuit's wrapper also arms its autopilot's flag.</summary>
    protected virtual void ArmStopDetection() => Context.Drive.canBrake = true;
}
