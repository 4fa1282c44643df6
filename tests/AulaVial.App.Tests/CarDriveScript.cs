using System.Numerics;
using AulaVial.Engine;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Data;
using AulaVial.PlayerHub;
using AulaVial.Screens;
using AulaVial.Screens.Track;

namespace AulaVial.App.Tests;

/// <summary>
/// Drives the brake scene the same way in any host: the scene's own run is removed, a normal run
/// at 80 km/h starts, and the brake goes on in the physics step in which the car's front passes
/// <see cref="BrakeAtZ"/> (a step, not a frame, so window and headless brake at the same place).
/// Then a run at 120 km/h that nobody brakes, which sends the cones flying. <see cref="Moments"/>
/// are called as the script reaches them (for screenshots).
/// </summary>
public sealed class CarDriveScript : Component
{
    public const float BrakeAtZ = BrakeTrackLayout.ConeZ - BrakeTrackLayout.ZoneLength / 2 - 33.5f;

    public enum Moment { Accelerating, StoppedInZone, ZoneCloseUp, ConesKnocked, Done }

    public Action<Moment>? Moments;
    public float TimeScale = 1f;

    /// <summary>Where the car stood when the braked run ended.</summary>
    public Vector3? StoppedAt;

    public PlayerController Player = null!;
    private Transform front = null!;
    private CameraFollow follow = null!;
    private int stops;
    private bool braked;
    private Text? speed;
    private Text? distance;

    public static CarDriveScript AddTo(Scene scene)
    {
        var controller = scene.FindObjectOfType<CarBrakeSceneController>()!;
        EngineObject.Destroy(controller);
        var script = scene.CreateObject("DriveScript").AddComponent<CarDriveScript>();
        script.Player = scene.FindObjectOfType<PlayerController>()!;
        script.front = scene.FindObjectOfType<ScoreManager>()!.playerFrontPosition!;
        script.follow = scene.FindObjectOfType<CameraFollow>()!;
        script.speed = scene.Find(CarBrakeSceneHud.VelocityText)?.GetComponent<Text>();
        script.distance = scene.Find(CarBrakeSceneHud.BrakeDistanceText)?.GetComponent<Text>();
        return script;
    }

    protected override void Start()
    {
        Time.TimeScale = TimeScale;
        Player.Context.OnBrake += Stopped;
        StartCoroutine(Script());
    }

    protected override void OnDestroy() => Player.Context.OnBrake -= Stopped;

    private void Stopped() => stops++;

    protected override void FixedUpdate()
    {
        if (!braked && stops == 0 && front.WorldPosition.Z >= BrakeAtZ && Player.playerRigidbody is { IsKinematic: false })
        {
            braked = true;
            Player.StartBraking();
            Player.Context.Drive.isBraking = true;
        }
    }

    // The scene's own run, which fills the displays, is gone: the script keeps them up to date.
    protected override void Update()
    {
        speed!.Value = ((int)MathF.Round(Player.GetCurrentVelocity())).ToString(System.Globalization.CultureInfo.InvariantCulture);
        distance!.Value = Player.GetCurrentBrakeDistance();
    }

    private System.Collections.IEnumerator Script()
    {
        Player.SwitchMode(Mode.NORMAL, 80);
        yield return new WaitForSeconds(4.5f);
        Moments?.Invoke(Moment.Accelerating);
        yield return new WaitUntil(() => stops == 1);
        StoppedAt = Player.player!.WorldPosition;
        yield return new WaitForSeconds(1f);
        Moments?.Invoke(Moment.StoppedInZone);
        yield return null;

        follow.Enabled = false;
        follow.Transform.Position = new Vector3(6.5f, 2.4f, BrakeTrackLayout.FinishZoneZ - 6f);
        follow.GetComponent<Camera>()!.LookAt(new Vector3(0.5f, 0.2f, BrakeTrackLayout.ConeZ));
        yield return null;
        Moments?.Invoke(Moment.ZoneCloseUp);
        yield return null;

        follow.Enabled = true;
        braked = true;
        Player.Context.InvokeOnModeSwitchedCallback();
        Player.SwitchMode(Mode.NORMAL, 120);
        yield return new WaitUntil(() => stops == 2);
        yield return new WaitForSeconds(1.5f);
        follow.Enabled = false;
        follow.Transform.Position = new Vector3(-4f, 1.8f, BrakeTrackLayout.ConeZ - 7f);
        follow.GetComponent<Camera>()!.LookAt(new Vector3(2f, 0.2f, BrakeTrackLayout.ConeZ + 1.5f));
        yield return null;
        Moments?.Invoke(Moment.ConesKnocked);
        yield return null;
        Moments?.Invoke(Moment.Done);
    }
}
